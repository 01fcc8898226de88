/*
 * Checks the mip chain builder, which keeps all levels of an image back to back in one byte array,
 * largest first, at four bytes per texel. Callers size the array with TotalBytes, copy the base
 * image to its front, and let Build fill in the smaller levels behind it.
 */
using Haltrun.Desktop.Drawing;

namespace Haltrun.Desktop.Tests;

public class MipChainTests
{
    /// <summary>
    /// Each edge halves, rounding down but never below 1, until both are 1. For 128x128 that is
    /// 16384 + 4096 + ... + 1 = 21845 texels, times 4 bytes = 87380.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 16 + 4)]
    [InlineData(4, 1, 3, 16 + 8 + 4)]
    [InlineData(3, 5, 3, 60 + 8 + 4)]          // odd edges halve downwards: 3x5, 1x2, 1x1
    [InlineData(128, 128, 8, 87380)]
    public void Levels_run_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.TotalBytes(width, height));
    }

    [Fact]
    public void Each_texel_is_the_rounded_mean_of_its_block_per_channel()
    {
        // A 2x2 base whose channels have sums 0, 2, 6 (a tie rounds up) and 1020.
        byte[] chain = new byte[MipChain.TotalBytes(2, 2)];
        byte[] basePixels =
        {
            0, 0, 1, 255,   0, 1, 2, 255,
            0, 1, 1, 255,   0, 0, 2, 255,
        };
        basePixels.CopyTo(chain, 0);
        MipChain.Build(chain, 2, 2);
        // The 2x2 base takes 16 bytes, so the single averaged texel starts at 16. The means 0,
        // 0.5, 1.5 and 255 become 0, 1, 2 and 255.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, chain[16..20]);
        Assert.Equal(basePixels, chain[..16]);
    }

    [Fact]
    public void A_stripe_pattern_greys_out_level_by_level_and_a_one_texel_edge_pairs_with_itself()
    {
        // 4x2: white and black columns in pairs, then 2x1, 1x1.
        const byte W = 255, B = 0;
        byte[] chain = new byte[MipChain.TotalBytes(4, 2)];
        byte[] row = { W, W, W, W, W, W, W, W, B, B, B, B, B, B, B, B };
        row.CopyTo(chain, 0);
        row.CopyTo(chain, 16);
        MipChain.Build(chain, 4, 2);
        // The base fills bytes 0 to 31, the 2x1 level 32 to 39 and the last texel 40 to 43. That
        // texel averages 255 and 0 to 127.5, which rounds up to 128.
        Assert.Equal(new byte[] { W, W, W, W, B, B, B, B }, chain[32..40]);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[40..44]);

        // 3x1: one row, so each texel pairs with itself vertically; the odd third column is left out.
        byte[] odd = new byte[MipChain.TotalBytes(3, 1)];
        new byte[] { 10, 10, 10, 10, 20, 20, 20, 20, 200, 200, 200, 200 }.CopyTo(odd, 0);
        MipChain.Build(odd, 3, 1);
        // (10 + 20 + 10 + 20) / 4 = 15; any share of the third column's 200 would raise it.
        Assert.Equal(new byte[] { 15, 15, 15, 15 }, odd[12..16]);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void An_empty_image_is_refused(int width, int height)
        => Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.LevelCount(width, height));

    [Fact]
    public void A_buffer_too_small_for_the_levels_is_refused_before_anything_is_written()
    {
        // A 4x4 chain needs 64 + 16 + 4 = 84 bytes, so this one is a single byte short.
        byte[] chain = new byte[MipChain.TotalBytes(4, 4) - 1];
        var ex = Assert.Throws<ArgumentException>(() => MipChain.Build(chain, 4, 4));
        Assert.Contains("4x4", ex.Message);
        Assert.All(chain, b => Assert.Equal(0, b));
    }
}
