using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// The input of one runtime. A host writes the raw state (<see cref="SetPointer"/>,
/// <see cref="SetKey"/>) before each frame; the frame start turns it into per-frame edges.
/// Screen positions are in pixels with the origin at the bottom-left corner, y up.
/// A press and release that both happen between two frames still show as one frame down, then up.
/// </summary>
public sealed class InputState
{
    private bool rawPressed;
    private bool pendingDown, pendingUp;
    private Vector2 rawPosition;
    private readonly HashSet<Key> rawKeys = new();
    private readonly HashSet<Key> heldKeys = new();
    private readonly HashSet<Key> downKeys = new();
    private readonly HashSet<Key> upKeys = new();
    private readonly List<Key> scratch = new();

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether the pointer is a finger (touch) rather than the mouse.</summary>
    public bool IsTouch { get; set; }

    /// <summary>Raw pointer state as the host sees it now.</summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        if (pressed && !rawPressed) pendingDown = true;
        if (!pressed && rawPressed) pendingUp = true;
        rawPressed = pressed;
        rawPosition = position;
    }

    public void MovePointer(Vector2 position) => rawPosition = position;

    public void SetKey(Key key, bool pressed)
    {
        if (pressed) rawKeys.Add(key); else rawKeys.Remove(key);
    }

    internal void BeginFrame()
    {
        PointerPosition = rawPosition;
        bool wasHeld = PointerHeld;
        PointerDown = pendingDown;
        // A tap shorter than a frame: down this frame, up the next.
        PointerUp = pendingUp && !pendingDown && wasHeld;
        bool carryUp = pendingUp && pendingDown;
        PointerHeld = rawPressed || PointerDown;
        pendingDown = false;
        pendingUp = carryUp;

        downKeys.Clear(); upKeys.Clear();
        foreach (var k in rawKeys) if (!heldKeys.Contains(k)) downKeys.Add(k);
        scratch.Clear();
        foreach (var k in heldKeys) if (!rawKeys.Contains(k)) scratch.Add(k);
        foreach (var k in scratch) { upKeys.Add(k); heldKeys.Remove(k); }
        foreach (var k in downKeys) heldKeys.Add(k);
        Tape?.OnInput(this);
    }

    /// <summary>Records or replays each frame's input (see <see cref="IInputTape"/>).</summary>
    public IInputTape? Tape { get; set; }

    /// <summary>This frame's input as game code reads it.</summary>
    public InputFrame Capture() => new()
    {
        PointerDown = PointerDown,
        PointerHeld = PointerHeld,
        PointerUp = PointerUp,
        IsTouch = IsTouch,
        PointerPosition = PointerPosition,
        KeysHeld = Bits(heldKeys),
        KeysDown = Bits(downKeys),
        KeysUp = Bits(upKeys),
    };

    /// <summary>
    /// Replaces this frame's input with <paramref name="frame"/>, for a replay. The raw state is
    /// set to match, so the next frame's edges follow from the replayed one.
    /// </summary>
    public void Apply(in InputFrame frame)
    {
        PointerDown = frame.PointerDown;
        PointerHeld = frame.PointerHeld;
        PointerUp = frame.PointerUp;
        IsTouch = frame.IsTouch;
        PointerPosition = frame.PointerPosition;
        rawPosition = frame.PointerPosition;
        rawPressed = frame.PointerHeld;
        pendingDown = pendingUp = false;
        Fill(heldKeys, frame.KeysHeld);
        Fill(downKeys, frame.KeysDown);
        Fill(upKeys, frame.KeysUp);
        Fill(rawKeys, frame.KeysHeld);
    }

    private static ulong Bits(HashSet<Key> keys)
    {
        ulong bits = 0;
        foreach (var k in keys) bits |= 1UL << (int)k;
        return bits;
    }

    private static void Fill(HashSet<Key> keys, ulong bits)
    {
        keys.Clear();
        for (int i = 0; bits != 0; i++, bits >>= 1)
            if ((bits & 1) != 0) keys.Add((Key)i);
    }

    public bool GetKey(Key k) => heldKeys.Contains(k);
    public bool GetKeyDown(Key k) => downKeys.Contains(k);
    public bool GetKeyUp(Key k) => upKeys.Contains(k);
}

public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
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
}
