using Haltrun.Engine;
using Raylib_cs;
using EngineRenderTexture = Haltrun.Engine.RenderTexture;
using EngineTexture = Haltrun.Engine.Texture;
using EngineTexture2D = Haltrun.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture2D = Raylib_cs.Texture2D;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// The GPU copies of the engine's textures. A render texture gets a raylib render target on
/// first use, a new one when its version (its size) changes, and loses it once the engine
/// texture is destroyed; a code-made texture is uploaded on first use and again after each
/// <c>Apply</c>. Both are stored with their bottom row first, so they are drawn flipped.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Target
    {
        public RenderTexture2D Gpu;
        public int Version;
    }

    private sealed class Upload
    {
        public RTexture2D Gpu;
        public int Version;
        public byte[] Pixels = Array.Empty<byte>();
    }

    private readonly Dictionary<EngineRenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture2D, Upload> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> released = new();

    public int TargetCount => targets.Count;

    /// <summary>The render target of <paramref name="texture"/>, made or remade as needed (a new one is cleared to transparent).</summary>
    public RenderTexture2D TargetOf(EngineRenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var t) && t.Version == texture.Version) return t.Gpu;
        if (t is null) { t = new Target(); targets.Add(texture, t); }
        else Raylib.UnloadRenderTexture(t.Gpu);
        t.Gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        t.Version = texture.Version;
        Raylib.SetTextureFilter(t.Gpu.Texture, Filter(texture.FilterMode));
        Raylib.BeginTextureMode(t.Gpu);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        return t.Gpu;
    }

    /// <summary>The GPU texture to draw for <paramref name="texture"/>; false for a released one.</summary>
    public bool TryGetTexture(EngineTexture texture, out RTexture2D gpu)
    {
        gpu = default;
        if (texture.IsDestroyed) return false;
        switch (texture)
        {
            case EngineRenderTexture rt:
                gpu = TargetOf(rt).Texture;
                return true;
            case EngineTexture2D t2:
                gpu = Uploaded(t2);
                return true;
            default:
                return false;
        }
    }

    private RTexture2D Uploaded(EngineTexture2D texture)
    {
        if (uploads.TryGetValue(texture, out var u) && u.Version == texture.Version) return u.Gpu;
        if (u is null)
        {
            u = new Upload { Pixels = new byte[texture.Width * texture.Height * 4] };
            var image = Raylib.GenImageColor(texture.Width, texture.Height, new RColor(0, 0, 0, 0));
            u.Gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(u.Gpu, Filter(texture.FilterMode));
            uploads.Add(texture, u);
        }
        var pixels = texture.GetPixels();
        var bytes = u.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = RaylibSpace.Byte(c.R);
            bytes[i * 4 + 1] = RaylibSpace.Byte(c.G);
            bytes[i * 4 + 2] = RaylibSpace.Byte(c.B);
            bytes[i * 4 + 3] = RaylibSpace.Byte(c.A);
        }
        Raylib.UpdateTexture(u.Gpu, bytes);
        u.Version = texture.Version;
        return u.Gpu;
    }

    private static TextureFilter Filter(FilterMode mode) => mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    /// <summary>Frees the GPU copies of engine textures destroyed since the last call.</summary>
    public void FreeReleased()
    {
        foreach (var pair in targets)
            if (pair.Key.IsDestroyed) released.Add(pair.Key);
        foreach (var pair in uploads)
            if (pair.Key.IsDestroyed) released.Add(pair.Key);
        if (released.Count == 0) return;
        for (int i = 0; i < released.Count; i++)
        {
            switch (released[i])
            {
                case EngineRenderTexture rt when targets.Remove(rt, out var t): Raylib.UnloadRenderTexture(t.Gpu); break;
                case EngineTexture2D t2 when uploads.Remove(t2, out var u): Raylib.UnloadTexture(u.Gpu); break;
            }
        }
        released.Clear();
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t.Gpu);
        foreach (var u in uploads.Values) Raylib.UnloadTexture(u.Gpu);
        targets.Clear();
        uploads.Clear();
    }
}
