using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Keeps the camera rig at a fixed offset behind its target, eased, after the runners have moved.
/// The rig's own finish and death moves play on its child camera, so they add to this.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    /// <summary>How much of the target's sideways movement the camera follows (0 to 1).</summary>
    public float followX = 0.5f;
    public float smoothTime = 0.12f;

    private float vx, vy, vz;

    protected override void Start()
    {
        if (target != null) Transform.Position = Wanted();
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        var at = Transform.Position;
        var want = Wanted();
        float dt = Time.DeltaTime;
        Transform.Position = new Vector3(
            Mathf.SmoothDamp(at.X, want.X, ref vx, smoothTime, dt),
            Mathf.SmoothDamp(at.Y, want.Y, ref vy, smoothTime, dt),
            Mathf.SmoothDamp(at.Z, want.Z, ref vz, smoothTime, dt));
    }

    private Vector3 Wanted()
    {
        var p = target!.Position;
        return new Vector3(p.X * followX, 0, p.Z) + offset;
    }
}
