namespace Haltrun.Engine;

public enum TextureFormat
{
    ARGB32,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// A texture made in code: 8-bit channels, pixels kept on the CPU. <see cref="Apply"/> marks it
/// uploaded; the desktop host sends a texture to the GPU when its <see cref="Version"/> changes.
/// Pixels are stored row by row from the bottom-left corner.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.ARGB32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Format = format;
        MipmapCount = mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))) : 1;
        pixels = new Color[width * height];
    }

    public override int Width { get; }
    public override int Height { get; }
    public TextureFormat Format { get; }
    /// <summary>1 when the texture has no mipmap levels beyond its own.</summary>
    public int MipmapCount { get; }
    /// <summary>Grows with every <see cref="Apply"/>.</summary>
    public override int Version => version;
    private int version;
    public bool IsUploaded => Version > 0;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"SetPixels needs {pixels.Length} colours for {Width}x{Height}, got {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels);
    }

    public ReadOnlySpan<Color> GetPixels() => pixels;

    /// <summary>Commits the pixel changes for drawing.</summary>
    public void Apply() => version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside the {Width}x{Height} texture.");
        return y * Width + x;
    }
}
