using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The keyboard and the gamepad as a second finger on the joystick: a held run control is a held
/// touch, and the steering keys or the left stick are its drag. Space, Enter, the gamepad's bottom
/// face button or a trigger run "up the field" (+y, the joystick pushed straight up); the arrows,
/// W A S D or the left stick run the way they point. While the UI has the keyboard focus (a menu
/// is open, or the player tabbed to a button) none of this counts as play.
/// </summary>
public static class KeyboardPadRun
{
    /// <summary>Stick travel below this reads as the stick at rest.</summary>
    public const float StickDeadZone = 0.25f;
    /// <summary>Trigger travel from which it counts as pressed.</summary>
    public const float TriggerPressed = 0.3f;

    private static readonly Key[] RunKeys = { Key.Space, Key.Enter };

    /// <summary>Whether a run control is held now; <paramref name="direction"/> is then the steering, length at most 1.</summary>
    public static bool Held(out Vector2 direction) => Read(now: true, out direction);

    /// <summary>Whether a run control was held in the previous frame.</summary>
    public static bool HeldBefore() => Read(now: false, out _);

    /// <summary>Whether a run control went down this frame: the keyboard's or the gamepad's touch.</summary>
    public static bool Pressed() => Held(out _) && !HeldBefore();

    private static bool Read(bool now, out Vector2 direction)
    {
        direction = Vector2.Zero;
        var nav = UiNavigation.Current;
        if (nav.Focused is not null || nav.UsedKeys) return false;
        var input = EngineRuntime.Current.Input;
        bool run = false;
        for (int i = 0; i < RunKeys.Length; i++) run |= KeyHeld(input, RunKeys[i], now);
        run |= ButtonHeld(input, GamepadButton.South, now)
            || Axis(input, GamepadAxis.RightTrigger, now) >= TriggerPressed || Axis(input, GamepadAxis.LeftTrigger, now) >= TriggerPressed;
        var keys = new Vector2(
            Either(input, Key.Right, Key.D, now) - Either(input, Key.Left, Key.A, now),
            Either(input, Key.Up, Key.W, now) - Either(input, Key.Down, Key.S, now));
        bool keySteer = Either(input, Key.Right, Key.D, now) + Either(input, Key.Left, Key.A, now)
            + Either(input, Key.Up, Key.W, now) + Either(input, Key.Down, Key.S, now) > 0f;
        var stick = new Vector2(Axis(input, GamepadAxis.LeftX, now), Axis(input, GamepadAxis.LeftY, now));
        bool stickSteer = stick.Length() >= StickDeadZone;
        if (!run && !keySteer && !stickSteer) return false;
        direction = stickSteer ? stick : keys;
        float length = direction.Length();
        if (length < 1e-4f) direction = Vector2.UnitY; // a run control alone, or opposite keys together
        else if (length > 1f) direction /= length;
        return true;
    }

    private static bool KeyHeld(InputState input, Key k, bool now) => now ? input.GetKey(k) : input.GetKeyBefore(k);

    private static float Either(InputState input, Key a, Key b, bool now) => KeyHeld(input, a, now) || KeyHeld(input, b, now) ? 1f : 0f;

    private static bool ButtonHeld(InputState input, GamepadButton b, bool now) => now ? input.GetGamepadButton(b) : input.GetGamepadButtonBefore(b);

    private static float Axis(InputState input, GamepadAxis a, bool now) => now ? input.GetGamepadAxis(a) : input.GetGamepadAxisBefore(a);
}
