namespace Tilefall.Desktop;

/// <summary>
/// A picture's mipmap levels made on the CPU, for a texture uploaded with all its levels at once: asking the
/// driver to make them costs, the first time, the build of its own drawing program (about 50 ms under a
/// software OpenGL), and that first time would otherwise fall on the first frame.
/// </summary>
static class MipChain
{
    /// <summary>Levels as OpenGL sizes them (each half the one above, rounded down, at least 1), down to 1×1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>
    /// The picture (RGBA, rows top to bottom) followed by every smaller level. Each texel of a level samples the
    /// one above at its own centre, bilinearly, as the driver's linear blit does: the mix of four texels where
    /// the side above is even, the way a filtered half-size copy reads an odd side.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int levels = Levels(width, height), total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var chain = new byte[total];
        rgba.Slice(0, width * height * 4).CopyTo(chain);
        int from = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2), to = from + sw * sh * 4;
            Halve(chain, from, sw, sh, to, dw, dh);
            from = to;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    static void Halve(byte[] chain, int from, int sw, int sh, int to, int dw, int dh)
    {
        float sx = (float)sw / dw, sy = (float)sh / dh;
        for (int y = 0; y < dh; y++)
        {
            var (y0, y1, fy) = Tap(y, sy, sh);
            for (int x = 0; x < dw; x++)
            {
                var (x0, x1, fx) = Tap(x, sx, sw);
                int a = from + (y0 * sw + x0) * 4, b = from + (y0 * sw + x1) * 4;
                int c = from + (y1 * sw + x0) * 4, d = from + (y1 * sw + x1) * 4, o = to + (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    int top = Lerp(chain[a + k], chain[b + k], fx), bottom = Lerp(chain[c + k], chain[d + k], fx);
                    chain[o + k] = (byte)Lerp(top, bottom, fy);
                }
            }
        }
    }

    /// <summary>The two texels above a texel's centre falls between, and how far towards the second, in 256ths.</summary>
    static (int First, int Second, int Towards) Tap(int i, float scale, int side)
    {
        float at = (i + 0.5f) * scale - 0.5f;
        int first = Math.Clamp((int)MathF.Floor(at), 0, side - 1);
        return (first, Math.Min(first + 1, side - 1), Math.Clamp((int)MathF.Round((at - first) * 256f), 0, 256));
    }

    // Eight-bit fixed point, rounded, as the software renderer filters: the same texels as the driver's own
    // mipmaps, so a large picture drawn small looks as it did (a float mean differs by up to 2/255).
    static int Lerp(int a, int b, int w) => a + (((b - a) * w + 128) >> 8);
}
