using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Turns the primary pointer into runner calls: press starts the run, hold steers and measures
/// the run gauge, release stops. Any touch on the screen counts, not only one on the joystick.
/// </summary>
[Serializable]
public sealed class InputController
{
    public FloatingJoystick joystick = null!;
    public PlayerController player = null!;
    public Action? ChargeGauge;

    public void Initialize(PlayerController player, Action ChargeGauge, Action<bool> GameStart)
    {
        this.player = player;
        this.ChargeGauge = ChargeGauge;
        joystick.GameStart = GameStart;
    }

    public void InputOn()
    {
        if (Input.GetMouseButtonDown(0))
        {
            // The joystick has only just seen the touch; steering starts with the next frame.
            player.Move();
        }
        else if (Input.GetMouseButton(0))
        {
            player.moveSystem.direction = new Vector2(joystick.Horizontal, joystick.Vertical);
            ChargeGauge?.Invoke();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            player.Stop();
        }
    }

    public void Off() => joystick.GameObject.SetActive(false);
}
