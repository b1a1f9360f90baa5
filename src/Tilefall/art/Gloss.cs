using System.Numerics;

namespace Tilefall.Art;

/// <summary>Base colour of a surface point; x, y in canvas units, d the shape distance there.</summary>
internal delegate Vector4 Albedo(float x, float y, float d);

/// <summary>How a glossy "candy" surface is lit and framed. Distances are in canvas units.</summary>
internal sealed record GlossStyle
{
    public float Outline { get; init; } = 0.05f;
    /// <summary>Outline colour; when null the albedo darkened is used.</summary>
    public Vector4? OutlineColor { get; init; }
    /// <summary>Depth over which the surface rises from the rim to its flat top.</summary>
    public float Bevel { get; init; } = 0.35f;
    public float Tilt { get; init; } = 1.6f;
    public float ShadowX { get; init; }
    public float ShadowY { get; init; } = -0.06f;
    public float ShadowAlpha { get; init; } = 0.32f;
    public float ShadowSoft { get; init; } = 0.06f;
    public float Ambient { get; init; } = 0.62f;
    public float Diffuse { get; init; } = 0.5f;
    public float Specular { get; init; } = 0.45f;
    public float Shininess { get; init; } = 28f;
    /// <summary>Top of the shape is lit up to this factor more than its bottom.</summary>
    public float VerticalTint { get; init; } = 0.16f;
    /// <summary>Y extent over which the vertical tint runs (canvas units).</summary>
    public float Height { get; init; } = 1f;
    public float GlossAlpha { get; init; } = 0.55f;
    public Vector2 GlossCenter { get; init; } = new(-0.28f, 0.42f);
    public Vector2 GlossRadius { get; init; } = new(0.3f, 0.15f);
    public float GlossAngle { get; init; } = 0.6f;
    /// <summary>The gloss keeps this far inside the edge.</summary>
    public float GlossInset { get; init; } = 0.1f;
    /// <summary>Warm light bounced up into the lower rim.</summary>
    public float RimLight { get; init; } = 0.22f;
    /// <summary>Specular can make a translucent surface more opaque (glass, ice).</summary>
    public bool SpecularAddsAlpha { get; init; }
}

internal static class Gloss
{
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, 0.62f));
    static readonly Vector3 Half = Vector3.Normalize(Light + new Vector3(0, 0, 1));

    public static Albedo Flat(Vector4 c) => (_, _, _) => c;

    /// <summary>Draws a lit, outlined, shadowed shape in one pass.</summary>
    public static void Draw(Canvas canvas, Shape shape, Albedo albedo, GlossStyle st, Box? region = null)
    {
        float eps = canvas.Pixel * 0.75f;
        float ow = st.Outline;
        float cosG = MathF.Cos(st.GlossAngle), sinG = MathF.Sin(st.GlossAngle);
        float soft = st.ShadowSoft;
        canvas.Draw((x, y) =>
        {
            float d = shape(x, y);
            float co = ow > 0 ? canvas.Coverage(d - ow) : 0f;
            float cb = canvas.Coverage(d);
            Vector4 baseCol = default;
            bool haveBase = false;
            // Deep inside an opaque body the shadow and outline are hidden, so skip them.
            bool hidden = false;
            if (cb >= 1f)
            {
                baseCol = albedo(x, y, d);
                haveBase = true;
                hidden = baseCol.W >= 1f;
            }
            float shadow = 0f;
            if (st.ShadowAlpha > 0f && !hidden)
            {
                float ds = shape(x - st.ShadowX, y - st.ShadowY) - ow;
                shadow = st.ShadowAlpha * Sdf.SmoothStep(soft, -soft, ds);
            }
            if (shadow <= 0f && co <= 0f && cb <= 0f) return default;

            // Composite back to front in premultiplied form: shadow, outline, body.
            Vector4 acc = new(0f, 0f, 0.05f * shadow, shadow);
            if (co > 0f && !hidden)
            {
                Vector4 oc;
                if (st.OutlineColor is { } fixedOutline) oc = fixedOutline;
                else
                {
                    if (!haveBase) { baseCol = albedo(x, y, d); haveBase = true; }
                    oc = Col.Deep(baseCol, 0.48f);
                }
                acc = Over(acc, oc, co * oc.W);
            }
            if (cb > 0f)
            {
                Vector4 alb = haveBase ? baseCol : albedo(x, y, d);
                float t = Math.Clamp(-d / st.Bevel, 0f, 1f);
                float gx = 0f, gy = 0f;
                if (t < 1f)
                {
                    // The surface only tilts within the bevel, so only there is the gradient needed.
                    gx = shape(x + eps, y) - shape(x - eps, y);
                    gy = shape(x, y + eps) - shape(x, y - eps);
                    float gl = MathF.Sqrt(gx * gx + gy * gy);
                    if (gl > 1e-6f) { gx /= gl; gy /= gl; }
                }
                float slope = (1f - t) * (1f - t) * st.Tilt;
                var n = Vector3.Normalize(new Vector3(gx * slope, gy * slope, 1f));
                float diff = MathF.Max(0f, Vector3.Dot(n, Light));
                float shine = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Half)), st.Shininess) * st.Specular;
                float vt = 1f + st.VerticalTint * (Math.Clamp(y / st.Height, -1f, 1f));
                float lit = (st.Ambient + st.Diffuse * diff) * vt;
                // Light bounced into the lower rim keeps the bottom from going muddy.
                float rim = st.RimLight * MathF.Max(0f, -gy) * (1f - t) * (1f - t);
                var c = new Vector3(alb.X * lit + rim * 0.9f * alb.X + rim * 0.1f,
                                    alb.Y * lit + rim * 0.8f * alb.Y + rim * 0.08f,
                                    alb.Z * lit + rim * 0.7f * alb.Z + rim * 0.05f);
                c += new Vector3(shine);
                float alpha = alb.W;
                if (st.GlossAlpha > 0f)
                {
                    float lx = x - st.GlossCenter.X, ly = y - st.GlossCenter.Y;
                    float rx = cosG * lx + sinG * ly, ry = -sinG * lx + cosG * ly;
                    float e = MathF.Sqrt(rx * rx / (st.GlossRadius.X * st.GlossRadius.X) + ry * ry / (st.GlossRadius.Y * st.GlossRadius.Y));
                    float g = Sdf.SmoothStep(1f, 0.35f, e) * Sdf.SmoothStep(-st.GlossInset + 0.02f, -st.GlossInset - 0.06f, d) * st.GlossAlpha;
                    c += (Vector3.One - c) * g;
                    if (st.SpecularAddsAlpha) alpha = MathF.Max(alpha, g);
                }
                if (st.SpecularAddsAlpha) alpha = Math.Clamp(alpha + shine, 0f, 1f);
                c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
                acc = Over(acc, new Vector4(c, 1f), cb * alpha);
            }
            if (acc.W <= 0f) return default;
            return new Vector4(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W);
        }, region);
    }

    /// <summary>Lays a straight colour with the given alpha over a premultiplied accumulator.</summary>
    static Vector4 Over(Vector4 acc, Vector4 c, float a)
    {
        float k = 1f - a;
        return new Vector4(c.X * a + acc.X * k, c.Y * a + acc.Y * k, c.Z * a + acc.Z * k, a + acc.W * k);
    }
}
