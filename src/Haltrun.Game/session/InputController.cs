using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Turns the primary pointer into runner calls: press starts the run, hold steers and measures
/// the run gauge, release stops. Any touch on the screen counts, not only one on the joystick.
/// The keyboard and the gamepad (<see cref="KeyboardPadRun"/>) feed the same press, hold and
/// release: the run is held while any of them holds it, and the pointer steers while it is down.
/// </summary>
[Serializable]
public sealed class InputController
{
    public FloatingJoystick joystick = null!;
    public PlayerController player = null!;
    public Action? ChargeGauge;

    // Held when the step last ran: a run let go while the step did not run (a pause) still stops.
    [NonSerialized] private bool wasHeld;

    public void Initialize(PlayerController player, Action ChargeGauge, Action<bool> GameStart)
    {
        this.player = player;
        this.ChargeGauge = ChargeGauge;
        joystick.GameStart = GameStart;
    }

    public void InputOn()
    {
        bool pointer = Input.GetMouseButton(0);
        bool keys = KeyboardPadRun.Held(out var keyDirection);
        bool keysBefore = KeyboardPadRun.HeldBefore();
        bool held = pointer || keys;
        bool heldBefore = keysBefore || (pointer && !Input.GetMouseButtonDown(0)) || Input.GetMouseButtonUp(0);
        bool released = wasHeld || heldBefore;
        wasHeld = held;
        if (Input.GetMouseButtonDown(0) || (held && !heldBefore))
        {
            // The joystick has only just seen the touch; steering starts with the next frame.
            player.Move();
        }
        else if (held)
        {
            player.moveSystem.direction = pointer ? new Vector2(joystick.Horizontal, joystick.Vertical) : keyDirection;
            ChargeGauge?.Invoke();
        }
        else if (Input.GetMouseButtonUp(0) || released)
        {
            player.Stop();
        }
    }

    public void Off() => joystick.GameObject.SetActive(false);
}
