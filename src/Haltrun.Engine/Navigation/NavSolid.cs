using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// An obstacle's true footprint (box turned about Y, or circle) on the XZ plane, in 2D form
/// (Y of the vector is world Z). Agents collide with these exactly; paths use inflated polygons.
/// </summary>
internal readonly struct NavSolid
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    public readonly Vector2 HalfExtents;
    public readonly float Radius;
    public readonly float Cos, Sin;
    public readonly Vector2 Min, Max;

    private NavSolid(bool circle, Vector2 center, Vector2 halfExtents, float radius, float yawDegrees)
    {
        IsCircle = circle;
        Center = center;
        HalfExtents = halfExtents;
        Radius = radius;
        float a = yawDegrees * Mathf.Deg2Rad;
        Cos = MathF.Cos(a);
        Sin = MathF.Sin(a);
        Vector2 reach = circle
            ? new Vector2(radius, radius)
            : new Vector2(MathF.Abs(Cos) * halfExtents.X + MathF.Abs(Sin) * halfExtents.Y,
                          MathF.Abs(Sin) * halfExtents.X + MathF.Abs(Cos) * halfExtents.Y);
        Min = center - reach;
        Max = center + reach;
    }

    public static NavSolid Box(Vector2 center, Vector2 halfExtents, float yawDegrees) => new(false, center, halfExtents, 0f, yawDegrees);

    public static NavSolid Circle(Vector2 center, float radius) => new(true, center, Vector2.Zero, radius, 0f);

    /// <summary>Local box axes to world: a positive yaw turns local +Z towards +X.</summary>
    public Vector2 ToWorld(Vector2 local) => Center + new Vector2(local.X * Cos + local.Y * Sin, -local.X * Sin + local.Y * Cos);

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(d.X * Cos - d.Y * Sin, d.X * Sin + d.Y * Cos);
    }

    public Vector2 LocalDirToWorld(Vector2 d) => new(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);

    /// <summary>
    /// How far a disc of <paramref name="radius"/> at <paramref name="p"/> overlaps this solid
    /// (0 or less: apart), and the direction that separates it fastest.
    /// </summary>
    public float Penetration(Vector2 p, float radius, out Vector2 pushDirection)
    {
        if (IsCircle)
        {
            var d = p - Center;
            float dist = d.Length();
            pushDirection = dist > 1e-6f ? d / dist : Vector2.UnitX;
            return Radius + radius - dist;
        }
        var local = ToLocal(p);
        var closest = Vector2.Clamp(local, -HalfExtents, HalfExtents);
        var off = local - closest;
        float len = off.Length();
        if (len > 1e-6f)
        {
            pushDirection = LocalDirToWorld(off / len);
            return radius - len;
        }
        // Centre inside the box: leave through the nearest face.
        float px = HalfExtents.X - MathF.Abs(local.X);
        float pz = HalfExtents.Y - MathF.Abs(local.Y);
        if (px < pz)
        {
            pushDirection = LocalDirToWorld(new Vector2(local.X >= 0 ? 1 : -1, 0));
            return px + radius;
        }
        pushDirection = LocalDirToWorld(new Vector2(0, local.Y >= 0 ? 1 : -1));
        return pz + radius;
    }
}
