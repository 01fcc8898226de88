/*
 * Checks the textures made by Utilities.CreateTexture and its refusal of sizes below one pixel.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests;

public class CreateTextureTests
{
    [Fact]
    public void ANewTextureIsFilledPointFilteredWithoutMipmapsAndUploaded()
    {
        using var host = new HeadlessHost();
        // An alpha of 0.5 exposes a fill that forces full opacity, just as the unequal sides 3 and
        // 2 expose swapped dimensions.
        var red = new Color(1, 0, 0, 0.5f);
        var t = Utilities.CreateTexture(3, 2, red);
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(TextureFormat.ARGB32, t.Format);
        Assert.Equal(1, t.MipmapCount);
        Assert.Equal(FilterMode.Point, t.FilterMode);
        Assert.True(t.IsUploaded);
        foreach (var p in t.GetPixels().ToArray()) Assert.Equal(red, p);
    }

    /// <summary>
    /// Zero and a negative size are tried on different sides, so both dimensions have to be
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void ASizeBelowOnePixelIsRefused(int w, int h)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Utilities.CreateTexture(w, h, Color.White));
    }
}
