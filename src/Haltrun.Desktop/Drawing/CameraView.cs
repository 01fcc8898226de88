using System.Numerics;
using Haltrun.Engine;
using Raylib_cs;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// The main camera's view for one frame: raylib matrices (honouring its own near/far planes,
/// which BeginMode3D would not) and a sphere-in-frustum test in engine space.
/// </summary>
internal struct CameraView
{
    public Vector3 Position;
    public Quaternion InverseRotation;
    public bool Orthographic;
    public float Near, Far;
    public float HalfWidth, HalfHeight; // at depth 1 for perspective, absolute for orthographic
    /// <summary>Screen pixels per world unit: at depth 1 for perspective, everywhere for orthographic.</summary>
    public float PixelsPerUnit;

    /// <param name="pixelHeight">Height of the picture in pixels (level of detail only).</param>
    public static CameraView From(Camera cam, float aspect, float pixelHeight = 960f)
    {
        var t = cam.Transform;
        var view = new CameraView
        {
            Position = t.Position,
            InverseRotation = Quaternion.Inverse(t.Rotation),
            Orthographic = cam.Orthographic,
            Near = MathF.Max(cam.NearClipPlane, 0.001f),
            Far = MathF.Max(cam.FarClipPlane, cam.NearClipPlane + 0.01f),
        };
        view.HalfHeight = cam.Orthographic ? cam.OrthographicSize : MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        view.HalfWidth = view.HalfHeight * aspect;
        view.PixelsPerUnit = pixelHeight * 0.5f / MathF.Max(view.HalfHeight, 1e-6f);
        return view;
    }

    /// <summary>Sets rlgl's projection and view; pair with <see cref="Raylib.EndMode3D"/>.</summary>
    public readonly void Begin(Camera cam)
    {
        Matrix4x4 projection = Orthographic
            ? Raymath.MatrixOrtho(-HalfWidth, HalfWidth, -HalfHeight, HalfHeight, Near, Far)
            : Raymath.MatrixFrustum(-HalfWidth * Near, HalfWidth * Near, -HalfHeight * Near, HalfHeight * Near, Near, Far);
        var t = cam.Transform;
        var eye = RaylibSpace.Point(Position);
        var forward = RaylibSpace.Direction(t.Forward);
        var up = RaylibSpace.Direction(t.Up);
        var viewMatrix = Raymath.MatrixLookAt(eye, eye + forward, up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(viewMatrix);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Camera-space depth of a world point (distance along the view axis).</summary>
    public readonly float Depth(Vector3 world) => Vector3.Transform(world - Position, InverseRotation).Z;

    /// <summary>
    /// Largest size on screen, in pixels, of a length <paramref name="length"/> anywhere within
    /// <paramref name="extent"/> of <paramref name="centre"/>: measured at the nearest such point, so
    /// it never underestimates. Infinite when that reaches the near plane.
    /// </summary>
    public readonly float PixelSize(Vector3 centre, float length, float extent)
    {
        if (Orthographic) return length * PixelsPerUnit;
        float nearest = Depth(centre) - extent;
        return nearest <= Near ? float.PositiveInfinity : length * PixelsPerUnit / nearest;
    }

    public readonly bool SphereVisible(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - Position, InverseRotation);
        if (p.Z + radius < Near || p.Z - radius > Far) return false;
        if (Orthographic)
            return MathF.Abs(p.X) - radius <= HalfWidth && MathF.Abs(p.Y) - radius <= HalfHeight;
        // Side planes through the eye; the radius is scaled by the plane normal's length.
        float sx = radius * MathF.Sqrt(1 + HalfWidth * HalfWidth);
        float sy = radius * MathF.Sqrt(1 + HalfHeight * HalfHeight);
        return MathF.Abs(p.X) - HalfWidth * p.Z <= sx && MathF.Abs(p.Y) - HalfHeight * p.Z <= sy;
    }
}
