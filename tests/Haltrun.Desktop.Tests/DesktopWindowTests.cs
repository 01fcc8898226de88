/*
 * Starts the desktop program, waits for it to exit and judges the run by its exit code, its joined
 * output and the PNG files it leaves. Tests that open a window carry DisplayFact and are skipped
 * without a display, while the command line test is a plain fact because it must fail before that
 * point. Each window run gets its own temporary folder, with screenshots and data side by side,
 * which is removed afterwards.
 */
using Raylib_cs;

namespace Haltrun.Desktop.Tests;

/// <summary>Runs the real desktop program in a window (a child process) and reads back its screenshots.</summary>
public class DesktopWindowTests
{
    private static (int Code, string Output) RunDesktop(params string[] args) => DesktopProcess.RunJoined(args);

    [DisplayFact]
    public void Capture_writes_the_scene_with_right_on_the_right_and_the_hud_on_top()
    {
        var root = Path.Combine(Path.GetTempPath(), "haltrun-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(root, "shots");
        try
        {
            var (code, output) = RunDesktop("--demo", "--capture", shots, "--frames", "5", "--capture-every", "2", "--data-dir", Path.Combine(root, "data"));
            Assert.True(code == 0, $"exit code {code}: {output}");
            var files = Directory.GetFiles(shots, "*.png").Select(Path.GetFileName).OrderBy(f => f).ToArray();
            // Frames 2 and 4 come from the interval of 2, and frame 5 is written as the last one.
            // Numbers are padded to five digits, so sorting by text gives frame order.
            Assert.Equal(new[] { "frame-00002.png", "frame-00004.png", "frame-00005.png" }, files);

            // LoadImage reads into main memory and needs no window in this process, but that
            // memory is native and has to be released by UnloadImage.
            var image = Raylib.LoadImage(Path.Combine(shots, "frame-00005.png"));
            try
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                int distinct = 0, blueLeft = 0, blueRight = 0, redLeft = 0, redRight = 0;
                var seen = new HashSet<int>();
                // Every fourth pixel both ways is sampled, 135 by 240 or 32400 in all, so the
                // limits of 50 below count samples and not pixels.
                for (int y = 0; y < image.Height; y += 4)
                    for (int x = 0; x < image.Width; x += 4)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Packs red, green and blue into one number; Add returns true only the
                        // first time a colour turns up.
                        if (seen.Add(c.R << 16 | c.G << 8 | c.B)) distinct++;
                        // Only the outer quarters count, x below 135 and x above 405. A mirrored
                        // picture would swap the posts and fail both post checks.
                        bool left = x < image.Width / 4, right = x > image.Width * 3 / 4;
                        // The demo's blue post stands at -X, the red one at +X.
                        if (c.B > 150 && c.R < 90 && c.G < 120) { if (left) blueLeft++; if (right) blueRight++; }
                        if (c.R > 150 && c.G < 90 && c.B < 90) { if (left) redLeft++; if (right) redRight++; }
                    }
                Assert.True(distinct > 50, $"only {distinct} colours: the picture looks blank");
                Assert.True(blueLeft > 50 && blueRight == 0, $"blue post: {blueLeft} left, {blueRight} right");
                Assert.True(redRight > 50 && redLeft == 0, $"red post: {redLeft} left, {redRight} right");

                // The HUD's play button (anchored bottom centre, 160 px up) sits over the scene,
                // in its own colour, with white label text on it.
                var button = Raylib.GetImageColor(image, 160, 830);
                // The point lies left of the area searched for text below, so it meets the bare
                // button; 12 steps per channel are allowed for small differences in blending.
                Assert.True(Math.Abs(button.R - 64) < 12 && Math.Abs(button.G - 204) < 12 && Math.Abs(button.B - 102) < 12, $"button pixel is {button.R},{button.G},{button.B}");
                int white = 0;
                // Text strokes are thin, so every pixel is read here: 60 rows of 200, of which
                // more than 300 must be white.
                for (int y = 800; y < 860; y++)
                    for (int x = 170; x < 370; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.R > 230 && c.G > 230 && c.B > 230) white++;
                    }
                Assert.True(white > 300, $"only {white} white text pixels on the button");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // An IOException, which includes a folder that was never created, is dropped so that
            // it cannot replace the failed assertion that led here.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void The_keyboard_plays_level_one_from_the_lobby_to_a_clear_in_the_window()
    {
        var root = Path.Combine(Path.GetTempPath(), "haltrun-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(root, "shots");
        try
        {
            // The bot's hands on the keyboard: Space and the arrows through the window's input step.
            var (code, output) = RunDesktop("--autoplay", "--keyboard", "--level", "1", "--capture", shots, "--frames", "4000", "--data-dir", Path.Combine(root, "data"));
            Assert.True(code == 0, $"exit code {code}: {output}");
            Assert.Contains("level 1: cleared", output);
            var names = Directory.GetFiles(shots, "*.png").Select(Path.GetFileName).ToArray();
            // Only the end of the name is compared, so the test does not depend on the frame at
            // which the moment falls.
            Assert.Contains(names, n => n!.EndsWith("-lobby.png", StringComparison.Ordinal));
            Assert.Contains(names, n => n!.EndsWith("-finish.png", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Bad_command_line_fails_before_opening_a_window()
    {
        var (code, output) = RunDesktop("--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("'--frames' needs a whole number, not 'many'", output);
    }
}
