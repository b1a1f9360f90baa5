/*
 * Builds each small picture from formulas: a public method sizes a canvas in units, lays shapes on
 * it from back to front and returns it. A shape is a function of x and y, measured from the canvas
 * centre with y upwards, that gives a signed distance, negative inside. Gloss.Draw shades a shape
 * with a colour function and a style, often Candy's with a few sizes changed, while Fill lays a
 * flat colour. Later calls cover earlier ones, so their order matters. The methods share no
 * changing state.
 */
using System.Numerics;

namespace Tilefall.Art;

/// <summary>The level map's small pictures: node buttons, the padlock plaque, solid stars, goal badges and the marker.</summary>
internal static class MapPainter
{
    public const float Ppu = 140f;

    /// <summary>
    /// The pixel size is rounded but the density is passed on unrounded, so shapes keep their
    /// scale: 0.64 units give 89.6, hence 90 pixels.
    /// </summary>
    static Canvas NewCanvas(float w, float h) => new((int)MathF.Round(w * Ppu), (int)MathF.Round(h * Ppu), Ppu);

    /// <summary>
    /// The base style is sized for a shape about one unit across. Its lengths don't shrink with the
    /// shape, so smaller ones override them: the ribbon stars, of radius 0.15, cut Bevel from 0.16
    /// to 0.05.
    /// </summary>
    static GlossStyle Candy(Vector4 edge) => new()
    {
        Outline = 0.035f, OutlineColor = edge, Bevel = 0.16f, Tilt = 1.5f, ShadowAlpha = 0.35f, ShadowY = -0.05f,
        ShadowSoft = 0.05f, Specular = 0.45f, GlossAlpha = 0.5f, GlossCenter = new(-0.14f, 0.2f), GlossRadius = new(0.2f, 0.09f),
        GlossInset = 0.06f, Height = 0.5f,
    };

