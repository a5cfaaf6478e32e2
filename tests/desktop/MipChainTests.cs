using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

[Collection(GameState.Name)]
public sealed class MipChainTests
{
    /// <summary>
    /// A side halves rounding down but stops at 1, so 5x2 is followed by 2x1 and 1x1: 13 pixels, 52
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 2, 3, (10 + 2 + 1) * 4)]
    [InlineData(1, 6, 3, (6 + 3 + 1) * 4)]
    public void Every_level_halves_down_to_one_pixel_in_the_order_raylib_reads_them(int w, int h, int levels, int bytes)
    {
        var chain = GpuResources.MipChain(new Picture("p", w, h, new byte[w * h * 4]), out int made);
        Assert.Equal((levels, bytes), (made, chain.Length));
    }

    [Fact]
    public void A_level_averages_the_four_pixels_under_each_of_its_own()
    {
        // 3x2: the two left columns make the single pixel of the next level; the odd third is left out.
        byte[] px =
        [
            0, 0, 0, 0,    4, 8, 12, 255,    200, 200, 200, 200,
            8, 8, 8, 255,  12, 16, 20, 255,  200, 200, 200, 200,
        ];
        var chain = GpuResources.MipChain(new Picture("p", 3, 2, px), out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(px, chain[..24]);
        // Alpha is averaged like the colours: (0 + 255 + 255 + 255) / 4 = 191.25, stored as 191.
        Assert.Equal(new byte[] { 6, 8, 10, 191 }, chain[24..]);
    }

    // The font's chain stands in for the one the renderer would make itself, to the last bit: each row's two pixels
    // averaged and rounded, then the two rows. (Top-left, top-right, bottom-left, bottom-right) of one channel.
    [Theory]
    [InlineData(0, 1, 0, 0, 1)]
    [InlineData(255, 254, 254, 254, 255)]
    [InlineData(10, 20, 30, 40, 25)]
    public void The_font_s_levels_are_made_as_the_renderer_makes_its_own(int a, int b, int c, int d, int expected)
    {
        // Grey and alpha, two bytes a pixel: the grey carries the case, the alpha stays whole.
        byte[] px = [(byte)a, 255, (byte)b, 255, (byte)c, 255, (byte)d, 255];
        var chain = GpuResources.RendererMipChain(px, 2, 2, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(px, chain[..8]);
        Assert.Equal(new byte[] { (byte)expected, 255 }, chain[8..]);
    }
}
