using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Finds parts nobody can see because a larger copy of the same closed shape wraps them: a shirt
/// over a body, trousers over legs. The rasteriser would shade every vertex of the hidden part
/// and then lose it to the depth test. The closed primitives are convex and mirror-symmetric
/// about their local axes, so the same shape on the same parent, at the same local position and
/// rotation and with a larger scale on every axis contains it whole. Strictly larger: an exact
/// duplicate fights for depth, and skipping one would change which colour wins.
/// </summary>
internal static class CoveredParts
{
    /// <summary>
    /// Whether an opaque, drawn sibling wraps <paramref name="renderer"/> (in a view that draws
    /// the layers in <paramref name="cullingMask"/>). Parts with an outline of their own are kept:
    /// their rim is drawn around them, not around the wrapper.
    /// </summary>
    public static bool IsCovered(MeshRenderer renderer, int cullingMask)
    {
        if (!IsClosed(renderer.Shape)) return false;
        var go = renderer.GameObject;
        var t = renderer.Transform;
        var parent = t.Parent;
        if (parent is null) return false;
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var scale = Vector3.Abs(t.LocalScale);
        // Most parts have no sibling in the same place: that test goes first, the component scans last.
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (ReferenceEquals(sibling, t)) continue;
            if (sibling.LocalPosition != position || sibling.LocalRotation != rotation) continue;
            var outer = Vector3.Abs(sibling.LocalScale);
            if (outer.X <= scale.X || outer.Y <= scale.Y || outer.Z <= scale.Z) continue;
            var other = sibling.GameObject;
            if (other.IsDestroyed || !other.ActiveInHierarchy || (cullingMask & (1 << other.Layer)) == 0) continue;
            if (Wraps(other, renderer.Shape)) return !HasOwnOutline(go);
        }
        return false;
    }

    private static bool Wraps(GameObject other, PrimitiveShape shape)
    {
        for (int c = 0; c < other.ComponentCount; c++)
        {
            if (other.GetComponentAt(c) is MeshRenderer r && r.Enabled && !r.IsDestroyed && r.Shape == shape
                && !r.Material.IsTransparent && !HasOwnOutline(other))
                return true;
        }
        return false;
    }

    private static bool HasOwnOutline(GameObject go) => go.GetComponent<Outline>() is not null;

    private static bool IsClosed(PrimitiveShape shape)
        => shape is PrimitiveShape.Box or PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder;
}
