using System.Numerics;

namespace Haltrun.Engine.Tests.Physics;

/// <summary>
/// A capsule against a box answers as the segment's nearest point says, including the layouts where
/// the search's first probes lie far from that point: one end near and the other far, or the middle
/// passing an edge. Each layout is tried just inside and just outside the margin.
/// </summary>
public class CapsuleBoxTests
{
    private const float Radius = 0.1f, Margin = 0.02f;
    private static readonly float Diagonal = MathF.Sqrt(2);

    private static Shape Box() => new() { Kind = ShapeKind.Box, Center = Vector3.Zero, Rotation = Quaternion.Identity, Half = new Vector3(1, 0.5f, 1) };

    private static Shape Capsule(Vector3 a0, Vector3 a1)
    {
        var dir = Vector3.Normalize(a1 - a0);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var q = axis.LengthSquared() < 1e-12f
            ? (dir.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y, -1, 1)));
        return new Shape { Kind = ShapeKind.Capsule, Center = (a0 + a1) * 0.5f, Rotation = q, Radius = Radius, HalfSegment = Vector3.Distance(a0, a1) * 0.5f };
    }

    /// <summary>The segment's end points for a surface gap <paramref name="g"/> to the box.</summary>
    private static (Vector3, Vector3) Layout(string name, float g)
    {
        float top = 0.5f + Radius + g;
        float d = (Radius + g) / Diagonal;
        return name switch
        {
            "tilted, low end near the top" => (new(0.5f, top, 0), new(2.5f, top + 3, 0)),
            "tilted, far end first" => (new(2.5f, top + 3, 0), new(0.5f, top, 0)),
            "lying flat over the top" => (new(-0.8f, top, 0), new(0.8f, top, 0)),
            "slanted beside a side" => (new(1 + Radius + g, 0, -0.3f), new(2 + Radius + g, 2, 0.3f)),
            "long, its middle passing an edge" => (new(1 + d - 2, 0.5f + d + 2, 0), new(1 + d + 2, 0.5f + d - 2, 0)),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [InlineData("tilted, low end near the top")]
    [InlineData("tilted, far end first")]
    [InlineData("lying flat over the top")]
    [InlineData("slanted beside a side")]
    [InlineData("long, its middle passing an edge")]
    public void TouchesExactlyWithinTheMargin(string layout)
    {
        var box = Box();
        foreach (var (gap, expected) in new[] { (Margin - 0.01f, true), (Margin + 0.01f, false) })
        {
            var (a0, a1) = Layout(layout, gap);
            var capsule = Capsule(a0, a1);
            Assert.Equal(expected, Nearest(box, a0, a1) <= Margin); // the layout is what it claims
            var m = new Manifold();
            Assert.Equal(expected, Geometry.Collide(capsule, box, Margin, ref m));
            Assert.Equal(expected, Geometry.Touches(capsule, box, Margin));
            Assert.Equal(expected, Geometry.Touches(box, capsule, Margin));
        }
    }

    /// <summary>The gap by brute force: the box's distance at many points along the segment.</summary>
    private static float Nearest(in Shape box, Vector3 a0, Vector3 a1)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i <= 4000; i++)
            best = MathF.Min(best, Geometry.SignedDistance(box, Vector3.Lerp(a0, a1, i / 4000f), out _, out _) - Radius);
        return best;
    }
}
