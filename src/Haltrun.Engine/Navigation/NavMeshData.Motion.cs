using System.Numerics;

namespace Haltrun.Engine;

internal sealed partial class NavMeshData
{
    private const float Skin = 1e-4f;

    /// <summary>
    /// Moves a disc by <paramref name="delta"/>, in steps no longer than half its radius, pushing
    /// it out of every solid it touches after each step, so it slides along edges. A step that
    /// cannot be made clear is dropped: a disc that starts clear never ends inside a solid.
    /// </summary>
    public Vector2 MoveDisc(Vector2 from, Vector2 delta, float radius)
    {
        float length = delta.Length();
        float stepLength = MathF.Max(radius * 0.5f, 0.05f);
        int steps = Math.Clamp((int)MathF.Ceiling(length / stepLength), 1, 64);
        var step = delta / steps;
        bool startClear = Overlap(from, radius) <= Skin;
        var p = from;
        for (int i = 0; i < steps; i++)
        {
            var candidate = Resolve(p + step, radius);
            if (startClear && Overlap(candidate, radius) > Skin) break;
            p = candidate;
        }
        return p;
    }

    /// <summary>Pushes a disc out of the solids it overlaps; a few passes settle corners between two solids.</summary>
    public Vector2 Resolve(Vector2 p, float radius)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < Solids.Length; i++)
            {
                ref readonly var s = ref Solids[i];
                if (p.X + radius <= s.Min.X || p.X - radius >= s.Max.X || p.Y + radius <= s.Min.Y || p.Y - radius >= s.Max.Y) continue;
                float depth = s.Penetration(p, radius, out var push);
                if (depth <= 0) continue;
                p += push * (depth + Skin * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
        return p;
    }

    /// <summary>Deepest overlap of a disc with any solid (0 or less: clear).</summary>
    public float Overlap(Vector2 p, float radius)
    {
        float worst = 0f;
        for (int i = 0; i < Solids.Length; i++)
        {
            ref readonly var s = ref Solids[i];
            if (p.X + radius <= s.Min.X || p.X - radius >= s.Max.X || p.Y + radius <= s.Min.Y || p.Y - radius >= s.Max.Y) continue;
            float depth = s.Penetration(p, radius, out _);
            if (depth > worst) worst = depth;
        }
        return worst;
    }
}
