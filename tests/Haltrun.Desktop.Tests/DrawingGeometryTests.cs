/*
 * Checks the geometry behind the desktop drawing by numbers alone, without a window: unit meshes
 * at each level of detail, the test for faces turned to the viewer, sizes on screen, coordinate
 * conversion, frustum tests and outline shells. Mesh tests ask PrimitiveMeshes.For for a shape at
 * a pixel radius, and PixelRadiusFor finds a radius for a wanted level. Camera tests build a
 * camera in a HeadlessHost, set its fields and then take a CameraView, which answers the
 * questions.
 */
using System.Numerics;
using Haltrun.Desktop.Drawing;
using Haltrun.Engine;

namespace Haltrun.Desktop.Tests;

public class DrawingGeometryTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 1f)]
    public void Closed_shapes_have_their_unit_size_and_face_outwards(PrimitiveShape shape, float halfWidth, float halfHeight)
    {
        // Every level of detail: a coarse one must not shrink, grow or turn inside out.
        for (int level = 0; level < PrimitiveMeshes.DetailSegments.Length; level++)
        {
            var mesh = PrimitiveMeshes.For(shape, PixelRadiusFor(level));
            // The full mesh and its untextured copy go through the same check, since merging
            // vertices could also move or flip a triangle.
            CheckClosedShape(shape, halfWidth, halfHeight, mesh, level);
            CheckClosedShape(shape, halfWidth, halfHeight, mesh.Untextured, level);
        }
    }

    /// <summary>A radius that picks exactly <paramref name="level"/>.</summary>
    private static float PixelRadiusFor(int level)
    {
        // Walks down from 1000 by a tenth at a time until DetailLevel answers the wanted level. A
        // level whose range of radii is narrower than one step could be jumped over, and the
        // exception then names it.
        for (float r = 1000f; r > 0.01f; r *= 0.9f)
            if (PrimitiveMeshes.DetailLevel(r) == level) return r;
        throw new InvalidOperationException($"no radius gives level {level}");
    }

    private static void CheckClosedShape(PrimitiveShape shape, float halfWidth, float halfHeight, UnitMesh mesh, int level)
    {
        // The bounds start inside out, so the first vertex sets both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        // The ring is a polygon inscribed in the circle: across Z it may fall short by its outline error.
        float shortfall = shape == PrimitiveShape.Box ? 0f : halfWidth * (1 - MathF.Cos(MathF.PI / PrimitiveMeshes.DetailSegments[level]));
        // With 6 segments the shortfall is 0.5 * (1 - cos 30°), about 0.067, so the largest Z may
        // lie between 0.433 and 0.5. A box has no shortfall and must reach 0.5.
        Assert.InRange(max.Z, halfWidth - shortfall - 1e-4f, halfWidth + 1e-4f);

        // Every triangle's area vector points away from the centre, or culling would hide it.
        var idx = mesh.Triangles;
        // Without the check for a length above 0, an empty mesh would pass the loop below
        // untested.
        Assert.True(idx.Length > 0 && idx.Length % 3 == 0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            // The direction of the cross product follows the order of the corners. The shapes are
            // convex and centred on the origin, so an outward triangle has a positive dot product
            // with its own centre; a triangle without area gives 0 and fails too.
            var area = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            Assert.True(Vector3.Dot(area, centre) > 0, $"{shape} level {level}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    public void Untextured_copy_has_the_same_triangles_on_fewer_vertices(PrimitiveShape shape)
    {
        for (int level = 0; level < PrimitiveMeshes.DetailSegments.Length; level++)
        {
            var full = PrimitiveMeshes.For(shape, PixelRadiusFor(level));
            var welded = full.Untextured;
            Assert.True(welded.VertexCount < full.VertexCount, $"{shape} level {level}: nothing merged");
            Assert.Equal(full.Triangles.Length, welded.Triangles.Length);
            // Compared corner by corner, so the copy must keep the triangles in the same order;
            // only the vertex numbers may differ.
            for (int i = 0; i < full.Triangles.Length; i++)
            {
                int f = full.Triangles[i], w = welded.Triangles[i];
                Assert.True(Vector3.Distance(full.Positions[f], welded.Positions[w]) < 1e-4f, $"{shape} level {level}: corner {i} moved");
                Assert.True(Vector3.Distance(full.Normals[f], welded.Normals[w]) < 1e-4f, $"{shape} level {level}: corner {i} turned");
            }
            // No two vertices left that a texture-free draw could share.
            for (int a = 0; a < welded.VertexCount; a++)
                for (int b = a + 1; b < welded.VertexCount; b++)
                    Assert.False(Vector3.Distance(welded.Positions[a], welded.Positions[b]) < 1e-5f && Vector3.Distance(welded.Normals[a], welded.Normals[b]) < 1e-5f);
        }
        // Asks for the same object, not an equal one: a box is its own untextured mesh. Its faces
        // cannot share corners, because each face needs its own normal there.
        Assert.Same(PrimitiveMeshes.For(PrimitiveShape.Box), PrimitiveMeshes.For(PrimitiveShape.Box).Untextured);
    }

    /// <summary>
    /// Shell and Orthographic use the same world matrix as Ahead and differ from it only in one
    /// flag passed to the face test.
    /// </summary>
    public enum View { Ahead, Squashed, Mirrored, Shell, Orthographic }

    [Theory]
    [InlineData(View.Ahead)]
    [InlineData(View.Squashed)]
    [InlineData(View.Mirrored)]      // negative scale: the outside is still the outside
    [InlineData(View.Shell)]         // an outline shell shows the far side
    [InlineData(View.Orthographic)]
    public void Unit_space_face_test_agrees_with_the_world_space_one(View v)
    {
        var world = v switch
        {
            View.Squashed => Matrix4x4.CreateScale(3f, 0.3f, 1.2f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.9f, 0.1f) * Matrix4x4.CreateTranslation(1, 2, 6),
            View.Mirrored => Matrix4x4.CreateScale(-1.5f, 1f, 1f) * Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(-2, 0, 5),
            _ => Matrix4x4.CreateFromYawPitchRoll(2.1f, -0.4f, 0.3f) * Matrix4x4.CreateTranslation(0.5f, -1, 4),
        };
        var eye = new Vector3(0.3f, 1.7f, -2f);
        var forward = Vector3.Normalize(new Vector3(0.1f, -0.3f, 1f));
        bool ortho = v == View.Orthographic, inner = v == View.Shell;
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        // Brings the viewer into the mesh's unit space, so that the faces need not be transformed.
        // An eye is a point and is moved as well; an orthographic viewer is only a direction, so
        // the translation must stay out.
        var viewer = ortho ? Vector3.TransformNormal(-forward, inverse) : Vector3.Transform(eye, inverse);
        // A mirroring matrix has a negative determinant and reverses the corner order of
        // transformed triangles. Multiplying by -1 makes their cross product point outwards again.
        float sign = MathF.Sign(world.GetDeterminant());

        foreach (var mesh in new[] { PrimitiveMeshes.For(PrimitiveShape.Capsule), PrimitiveMeshes.For(PrimitiveShape.Box), PrimitiveMeshes.For(PrimitiveShape.Sphere, 2f).Untextured })
        {
            var faces = mesh.Faces;
            int shown = 0, checkedFaces = 0;
            // Facing answers for a group of Lanes triangles at once, with triangle t in bit t -
            // first.
            for (int first = 0; first < faces.Count; first += VertexLighting.Lanes)
            {
                uint bits = faces.Facing(first, viewer, ortho, inner);
                // No bit may be set outside the group's mask. The loop below stops at Count, so a
                // stray bit past the last triangle would go unnoticed without this line.
                Assert.Equal(0u, bits & ~faces.Lanes(first));
                for (int t = first; t < Math.Min(faces.Count, first + VertexLighting.Lanes); t++)
                {
                    var a = Vector3.Transform(mesh.Positions[mesh.Triangles[3 * t]], world);
                    var b = Vector3.Transform(mesh.Positions[mesh.Triangles[3 * t + 1]], world);
                    var c = Vector3.Transform(mesh.Positions[mesh.Triangles[3 * t + 2]], world);
                    var outward = Vector3.Cross(b - a, c - a) * sign;
                    var toViewer = ortho ? -forward : eye - a;
                    float side = Vector3.Dot(outward, toViewer);
                    // Scaling by both lengths turns the limit into one on the cosine of the angle,
                    // so it holds for any triangle size and distance. Closer to edge-on than that,
                    // rounding may decide the sign differently in the two spaces.
                    if (MathF.Abs(side) < 1e-4f * outward.Length() * toViewer.Length()) continue; // edge-on: either answer
                    checkedFaces++;
                    bool expected = inner ? side < 0 : side > 0;
                    bool got = (bits >> (t - first) & 1) != 0;
                    Assert.True(expected == got, $"{v}: triangle {t} of {mesh.VertexCount}-vertex mesh");
                    if (got) shown++;
                }
            }
            // A closed convex shape seen from outside shows some faces and hides others.
            Assert.InRange(shown, 1, checkedFaces - 1);
        }
    }

    [Theory]
    [InlineData(1000f, 20)]  // close up: full detail
    [InlineData(40f, 20)]
    [InlineData(20f, 16)]
    [InlineData(10f, 10)]
    [InlineData(4f, 8)]
    [InlineData(1f, 6)]      // a speck: coarsest
    [InlineData(0f, 6)]
    public void Detail_level_follows_the_size_on_screen(float pixelRadius, int segments)
    {
        int level = PrimitiveMeshes.DetailLevel(pixelRadius);
        Assert.Equal(segments, PrimitiveMeshes.DetailSegments[level]);
        // A call without a radius must return the very mesh used for an endless one, so leaving
        // the radius out means full detail.
        Assert.Same(PrimitiveMeshes.For(PrimitiveShape.Sphere, float.PositiveInfinity), PrimitiveMeshes.For(PrimitiveShape.Sphere));
        // The chosen polygon stays within the allowed outline error, except at full detail.
        int n = PrimitiveMeshes.DetailSegments[level];
        // Level 0 is left out because nothing finer exists: at radius 1000 its 20 segments miss
        // the circle by about 12 px. At radius 20, the 16 segments miss it by 20 * (1 - cos
        // 11.25°), about 0.38 px.
        if (level > 0) Assert.True(pixelRadius * (1 - MathF.Cos(MathF.PI / n)) <= PrimitiveMeshes.MaxOutlineError);
        // Coarser levels really are smaller, and boxes have one mesh for all.
        if (level > 0)
            Assert.True(PrimitiveMeshes.For(PrimitiveShape.Capsule, pixelRadius).VertexCount < PrimitiveMeshes.For(PrimitiveShape.Capsule).VertexCount);
        Assert.Same(PrimitiveMeshes.For(PrimitiveShape.Box), PrimitiveMeshes.For(PrimitiveShape.Box, pixelRadius));
    }

    [Fact]
    public void Size_on_screen_is_measured_at_the_nearest_point_and_unbounded_at_the_near_plane()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        Camera cam = null!;
        host.Build(() => cam = new GameObject("cam").AddComponent<Camera>());
        cam.FieldOfView = 60f;
        var view = CameraView.From(cam, 540f / 960f, 960f);
        float far = view.PixelSize(new Vector3(0, 0, 20), 1f, 0f);
        // 1 unit at depth 20 with 60 degrees over 960 px: 480 / tan(30) / 20.
        Assert.Equal(480f / MathF.Tan(MathF.PI / 6) / 20f, far, 2);
        // With a reach of 5 around the centre, the nearest point lies at depth 15 and no longer
        // 20, so one unit covers about 55 px against 41.6.
        Assert.True(view.PixelSize(new Vector3(0, 0, 20), 1f, 5f) > far);
        // At depth 1 with a reach of 2 the nearest point is behind the camera, where dividing by
        // depth has no meaning. Infinity is also the radius that selects the full mesh.
        Assert.Equal(float.PositiveInfinity, view.PixelSize(new Vector3(0, 0, 1), 1f, 2f));
    }

    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f, 5f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f, 0.5f)]
    public void Flat_shapes_face_their_documented_side(PrimitiveShape shape, float nx, float ny, float nz, float half)
    {
        var mesh = PrimitiveMeshes.For(shape);
        var idx = mesh.Triangles;
        var p = mesh.Positions;
        // A flat shape has no inside to measure from, so the normal of its first triangle is held
        // against the expected side; 0.99 allows about 8 degrees between them.
        var area = Vector3.Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[0]]);
        Assert.True(Vector3.Dot(Vector3.Normalize(area), new Vector3(nx, ny, nz)) > 0.99f);
        Assert.Equal(half, p.Max(v => MathF.Max(v.X, MathF.Max(v.Y, v.Z))), 3);
    }

    [Fact]
    public void Engine_right_becomes_raylib_minus_x_and_screen_y_flips()
    {
        // Negating one axis changes the handedness of the space, which also reverses the corner
        // order of triangles carried over.
        Assert.Equal(new Vector3(-2, 3, 4), RaylibSpace.Point(new Vector3(2, 3, 4)));
        // The height is mirrored, 960 - 60 = 900, and the same subtraction leads back on the next
        // line.
        Assert.Equal(new Vector2(10, 900), RaylibSpace.ToRaylibScreen(new Vector2(10, 60), 960));
        Assert.Equal(new Vector2(10, 60), RaylibSpace.ToEngineScreen(new Vector2(10, 900), 960));
        // Channels are clamped before they become bytes: 1.5 gives 255 and -1 gives 0, while 0.5 *
        // 255 = 127.5 is rounded up to 128.
        Assert.Equal(new Raylib_cs.Color(255, 0, 128, 255), RaylibSpace.ToColor(new Color(1.5f, -1f, 0.5f)));
    }

    [Theory]
    // Camera at the origin looking down +Z, 60 degrees vertical, square screen.
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, -0.2f, 0.5f, true)]   // behind, but overlapping the near plane
    [InlineData(20f, 0f, 10f, 0.5f, false)]   // far to the right
    [InlineData(6.2f, 0f, 10f, 0.5f, true)]   // just outside the edge, radius reaches in
    [InlineData(0f, 0f, 2000f, 1f, false)]    // beyond the far plane
    public void Frustum_test_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool visible)
    {
        using var host = new HeadlessHost(width: 500, height: 500);
        Camera cam = null!;
        host.Build(() => cam = new GameObject("cam").AddComponent<Camera>());
        cam.FieldOfView = 60;
        // At depth 10 the view reaches 10 * tan 30° = 5.77 to each side. A centre at 6.2 is 0.43
        // beyond that along X but only 0.37 from the slanted side plane, less than the radius of
        // 0.5. At 20 the distance is about 12.3.
        var view = CameraView.From(cam, 1f);
        Assert.Equal(visible, view.SphereVisible(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Frustum_test_follows_the_camera_rotation()
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Build(() => cam = new GameObject("cam").AddComponent<Camera>());
        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // now looking down +X
        var view = CameraView.From(cam, 540f / 960f);
        Assert.True(view.SphereVisible(new Vector3(10, 0, 0), 0.5f));
        Assert.False(view.SphereVisible(new Vector3(0, 0, 10), 0.5f));
        // Depth runs along the camera's forward direction, not along world Z, so after the turn
        // the X coordinate alone makes the 10.
        Assert.Equal(10f, view.Depth(new Vector3(10, 0, 0)), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outline_shell_grows_every_side_by_the_same_world_width(bool orthographic)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        Camera cam = null!;
        host.Build(() => cam = new GameObject("cam").AddComponent<Camera>());
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 60f;
        var view = CameraView.From(cam, 540f / 960f);
        var mesh = PrimitiveMeshes.For(PrimitiveShape.Box);
        // A 4 x 1 x 2 box, turned, 10 units ahead.
        var world = Matrix4x4.CreateScale(4, 1, 2) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0, 0, 10);

        Assert.True(OutlineShell.TryGetShell(mesh, world, view, 9.6f, out var shell));

        // 9.6 px at 960 px high is a hundredth of the view height at that depth.
        float viewHeight = orthographic ? 10f : 2f * 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        // The orthographic view is 10 units high, twice its size of 5, which gives 0.1 per side.
        // The perspective one is 2 * 10 * tan 30° = 11.55 high at depth 10, which gives about
        // 0.115.
        float expected = viewHeight / 100f;
        // The first three rows hold the transformed unit axes, so their lengths are the edge
        // lengths of the box however it is turned.
        var grown = new Vector3(new Vector3(shell.M11, shell.M12, shell.M13).Length(), new Vector3(shell.M21, shell.M22, shell.M23).Length(), new Vector3(shell.M31, shell.M32, shell.M33).Length());
        // The width counts twice because both opposite sides move out: 4 becomes 4.2 in the
        // orthographic case. One common scale factor would thicken the long side more than the
        // short one.
        Assert.Equal(4f + 2 * expected, grown.X, 3);
        Assert.Equal(1f + 2 * expected, grown.Y, 3);
        Assert.Equal(2f + 2 * expected, grown.Z, 3);
        Assert.Equal(world.Translation, shell.Translation);
    }

    [Fact]
    public void Outline_shell_is_skipped_behind_a_perspective_camera()
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Build(() => cam = new GameObject("cam").AddComponent<Camera>());
        var view = CameraView.From(cam, 1f);
        // Under perspective the world width of a pixel grows with depth, so at depth -5 there is
        // no usable width to grow the sphere by, and the method has to return false.
        Assert.False(OutlineShell.TryGetShell(PrimitiveMeshes.For(PrimitiveShape.Sphere), Matrix4x4.CreateTranslation(0, 0, -5), view, 4f, out _));
    }
}
