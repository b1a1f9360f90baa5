/*
 * Computes a backdrop pixel by pixel on the CPU and returns it as a texture. Paint asks Looks for
 * the recipe of an index, then layers gradient, pattern, discs, hills and vignette in that order,
 * dithering last. Both coordinates are divided by the height, so v runs 0 to 1 downwards, u runs 0
 * to the aspect ratio, and circles stay round at any size. Rows run in parallel, so Pattern
 * delegates must not change shared state.
 */
using System.Numerics;
using Tilefall.Engine;

namespace Tilefall.Art;

/// <summary>Soft portrait level backdrops: a gradient, a quiet pattern and a vignette, kept low in contrast so the board reads on top.</summary>
internal static class BackdropPainter
{
    /// <summary>
    /// Centre and radius are in picture heights; A scales how strongly the disc blends towards
    /// white.
    /// </summary>
    readonly record struct Bubble(float X, float Y, float R, float A);

    /// <summary>
    /// Pattern returns the blend weight of Accent at (u, v), so 0 leaves the gradient untouched.
    /// </summary>
    sealed record Look(Vector4 Top, Vector4 Bottom, Vector4 Accent, Func<float, float, float> Pattern, Bubble[] Bubbles, bool Hills);

    public static Texture2D Paint(int index, int width, int height)
    {
        var look = Looks(index, width / (float)height);
        var tex = new Texture2D(ArtNames.Backdrop(index), width, height);
        var px = tex.Pixels;
        float aspect = width / (float)height;
        // Each row writes only its own slice of the pixel array, so the threads need no lock.
        Parallel.For(0, height, py =>
        {
            // u across 0..aspect, v down 0..1.
            float v = (py + 0.5f) / height;
            var grad = Col.Mix(look.Top, look.Bottom, Sdf.SmoothStep(0f, 1f, v));
            for (int pxi = 0; pxi < width; pxi++)
            {
                float u = (pxi + 0.5f) / height;
                var c = grad;
                float p = look.Pattern(u, v);
                c = Col.MixRgb(c, look.Accent, p);
                foreach (var b in look.Bubbles)
                {
                    float d = Sdf.Length(u - b.X, v - b.Y) - b.R;
                    // Disc and rim both fade out by d = 0.006, so this early exit cuts nothing
                    // visible.
                    if (d > 0.02f) continue;
                    // Bokeh disc with a brighter rim.
                    float inside = Sdf.SmoothStep(0.006f, -0.006f, d);
                    float rim = Sdf.SmoothStep(0.012f, 0f, MathF.Abs(d + 0.006f));
                    c = Col.MixRgb(c, Col.White(), b.A * (inside * 0.6f + rim * 0.5f));
                }
                if (look.Hills)
                {
                    // v grows downwards, so a hill fills the pixels whose v exceeds its crest. The
                    // second crest lies lower and is blended later, which puts it in front.
                    float h1 = 0.8f + 0.035f * MathF.Sin(u * 7f + 1f) + 0.02f * MathF.Sin(u * 15f);
                    float h2 = 0.87f + 0.03f * MathF.Sin(u * 5f + 3.5f) + 0.015f * MathF.Sin(u * 19f + 1f);
                    c = Col.MixRgb(c, Col.Mix(look.Accent, look.Bottom, 0.35f), 0.45f * Sdf.SmoothStep(h1 - 0.004f, h1 + 0.004f, v));
                    c = Col.MixRgb(c, Col.Mix(look.Accent, look.Bottom, 0.1f), 0.55f * Sdf.SmoothStep(h2 - 0.004f, h2 + 0.004f, v));
                }
                // At a corner vx is 0.8 and vy 0.6, a squared sum of 1.0, close to the full 22
                // percent darkening; below 0.3 the picture is unchanged.
                float vx = (u / aspect - 0.5f) * 1.6f, vy = (v - 0.5f) * 1.2f;
                c = Col.Scale(c, 1f - 0.22f * Sdf.SmoothStep(0.3f, 1.1f, vx * vx + vy * vy));
                // Ordered dither hides gradient banding on 8-bit output.
                float dither = (Bayer[(py & 3) * 4 + (pxi & 3)] - 7.5f) / (16f * 255f);
                int i = (py * width + pxi) * 4;
                px[i] = ToByte(c.X + dither);
                px[i + 1] = ToByte(c.Y + dither);
                px[i + 2] = ToByte(c.Z + dither);
                px[i + 3] = 255;
            }
        });
        return tex;
    }

