using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Session;
using static Haltrun.Game.Tests.Settings.ColourVision;

namespace Haltrun.Game.Tests.Settings;

/// <summary>The colour-blind-safe palette keeps go and stop, and a seen runner, apart for red-green colour blindness.</summary>
public class PaletteTests
{
    /// <summary>Well past "noticeable" (about 2): colours a glance tells apart on a small light.</summary>
    private const float ClearlyApart = 40f;

    [Theory]
    [InlineData(Kind.Normal)]
    [InlineData(Kind.Protanopia)]
    [InlineData(Kind.Deuteranopia)]
    public void Go_and_stop_stay_clearly_apart_under_simulated_colour_blindness(Kind vision)
    {
        var p = GamePalette.ColourBlindSafe;
        float goStop = Difference(p.Go, p.Stop, vision);
        Assert.True(goStop > ClearlyApart, $"go and stop differ by {goStop:F1} under {vision}");
        // A caught runner's outline against the white one of a runner seen standing still.
        float outline = Difference(p.Detected, Color.White, vision);
        Assert.True(outline > ClearlyApart, $"the detected outline differs from white by {outline:F1} under {vision}");
    }

    [Fact]
    public void The_standard_green_and_red_are_what_the_safe_palette_is_for()
    {
        var p = GamePalette.Standard;
        Assert.True(Difference(p.Go, p.Stop, Kind.Deuteranopia) < ClearlyApart / 2,
            "if the standard colours were already apart for deuteranopia, the option would not be needed");
    }

    [Fact]
    public void Switching_the_palette_recolours_the_level_on_screen_and_the_next_one()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        var light = f.Canvas.Canvas.GetComponentInChildren<SignalLight>(includeInactive: true)!;
        var outline = f.Player.GetComponentInChildren<RunnerOutline>(includeInactive: true)!;
        GamePalette.Use(GamePalette.ColourBlindSafe);
        Assert.Equal((GamePalette.ColourBlindSafe.Go, GamePalette.ColourBlindSafe.Stop), (light.goColor, light.stopColor));
        Assert.Equal(GamePalette.ColourBlindSafe.Detected, outline.detectedColor);
        outline.Detect();
        GamePalette.Use(GamePalette.Standard);
        Assert.Equal(GamePalette.Standard.Detected, outline.Color);
    }
}
