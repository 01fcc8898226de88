/*
 * Checks when CoveredParts.IsCovered lets a mesh go undrawn because a larger opaque copy of its
 * shape encloses it. The theory builds a body and a shirt under one joint with the Part helper,
 * spoils one condition per Change value, and expects the body to be covered only when nothing was
 * spoiled. The second test looks from the other side: the enclosing part itself and a part without
 * a parent must stay drawn.
 */
using System.Numerics;
using Haltrun.Desktop.Drawing;
using Haltrun.Engine;

namespace Haltrun.Desktop.Tests;

public class CoveredPartsTests
{
    /// <summary>
    /// Each value but None breaks a single condition, so a failing row points at the condition that
    /// is no longer checked.
    /// </summary>
    public enum Change
    {
        None,
        EqualScale,
        ThinnerOnOneAxis,
        OtherShape,
        Moved,
        Turned,
        WrapperTranslucent,
        WrapperDisabled,
        WrapperInactive,
        WrapperOnHiddenLayer,
        InnerHasOutline,
        WrapperHasOutline,
        OtherParent,
        FlatShape,
    }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.EqualScale, false)]           // a duplicate: depth decides which colour shows
    [InlineData(Change.ThinnerOnOneAxis, false)]
    [InlineData(Change.OtherShape, false)]
    [InlineData(Change.Moved, false)]
    [InlineData(Change.Turned, false)]
    [InlineData(Change.WrapperTranslucent, false)]
    [InlineData(Change.WrapperDisabled, false)]
    [InlineData(Change.WrapperInactive, false)]
    [InlineData(Change.WrapperOnHiddenLayer, false)]
    [InlineData(Change.InnerHasOutline, false)]
    [InlineData(Change.WrapperHasOutline, false)]
    [InlineData(Change.OtherParent, false)]
    [InlineData(Change.FlatShape, false)]           // a one-sided plane wraps nothing
    public void A_part_is_skipped_only_inside_a_larger_opaque_copy_of_its_shape(Change change, bool covered)
    {
        using var host = new HeadlessHost();
        MeshRenderer inner = null!;
        // Every layer is visible at first. Only WrapperOnHiddenLayer takes one out, and a shirt
        // that is not drawn cannot hide the body.
        int mask = LayerMask.Everything.Value;
        host.Build(() =>
        {
            var joint = new GameObject("Hips");
            var shape = change == Change.FlatShape ? PrimitiveShape.Plane : PrimitiveShape.Capsule;
            inner = Part("Body", joint.Transform, shape, new Vector3(0.46f, 0.3f, 0.3f));
            // The default shirt exceeds the body's (0.46, 0.3, 0.3) on each axis, by 0.02, 0.01
            // and 0.02. ThinnerOnOneAxis keeps the first two margins but has 0.29 against 0.3 on
            // Z, where the body would stick out.
            var wrapperScale = change switch
            {
                Change.EqualScale => new Vector3(0.46f, 0.3f, 0.3f),
                Change.ThinnerOnOneAxis => new Vector3(0.48f, 0.31f, 0.29f),
                _ => new Vector3(0.48f, 0.31f, 0.32f),
            };
            // Neither joint is moved, so the shirt stays around the body even under the other
            // parent; just the parent differs.
            var wrapperParent = change == Change.OtherParent ? new GameObject("Other").Transform : joint.Transform;
            var wrapper = Part("Shirt", wrapperParent, change == Change.OtherShape ? PrimitiveShape.Sphere : shape, wrapperScale);
            var go = wrapper.GameObject;
            switch (change)
            {
                // The shift is only 0.01, so positions that are merely close must not count as
                // equal.
                case Change.Moved: go.Transform.LocalPosition += new Vector3(0f, 0.01f, 0f); break;
                case Change.Turned: go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f); break;
                case Change.WrapperTranslucent: wrapper.Material = new Material(new Color(1f, 0f, 0f, 0.5f)); break;
                case Change.WrapperDisabled: wrapper.Enabled = false; break;
                case Change.WrapperInactive: go.SetActive(false); break;
                case Change.WrapperOnHiddenLayer:
                    go.Layer = Layers.Register("Thumbs");
                    mask = LayerMask.Everything.Without(go.Layer).Value;
                    break;
                // An outline on either part is enough to keep the body drawn.
                case Change.InnerHasOutline: inner.GameObject.AddComponent<Outline>(); break;
                case Change.WrapperHasOutline: go.AddComponent<Outline>(); break;
            }
        });
        Assert.Equal(covered, CoveredParts.IsCovered(inner, mask));
    }

    [Fact]
    public void The_wrapper_itself_and_a_part_with_no_parent_stay_drawn()
    {
        using var host = new HeadlessHost();
        MeshRenderer wrapper = null!, loose = null!;
        host.Build(() =>
        {
            var joint = new GameObject("Hips");
            Part("Body", joint.Transform, PrimitiveShape.Capsule, new Vector3(0.46f, 0.3f, 0.3f));
            wrapper = Part("Shirt", joint.Transform, PrimitiveShape.Capsule, new Vector3(0.48f, 0.31f, 0.32f));
            loose = GameObject.CreatePrimitive(PrimitiveShape.Capsule, "Loose").GetComponent<MeshRenderer>()!;
        });
        Assert.False(CoveredParts.IsCovered(wrapper, LayerMask.Everything.Value));
        Assert.False(CoveredParts.IsCovered(loose, LayerMask.Everything.Value));
    }

    /// <summary>
    /// Gives both parts the same local position, no turn and an opaque colour, so that shape and
    /// scale are all that differs until a case changes more. The position is set after parenting
    /// and so counts from the joint.
    /// </summary>
    private static MeshRenderer Part(string name, Transform parent, PrimitiveShape shape, Vector3 scale)
    {
        var go = GameObject.CreatePrimitive(shape, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        go.Transform.LocalScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        r.Material = new Material(new Color(0.2f, 0.5f, 0.4f));
        return r;
    }
}
