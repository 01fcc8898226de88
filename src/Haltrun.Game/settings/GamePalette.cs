using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The colours that carry meaning in play: the signal light's go and stop, and the outline of a
/// runner the watcher sees. The colour-blind-safe set keeps go and stop apart by hue and
/// lightness for red-green colour blindness (blue against orange, tested under simulated
/// deuteranopia and protanopia). Scene factories read <see cref="Current"/>; <see cref="Use"/>
/// also recolours what is on screen now.
/// </summary>
public sealed record GamePalette(Color Go, Color Stop, Color Detected)
{
    public static readonly GamePalette Standard = new(new Color(0.2f, 0.85f, 0.3f), new Color(0.95f, 0.2f, 0.2f), new Color(1f, 0.15f, 0.1f));

    /// <summary>Sky blue and vermilion from a palette made for colour-blind readers.</summary>
    public static readonly GamePalette ColourBlindSafe = new(Color.Html("#56b4e9"), Color.Html("#e66100"), Color.Html("#e66100"));

    public static GamePalette Current { get; private set; } = Standard;

    internal static void ResetForNewProcess() => Current = Standard;

    /// <summary>Recolours every level scene as it loads, for as long as the runtime runs.</summary>
    public static void FollowSceneLoads(EngineRuntime runtime) => runtime.Scenes.SceneLoaded += _ => Use(Current);

    public static void Use(GamePalette palette)
    {
        Current = palette;
        if (EngineRuntime.CurrentOrNull is null) return;
        var lights = new List<SignalLight>();
        EngineObject.FindObjectsByType(lights, includeInactive: true);
        foreach (var light in lights)
        {
            light.goColor = palette.Go;
            light.stopColor = palette.Stop;
        }
        var outlines = new List<RunnerOutline>();
        EngineObject.FindObjectsByType(outlines, includeInactive: true);
        foreach (var outline in outlines)
        {
            bool showing = outline.Color == outline.detectedColor;
            outline.detectedColor = palette.Detected;
            if (showing) outline.Detect();
        }
    }
}
