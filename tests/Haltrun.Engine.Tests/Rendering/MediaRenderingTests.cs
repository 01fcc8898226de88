/*
 * Checks meshes built at run time, text placed in the world and outlines. The mesh tests fill
 * vertices and triangles through the checked Set calls or the in-place Edit calls, and look at
 * normals, buffer reuse and validity. The text and outline tests set up a small scene and read
 * back screen size, visibility and which outline applies to an object.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Rendering;

public class DynamicMeshTests
{
    /// <summary>
    /// A unit square in the ground plane. For triangle 0, 1, 2 the cross product (0, 0, 1) x (1, 0,
    /// 1) is (0, 1, 0), which is why this order faces up.
    /// </summary>
    private static readonly Vector3[] fan = { Vector3.Zero, new(0, 0, 1), new(1, 0, 1), new(1, 0, 0) };

    [Fact]
    public void FanBuiltClockwiseFromAboveFacesUp()
    {
        var mesh = new Mesh("View Mesh");
        mesh.SetVertices(fan);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.RecalculateNormals();
        Assert.Equal(2, mesh.TriangleCount);
        foreach (var n in mesh.NormalSpan) Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(new Vector3(1, 0, 1), mesh.BoundsMax);
        Assert.True(mesh.IsValid);
    }

    [Fact]
    public void RebuildingWithinCapacityKeepsTheBuffers()
    {
        var mesh = new Mesh();
        // Room for the largest frame below, 30 vertices and 84 indices, so no rebuild has a reason
        // to allocate.
        mesh.EnsureCapacity(64, 192);
        var vertexBuffer = mesh.Vertices;
        var indexBuffer = mesh.Triangles;
        int version = mesh.Version;
        for (int frame = 0; frame < 5; frame++)
        {
            mesh.Clear();
            int n = 10 + frame * 5;
            var v = mesh.EditVertices(n);
            for (int i = 0; i < n; i++) v[i] = new Vector3(MathF.Sin(i), 0, MathF.Cos(i));
            var t = mesh.EditTriangles((n - 2) * 3);
            // Each triangle joins vertex 0 to two neighbours on the rim; the last one ends at k +
            // 2 = n - 1, the final vertex.
            for (int k = 0; k < n - 2; k++) { t[k * 3] = 0; t[k * 3 + 1] = k + 1; t[k * 3 + 2] = k + 2; }
            mesh.RecalculateNormals();
        }
        Assert.Same(vertexBuffer, mesh.Vertices);
        Assert.Same(indexBuffer, mesh.Triangles);
        // The last frame has 10 + 4 * 5 = 30 vertices and (30 - 2) * 3 = 84 indices; counts left
        // over from earlier frames would be larger.
        Assert.Equal(30, mesh.VertexCount);
        Assert.Equal(84, mesh.IndexCount);
        Assert.True(mesh.Version > version);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number")]
    [InlineData(new[] { 0, 1, 4 }, "index 2 is 4")]
    [InlineData(new[] { 0, -1, 2 }, "index 1 is -1")]
    public void TrianglesNamingMissingVerticesAreRefused(int[] triangles, string message)
    {
        var mesh = new Mesh("View Mesh");
        mesh.SetVertices(fan);
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));
        Assert.Contains("View Mesh", e.Message);
        Assert.Contains(message, e.Message);

        // The Edit call hands out the buffer without checking what is written, so the same bad
        // indices get in here and must be caught later.
        triangles.CopyTo(mesh.EditTriangles(triangles.Length));
        Assert.False(mesh.IsValid); // written in place: a drawer skips it
        Assert.Throws<InvalidOperationException>(() => mesh.RecalculateNormals());
    }

    [Fact]
    public void ClonedObjectGetsAMeshOfItsOwn()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("cone").AddComponent<DynamicMesh>();
        holder.Mesh.SetVertices(fan);
        var copy = EngineObject.Instantiate(holder);
        // Emptying the copy would also empty the first mesh if the two shared one.
        copy.Mesh.Clear();
        Assert.Equal(4, holder.Mesh.VertexCount);
        Assert.True(holder.Material.IsTransparent);
        Assert.False(holder.IsVisible); // no triangles yet
    }
}

public class WorldTextAndOutlineTests
{
    [Fact]
    public void TextHeightFollowsScaleAndDistance()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // At 90 degrees the view is 2 * 5 * tan(45) = 10 units high at distance 5, which gives 960
        // / 10 = 96 pixels per unit.
        cam.FieldOfView = 90f;
        var text = new GameObject("gold").AddComponent<WorldText>();
        text.Text = "+10";
        text.Size = 1f;
        text.Transform.Position = new Vector3(0, 0, 5);

        Assert.True(text.TryGetScreenPlacement(cam, out var screen, out float px));
        Assert.Equal(new Vector2(270, 480), screen);
        Assert.Equal(96f, px, 2); // 1 unit of a 10-unit-high view at 5 m, on 960 pixels

        text.Transform.LocalScale = new Vector3(2, 2, 2);
        text.TryGetScreenPlacement(cam, out _, out px);
        Assert.Equal(192f, px, 2);

        // Behind the camera there is no placement, so callers must check the result before using
        // the out values.
        text.Transform.Position = new Vector3(0, 0, -5);
        Assert.False(text.TryGetScreenPlacement(cam, out _, out _));

        text.Alpha = 0f;
        Assert.False(text.IsVisible);
        // Alpha changes only the colour's transparency; the white stays.
        Assert.Equal(Color.White.WithAlpha(0f), text.Color);
    }

    [Fact]
    public void OutlineCoversChildrenWhileOnAndWide()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("runner");
        var outline = runner.AddComponent<Outline>();
        runner.AddComponent<MeshRenderer>();
        var arm = new GameObject("arm");
        arm.Transform.SetParent(runner.Transform, false);
        arm.AddComponent<MeshRenderer>();
        var renderers = new List<MeshRenderer>();
        // Counts the renderer on the outline's own object and the one on its child.
        Assert.Equal(2, outline.GetRenderers(renderers));

        outline.Width = 4f;
        outline.Color = Color.Red;
        // Asked for the child, the lookup finds the outline on the parent. It gives null once the
        // width is zero or the outline is switched off, so a drawer needs no check of its own.
        Assert.Same(outline, Outline.For(arm));
        outline.Width = 0f;
        Assert.Null(Outline.For(arm));
        outline.Width = 4f;
        outline.Enabled = false;
        Assert.Null(Outline.For(arm));
        // NaN is refused when it is set, before it can reach a width comparison, where it would
        // compare false.
        Assert.Throws<ArgumentOutOfRangeException>(() => outline.Width = float.NaN);
    }
}
