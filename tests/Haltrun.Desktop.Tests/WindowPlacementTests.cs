using Haltrun.Desktop;
using Haltrun.Engine;
using Monitor = Haltrun.Desktop.WindowPlacement.Monitor;

namespace Haltrun.Desktop.Tests;

/// <summary>The first window fits the monitor it opens on; a remembered one comes back only where it still fits.</summary>
public class WindowPlacementTests
{
    [Theory]
    [InlineData(2560, 1440, 1f, 540, 960)]   // room for the full portrait window
    [InlineData(1920, 1080, 1f, 534, 950)]   // just short of it: the title bar and panels keep their room
    [InlineData(1366, 768, 1f, 380, 676)]    // shrunk to the screen's height, title bar and panels left room
    [InlineData(800, 600, 1f, 297, 528)]
    [InlineData(3840, 2400, 2f, 1080, 1920)] // a high-DPI screen gets the same window in its own pixels
    [InlineData(2560, 1440, 2f, 713, 1267)]  // ... shrunk when twice the size would not fit
    [InlineData(1080, 1920, 1f, 540, 960)]   // a portrait monitor
    public void The_first_window_is_portrait_and_fits_the_monitor(int mw, int mh, float scale, int w, int h)
    {
        var p = WindowPlacement.FirstOn(new Monitor(100, 50, mw, mh), scale);
        Assert.Equal((w, h), (p.Width, p.Height));
        Assert.InRange(p.X, 100, 100 + mw - p.Width);
        Assert.InRange(p.Y, 50, 50 + mh - p.Height);
        Assert.InRange(p.X - 100 - (100 + mw - (p.X + p.Width)), -1, 1); // centred
    }

    public static TheoryData<WindowPlacement, bool> Saved => new()
    {
        { new WindowPlacement(300, 100, 540, 960), true },
        { new WindowPlacement(2100, 100, 600, 900), true },    // on the second monitor
        { new WindowPlacement(5000, 100, 540, 960), false },   // that monitor was unplugged
        { new WindowPlacement(300, 100, 2000, 960), false },   // wider than the monitor it is on
        { new WindowPlacement(300, 100, 40, 30), false },
    };

    [Theory]
    [MemberData(nameof(Saved))]
    public void A_saved_placement_is_used_again_only_where_it_fits(WindowPlacement saved, bool fits)
    {
        var monitors = new[] { new Monitor(0, 0, 1920, 1080), new Monitor(1920, 0, 1280, 1024) };
        Assert.Equal(fits, saved.FitsOn(monitors));
    }

    [Fact]
    public void The_placement_file_round_trips_and_a_broken_one_is_ignored_with_a_warning()
    {
        using var host = new HeadlessHost();
        var folder = host.Runtime.DataPath;
        Assert.Null(WindowPlacement.Load(folder));
        new WindowPlacement(-20, 35, 640, 1000).Save(folder);
        Assert.Equal(new WindowPlacement(-20, 35, 640, 1000), WindowPlacement.Load(folder));
        File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), "{\"x\": 1, \"width\": \"wide\"}");
        Assert.Null(WindowPlacement.Load(folder));
        Assert.Contains(host.Log.Entries, e => e.Message.Contains(WindowPlacement.FileName, StringComparison.Ordinal));
    }
}
