using System.Numerics;
using Haltrun.Engine;
using Raylib_cs;
using EngineButton = Haltrun.Engine.GamepadButton;
using EngineAxis = Haltrun.Engine.GamepadAxis;

namespace Haltrun.Desktop;

/// <summary>
/// Copies raylib's mouse, touch, keyboard and first gamepad into the engine's input before each
/// frame. The left mouse button is the primary pointer; a touch, where the device has one, stands
/// in for it. Positions are flipped to the engine's bottom-left origin. raylib only keeps each
/// button's state after its event poll, so presses released again inside one poll are recovered:
/// keys from raylib's key queue, mouse taps from the X server's own count (<see cref="LostTaps"/>).
/// </summary>
internal sealed class InputFeeder : IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeyMap();
    private static readonly Key[] byRaylibCode = BuildCodeMap();
    private static readonly (EngineButton Engine, Raylib_cs.GamepadButton Raylib)[] buttons =
    {
        (EngineButton.South, Raylib_cs.GamepadButton.RightFaceDown), (EngineButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (EngineButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EngineButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EngineButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (EngineButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (EngineButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2), (EngineButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (EngineButton.Start, Raylib_cs.GamepadButton.MiddleRight), (EngineButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    };

    private readonly X11ClickWatcher? clicks = X11ClickWatcher.TryOpen();
    private long clicksSeen;
    private LostTaps lostTaps;
    private bool touch;

    /// <summary>The primary pointer is down now (left button or first touch).</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Where the pointer is, in raylib's window pixels (origin top-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Quick taps this frame that raylib's polled state never showed.</summary>
    public int RecoveredTaps { get; private set; }

    /// <summary>Whether the pointer went down this frame, quick taps included (for the host's own overlays).</summary>
    public bool PointerPressed => RecoveredTaps > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);

    private readonly int[] typed = new int[32];
    private int typedCount;

    /// <summary>raylib key codes pressed since the last frame, in order, quick taps included (raylib's key queue, read once a frame).</summary>
    public ReadOnlySpan<int> Typed => typed.AsSpan(0, typedCount);

    /// <summary>Whether <paramref name="key"/> went down since the last frame, however briefly.</summary>
    public bool WasTyped(KeyboardKey key) => Raylib.IsKeyPressed(key) || Typed.Contains((int)key);

    /// <summary>Reads the pointer and the key queue once per frame, before anything routes them.</summary>
    public void Poll()
    {
        typedCount = 0;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (typedCount < typed.Length) typed[typedCount++] = code;
        PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerPosition = Raylib.GetMousePosition();
        touch = false;
        if (!PointerDown && Raylib.GetTouchPointCount() > 0)
        {
            touch = true;
            PointerDown = true;
            PointerPosition = Raylib.GetTouchPosition(0);
        }
        RecoveredTaps = FindLostTaps();
    }

    /// <summary>Hands the frame's pointer (read by <see cref="Poll"/>), keys and gamepad to the engine.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        input.IsTouch = touch;
        var at = new Vector2(PointerPosition.X, screenHeight - PointerPosition.Y);
        for (int i = 0; i < RecoveredTaps; i++)
        {
            input.SetPointer(true, at);
            input.SetPointer(false, at);
        }
        input.SetPointer(PointerDown, at);

        for (int i = 0; i < keys.Length; i++)
            input.SetKey(keys[i].Key, Raylib.IsKeyDown(keys[i].Raylib));
        input.SetKey(Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        input.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        foreach (int code in Typed)
        {
            if (code < 0 || code >= byRaylibCode.Length || byRaylibCode[code] == Key.None) continue;
            if (!Raylib.IsKeyDown((KeyboardKey)code)) input.TapKey(byRaylibCode[code]);
        }
        FeedGamepad(input);
    }

    private int FindLostTaps()
    {
        if (clicks is null) return 0;
        var at = Raylib.GetWindowPosition();
        clicks.Poll(((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        long fresh = clicks.Presses - clicksSeen;
        clicksSeen = clicks.Presses;
        return lostTaps.Frame(fresh, Raylib.IsMouseButtonPressed(MouseButton.Left));
    }

    private static void FeedGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        for (int i = 0; i < buttons.Length; i++)
            input.SetGamepadButton(buttons[i].Engine, connected && Raylib.IsGamepadButtonDown(0, buttons[i].Raylib));
        // raylib's sticks read down as positive and its triggers rest at -1.
        input.SetGamepadAxis(EngineAxis.LeftX, connected ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0f);
        input.SetGamepadAxis(EngineAxis.LeftY, connected ? -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY) : 0f);
        input.SetGamepadAxis(EngineAxis.RightX, connected ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX) : 0f);
        input.SetGamepadAxis(EngineAxis.RightY, connected ? -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY) : 0f);
        input.SetGamepadAxis(EngineAxis.LeftTrigger, connected ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)) : 0f);
        input.SetGamepadAxis(EngineAxis.RightTrigger, connected ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)) : 0f);
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    public void Dispose() => clicks?.Dispose();

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    private static Key[] BuildCodeMap()
    {
        var map = new Key[400];
        foreach (var (key, code) in keys) map[(int)code] = key;
        map[(int)KeyboardKey.Enter] = Key.Enter;
        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        return map;
    }
}
