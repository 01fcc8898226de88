namespace Haltrun.Desktop.Drawing;

/// <summary>
/// The mipmap levels of an RGBA8 image, built on the CPU and uploaded with it. Levels rendered by
/// the GPU (glGenerateMipmap) leave the software rasteriser treating the texture as a render
/// target: every later draw that samples it waits for all pending rasterisation first (about
/// 2-4 ms a frame for the floor). Each texel of a level is the rounded mean of the 2x2 block
/// below it, as the GPU's half-size linear blit computes it.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a <paramref name="width"/> x <paramref name="height"/> image down to 1x1, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"MipChain: an image of {width}x{height} has no levels.");
        int levels = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); levels++; }
        return levels;
    }

    /// <summary>Bytes of every level together, base level first, each tightly packed.</summary>
    public static int TotalBytes(int width, int height)
    {
        int total = 0;
        for (int level = 0, levels = LevelCount(width, height); level < levels; level++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2); height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills the levels after the base one in <paramref name="chain"/>, which starts with the base
    /// level (<paramref name="width"/> x <paramref name="height"/> RGBA8) and holds
    /// <see cref="TotalBytes"/> bytes. An edge one texel long pairs with itself; an odd edge leaves
    /// out its last row or column (the textures here are powers of two).
    /// </summary>
    public static void Build(Span<byte> chain, int width, int height)
    {
        if (chain.Length < TotalBytes(width, height))
            throw new ArgumentException($"MipChain: {chain.Length} bytes cannot hold the levels of a {width}x{height} image.", nameof(chain));
        int source = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            int target = source + width * height * 4;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(y * 2, height - 1), y1 = Math.Min(y * 2 + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(x * 2, width - 1), x1 = Math.Min(x * 2 + 1, width - 1);
                    int a = source + (y0 * width + x0) * 4, b = source + (y0 * width + x1) * 4;
                    int c = source + (y1 * width + x0) * 4, d = source + (y1 * width + x1) * 4;
                    int o = target + (y * w + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            source = target;
            width = w; height = h;
        }
    }
}
