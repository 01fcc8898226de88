using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// One frame's input exactly as game code reads it (after the frame's edges are made): what a
/// replay stores per frame and puts back, so a play needs neither the device nor its timing.
/// Keys are bit sets indexed by <see cref="Key"/>.
/// </summary>
public struct InputFrame
{
    public bool PointerDown, PointerHeld, PointerUp, IsTouch;
    public Vector2 PointerPosition;
    public ulong KeysHeld, KeysDown, KeysUp;
}

/// <summary>
/// Sees every frame's input right after its edges are made: a recorder copies it, a player
/// replaces it (<see cref="InputState.Capture"/>, <see cref="InputState.Apply"/>).
/// </summary>
public interface IInputTape
{
    void OnInput(InputState input);
}
