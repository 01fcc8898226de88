using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// The input of one runtime. A host writes the raw state (<see cref="SetPointer"/>,
/// <see cref="SetKey"/>, <see cref="SetGamepadButton"/>, <see cref="SetGamepadAxis"/>) before each
/// frame; the frame start turns it into per-frame edges. Screen positions are in pixels with the
/// origin at the bottom-left corner, y up. A press and release that both happen between two
/// frames still show as one frame down, then up (pointer, keys and gamepad buttons alike).
/// </summary>
public sealed class InputState
{
    /// <summary>How far a stick or trigger must move before it counts as the player using the gamepad.</summary>
    public const float GamepadActivity = 0.5f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    // A replay keeps keys and buttons as bit sets, and the axes by name.
    static InputState()
    {
        if (KeyCount > 64 || ButtonCount > 32 || Enum.GetValues<GamepadAxis>().Length != InputFrame.AxisCount)
            throw new InvalidOperationException("InputFrame no longer holds every key, button and axis.");
    }

    private ButtonEdges pointer;
    private Vector2 rawPosition;
    private readonly ButtonEdges[] keys = new ButtonEdges[KeyCount];
    private readonly ButtonEdges[] buttons = new ButtonEdges[ButtonCount];
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly float[] frameAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly float[] previousAxes = new float[Enum.GetValues<GamepadAxis>().Length];

    public bool PointerDown => pointer.Down;
    public bool PointerHeld => pointer.Held;
    public bool PointerUp => pointer.Up;
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether the pointer is a finger (touch) rather than the mouse.</summary>
    public bool IsTouch { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>The device of the latest press (or stick push); the mouse until anything is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    /// <summary>Raw pointer state as the host sees it now.</summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        pointer.Set(pressed);
        rawPosition = position;
    }

    public void MovePointer(Vector2 position) => rawPosition = position;

    public void SetKey(Key key, bool pressed) => keys[(int)key].Set(pressed);

    /// <summary>A key pressed and released again before the next frame (seen only in a host's key queue).</summary>
    public void TapKey(Key key)
    {
        keys[(int)key].Set(true);
        keys[(int)key].Set(false);
    }

    public void SetGamepadButton(GamepadButton button, bool pressed) => buttons[(int)button].Set(pressed);

    public void SetGamepadAxis(GamepadAxis axis, float value)
        => axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    internal void BeginFrame()
    {
        PointerPosition = rawPosition;
        pointer.BeginFrame();
        if (pointer.Down) LastDevice = IsTouch ? InputDevice.Touch : InputDevice.Mouse;
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i].BeginFrame();
            if (keys[i].Down) LastDevice = InputDevice.Keyboard;
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].BeginFrame();
            if (buttons[i].Down) LastDevice = InputDevice.Gamepad;
        }
        for (int i = 0; i < axes.Length; i++)
        {
            previousAxes[i] = frameAxes[i];
            frameAxes[i] = axes[i];
            if (MathF.Abs(axes[i]) >= GamepadActivity && MathF.Abs(previousAxes[i]) < GamepadActivity) LastDevice = InputDevice.Gamepad;
        }
        Tape?.OnInput(this);
    }

    /// <summary>Records or replays each frame's input (see <see cref="IInputTape"/>).</summary>
    public IInputTape? Tape { get; set; }

    /// <summary>This frame's input as game code reads it.</summary>
    public InputFrame Capture()
    {
        var f = new InputFrame
        {
            PointerDown = pointer.Down,
            PointerHeld = pointer.Held,
            PointerUp = pointer.Up,
            IsTouch = IsTouch,
            GamepadConnected = GamepadConnected,
            PointerPosition = PointerPosition,
            LastDevice = LastDevice,
        };
        for (int i = 0; i < keys.Length; i++)
        {
            ulong bit = 1UL << i;
            if (keys[i].Held) f.KeysHeld |= bit;
            if (keys[i].Down) f.KeysDown |= bit;
            if (keys[i].Up) f.KeysUp |= bit;
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            uint bit = 1U << i;
            if (buttons[i].Held) f.ButtonsHeld |= bit;
            if (buttons[i].Down) f.ButtonsDown |= bit;
            if (buttons[i].Up) f.ButtonsUp |= bit;
        }
        for (int i = 0; i < frameAxes.Length; i++) f[i] = frameAxes[i];
        return f;
    }

    /// <summary>
    /// Replaces this frame's input with <paramref name="frame"/>, for a replay. The raw state is
    /// set to match, so the next frame's edges follow from the replayed one.
    /// </summary>
    public void Apply(in InputFrame frame)
    {
        pointer.Force(frame.PointerHeld, frame.PointerDown, frame.PointerUp);
        PointerPosition = frame.PointerPosition;
        rawPosition = frame.PointerPosition;
        IsTouch = frame.IsTouch;
        GamepadConnected = frame.GamepadConnected;
        LastDevice = frame.LastDevice;
        for (int i = 0; i < keys.Length; i++)
        {
            ulong bit = 1UL << i;
            keys[i].Force((frame.KeysHeld & bit) != 0, (frame.KeysDown & bit) != 0, (frame.KeysUp & bit) != 0);
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            uint bit = 1U << i;
            buttons[i].Force((frame.ButtonsHeld & bit) != 0, (frame.ButtonsDown & bit) != 0, (frame.ButtonsUp & bit) != 0);
        }
        for (int i = 0; i < frameAxes.Length; i++) frameAxes[i] = axes[i] = frame[i];
    }

    public bool GetKey(Key k) => keys[(int)k].Held;
    public bool GetKeyDown(Key k) => keys[(int)k].Down;
    public bool GetKeyUp(Key k) => keys[(int)k].Up;
    /// <summary>Whether the key was held in the previous frame.</summary>
    public bool GetKeyBefore(Key k) => keys[(int)k].HeldBefore;

    public bool GetGamepadButton(GamepadButton b) => buttons[(int)b].Held;
    public bool GetGamepadButtonDown(GamepadButton b) => buttons[(int)b].Down;
    public bool GetGamepadButtonUp(GamepadButton b) => buttons[(int)b].Up;
    public bool GetGamepadButtonBefore(GamepadButton b) => buttons[(int)b].HeldBefore;
    public float GetGamepadAxis(GamepadAxis a) => frameAxes[(int)a];
    /// <summary>The axis as it was in the previous frame.</summary>
    public float GetGamepadAxisBefore(GamepadAxis a) => previousAxes[(int)a];
}

public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Shift,
}

/// <summary>The current frame's input, as game code reads it.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>Primary pointer (left mouse button or first touch) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static Vector2 MousePosition => S.PointerPosition;
    public static int TouchCount => S.IsTouch && S.PointerHeld ? 1 : 0;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);
    public static float GetGamepadAxis(GamepadAxis a) => S.GetGamepadAxis(a);
    public static InputDevice LastDevice => S.LastDevice;
}