    /// <summary>A node's button (1 unit): a white-rimmed candy disc, warm when open, slate when locked.</summary>
    public static Canvas Node(bool locked)
    {
        var c = NewCanvas(1.08f, 1.08f);
        var (top, bottom, rimTop, rimBottom, edge) = locked
            ? (Col.Hex(0x9AA3C2), Col.Hex(0x5B6488), Col.Hex(0xE4E8F2), Col.Hex(0xA9B1C8), Col.Hex(0x2E3350))
            : (Col.Hex(0xFFB43A), Col.Hex(0xF0621E), Col.Hex(0xFFFFFF), Col.Hex(0xF6D9B6), Col.Hex(0x7A2E08));
        // The rim is a whole disc, and the smaller disc drawn next leaves only a ring of it
        // showing. That disc sits 0.01 lower, so the ring is 0.105 wide at the top and 0.085 at
        // the bottom.
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, 0.47f), (x, y, d) => Col.MixRgb(rimBottom, rimTop, Sdf.SmoothStep(-0.45f, 0.4f, y)),
            Candy(edge) with { GlossAlpha = 0f, Specular = 0.25f });
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y + 0.01f, 0.375f), (x, y, d) => Col.MixRgb(bottom, top, Sdf.SmoothStep(-0.35f, 0.3f, y)),
            Candy(Col.Deep(bottom, 0.55f)) with { ShadowAlpha = 0.2f, ShadowY = -0.02f, Outline = 0.025f });
        return c;
    }

    /// <summary>A soft ring that pulses under the level the marker stands on.</summary>
    public static Canvas Glow()
    {
        var c = NewCanvas(1.6f, 1.6f);
        c.Draw((x, y) =>
        {
            float r = Sdf.Length(x, y);
            // A bell curve around radius 0.58: 0.1 to either side it has dropped to about 0.37. By
            // the canvas edge at 0.8 it is under 0.01, so no square border shows.
            float ring = MathF.Exp(-MathF.Pow((r - 0.58f) / 0.1f, 2));
            // Edges given from high to low make SmoothStep fall: 1 within 0.4, 0 beyond 0.78. Ring
            // and halo add up to about 1.09 at 0.58, hence the clamp below.
            float halo = Sdf.SmoothStep(0.78f, 0.4f, r) * 0.35f;
            return new Vector4(1f, 0.95f, 0.6f, Math.Clamp(ring * 0.9f + halo, 0, 1));
        });
        return c;
    }

    /// <summary>
    /// Taking a tenth of the radius off the distance grows the star outwards, which rounds its
    /// points.
    /// </summary>
    static Shape StarShape(float cx, float cy, float r) => (x, y) => Sdf.Star5(x - cx, y - cy, r, r * 0.9f) - r * 0.1f;

    /// <summary>A ribbon plaque (1.2 × 0.44 units) with three stars, <paramref name="earned"/> of them gold.</summary>
    public static Canvas SolidStars(int earned)
    {
        var c = NewCanvas(1.24f, 0.48f);
        Shape ribbon = (x, y) => Sdf.RoundBox(x, y, 0.56f, 0.17f, 0.15f);
        Gloss.Draw(c, ribbon, (x, y, d) => Col.MixRgb(Col.Hex(0x5B2C9E), Col.Hex(0x8E55E0), Sdf.SmoothStep(-0.17f, 0.17f, y)),
            Candy(Col.Hex(0x2A1050)) with { GlossAlpha = 0f, Height = 0.17f });
        // Centres fall at -0.34, 0 and 0.34, filled from the left. An earned count of zero or less
        // leaves all three dark, and three or more turns all gold.
        for (int i = 0; i < 3; i++)
        {
            var star = StarShape((i - 1) * 0.34f, 0.005f, 0.15f);
            if (i < earned)
                Gloss.Draw(c, star, (x, y, d) => Col.MixRgb(Col.Hex(0xFFA81C), Col.Hex(0xFFE766), Sdf.SmoothStep(-0.12f, 0.12f, y)),
                    Candy(Col.Hex(0x8A4A00)) with { Outline = 0.02f, Bevel = 0.05f, Height = 0.15f, GlossAlpha = 0.3f, GlossRadius = new(0.05f, 0.025f), GlossCenter = new(-0.03f, 0.05f) });
            else
                c.Fill(star, Col.Hex(0x2E1458, 0.85f));
        }
        return c;
    }

    /// <summary>Goal badges (0.6 units): score, collect, ingredients, blocks, and a clock for timed levels.</summary>
    public static Canvas Goal(int kind)
    {
        var c = NewCanvas(0.64f, 0.64f);
        // This switch and the one below must agree on each kind. A number outside 0 to 3 gets the
        // blue disc here and the clock there.
        var fill = kind switch
        {
            0 => Col.Hex(0x7A4CD8), 1 => Col.Hex(0xE8446A), 2 => Col.Hex(0x3FA34A), 3 => Col.Hex(0xC77A2E), _ => Col.Hex(0x2F8CF0),
        };
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, 0.28f), (x, y, d) => Col.MixRgb(Col.Deep(fill, 0.75f), Col.Lighten(fill, 0.2f), Sdf.SmoothStep(-0.28f, 0.28f, y)),
            Candy(Col.Hex(0xFFFFFF)) with { Outline = 0.04f, Height = 0.28f, GlossAlpha = 0f, ShadowY = -0.03f, ShadowSoft = 0.03f });
        var icon = new GlossStyle { Outline = 0.018f, OutlineColor = Col.Hex(0x3A1E10), Bevel = 0.05f, Height = 0.15f, ShadowAlpha = 0.25f, ShadowY = -0.015f, ShadowSoft = 0.015f, GlossAlpha = 0f, Specular = 0.4f };
        switch (kind)
        {
            case 0:
                Gloss.Draw(c, StarShape(0, 0.005f, 0.17f), (x, y, d) => Col.MixRgb(Col.Hex(0xFFA81C), Col.Hex(0xFFE766), Sdf.SmoothStep(-0.15f, 0.15f, y)), icon);
                break;
            case 1:
                // The heart is evaluated in coordinates divided by 0.34, so its result is
                // multiplied back into units. Without that, outline and bevel would come out about
                // a third of their width.
                Gloss.Draw(c, (x, y) => Sdf.Heart(x / 0.34f, (y + 0.12f) / 0.34f) * 0.34f, (x, y, d) => Col.MixRgb(Col.Hex(0xD41A3A), Col.Hex(0xFF6F86), Sdf.SmoothStep(-0.15f, 0.15f, y)), icon);
                break;
            case 2:
                Shape nut = (x, y) => Sdf.Ellipse(x, y + 0.04f, 0.12f, 0.14f);
                Gloss.Draw(c, nut, (x, y, d) => Col.MixRgb(Col.Hex(0xA0581E), Col.Hex(0xE09A4E), Sdf.SmoothStep(-0.15f, 0.1f, y)), icon);
                // The larger of two distances keeps only what lies in both shapes: the cap is the
                // part of the ellipse above y = 0.045, which gives it a flat underside over the
                // nut.
                Gloss.Draw(c, (x, y) => MathF.Max(Sdf.Ellipse(x, y - 0.07f, 0.15f, 0.085f), -(y - 0.045f)), (x, y, d) => Col.Hex(0x6B3A14), icon);
                c.Fill((x, y) => Sdf.Segment(x, y, 0, 0.13f, 0.03f, 0.19f) - 0.018f, Col.Hex(0x4A2A10));
                break;
            case 3:
                Gloss.Draw(c, (x, y) => Sdf.RoundBox(x, y, 0.15f, 0.15f, 0.035f), (x, y, d) =>
                {
                    var brick = Col.MixRgb(Col.Hex(0xD08A3A), Col.Hex(0xF2BE70), Sdf.SmoothStep(-0.15f, 0.15f, y));
                    // Distance to the nearest joint: the level one at y = 0, or an upright one at
                    // x = 0 in the top half and x = 0.075 in the bottom half, so the bricks are
                    // staggered.
                    float mortar = MathF.Min(MathF.Abs(y), MathF.Abs(y > 0 ? x : x - 0.075f));
                    return Col.MixRgb(brick, Col.Hex(0x7A4A18), Sdf.SmoothStep(0.016f, 0.006f, mortar));
                }, icon);
                break;
            default:
                Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, 0.17f), (x, y, d) => Col.Hex(0xFFFDF4), icon with { OutlineColor = Col.Hex(0x123A6E) });
                // The smaller of two distances joins both hands into one shape. Each is 0.04
                // thick, and the red dot drawn afterwards covers their meeting point.
                c.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, 0, 0, 0, 0.12f) - 0.02f, Sdf.Segment(x, y, 0, 0, 0.085f, -0.03f) - 0.02f), Col.Hex(0x123A6E));
                c.Fill((x, y) => Sdf.Circle(x, y, 0.028f), Col.Hex(0xE8446A));
                break;
        }
        return c;
    }

    /// <summary>A glossy red tag (0.8 × 0.3 units) for a hard level; the word is written over it.</summary>
    public static Canvas HardBadge()
    {
        var c = NewCanvas(0.84f, 0.34f);
        Gloss.Draw(c, (x, y) => Sdf.RoundBox(x, y, 0.38f, 0.13f, 0.12f),
            (x, y, d) => Col.MixRgb(Col.Hex(0xB3122E), Col.Hex(0xFF4B5C), Sdf.SmoothStep(-0.13f, 0.13f, y)),
            Candy(Col.Hex(0xFFFFFF)) with { Outline = 0.03f, Height = 0.13f, Bevel = 0.06f, GlossAlpha = 0.35f, GlossCenter = new(-0.12f, 0.06f), GlossRadius = new(0.16f, 0.04f), ShadowY = -0.02f, ShadowSoft = 0.02f });
        return c;
    }

    /// <summary>The player's marker: a glossy pin with a star in its head (0.8 × 1 units, tip at the bottom).</summary>
    public static Canvas Marker()
    {
        var c = NewCanvas(0.82f, 1.02f);
        // SmoothMin melts the round head into a downward triangle, so no crease shows at the neck.
        // The 0.02 taken off the triangle rounds its tip and brings it to about y = -0.44.
        Shape pin = (x, y) => Sdf.SmoothMin(Sdf.Circle(x, y - 0.14f, 0.3f),
            Sdf.Polygon([new(-0.22f, 0.0f), new(0.22f, 0.0f), new(0, -0.42f)], x, y) - 0.02f, 0.08f);
        Gloss.Draw(c, pin, (x, y, d) => Col.MixRgb(Col.Hex(0xC2185B), Col.Hex(0xFF5C9A), Sdf.SmoothStep(-0.4f, 0.4f, y)),
            Candy(Col.Hex(0x5A0A2A)) with { Height = 0.4f, GlossCenter = new(-0.1f, 0.28f), GlossRadius = new(0.12f, 0.06f) });
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y - 0.14f, 0.19f), (x, y, d) => Col.Hex(0xFFF7EC),
            Candy(Col.Hex(0x8A1240)) with { Outline = 0.02f, ShadowAlpha = 0.15f, GlossAlpha = 0f, Height = 0.19f });
        Gloss.Draw(c, StarShape(0, 0.135f, 0.13f), (x, y, d) => Col.MixRgb(Col.Hex(0xFFA81C), Col.Hex(0xFFE766), Sdf.SmoothStep(0f, 0.28f, y)),
            Candy(Col.Hex(0x8A4A00)) with { Outline = 0.015f, Bevel = 0.04f, Height = 0.12f, GlossAlpha = 0f, ShadowAlpha = 0.15f });
        return c;
    }

    /// <summary>A band of soft clouds (16 × 3 units) that hides the road beyond the last level made so far.</summary>
    public static Canvas Clouds()
    {
        // Uses 40 pixels per unit in place of Ppu: 640 × 120 pixels, where Ppu would need 2240 ×
        // 420.
        var c = new Canvas(16 * 40, 3 * 40, 40);
        var puffs = new List<(float x, float y, float r)>();
        // The fixed seed gives the same clouds on every call. Each puff takes its numbers in turn,
        // so an extra draw would move all later puffs.
        var rng = new Random(5);
        for (float x = -8.4f; x <= 8.4f; x += 0.55f)
            puffs.Add((x + (float)rng.NextDouble() * 0.3f, -0.35f + (float)rng.NextDouble() * 0.5f, 0.55f + (float)rng.NextDouble() * 0.35f));
        for (float x = -8f; x <= 8f; x += 0.9f)
            puffs.Add((x + (float)rng.NextDouble() * 0.4f, 0.45f + (float)rng.NextDouble() * 0.35f, 0.45f + (float)rng.NextDouble() * 0.3f));
        Shape cloud = (x, y) =>
        {
            float d = MathF.Max(-(y + 1.1f), y - 1.45f);
            d = float.MaxValue;
            foreach (var p in puffs) d = MathF.Min(d, Sdf.Length(x - p.x, y - p.y) - p.r);
            // Joins everything below y = -0.25 to the puffs, so no gap opens under them.
            return MathF.Min(d, y + 0.25f);
        };
        c.Draw((x, y) =>
        {
            float d = cloud(x, y);
            if (d > 0.08f) return default;
            // The first factor softens the outline and reaches 0 at the 0.08 cut-off above; the
            // second fades the band out towards the canvas bottom at -1.5.
            float a = Sdf.SmoothStep(0.08f, -0.06f, d) * Sdf.SmoothStep(-1.5f, -0.7f, y);
            var col = Col.MixRgb(Col.Hex(0xB9C6EA), Col.Hex(0xFFFFFF), Sdf.SmoothStep(-0.7f, 0.8f, y));
            return col with { W = a };
        });
        return c;
    }
}
