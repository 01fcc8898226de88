using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// One frame's input exactly as game code reads it (after the frame's edges are made): what a
/// replay stores per frame and puts back, so a play needs neither the device nor its timing.
/// Keys and gamepad buttons are bit sets indexed by <see cref="Key"/> and <see cref="GamepadButton"/>.
/// </summary>
public struct InputFrame
{
    public const int AxisCount = 6;

    public bool PointerDown, PointerHeld, PointerUp, IsTouch, GamepadConnected;
    public Vector2 PointerPosition;
    public ulong KeysHeld, KeysDown, KeysUp;
    public uint ButtonsHeld, ButtonsDown, ButtonsUp;
    public InputDevice LastDevice;
    public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;

    /// <summary>An axis by <see cref="GamepadAxis"/> index.</summary>
    public float this[int axis]
    {
        readonly get => axis switch { 0 => LeftX, 1 => LeftY, 2 => RightX, 3 => RightY, 4 => LeftTrigger, 5 => RightTrigger, _ => throw new ArgumentOutOfRangeException(nameof(axis)) };
        set
        {
            switch (axis)
            {
                case 0: LeftX = value; break;
                case 1: LeftY = value; break;
                case 2: RightX = value; break;
                case 3: RightY = value; break;
                case 4: LeftTrigger = value; break;
                case 5: RightTrigger = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(axis));
            }
        }
    }
}

/// <summary>
/// Sees every frame's input right after its edges are made: a recorder copies it, a player
/// replaces it (<see cref="InputState.Capture"/>, <see cref="InputState.Apply"/>).
/// </summary>
public interface IInputTape
{
    void OnInput(InputState input);
}
