using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>Mipmaps made on the CPU for a texture uploaded with all its levels: sized as OpenGL reads them, each the mean of the level above.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(4, 1, 3, 28)]
    [InlineData(5, 3, 3, 72)]        // 5×3, 2×1, 1×1
    [InlineData(540, 960, 10, -1)]
    public void A_chain_has_every_level_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int expected = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        if (bytes >= 0) Assert.Equal(bytes, expected);
        Assert.Equal(expected, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_texels_above_it_and_the_picture_itself_is_kept()
    {
        // 4×2: left half dark red, right half bright blue, one odd texel.
        byte[] picture =
        [
            100, 0, 0, 255,  100, 0, 0, 255,  0, 0, 200, 255,  0, 0, 200, 255,
            100, 0, 0, 255,  100, 0, 0, 255,  0, 0, 200, 255,  0, 0, 40, 255,
        ];
        var chain = MipChain.Build(picture, 4, 2);

        Assert.Equal(picture, chain[..32]);
        Assert.Equal(new byte[] { 100, 0, 0, 255, 0, 0, 160, 255 }, chain[32..40]);
        Assert.Equal(new byte[] { 50, 0, 80, 255 }, chain[40..44]);
    }

    [Theory]
    // One channel of a 2x2 block halved to one texel: the software renderer's rounded eight-bit mix (what its
    // own mipmaps hold), not the plain mean.
    [InlineData(0, 1, 0, 0, 1)]
    [InlineData(0, 255, 255, 0, 128)]
    [InlineData(10, 20, 30, 40, 25)]
    public void A_halved_texel_is_the_drivers_mix_of_the_four_above(int a, int b, int c, int d, int expected)
    {
        var picture = new byte[16];
        int[] v = [a, b, c, d];
        for (int i = 0; i < 4; i++) picture[i * 4 + 1] = (byte)v[i];
        Assert.Equal(expected, MipChain.Build(picture, 2, 2)[16 + 1]);
    }

    [Fact]
    public void An_odd_side_takes_the_texel_under_the_centre()
    {
        byte[] row = [10, 10, 10, 255, 20, 20, 20, 255, 30, 30, 30, 255];
        Assert.Equal(new byte[] { 20, 20, 20, 255 }, MipChain.Build(row, 3, 1)[12..16]);
    }
}
