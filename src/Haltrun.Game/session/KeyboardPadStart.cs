using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Lets a run key or gamepad button stand in for the first touch on the joystick's area: it calls
/// the joystick's <see cref="FloatingJoystick.GameStart"/> as a touch there would, while the area
/// is what a touch would land on (no shop or other screen over it).
/// </summary>
public sealed class KeyboardPadStart : Behaviour
{
    public FloatingJoystick joystick = null!;

    protected override void Update()
    {
        if (joystick.GameStart is null || !KeyboardPadRun.Pressed() || !AreaUncovered()) return;
        joystick.GameStart(true);
    }

    /// <summary>Whether a touch in the middle band of the screen would reach the joystick's area.</summary>
    private bool AreaUncovered()
    {
        var events = EventSystem.Current;
        for (int i = 1; i <= 3; i++)
        {
            var hit = events.Raycast(new Vector2(Screen.Width * 0.5f, Screen.Height * i / 4f));
            if (hit is not null && ReferenceEquals(hit.GameObject, joystick.GameObject)) return true;
        }
        return false;
    }
}
