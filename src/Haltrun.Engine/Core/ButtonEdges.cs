namespace Haltrun.Engine;

/// <summary>
/// One button's raw state as a host reports it, turned into per-frame edges. A press and release
/// that both arrive between two frames still show as one frame down, then one frame up, so a
/// quick tap is never lost.
/// </summary>
internal struct ButtonEdges
{
    private bool raw, pendingDown, pendingUp;

    public bool Held { get; private set; }
    public bool Down { get; private set; }
    public bool Up { get; private set; }
    public readonly bool Raw => raw;
    /// <summary>Held in the previous frame: still held and not pressed now, or let go now.</summary>
    public readonly bool HeldBefore => (Held && !Down) || Up;

    public void Set(bool pressed)
    {
        if (pressed && !raw) pendingDown = true;
        if (!pressed && raw) pendingUp = true;
        raw = pressed;
    }

    /// <summary>Puts a recorded frame's edges in place (a replay); the raw state follows, so the next frame continues from it.</summary>
    public void Force(bool held, bool down, bool up)
    {
        Held = held;
        Down = down;
        Up = up;
        raw = held;
        pendingDown = pendingUp = false;
    }

    public void BeginFrame()
    {
        bool wasHeld = Held;
        Down = pendingDown;
        Up = pendingUp && !pendingDown && wasHeld;
        // A tap shorter than a frame: down this frame, up the next.
        bool carryUp = pendingUp && pendingDown;
        Held = raw || Down;
        pendingDown = false;
        pendingUp = carryUp;
    }
}
