/*
 * Paints one square image per ProceduralTexture value, gives it a mip chain and uploads it to the
 * GPU, all in the constructor. From then on IdOf only reads the finished array, so drawing code
 * can look up a texture id without loading anything. Construction and Dispose both need raylib's
 * window and graphics context to be open, and ids handed out stop being valid after Dispose.
 */
using Haltrun.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// The procedural textures a <see cref="Material"/> can name, painted once at start-up in light
/// greys so the material colour tints them. They repeat, so a texture scale tiles them.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private const int Size = 128;
    /// <summary>
    /// Indexed by the enum's numeric value, so the ProceduralTexture values must run from 0 without
    /// gaps.
    /// </summary>
    private readonly Texture2D[] textures;

    public TextureLibrary()
    {
        var kinds = Enum.GetValues<ProceduralTexture>();
        textures = new Texture2D[kinds.Length];
        foreach (var kind in kinds)
        {
            var image = Paint(kind);
            // Must come before the upload, which sends the mip levels held in the image; trilinear
            // filtering blends between them.
            WithMipmaps(ref image);
            var tex = Raylib.LoadTextureFromImage(image);
            // The upload has copied the pixels to the GPU, so the CPU copy, mip chain included,
            // can go.
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            textures[(int)kind] = tex;
        }
    }

    /// <summary>Replaces the image's pixels with its full mip chain (see <see cref="MipChain"/>).</summary>
    private static unsafe void WithMipmaps(ref RImage image)
    {
        // The sizes below assume four bytes a pixel: a 128 by 128 base level takes 65,536 bytes.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height, baseBytes = w * h * 4, total = MipChain.TotalBytes(w, h);
        // raylib frees the pixels with its own allocator.
        byte* chain = (byte*)Raylib.MemAlloc((uint)total);
        new ReadOnlySpan<byte>(image.Data, baseBytes).CopyTo(new Span<byte>(chain, baseBytes));
        MipChain.Build(new Span<byte>(chain, total), w, h);
        // Freed only after the base level has been copied out of it; UnloadImage later frees the
        // new chain.
        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = MipChain.LevelCount(w, h);
    }

    public uint IdOf(ProceduralTexture kind) => textures[(int)kind].Id;

    /// <summary>
    /// White leaves the material colour as it is; 205 keeps about 80% of it and 150 about 59%.
    /// </summary>
    private static readonly RColor Light = new(255, 255, 255, 255);
    private static readonly RColor Mid = new(205, 205, 205, 255);
    private static readonly RColor Dark = new(150, 150, 150, 255);

    private static RImage Paint(ProceduralTexture kind)
    {
        switch (kind)
        {
            case ProceduralTexture.Checker:
                return Raylib.GenImageChecked(Size, Size, Size / 2, Size / 2, Light, Mid);
            case ProceduralTexture.Stripes:
            {
                var img = Raylib.GenImageColor(Size, Size, Light);
                Raylib.ImageDrawRectangle(ref img, 0, 0, Size / 2, Size, Mid);
                return img;
            }
            case ProceduralTexture.Grid:
            {
                var img = Raylib.GenImageColor(Size, Size, Light);
                const int line = 12;
                Raylib.ImageDrawRectangle(ref img, 0, 0, Size, line / 2, Dark);
                Raylib.ImageDrawRectangle(ref img, 0, Size - line / 2, Size, line / 2, Dark);
                Raylib.ImageDrawRectangle(ref img, 0, 0, line / 2, Size, Dark);
                Raylib.ImageDrawRectangle(ref img, Size - line / 2, 0, line / 2, Size, Dark);
                return img;
            }
            case ProceduralTexture.Arrows:
            {
                // A chevron pointing towards +v (down the image), which is forward on a plane.
                var img = Raylib.GenImageColor(Size, Size, Light);
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                    {
                        int dx = Math.Abs(x - Size / 2);
                        int tip = y + dx; // constant along each arm
                        // The band is 25 pixels tall: the centre column (dx 0) fills y 64 to 88,
                        // the outermost (dx 47) y 17 to 41, so the tip is lowest.
                        if (tip >= Size / 2 && tip < Size / 2 + Size / 5 && dx < Size * 3 / 8)
                            Raylib.ImageDrawPixel(ref img, x, y, Dark);
                    }
                return img;
            }
            default:
                return Raylib.GenImageColor(Size, Size, Light);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
    }
}
