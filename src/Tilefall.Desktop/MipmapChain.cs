namespace Tilefall.Desktop;

/// <summary>
/// A picture's mipmap levels made on the CPU, in the layout the GPU upload takes: each level right after the
/// one above it, each half the size (rounded down, at least 1). Each texel is what a linear blit of the level
/// above samples at its centre, as the driver's own mipmap making does: the mean of four texels where the
/// size halves exactly, a weighted mix where an odd side does not halve evenly.
/// </summary>
static class MipmapChain
{
    static readonly string V = Environment.GetEnvironmentVariable("TF_MIP") ?? "";
    /// <summary>How many levels a <paramref name="width"/> x <paramref name="height"/> picture has, down to 1 x 1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>The whole chain, first level included, in native memory the caller frees.</summary>
    public static TextureAtlas.PagePixels Make(ReadOnlySpan<byte> pixels, int width, int height, out int levels)
    {
        levels = Levels(width, height);
        int bytes = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        var chain = new TextureAtlas.PagePixels(bytes);
        pixels.CopyTo(chain.AsSpan(0, width * height * 4));
        int at = 0;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2), size = w * h * 4;
            Half(chain.AsSpan(at, size), w, h, chain.AsSpan(at + size, dw * dh * 4), dw, dh);
            at += size;
            w = dw;
            h = dh;
        }
        return chain;
    }

    /// <summary>One level from the level above (<paramref name="sw"/> x <paramref name="sh"/>), edges clamped.</summary>
    public static void Half(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            var (y0, y1, wy) = Taps(y, sh, dh);
            for (int x = 0; x < dw; x++)
            {
                var (x0, x1, wx) = Taps(x, sw, dw);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4, o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    int top = Lerp(src[a + k], src[b + k], wx), bottom = Lerp(src[c + k], src[d + k], wx);
                    dst[o + k] = (byte)Lerp(top, bottom, wy);
                }
            }
        }
    }

    /// <summary>The two texels a linear sample at destination texel <paramref name="i"/>'s centre reads, and the second's weight in 256ths.</summary>
    static (int, int, int) Taps(int i, int from, int to)
    {
        float f = (i + 0.5f) * from / to - 0.5f;
        int t0 = (int)MathF.Floor(f);
        int w = Math.Clamp((int)MathF.Round((f - t0) * 256f), 0, 256);
        return (Math.Clamp(t0, 0, from - 1), Math.Clamp(t0 + 1, 0, from - 1), w);
    }

    // Eight-bit fixed point, rounded, as the software renderer filters: it makes the same texels as the driver's mipmaps.
    static int Lerp(int a, int b, int w) => a + (((b - a) * w + 128) >> 8);
}
