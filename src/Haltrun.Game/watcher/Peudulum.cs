using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A swinging pendulum on its pivot. It only moves; the <see cref="DeathTrigger"/> on the
/// swinging body does the killing.
/// </summary>
public sealed class Peudulum : Behaviour
{
    public PeudulumRotateDirection rotateDirection = PeudulumRotateDirection.Z;
    public Quaternion start = Quaternion.Identity;
    public Quaternion end = Quaternion.Identity;
    /// <summary>Swing amplitude on each side, degrees (0 to 360).</summary>
    public float angle = 90f;
    /// <summary>Angular frequency of the swing, radians per second (0 to 5).</summary>
    public float speed = 2f;
    /// <summary>Seconds since the swing started.</summary>
    public float startRot;

    protected override void Awake()
    {
        start = PendulumRotation(angle);
        end = PendulumRotation(-angle);
    }

    protected override void FixedUpdate()
    {
        startRot += Time.DeltaTime;
        float t = (MathF.Sin(1.5707964f + startRot * speed) + 1f) * 0.5f;
        Transform.Rotation = Quaternion.Lerp(start, end, t);
    }

    /// <summary>Restarts the swing from <see cref="end"/>.</summary>
    public void RestTimer() => startRot = 0f;

    /// <summary>The current world orientation with the selected Euler angle moved by <paramref name="angle"/>, folded once into -180..180.</summary>
    public Quaternion PendulumRotation(float angle)
    {
        var euler = Transform.EulerAngles;
        float sum = Component(euler) + angle;
        if (sum > 180f) sum -= 360f;
        else if (sum < -180f) sum += 360f;
        switch (rotateDirection)
        {
            case PeudulumRotateDirection.X: euler.X = sum; break;
            case PeudulumRotateDirection.Y: euler.Y = sum; break;
            default: euler.Z = sum; break;
        }
        return Quat.Euler(euler);
    }

    private float Component(Vector3 euler) => rotateDirection switch
    {
        PeudulumRotateDirection.X => euler.X,
        PeudulumRotateDirection.Y => euler.Y,
        _ => euler.Z,
    };
}
