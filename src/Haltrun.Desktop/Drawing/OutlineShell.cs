using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// An outline as a slightly larger copy of the mesh drawn inside out in the outline colour:
/// only its back faces show, as a rim around the object. The copy grows by the outline width
/// converted from screen pixels (at the 960 px reference height) to world units at the object's
/// depth, the same on every side whatever the object's scale.
/// </summary>
internal static class OutlineShell
{
    public const float ReferenceHeight = 960f;

    public static bool TryGetShell(UnitMesh mesh, in Matrix4x4 world, in CameraView view, float widthPixels, out Matrix4x4 shell)
    {
        shell = world;
        float depth = view.Depth(world.Translation);
        if (!view.Orthographic && depth <= view.Near) return false;
        float worldPerScreen = 2f * view.HalfHeight * (view.Orthographic ? 1f : depth);
        float offset = widthPixels / ReferenceHeight * worldPerScreen;
        var h = mesh.HalfExtents;
        var grow = new Vector3(
            Factor(h.X, new Vector3(world.M11, world.M12, world.M13).Length(), offset),
            Factor(h.Y, new Vector3(world.M21, world.M22, world.M23).Length(), offset),
            Factor(h.Z, new Vector3(world.M31, world.M32, world.M33).Length(), offset));
        shell = Matrix4x4.CreateScale(grow) * world;
        return true;
    }

    private static float Factor(float halfExtent, float axisScale, float offset)
    {
        float worldHalf = halfExtent * axisScale;
        return worldHalf > 1e-6f ? 1f + offset / worldHalf : 1f;
    }
}
