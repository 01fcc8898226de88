using System.Numerics;
using Haltrun.Engine;
using Raylib_cs;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Draws the 3D scene through the main camera in one walk over the objects: renderers outside
/// the frustum and parts wrapped by a larger copy of their shape are skipped; solid renderers (with their outline shells) first, then translucent
/// ones far to near with depth writes off, then dynamic meshes, world text and particles.
/// Buffers grow once and are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly TextureLibrary textures;
    private readonly MeshEmitter emitter = new();
    private MeshRenderer[] translucent = new MeshRenderer[64];
    private float[] translucentDepth = new float[64];
    private int translucentCount;
    private readonly List<Camera> cameras = new();
    // A runner's outline sits on its root, levels above its parts: each part would walk up to it.
    // Each transform's answer is kept for the view.
    private readonly Dictionary<Haltrun.Engine.Transform, Outline?> outlineAbove = new(ReferenceEqualityComparer.Instance);

    private readonly ParticleDrawer particles;
    private readonly WorldTextDrawer worldTexts;
    private readonly DynamicMeshDrawer dynamicMeshes;

    public SceneDrawer(TextureLibrary textures, UiFont font)
    {
        this.textures = textures;
        particles = new ParticleDrawer(emitter);
        worldTexts = new WorldTextDrawer(emitter, font);
        dynamicMeshes = new DynamicMeshDrawer(emitter);
    }

    public MeshEmitter Emitter => emitter;

    /// <summary>Call once per frame before any view is drawn.</summary>
    public void BeginFrame() => emitter.BeginFrame();

    public void Dispose() => emitter.Dispose();

    /// <summary>Renderers drawn last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    public CameraView View { get; private set; }

    public Camera? Camera { get; private set; }

    /// <summary>The main camera's view on the screen (a main camera with a target texture leaves the screen clear).</summary>
    public void Draw(EngineRuntime runtime, int screenWidth, int screenHeight)
    {
        var cam = Haltrun.Engine.Camera.Main;
        if (cam is not null && cam.TargetTexture is not null) cam = null;
        Camera = cam;
        if (cam is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 24, 28, 255));
            DrawnCount = 0;
            return;
        }
        Raylib.ClearBackground(RaylibSpace.ToColor(cam.BackgroundColor with { A = 1f }));
        var view = CameraView.From(cam, screenHeight == 0 ? 1f : screenWidth / (float)screenHeight, screenHeight);
        View = view;
        DrawnCount = DrawView(runtime, cam, view);
    }

    /// <summary>
    /// Draws every camera that wants to draw into its target texture this frame, each into its
    /// own raylib render target, cleared to its background colour (alpha kept).
    /// </summary>
    public void DrawTargets(EngineRuntime runtime, GpuTextures gpu)
    {
        Haltrun.Engine.Camera.GetAllCameras(cameras);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.NeedsRender) continue;
            var texture = cam.TargetTexture!;
            var target = gpu.TargetOf(texture);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibSpace.ToColor(cam.BackgroundColor));
            DrawView(runtime, cam, CameraView.From(cam, texture.Aspect, texture.Height));
            Raylib.EndTextureMode();
            cam.NotifyRendered();
            TargetRenders++;
        }
        cameras.Clear();
    }

    /// <summary>Camera renders into textures so far.</summary>
    public int TargetRenders { get; private set; }

    private int DrawView(EngineRuntime runtime, Camera cam, in CameraView view)
    {
        view.Begin(cam);
        emitter.SetViewer(view.Position, cam.Transform.Forward, view.Orthographic);
        int mask = cam.CullingMask.Value;

        int drawn = 0;
        translucentCount = 0;
        outlineAbove.Clear();
        foreach (var component in runtime.VisibleComponents(cam.CullingMask))
        {
            if (component is not MeshRenderer r)
            {
                Collect(component);
                continue;
            }
            if (!r.Enabled || r.IsDestroyed) continue;
            var t = r.Transform;
            var world = t.LocalToWorldMatrix;
            float scale = MaxScale(world);
            var full = PrimitiveMeshes.For(r.Shape);
            if (!view.SphereVisible(world.Translation, full.BoundingRadius * scale)) continue;
            if (CoveredParts.IsCovered(r, mask)) continue;
            var mesh = MeshFor(r.Shape, full, world, scale, view);
            if (r.Material.IsTransparent)
            {
                AddTranslucent(r, view.Depth(world.Translation));
                continue;
            }
            DrawRenderer(r, mesh, world);
            DrawOutline(r, mesh, world, view);
            drawn++;
        }

        if (translucentCount > 0)
        {
            Array.Sort(translucentDepth, translucent, 0, translucentCount);
            emitter.Flush();
            Rlgl.DisableDepthMask();
            for (int i = translucentCount - 1; i >= 0; i--)
            {
                var r = translucent[i];
                var world = r.Transform.LocalToWorldMatrix;
                float scale = MaxScale(world);
                var full = PrimitiveMeshes.For(r.Shape);
                DrawRenderer(r, MeshFor(r.Shape, full, world, scale, view), world);
                drawn++;
            }
            emitter.Flush();
            Rlgl.EnableDepthMask();
            Array.Clear(translucent, 0, translucentCount);
        }

        dynamicMeshes.Draw(view);
        worldTexts.Draw(view, cam);
        particles.Draw(view, cam);
        emitter.Flush();
        Raylib.EndMode3D();
        return drawn;
    }

    /// <summary>The level of detail for the round cross-section's size on screen (bounded by the largest axis scale).</summary>
    private static UnitMesh MeshFor(PrimitiveShape shape, UnitMesh full, in Matrix4x4 world, float scale, in CameraView view)
    {
        float round = full.HalfExtents.X * scale;
        return PrimitiveMeshes.For(shape, view.PixelSize(world.Translation, round, full.BoundingRadius * scale));
    }

    private void DrawRenderer(MeshRenderer r, UnitMesh mesh, in Matrix4x4 world)
    {
        var m = r.Material;
        uint tex = m.Texture is ProceduralTexture kind ? textures.IdOf(kind) : 0;
        emitter.Emit(mesh, world, m.Color, m.Emission, m.Unlit, tex, m.TextureScale, m.TextureOffset);
    }

    private void Collect(Component component)
    {
        switch (component)
        {
            case ParticleSystem ps when ps.Enabled && !ps.IsDestroyed: particles.Add(ps); break;
            case WorldText text: worldTexts.Add(text); break;
            case DynamicMesh dm: dynamicMeshes.Add(dm); break;
        }
    }

    private void DrawOutline(MeshRenderer r, UnitMesh mesh, in Matrix4x4 world, in CameraView view)
    {
        var outline = OutlineOf(r.GameObject);
        if (outline is null) return;
        if (!OutlineShell.TryGetShell(mesh, world, view, outline.Width, out var shell)) return;
        emitter.Emit(mesh, shell, outline.Color with { A = 1f }, 0f, true, 0, Vector2.One, Vector2.Zero, insideOut: true);
    }

    /// <summary><see cref="Outline.For"/>, with the answer for each transform above kept for the rest of this view.</summary>
    private Outline? OutlineOf(GameObject go)
    {
        var own = go.GetComponent<Outline>();
        if (own is not null && own.IsVisible) return own;
        var parent = go.Transform.Parent;
        return parent is null ? null : OutlineAt(parent);
    }

    private Outline? OutlineAt(Haltrun.Engine.Transform t)
    {
        if (outlineAbove.TryGetValue(t, out var found)) return found;
        found = OutlineOf(t.GameObject);
        outlineAbove[t] = found;
        return found;
    }

    private void AddTranslucent(MeshRenderer r, float depth)
    {
        if (translucentCount == translucent.Length)
        {
            Array.Resize(ref translucent, translucent.Length * 2);
            Array.Resize(ref translucentDepth, translucentDepth.Length * 2);
        }
        translucent[translucentCount] = r;
        translucentDepth[translucentCount] = depth;
        translucentCount++;
    }

    /// <summary>Largest axis scale of a matrix: bounds a unit mesh's radius in world space.</summary>
    internal static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
