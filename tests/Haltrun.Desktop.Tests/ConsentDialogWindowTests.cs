using Raylib_cs;

namespace Haltrun.Desktop.Tests;

/// <summary>A first start in the window shows the consent dialog; both its buttons stay on screen whatever the window's size.</summary>
public class ConsentDialogWindowTests
{
    private static (int Code, string Output) RunDesktop(params string[] args) => DesktopProcess.RunJoined(args);

    private static bool Near(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 6 && Math.Abs(c.G - g) < 6 && Math.Abs(c.B - b) < 6;

    [DisplayFact]
    public void Both_buttons_are_inside_the_window_at_a_tall_and_at_a_tiny_size()
    {
        foreach (var (w, h) in new[] { (540, 960), (240, 320) })
        {
            var root = Path.Combine(Path.GetTempPath(), "haltrun-consent-" + Guid.NewGuid().ToString("N"));
            try
            {
                var shots = Path.Combine(root, "shots");
                var (code, output) = RunDesktop("--capture", shots, "--frames", "30", "--width", w.ToString(), "--height", h.ToString(), "--data-dir", Path.Combine(root, "data"));
                Assert.True(code == 0, $"exit code {code}: {output}");
                Assert.Contains("ConsentService :: RequestConsent :: asking for PrivacyPolicy, Analytics", output);
                var image = Raylib.LoadImage(Path.Combine(shots, "frame-00030.png"));
                try
                {
                    Assert.Equal((w, h), (image.Width, image.Height));
                    int accept = 0, decline = 0, lowest = -1;
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            if (Near(c, 46, 160, 90)) { accept++; lowest = y; }
                            else if (Near(c, 210, 210, 214)) decline++;
                        }
                    // Each button is a filled block of a few thousand pixels at 540 wide, still hundreds at 240.
                    Assert.True(accept > 300 && decline > 300, $"{w}x{h}: accept {accept} px, decline {decline} px");
                    // The card's own colour closes it below the buttons: nothing runs off the bottom.
                    Assert.True(lowest < h - 8 && Near(Raylib.GetImageColor(image, w / 2, lowest + 3), 250, 248, 244),
                        $"{w}x{h}: the buttons end at row {lowest}");
                }
                finally { Raylib.UnloadImage(image); }
            }
            finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
        }
    }
}
