using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Moves its object over the walkable area at the velocity game code sets: each frame by
/// Velocity × scaled delta time on the XZ plane (its height is left alone), sliding along
/// obstacles and the floor's edge and never entering them. Switched off, it does not move.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private float radius = 0.5f;

    /// <summary>World units per second; only X and Z move the agent.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>When on, the agent turns to face its velocity at <see cref="AngularSpeed"/>.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Degrees per second the agent's own turning may cover.</summary>
    public float AngularSpeed { get; set; } = 720f;

    /// <summary>Distance the agent's centre keeps from obstacles and the floor's edge.</summary>
    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"NavMeshAgent on '{Name}': the radius must be a finite value of 0 or more.");
    }

    /// <summary>True when the agent's position is on the built walkable area.</summary>
    public bool IsOnNavMesh => EngineRuntime.Current.Service<NavigationWorld>().IsWalkable(Transform.Position);

    protected override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        var v = new Vector2(Velocity.X, Velocity.Z);
        if (v.LengthSquared() < 1e-12f) return;
        var t = Transform;
        var pos = t.Position;
        var from = new Vector2(pos.X, pos.Z);
        var data = EngineRuntime.Current.Service<NavigationWorld>().Data;
        var to = data is null ? from + v * dt : data.MoveDisc(from, v * dt, radius);
        t.Position = new Vector3(to.X, pos.Y, to.Y);
        if (UpdateRotation)
        {
            var target = Quat.LookRotation(new Vector3(v.X, 0f, v.Y), Vector3.UnitY);
            t.Rotation = Quat.RotateTowards(t.Rotation, target, AngularSpeed * dt);
        }
    }

    /// <summary>Puts the agent at <paramref name="position"/>, pushed clear of obstacles if it lands in one.</summary>
    public void Warp(Vector3 position)
    {
        var data = EngineRuntime.Current.Service<NavigationWorld>().Data;
        if (data is not null)
        {
            var p = data.Resolve(new Vector2(position.X, position.Z), radius);
            position = new Vector3(p.X, position.Y, p.Y);
        }
        Transform.Position = position;
    }

    /// <summary>A path from the agent's position to <paramref name="target"/>; see <see cref="NavMesh.CalculatePath"/>.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path) => NavMesh.CalculatePath(Transform.Position, target, path);
}
