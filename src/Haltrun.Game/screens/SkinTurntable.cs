using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Turns its object slowly about the vertical axis (the shop's preview model on its stand).</summary>
public sealed class SkinTurntable : Behaviour
{
    public float degreesPerSecond = 40f;
    /// <summary>Current turn, in degrees, 0..360.</summary>
    public float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.DeltaTime) % 360f;
        if (angle < 0f) angle += 360f;
        Transform.LocalRotation = Quat.Euler(0f, angle, 0f);
    }
}
