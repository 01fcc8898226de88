using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests;

public class TransformDirtyTests
{
    [Fact]
    public void ChangesAboveAnUnreadSubtreeStillMoveItsVersionAndPose()
    {
        using var host = new HeadlessHost();
        Transform root = null!, mid = null!, leaf = null!, other = null!;
        host.Build(() =>
        {
            root = new GameObject("root").Transform;
            mid = new GameObject("mid").Transform; mid.SetParent(root, false);
            leaf = new GameObject("leaf").Transform; leaf.SetParent(mid, false);
            other = new GameObject("other").Transform;
            leaf.LocalPosition = new Vector3(0, 0, 1);
        });
        Assert.Equal(new Vector3(0, 0, 1), leaf.Position);

        // Two changes above with no read between: the second finds the subtree dirty already,
        // yet the leaf's version must move each time (caches record it without reading the pose).
        long v0 = leaf.Version;
        root.Position = new Vector3(1, 0, 0);
        long v1 = leaf.Version;
        mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        long v2 = leaf.Version;
        Assert.NotEqual(v0, v1);
        Assert.NotEqual(v1, v2);
        var p = leaf.Position;
        Assert.Equal(2f, p.X, 5);
        Assert.Equal(0f, p.Z, 5);

        // Only the leaf read: the parents are clean again, and a later root move reaches the leaf.
        root.Position = Vector3.Zero;
        Assert.Equal(1f, leaf.Position.X, 5);
        Assert.Equal(Vector3.Zero, root.Position);

        // A move of an unrelated transform leaves the version alone; moving to a new parent does not.
        long v3 = leaf.Version;
        other.Position = new Vector3(5, 0, 0);
        Assert.Equal(v3, leaf.Version);
        leaf.SetParent(other, true);
        long v4 = leaf.Version;
        Assert.NotEqual(v3, v4);
        mid.Position = new Vector3(9, 9, 9);
        Assert.Equal(v4, leaf.Version);
        other.Position = new Vector3(6, 0, 0);
        Assert.NotEqual(v4, leaf.Version);
        Assert.Equal(2f, leaf.Position.X, 5);
    }
}