    /// <summary>
    /// A 4 by 4 threshold matrix holding 0 to 15 once each; less 7.5 and divided by 16, it shifts a
    /// channel by under half an 8-bit step.
    /// </summary>
    static readonly float[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// The fixed seed repeats the same layout on every call. Each disc draws x, y, radius and alpha
    /// in that order, so an added or reordered draw moves the discs.
    /// </summary>
    static Bubble[] Scatter(int seed, int count, float aspect, float minR, float maxR, float alpha)
    {
        var rng = new Random(seed);
        var list = new Bubble[count];
        for (int i = 0; i < count; i++)
            list[i] = new Bubble((float)rng.NextDouble() * aspect, (float)rng.NextDouble(),
                minR + (float)rng.NextDouble() * (maxR - minR), alpha * (0.5f + 0.5f * (float)rng.NextDouble()));
        return list;
    }

    /// <summary>
    /// Any index other than 0, 1 or 2 gets the night look.
    /// </summary>
    static Look Looks(int index, float aspect) => index switch
    {
        // Morning sky with bokeh and candy hills.
        0 => new Look(Col.Hex(0x86CFFF), Col.Hex(0xC7B3FF), Col.Hex(0xF3E9FF),
            (u, v) => 0f, Scatter(11, 16, aspect, 0.02f, 0.07f, 0.28f), true),
        // Sunset candy: peach to pink with soft diagonal stripes.
        1 => new Look(Col.Hex(0xFFC08E), Col.Hex(0xFF78B0), Col.Hex(0xFFE6D6),
            (u, v) =>
            {
                float s = (u + v * 0.6f) / 0.09f;
                // Distance to the nearest stripe centre, 0 to 0.5: s = 2.9 gives 0.1, inside a
                // stripe, and s = 2.4 gives 0.4, between stripes.
                float band = MathF.Abs(s - MathF.Round(s));
                return 0.12f * Sdf.SmoothStep(0.3f, 0.2f, band);
            }, Scatter(23, 8, aspect, 0.015f, 0.04f, 0.3f), false),
        // Mint with a polka-dot print and a wave across the middle.
        2 => new Look(Col.Hex(0xA6F2D6), Col.Hex(0x3DB3C8), Col.Hex(0xE9FFF6),
            (u, v) =>
            {
                float gx = u / 0.06f, gy = v / 0.06f;
                float row = MathF.Round(gy);
                // Odd rows shift by half a cell, which staggers the dots.
                float ox = (((int)row & 1) == 0) ? 0f : 0.5f;
                float dot = Sdf.Length(gx - ox - MathF.Round(gx - ox), gy - row);
                float dots = 0.14f * Sdf.SmoothStep(0.2f, 0.15f, dot);
                float wave = 0.5f + 0.04f * MathF.Sin(u * 10f);
                return dots + 0.12f * Sdf.SmoothStep(0.09f, 0f, MathF.Abs(v - wave));
            }, [], false),
        // Candy night: deep violet, twinkling stars and a soft moon glow.
        _ => new Look(Col.Hex(0x24185A), Col.Hex(0x7340A8), Col.Hex(0xFFF2C2),
            (u, v) =>
            {
                float moon = Sdf.Length(u - aspect * 0.76f, v - 0.14f);
                // Halo and disc add up to 1.1 at the moon's centre, hence the clamp on return.
                float glow = 0.5f * Sdf.SmoothStep(0.2f, 0.05f, moon) + 0.6f * Sdf.SmoothStep(0.062f, 0.058f, moon);
                float gx = u / 0.05f, gy = v / 0.05f;
                int cx = (int)MathF.Floor(gx), cy = (int)MathF.Floor(gy);
                // Hashing the cell number gives every pixel of a cell the same star without
                // storing a list.
                float h = Noise.Hash(cx, cy, 77);
                float star = 0f;
                if (h > 0.82f)
                {
                    float sx = cx + 0.2f + 0.6f * Noise.Hash(cx, cy, 78), sy = cy + 0.2f + 0.6f * Noise.Hash(cx, cy, 79);
                    float dx = MathF.Abs(gx - sx), dy = MathF.Abs(gy - sy);
                    float size = 0.06f + 0.1f * (h - 0.82f) / 0.18f;
                    // The square root is zero along both axes, which makes four points; the length
                    // term ends them. With size 0.1 a point reaches 0.4 cells, but a diagonal only
                    // about 0.07. Stars dim towards the horizon.
                    star = Sdf.SmoothStep(size, 0f, MathF.Sqrt(dx * dy) + Sdf.Length(dx, dy) * 0.25f) * (0.4f + 0.6f * Sdf.SmoothStep(0.8f, 0.1f, v));
                }
                return Math.Clamp(glow + star, 0f, 1f);
            }, Scatter(31, 6, aspect, 0.03f, 0.06f, 0.08f), true),
    };
}
