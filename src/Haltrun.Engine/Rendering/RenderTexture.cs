namespace Haltrun.Engine;

/// <summary>
/// A picture a camera draws into (<see cref="Camera.TargetTexture"/>) and a raw image shows.
/// The pixels live only on the GPU: the desktop drawer keeps one GPU target per texture, made
/// on first use, remade when <see cref="Version"/> changes (a resize) and freed once the texture
/// is destroyed or disposed. Headless, nothing is drawn and the texture only keeps its size.
/// </summary>
public sealed class RenderTexture : Texture, IDisposable
{
    public const int MaxSize = 4096;

    private int width, height, version = 1;

    public RenderTexture(int width, int height)
    {
        Check(width, height);
        this.width = width;
        this.height = height;
        Name = $"RenderTexture {width}x{height}";
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>Starts at 1 and grows with every size change; a grown version means the picture is blank.</summary>
    public override int Version => version;

    public float Aspect => width / (float)height;

    /// <summary>Changes the size; the picture is lost, so cameras drawing into it render again.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} was released and cannot be resized.");
        Check(newWidth, newHeight);
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        version++;
    }

    /// <summary>Releases the texture: the drawer frees its GPU target and nothing draws into it any more.</summary>
    public void Dispose() => IsDestroyed = true;

    private static void Check(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > MaxSize || h > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(w), $"A render texture needs a size from 1 to {MaxSize} on each side, not {w}x{h}.");
    }
}
