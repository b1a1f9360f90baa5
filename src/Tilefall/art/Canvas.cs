using System.Numerics;
using Tilefall.Engine;

namespace Tilefall.Art;

/// <summary>Area in canvas units (y up) that a layer may touch; pixels outside are skipped.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Box Around(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

/// <summary>
/// Float RGBA drawing surface, premultiplied. Shapes are described in "units" centred on the canvas
/// with y up; <see cref="Scale"/> is pixels per unit, so one pixel is 1/Scale units (the width of the
/// anti-aliasing ramp).
/// </summary>
internal sealed class Canvas
{
    public Canvas(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        Scale = scale;
        SizeOnly = t_sizeOnly;
        Data = SizeOnly ? [] : new float[width * height * 4];
    }

    [ThreadStatic] static bool t_sizeOnly;

    /// <summary>
    /// The size of the picture a painter makes, without painting it: canvases made meanwhile on this thread
    /// skip every pixel.
    /// </summary>
    public static (int Width, int Height) SizeOf(Func<Canvas> paint)
    {
        t_sizeOnly = true;
        try
        {
            var c = paint();
            return (c.Width, c.Height);
        }
        finally
        {
            t_sizeOnly = false;
        }
    }

    /// <summary>Made by <see cref="SizeOf"/>: it has a size but no pixels.</summary>
    public bool SizeOnly { get; }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }
    public float[] Data { get; }
    public float Pixel => 1f / Scale;
    public float HalfWidth => Width * 0.5f / Scale;
    public float HalfHeight => Height * 0.5f / Scale;

    /// <summary>Anti-aliased coverage of a signed distance.</summary>
    public float Coverage(float d) => Math.Clamp(0.5f - d * Scale, 0f, 1f);

    /// <summary>Runs the painter for every pixel (inside the box) and lays its straight-alpha colour over.</summary>
    public void Draw(Func<float, float, Vector4> painter, Box? region = null)
    {
        if (SizeOnly) return;
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (region is { } b)
        {
            x0 = Math.Max(0, (int)MathF.Floor(b.MinX * Scale + Width * 0.5f) - 1);
            x1 = Math.Min(Width, (int)MathF.Ceiling(b.MaxX * Scale + Width * 0.5f) + 1);
            y0 = Math.Max(0, (int)MathF.Floor(Height * 0.5f - b.MaxY * Scale) - 1);
            y1 = Math.Min(Height, (int)MathF.Ceiling(Height * 0.5f - b.MinY * Scale) + 1);
        }
        float inv = 1f / Scale, ox = Width * 0.5f, oy = Height * 0.5f;
        var d = Data;
        int w = Width;
        void Rows(int from, int to)
        {
            for (int py = from; py < to; py++)
            {
                float y = (oy - (py + 0.5f)) * inv;
                int i = (py * w + x0) * 4;
                for (int px = x0; px < x1; px++, i += 4)
                {
                    float x = (px + 0.5f - ox) * inv;
                    Vector4 c = painter(x, y);
                    float a = c.W;
                    if (a <= 0f) continue;
                    if (a > 1f) a = 1f;
                    float k = 1f - a;
                    d[i] = c.X * a + d[i] * k;
                    d[i + 1] = c.Y * a + d[i + 1] * k;
                    d[i + 2] = c.Z * a + d[i + 2] * k;
                    d[i + 3] = a + d[i + 3] * k;
                }
            }
        }
        // Big pictures (panels) are split into bands; painters are pure functions of the point.
        const int band = 32;
        if ((long)(x1 - x0) * (y1 - y0) < 64 * 1024) Rows(y0, y1);
        else Parallel.For(0, (y1 - y0 + band - 1) / band, b => Rows(y0 + b * band, Math.Min(y1, y0 + (b + 1) * band)));
    }

    public void Fill(Shape shape, Vector4 color, Box? region = null) =>
        Draw((x, y) => color with { W = color.W * Coverage(shape(x, y)) }, region);

    public void Fill(Shape shape, Func<float, float, Vector4> color, Box? region = null) =>
        Draw((x, y) =>
        {
            float cov = Coverage(shape(x, y));
            if (cov <= 0f) return default;
            Vector4 c = color(x, y);
            return c with { W = c.W * cov };
        }, region);

    /// <summary>Soft-edged fill: alpha falls from full at d = -soft to zero at d = +soft.</summary>
    public void Soft(Shape shape, Vector4 color, float soft, Box? region = null) =>
        Draw((x, y) => color with { W = color.W * Sdf.SmoothStep(soft, -soft, shape(x, y)) }, region);

    /// <summary>Glow outside a shape that fades over the radius; the inside is left untouched.</summary>
    public void Glow(Shape shape, Vector4 color, float radius, Box? region = null) =>
        Draw((x, y) =>
        {
            float d = shape(x, y);
            if (d >= radius) return default;
            float t = 1f - Math.Max(d, 0f) / radius;
            return color with { W = color.W * t * t };
        }, region);

    /// <summary>Converts to straight-alpha bytes, bleeding edge colours into clear pixels so filtering shows no dark fringe.</summary>
    public Texture2D ToTexture(string name) => new(name, Width, Height, ToPixels());

    /// <summary>Straight-alpha bytes of the picture, edge colours bled into clear pixels.</summary>
    public byte[] ToPixels()
    {
        if (SizeOnly) throw new InvalidOperationException("a canvas made only to learn its size has no pixels");
        var px = new byte[Width * Height * 4];
        var d = Data;
        for (int i = 0; i < d.Length; i += 4)
        {
            float a = d[i + 3];
            if (a <= 0.0005f) continue;
            float inv = 1f / a;
            px[i] = ToByte(d[i] * inv);
            px[i + 1] = ToByte(d[i + 1] * inv);
            px[i + 2] = ToByte(d[i + 2] * inv);
            px[i + 3] = ToByte(a);
        }
        Bleed(px, Width, Height, 3);
        return px;
    }

    static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>Copies colour (not alpha) from covered neighbours into fully clear pixels, a few rings out.</summary>
    internal static void Bleed(byte[] px, int w, int h, int rings)
    {
        var filled = new bool[w * h];
        for (int i = 0; i < filled.Length; i++) filled[i] = px[i * 4 + 3] > 0;
        var next = new List<int>();
        for (int ring = 0; ring < rings; ring++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int p = y * w + x;
                    if (filled[p]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= h) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= w) continue;
                            int q = yy * w + xx;
                            if (!filled[q]) continue;
                            r += px[q * 4]; g += px[q * 4 + 1]; b += px[q * 4 + 2]; n++;
                        }
                    }
                    if (n == 0) continue;
                    px[p * 4] = (byte)(r / n); px[p * 4 + 1] = (byte)(g / n); px[p * 4 + 2] = (byte)(b / n);
                    next.Add(p);
                }
            if (next.Count == 0) break;
            foreach (int p in next) filled[p] = true;
        }
    }
}

/// <summary>Colour helpers on straight-alpha RGBA vectors.</summary>
internal static class Col
{
    public static Vector4 Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Mixes only the colour channels, keeping the alpha of a.</summary>
    public static Vector4 MixRgb(Vector4 a, Vector4 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W);
    }

    public static Vector4 Scale(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
    public static Vector4 Lighten(Vector4 c, float t) => MixRgb(c, new Vector4(1, 1, 1, 1), t);
    public static Vector4 Alpha(Vector4 c, float a) => c with { W = a };

    /// <summary>Darker shade that leans towards violet, which reads richer than plain black mixing.</summary>
    public static Vector4 Deep(Vector4 c, float k) =>
        new(c.X * k * 0.9f + 0.05f * (1 - k), c.Y * k * 0.8f, c.Z * k * 0.95f + 0.12f * (1 - k), c.W);

    public static Vector4 White(float a = 1f) => new(1, 1, 1, a);
    public static Vector4 Black(float a = 1f) => new(0, 0, 0, a);
}
