using System.Numerics;
using Haltrun.Engine;
using Haltrun.Platform;
using Raylib_cs;

namespace Haltrun.Desktop.Overlays;

/// <summary>
/// Gives the ad overlay the presses that are its own: every press while a full-screen ad is up,
/// and a press that lands on a banner (until its release). The game then sees the pointer up and
/// no key held, so nothing below a full-screen ad reacts.
/// </summary>
internal sealed class AdOverlayInput
{
    private static readonly Key[] allKeys = Enum.GetValues<Key>();
    private bool wasDown;
    private bool captured;

    /// <summary>Where the last routing pressed the ad overlay (engine screen pixels), if it did; a recording notes it.</summary>
    public Vector2? LastPress { get; private set; }

    /// <summary>Routes the window's mouse or first touch as the feeder read it, quick taps first; see <see cref="Route"/>.</summary>
    public bool RouteWindowPointer(EngineRuntime runtime, InputFeeder pointer)
    {
        var at = new Vector2(pointer.PointerPosition.X, runtime.ScreenHeight - pointer.PointerPosition.Y);
        bool take = false;
        Vector2? tapped = null;
        for (int i = 0; i < pointer.RecoveredTaps; i++)
        {
            take |= Route(runtime, true, at);
            tapped ??= LastPress;
            take |= Route(runtime, false, at);
        }
        take = Route(runtime, pointer.PointerDown, at) || take;
        LastPress ??= tapped;
        return take;
    }

    /// <summary>
    /// Routes this frame's pointer (engine screen pixels). Returns true when the overlay takes the
    /// input, in which case the game's input has been set to nothing pressed.
    /// </summary>
    public bool Route(EngineRuntime runtime, bool down, Vector2 position)
    {
        LastPress = null;
        if (!runtime.HasService<AdOverlay>()) { wasDown = down; return false; }
        var overlay = runtime.Service<AdOverlay>();
        bool pressed = down && !wasDown;
        wasDown = down;
        if (pressed)
        {
            captured = overlay.Press(position, runtime.ScreenWidth, runtime.ScreenHeight);
            LastPress = position;
        }
        bool take = captured || overlay.IsFullScreenUp;
        if (!down) captured = false;
        if (!take) return false;
        var input = runtime.Input;
        input.SetPointer(false, position);
        foreach (var k in allKeys) input.SetKey(k, false);
        return true;
    }
}
