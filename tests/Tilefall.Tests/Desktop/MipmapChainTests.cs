using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>Mipmaps made on the CPU must be the texels the driver's own would be, or uploaded pictures look different when drawn small.</summary>
public class MipmapChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(540, 960, 10)]
    [InlineData(560, 720, 10)]
    [InlineData(2048, 2048, 12)]
    public void Levels_halve_rounding_down_to_one_texel(int w, int h, int levels) => Assert.Equal(levels, MipmapChain.Levels(w, h));

    [Theory]
    // One channel of a 2x2 block halved to one texel: the renderer's rounded eight-bit mix, not the plain mean.
    [InlineData(0, 1, 0, 0, 1)]
    [InlineData(0, 255, 255, 0, 128)]
    [InlineData(10, 20, 30, 40, 25)]
    [InlineData(255, 255, 255, 254, 255)]
    public void A_halved_texel_is_the_drivers_mix_of_the_four_above(int a, int b, int c, int d, int expected)
    {
        var src = new byte[16];
        int[] v = [a, b, c, d];
        for (int i = 0; i < 4; i++) src[i * 4 + 1] = (byte)v[i];
        var dst = new byte[4];
        MipmapChain.Half(src, 2, 2, dst, 1, 1);
        Assert.Equal(expected, dst[1]);
    }

    [Fact]
    public void An_odd_side_takes_the_texel_under_the_centre_and_the_chain_ends_at_one_texel()
    {
        // 3x1 of grey levels 10, 20, 30: one level below is the middle texel.
        byte[] row = [10, 10, 10, 255, 20, 20, 20, 255, 30, 30, 30, 255];
        using var chain = MipmapChain.Make(row, 3, 1, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(4 * 4, chain.Length);
        Assert.Equal(new byte[] { 20, 20, 20, 255 }, chain.AsSpan(12, 4).ToArray());
    }
}
