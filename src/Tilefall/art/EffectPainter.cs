using System.Numerics;

namespace Tilefall.Art;

/// <summary>Effect pictures: white with a faint warm core so a tint colours them evenly.</summary>
internal static class EffectPainter
{
    const float Ppu = ArtLibrary.BoardPixelsPerUnit;
    static readonly Vector4 Warm = Col.Hex(0xFFF4D8);

    static Canvas NewCanvas(float w, float h) => new((int)MathF.Round(w * Ppu), (int)MathF.Round(h * Ppu), Ppu);

    /// <summary>Four-point sparkle with a glow, for explosion particles.</summary>
    public static Canvas Star()
    {
        var c = NewCanvas(0.64f, 0.64f);
        c.Draw((x, y) =>
        {
            float r = Sdf.Length(x, y);
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            // Thin rays thinning towards their tips, plus fainter diagonal ones.
            float main = MathF.Max(0f, 1f - ax / (0.04f * MathF.Max(0f, 1f - ay / 0.3f) + 1e-4f)) * Sdf.SmoothStep(0.3f, 0f, ay)
                       + MathF.Max(0f, 1f - ay / (0.04f * MathF.Max(0f, 1f - ax / 0.3f) + 1e-4f)) * Sdf.SmoothStep(0.3f, 0f, ax);
            float u = MathF.Abs(x + y) * 0.7071f, v = MathF.Abs(x - y) * 0.7071f;
            float diag = (MathF.Max(0f, 1f - u / 0.025f) * Sdf.SmoothStep(0.17f, 0f, v) + MathF.Max(0f, 1f - v / 0.025f) * Sdf.SmoothStep(0.17f, 0f, u)) * 0.6f;
            float core = Sdf.SmoothStep(0.09f, 0f, r);
            float glow = 0.45f * MathF.Exp(-r * r / 0.012f);
            float a = Math.Clamp(main + diag + core + glow, 0f, 1f);
            return Col.MixRgb(Col.White(), Warm, Sdf.SmoothStep(0f, 0.2f, r)) with { W = a };
        });
        return c;
    }

    /// <summary>Soft round puff for explosion smoke and glitter.</summary>
    public static Canvas Particle()
    {
        var c = NewCanvas(0.4f, 0.4f);
        c.Draw((x, y) =>
        {
            float r = Sdf.Length(x, y) / 0.19f;
            if (r >= 1f) return default;
            float a = (1f - r) * (1f - r) * (1f + r);
            return Col.White(Math.Clamp(a, 0f, 1f));
        });
        return c;
    }

    /// <summary>Horizontal beam of a striped piece: bright core, soft glow, tapering ends. Scale it to the row's length.</summary>
    public static Canvas Stripe()
    {
        var c = NewCanvas(4.4f, 0.62f);
        float half = c.HalfWidth;
        c.Draw((x, y) =>
        {
            float along = MathF.Abs(x) / half;
            float taper = 1f - Sdf.SmoothStep(0.7f, 1f, along);
            float width = 0.05f * (0.35f + 0.65f * taper);
            float ay = MathF.Abs(y);
            float core = Sdf.SmoothStep(width, width * 0.4f, ay);
            float glow = MathF.Exp(-ay * ay / (0.012f + 0.01f * taper)) * 0.7f;
            // A pale shimmer along the beam keeps it from looking like a flat bar.
            float shimmer = 0.85f + 0.15f * MathF.Sin(x * 9f);
            float a = Math.Clamp((core + glow * shimmer) * taper, 0f, 1f);
            return Col.MixRgb(Col.White(), Warm, Sdf.SmoothStep(0f, 0.12f, ay)) with { W = a };
        });
        return c;
    }

    /// <summary>Firework spark: a streak bright at its head (pointing right) fading along its tail.</summary>
    public static Canvas Spark()
    {
        var c = NewCanvas(0.5f, 0.16f);
        c.Draw((x, y) =>
        {
            float head = 0.18f, tail = -0.22f;
            float t = Math.Clamp((x - tail) / (head - tail), 0f, 1f);
            float w = 0.012f + 0.035f * t * t;
            float dy = MathF.Abs(y);
            float beyond = MathF.Max(0f, x - head);
            float d = MathF.Sqrt(beyond * beyond + dy * dy);
            float a = Sdf.SmoothStep(w + 0.02f, w * 0.3f, d) * (0.2f + 0.8f * t) * (x < tail ? 0f : 1f);
            a += 0.5f * MathF.Exp(-((x - head) * (x - head) + y * y) / 0.002f);
            return Col.MixRgb(Col.White(), Warm, 1f - t) with { W = Math.Clamp(a, 0f, 1f) };
        });
        return c;
    }

    /// <summary>Shock ring for package and bomb blasts.</summary>
    public static Canvas Ring()
    {
        var c = NewCanvas(1.2f, 1.2f);
        c.Draw((x, y) =>
        {
            float r = Sdf.Length(x, y);
            float d = r - 0.5f;
            float a = MathF.Exp(-d * d / 0.0016f) + 0.35f * MathF.Exp(-d * d / 0.008f) * (d < 0 ? 1f : 0.4f);
            return Col.White(Math.Clamp(a, 0f, 1f));
        });
        return c;
    }

    /// <summary>Radial flash with rays, for the colour bomb and big combos.</summary>
    public static Canvas Flash()
    {
        var c = NewCanvas(1.4f, 1.4f);
        c.Draw((x, y) =>
        {
            float r = Sdf.Length(x, y);
            if (r > 0.7f) return default;
            float ang = MathF.Atan2(y, x);
            float rays = MathF.Pow(MathF.Abs(MathF.Cos(ang * 4f)), 24f) * 0.6f + MathF.Pow(MathF.Abs(MathF.Cos(ang * 4f + 0.39f)), 40f) * 0.35f;
            float fall = Sdf.SmoothStep(0.7f, 0f, r);
            float a = MathF.Exp(-r * r / 0.03f) + rays * fall * fall;
            return Col.MixRgb(Col.White(), Warm, Sdf.SmoothStep(0f, 0.4f, r)) with { W = Math.Clamp(a, 0f, 1f) };
        });
        return c;
    }
}
