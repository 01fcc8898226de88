/*
 * Checks the desktop host's command line from raw arguments to a finished run. The parsing tests
 * hand argument arrays straight to HostOptions.Parse and read back the options or the
 * ArgumentException message. The headless test passes parsed options on to HeadlessRun.Run with a
 * setup callback, and the help test goes through Program.Main, capturing what it prints.
 */
using Haltrun.Desktop;

namespace Haltrun.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Parses_host_and_game_flags_in_both_spellings()
    {
        // Values come both as the next argument ("--capture-every", "30") and joined with an
        // equals sign ("--frames=120"), so one call covers both forms for numbers and for text.
        var o = HostOptions.Parse(new[]
        {
            "--capture", "/tmp/x", "--frames=120", "--capture-every", "30", "--data-dir", "/tmp/d",
            "--width", "600", "--height=1000", "--autoplay", "--level", "3", "--reckless",
            "--from-startup", "--levels", "2", "--bench-frames", "500", "--preview=shop",
        });
        Assert.Equal("/tmp/x", o.CaptureDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal(30, o.CaptureEvery);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((600, 1000), (o.Width, o.Height));
        Assert.True(o.Autoplay && o.Reckless && o.FromStartup);
        Assert.Equal(3, o.Level);
        Assert.Equal(2, o.Levels);
        Assert.Equal(500, o.BenchFrames);
        Assert.Equal("shop", o.Preview);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Keys_to_type_are_read_frame_by_frame_in_any_case()
    {
        // The space after the first comma and the mixed casing must not matter. Entries keep their
        // written order, and two keys on the same frame stay separate taps, so frame 50 yields
        // Down and then Enter.
        var o = HostOptions.Parse(new[] { "--press", "40:escape, 50:Down,50:ENTER" });
        Assert.Equal(new[] { (40, Haltrun.Engine.Key.Escape), (50, Haltrun.Engine.Key.Down), (50, Haltrun.Engine.Key.Enter) }, o.Press!.Taps);
    }

    [Fact]
    public void Defaults_to_a_portrait_window_with_no_frame_limit()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.False(o.IsCapture);
        Assert.Null(o.Preview);
    }

    /// <summary>
    /// A leading dash alone does not disqualify a value: "--level -1" is read as the number -1 and
    /// fails its range, while "--frames --headless" counts as a missing value.
    /// </summary>
    [Theory]
    [InlineData("--fly", "Unknown option '--fly'")]
    [InlineData("--frames", "'--frames' needs a value")]
    [InlineData("--frames --headless", "'--frames' needs a value")]
    [InlineData("--frames ten", "'--frames' needs a whole number, not 'ten'")]
    [InlineData("--frames 0", "'--frames' must be at least 1")]
    [InlineData("--level -1", "'--level' must be at least 0")]
    [InlineData("--width 10", "'--width' must be at least 64")]
    [InlineData("--width 100000", "'--width' must be at most 8192")]
    [InlineData("--height 9000", "'--height' must be at most 8192")]
    [InlineData("--headless=yes", "'--headless' takes no value")]
    [InlineData("--data-dir=", "'--data-dir' needs a non-empty value")]
    [InlineData("--capture /tmp/x", "'--capture' needs '--frames N'")]
    [InlineData("--capture /tmp/x --frames 5 --headless", "cannot be combined with '--headless'")]
    [InlineData("--capture-every 5", "only makes sense with '--capture DIR'")]
    [InlineData("--preview", "'--preview' needs a value")]
    [InlineData("--preview menu", "'--preview' needs one of lobby, shop, clear, fail (got 'menu')")]
    [InlineData("--consent yes", "'--consent' needs granted or denied (got 'yes')")]
    [InlineData("--press 60", "'--press' needs FRAME:KEY entries such as 60:Escape (got '60')")]
    [InlineData("--press 0:Escape", "(got '0:Escape')")]
    [InlineData("--press 10:Hyper", "(got '10:Hyper')")]
    [InlineData("--press 10:Tab,x:Enter", "(got 'x:Enter')")]
    public void Rejects_bad_command_lines_naming_the_option(string line, string expected)
    {
        // Splitting on single spaces keeps "--data-dir=" as one argument with an empty value.
        // Assert.Throws accepts only ArgumentException itself, not a subclass, and the expected
        // text need only be a part of the message.
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Headless_run_plays_the_scene_without_a_window()
    {
        // The folder is named here but not created, so finding it after the run shows that the run
        // made it. The GUID keeps parallel or repeated runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            int frames = 0;
            var options = HostOptions.Parse(new[] { "--headless", "--frames", "12", "--data-dir", dir });
            // The callback registers the demo scene and then a Render handler that counts, so
            // "--frames 12" must give exactly 12 Render phases as well as exit code 0.
            int code = HeadlessRun.Run(options, (rt, o) =>
            {
                DemoScene.Register(rt, o);
                rt.AddPhaseHandler(Haltrun.Engine.FramePhase.Render, () => frames++);
            });
            Assert.Equal(0, code);
            Assert.Equal(12, frames);
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            // A missing folder raises DirectoryNotFoundException, which is an IOException.
            // Swallowing it keeps cleanup from hiding the real failure when the run stops before
            // creating the folder.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    public void Help_is_an_answer_not_an_error(string line)
    {
        var output = new StringWriter();
        // Console.Out is shared by the whole process, so the previous writer is kept and put back
        // in the finally block even when Main throws.
        var before = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Program.Main(line.Split(' ')); }
        finally { Console.SetOut(before); }
        Assert.Equal(0, code);
        Assert.StartsWith("Usage: ", output.ToString());
        Assert.Contains("--data-dir", output.ToString());
    }
}
