using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// One full-screen ad as the window shows it. Its owner (the mediation SDK or the house-ad
/// service) fills it in, puts it on the <see cref="AdOverlay"/> and hears the player's presses
/// through <see cref="Closed"/> and <see cref="Clicked"/>. Times are real seconds since it appeared.
/// </summary>
public sealed class FullScreenAd
{
    public FullScreenAdKind Kind { get; set; }

    /// <summary>Big text: the serving network, or the advertised game.</summary>
    public string Title { get; set; } = "";

    /// <summary>Small text under the title.</summary>
    public string Caption { get; set; } = "";

    /// <summary>Video length; unused for a card.</summary>
    public double Length { get; set; }

    /// <summary>Wait before the close button appears (0: at once).</summary>
    public double CloseAfter { get; set; }

    /// <summary>Real time at which it appeared.</summary>
    public double ShownAt { get; internal set; }

    /// <summary>Pressing the close button: the owner takes the ad down.</summary>
    public Action<FullScreenAd>? Closed { get; set; }

    /// <summary>Pressing the ad itself.</summary>
    public Action<FullScreenAd>? Clicked { get; set; }

    public double Elapsed => EngineRuntime.Current.Clock.UnscaledTime - ShownAt;

    public bool CloseVisible => Elapsed >= CloseAfter;

    /// <summary>Share of the video played, 0 to 1 (a card reads 1).</summary>
    public float Progress => Kind == FullScreenAdKind.Video && Length > 0 ? (float)Math.Clamp(Elapsed / Length, 0, 1) : 1f;

    /// <summary>Whole seconds of video left, as the countdown shows them.</summary>
    public int SecondsLeft => Kind == FullScreenAdKind.Video ? (int)Math.Ceiling(Math.Max(0, Length - Elapsed) - 1e-9) : 0;

    public bool Finished => Kind == FullScreenAdKind.Video ? Elapsed >= Length : true;
}
