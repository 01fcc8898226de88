using Haltrun.Engine;

namespace Haltrun.Game;

public static partial class Utilities
{
    /// <summary>A new ARGB32 texture without mipmaps, point-filtered, every pixel <paramref name="color"/>, uploaded.</summary>
    public static Texture2D CreateTexture(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height, TextureFormat.ARGB32, mipChain: false) { FilterMode = FilterMode.Point };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, color);
        texture.Apply();
        return texture;
    }
}
