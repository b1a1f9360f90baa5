/*
 * Builds interface pictures in code: buttons, panel, score bar, goal marks and small icons. Each
 * public method makes a fresh canvas through NewCanvas, describes outlines as distance functions
 * that are negative inside, and returns the painted canvas. Coordinates are in units from the
 * centre with y upwards, and colour functions use the same coordinates. Layers go down back to
 * front, with Gloss.Draw for lit, outlined bodies and Fill for flat overlays, so the order of
 * calls decides what covers what. The two buttons share ButtonShape, and the tick and cross share
 * Badge; the only shared state is the read-only palettes.
 */
using System.Numerics;

namespace Tilefall.Art;

/// <summary>Interface pictures at 100 px per unit; sizes below are in those units.</summary>
internal static class UiPainter
{
    const float Ppu = ArtLibrary.UiPixelsPerUnit;

    /// <summary>
    /// Top and Bottom are the ends of the face gradient, Lip the flat colour of the layer beneath,
    /// and Edge the outline round both layers.
    /// </summary>
    internal readonly record struct ButtonColors(Vector4 Top, Vector4 Bottom, Vector4 Lip, Vector4 Edge);

    public static readonly ButtonColors Green = new(Col.Hex(0x8BEA5A), Col.Hex(0x3FBF3A), Col.Hex(0x23812B), Col.Hex(0x155A1E));
    public static readonly ButtonColors Orange = new(Col.Hex(0xFFC552), Col.Hex(0xFF8A1E), Col.Hex(0xC4570C), Col.Hex(0x7E3306));
    public static readonly ButtonColors Blue = new(Col.Hex(0x7CCBFF), Col.Hex(0x2F8CF0), Col.Hex(0x1B5BB5), Col.Hex(0x0F3577));
    static readonly ButtonColors Pink = new(Col.Hex(0xFF9AC4), Col.Hex(0xF2508F), Col.Hex(0xB42C66), Col.Hex(0x6E1640));

    /// <summary>
    /// Rounds because a float product can land just under a whole number, and a bare cast would
    /// then drop a pixel: 1.28 units at 100 px must give 128.
    /// </summary>
    static Canvas NewCanvas(float w, float h) => new((int)MathF.Round(w * Ppu), (int)MathF.Round(h * Ppu), Ppu);

    /// <summary>
    /// Base style for both button layers, which override parts of it using "with". Gloss is off
    /// because ButtonShape paints its own glass strip.
    /// </summary>
    static GlossStyle Soft(float height) => new()
    {
        Outline = 0.04f, Bevel = 0.16f, Tilt = 1.4f, ShadowAlpha = 0.3f, ShadowY = -0.05f, ShadowSoft = 0.05f,
        Specular = 0.3f, GlossAlpha = 0f, Height = height,
    };

    /// <summary>Candy button (3 × 1.1 units) with a darker lip underneath and a glossy top.</summary>
    public static Canvas Button(ButtonColors k) => ButtonShape(k, 3f, 1.1f, (x, y, oy) => Sdf.RoundBox(x, y - oy, 1.42f, 0.45f, 0.42f));

    /// <summary>Round button (1.2 units) for pause, settings and close.</summary>
    public static Canvas RoundButton() => ButtonShape(Pink, 1.2f, 1.2f, (x, y, oy) => Sdf.Circle(x, y - oy, 0.5f));

    /// <summary>
    /// The third argument of shape is a vertical offset, which lets one outline serve the lip, the
    /// face and the glass. The glass is where two regions overlap: the face shrunk by 0.07, and
    /// everything above y = 0.06.
    /// </summary>
    static Canvas ButtonShape(ButtonColors k, float w, float h, Func<float, float, float, float> shape)
    {
        var c = NewCanvas(w, h);
        // The lip is centred at 0.04 - 0.07 = -0.03 and the face at 0.04, so 0.07 units of lip
        // show below the face.
        const float lift = 0.04f, lip = 0.07f;
        // The lip is the same shape pushed down, drawn first.
        Gloss.Draw(c, (x, y) => shape(x, y, lift - lip), Gloss.Flat(k.Lip), Soft(h / 2) with { OutlineColor = k.Edge });
        // Gives 0.45 for the candy button and 0.5 for the round one, the half heights of their
        // shapes. A shape with another margin than 0.1 would put the gradient and glass out of
        // step with its edge.
        float top = h / 2 - 0.1f;
        // Only the lip casts a shadow; one from the face as well would darken the lip it rests on.
        Gloss.Draw(c, (x, y) => shape(x, y, lift), (x, y, d) => Col.MixRgb(k.Bottom, k.Top, Sdf.SmoothStep(-top * 0.8f, top * 0.6f, y)),
            Soft(h / 2) with { OutlineColor = k.Edge, ShadowAlpha = 0f, Specular = 0.2f });
        // Glass strip over the upper half.
        c.Fill((x, y) => MathF.Max(shape(x, y, lift) + 0.07f, -(y - lift - 0.02f)),
            (x, y) => Col.White(0.38f * Sdf.SmoothStep(lift, top, y) + 0.08f));
        return c;
    }

    /// <summary>Panel background (5.6 × 7.2 units): cream card in a violet frame.</summary>
    public static Canvas Panel()
    {
        var c = NewCanvas(5.6f, 7.2f);
        Shape outer = (x, y) => Sdf.RoundBox(x, y, 2.7f, 3.5f, 0.46f);
        Gloss.Draw(c, outer, (x, y, d) => Col.MixRgb(Col.Hex(0x6A3FC4), Col.Hex(0x9A6BF0), Sdf.SmoothStep(-3.5f, 3.5f, y)), new GlossStyle
        {
            Outline = 0.05f, OutlineColor = Col.Hex(0x2E1760), Bevel = 0.14f, Tilt = 1.4f, ShadowAlpha = 0.4f, ShadowY = -0.08f,
            ShadowSoft = 0.08f, Specular = 0.3f, GlossAlpha = 0f, Height = 3.5f,
        });
        // Smaller than outer by 0.25 on every side. It is filled over a solid violet body, so the
        // frame is simply the 0.25 band left uncovered.
        Shape inner = (x, y) => Sdf.RoundBox(x, y, 2.45f, 3.25f, 0.32f);
        c.Fill(inner, (x, y) =>
        {
            // Cream card, a little lighter at the top, with a faint polka-dot print.
            var cream = Col.MixRgb(Col.Hex(0xFBEBD3), Col.Hex(0xFFF9EF), Sdf.SmoothStep(-3.2f, 3.2f, y));
            // From here the print is measured in grid cells of 0.34 units, with one dot to a cell.
            float gx = x / 0.34f, gy = y / 0.34f;
            float row = MathF.Round(gy);
            // Odd rows move half a cell sideways to stagger the dots. The bit test also works
            // below the centre, where rows are negative: -1 & 1 is 1, while -1 % 2 would be -1.
            float ox = (((int)row & 1) == 0) ? 0f : 0.5f;
            // Distance to the nearest dot centre, in cells. The reversed limits in the next step
            // make the dot full within 0.12 and gone by 0.16, a radius of about 0.05 units.
            float dot = Sdf.Length(gx - ox - MathF.Round(gx - ox), gy - row);
            cream = Col.MixRgb(cream, Col.Hex(0xF3DDBC), Sdf.SmoothStep(0.16f, 0.12f, dot) * 0.6f);
            // Inner shadow under the frame's top edge.
            float di = -inner(x, y);
            // The depth di is measured from the nearest edge, so the shade follows the whole
            // border: 12% darker at the frame and gone 0.15 units in.
            return Col.Scale(cream, 1f - 0.12f * Sdf.SmoothStep(0.15f, 0f, di));
        });
        return c;
    }

    /// <summary>
    /// Shared by both states, so an earned star covers its empty slot exactly. Subtracting 0.06
    /// grows the star by that much and rounds its points.
    /// </summary>
    static Shape StarShape => (x, y) => Sdf.Star5(x, y + 0.05f, 0.56f, 0.5f) - 0.06f;

    /// <summary>Star (1.28 units): gold when earned, a dark hollow slot when not.</summary>
    public static Canvas Star(bool filled)
    {
        var c = NewCanvas(1.28f, 1.28f);
        // The empty slot is coloured by distance from the outline instead of by height, and its
        // negative tilt with no highlight makes it look pressed in.
        if (filled)
            Gloss.Draw(c, StarShape, (x, y, d) => Col.MixRgb(Col.Hex(0xFFB21E), Col.Hex(0xFFE45C), Sdf.SmoothStep(-0.5f, 0.5f, y)), new GlossStyle
            {
                Outline = 0.05f, OutlineColor = Col.Hex(0x9A4A08), Bevel = 0.3f, Tilt = 1.6f, ShadowY = -0.05f, Height = 0.6f,
                GlossCenter = new(-0.14f, 0.2f), GlossRadius = new(0.16f, 0.07f), GlossInset = 0.07f,
            });
        else
            Gloss.Draw(c, StarShape, (x, y, d) => Col.MixRgb(Col.Hex(0x2D2360), Col.Hex(0x4A3D8A), Sdf.SmoothStep(0.2f, -0.1f, d)), new GlossStyle
            {
                Outline = 0.05f, OutlineColor = Col.Hex(0x8C7CC8), Bevel = 0.2f, Tilt = -1.2f, ShadowAlpha = 0.15f, ShadowY = -0.03f,
                Specular = 0f, GlossAlpha = 0f, Height = 0.6f,
            });
        return c;
    }

    /// <summary>
    /// The score goal (1.28 units): a red and cream target. Not a star: a yellow piece is a star, and a collect goal
    /// for it must not read as the score to reach.
    /// </summary>
    public static Canvas ScoreTarget()
    {
        var c = NewCanvas(1.28f, 1.28f);
        var red = Col.Hex(0xE8344E);
        var cream = Col.Hex(0xFFF6E4);
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, 0.56f), (x, y, d) =>
        {
            // Rings 0.14 wide from the rim in: red, cream, red, cream, and a red centre.
            float r = Sdf.Length(x, y) / 0.14f;
            float edge = MathF.Abs(r - MathF.Round(r));
            // Whole part of r is the ring's number from the centre: 0 red, 1 cream, 2 red, 3
            // cream, with the rim at 0.56 / 0.14 = 4. A point 0.2 out has r = 1.43 and is cream.
            bool redRing = ((int)MathF.Floor(r) & 1) == 0;
            var ring = redRing ? red : cream;
            var other = redRing ? cream : red;
            return Col.MixRgb(other, ring, Sdf.SmoothStep(0f, 0.12f, edge));
        }, new GlossStyle
        {
            Outline = 0.05f, OutlineColor = Col.Hex(0x7A1020), Bevel = 0.25f, Tilt = 1.4f, ShadowY = -0.05f, Height = 0.5f,
            GlossCenter = new(-0.18f, 0.24f), GlossRadius = new(0.16f, 0.07f), GlossInset = 0.07f,
        });
        return c;
    }

    /// <summary>Score bar frame (4.4 × 0.6 units); the fill sits inside with 0.08 units to spare each side.</summary>
    public static Canvas BarFrame()
    {
        var c = NewCanvas(4.4f, 0.6f);
        Shape outer = (x, y) => Sdf.RoundBox(x, y, 2.16f, 0.26f, 0.26f);
        // The opening is cut out because the trough painted there is slightly transparent, and a
        // solid frame would show through it.
        Gloss.Draw(c, Sdf.Subtract(outer, (x, y) => Sdf.RoundBox(x, y, 2.1f, 0.2f, 0.2f)),
            (x, y, d) => Col.MixRgb(Col.Hex(0x7D55D8), Col.Hex(0xB497FF), Sdf.SmoothStep(-0.25f, 0.25f, y)), new GlossStyle
            {
                Outline = 0.035f, OutlineColor = Col.Hex(0x2B1660), Bevel = 0.05f, ShadowAlpha = 0.3f, ShadowY = -0.03f, ShadowSoft = 0.03f,
                GlossAlpha = 0f, Height = 0.3f,
            });
        // Dark trough the fill slides over.
        c.Fill((x, y) => Sdf.RoundBox(x, y, 2.1f, 0.2f, 0.2f), (x, y) =>
            Col.MixRgb(Col.Hex(0x1C1242, 0.92f), Col.Hex(0x332566, 0.92f), Sdf.SmoothStep(0.2f, -0.2f, y)));
        return c;
    }

    /// <summary>Score bar fill (4.2 × 0.4 units): a candy-striped golden gradient.</summary>
    public static Canvas BarFill()
    {
        var c = NewCanvas(4.2f, 0.4f);
        // Smaller than the trough in BarFrame by 0.02 on each side; change the two sizes together.
        Shape bar = (x, y) => Sdf.RoundBox(x, y, 2.08f, 0.18f, 0.18f);
        c.Fill(bar, (x, y) =>
        {
            var col = Col.MixRgb(Col.Hex(0xFF9A1F), Col.Hex(0xFFE04A), Sdf.SmoothStep(-0.18f, 0.14f, y));
            // x + y is constant along a diagonal, so the stripes slant at 45 degrees and repeat
            // every 0.3 units across.
            float s = (x + y) / 0.3f;
            float band = MathF.Abs(s - MathF.Round(s));
            col = Col.MixRgb(col, Col.Hex(0xFFF3A8), Sdf.SmoothStep(0.2f, 0.14f, band) * 0.35f);
            // One ramp rises from 0.02 to 0.1 and the other falls from 0.1 to 0.17, leaving a soft
            // streak that peaks at y = 0.1.
            float gloss = Sdf.SmoothStep(0.02f, 0.1f, y) * Sdf.SmoothStep(0.17f, 0.1f, y) * 0.5f;
            return Col.Lighten(col, gloss);
        });
        return c;
    }

    /// <summary>Gem currency icon (1.12 units): a cut aqua gem with facets.</summary>
    public static Canvas Gem()
    {
        var c = NewCanvas(1.12f, 1.12f);
        // The facets below repeat these corner heights (0.38 top, 0.14 girdle, -0.44 tip), so
        // moving a corner means changing them too.
        var outline = new[] { new Vector2(-0.46f, 0.14f), new Vector2(-0.26f, 0.38f), new Vector2(0.26f, 0.38f), new Vector2(0.46f, 0.14f), new Vector2(0f, -0.44f) };
        Shape gem = (x, y) => Sdf.Polygon(outline, x, y) - 0.02f;
        var aqua = Col.Hex(0x38C9FF);
        Albedo facets = (x, y, d) =>
        {
            // Crown (above the girdle) in three facets, pavilion below in shades by side.
            if (y > 0.14f)
            {
                // The middle crown facet narrows upwards, from a half width of 0.224 at the girdle
                // to 0.14 at the top.
                if (MathF.Abs(x) < 0.14f + (0.38f - y) * 0.35f) return Col.Lighten(aqua, 0.45f);
                return x < 0 ? Col.Lighten(aqua, 0.25f) : Col.Lighten(aqua, 0.05f);
            }
            // k is x as a share of the pavilion's half width at this height, which makes the facet
            // edges meet at the tip. At y = -0.15 the half width is 0.23, so x = 0.1 gives k =
            // 0.43, the dark right side. The floor of 0.05 prevents division by zero at the tip.
            float k = x / (0.46f * MathF.Max(0.05f, (y + 0.44f) / 0.58f));
            if (k < -0.35f) return Col.Lighten(aqua, 0.12f);
            if (k < 0.35f) return aqua;
            return Col.Scale(aqua, 0.78f);
        };
        Gloss.Draw(c, gem, facets, new GlossStyle
        {
            Outline = 0.045f, OutlineColor = Col.Hex(0x0D4F8A), Bevel = 0.06f, Tilt = 1.2f, ShadowY = -0.05f, Height = 0.5f,
            GlossCenter = new(-0.22f, 0.26f), GlossRadius = new(0.12f, 0.05f), GlossAngle = 0.2f, GlossInset = 0.04f, GlossAlpha = 0.6f,
        });
        return c;
    }

    /// <summary>Life icon (1.12 units): a glossy red heart.</summary>
    public static Canvas Heart()
    {
        var c = NewCanvas(1.12f, 1.12f);
        // Dividing the coordinates resizes the heart; multiplying the result by the same 0.82
        // turns it back into true units, without which outline and bevel widths would be off.
        Shape heart = (x, y) => Sdf.Heart(x / 0.82f, (y + 0.44f) / 0.82f) * 0.82f - 0.02f;
        Gloss.Draw(c, heart, (x, y, d) => Col.MixRgb(Col.Hex(0xE81E44), Col.Hex(0xFF5A74), Sdf.SmoothStep(-0.4f, 0.4f, y)), new GlossStyle
        {
            Outline = 0.045f, OutlineColor = Col.Hex(0x7A0A22), Bevel = 0.32f, ShadowY = -0.05f, Height = 0.5f,
            GlossCenter = new(-0.2f, 0.2f), GlossRadius = new(0.14f, 0.07f), GlossAngle = 0.8f, GlossInset = 0.06f,
        });
        return c;
    }

    /// <summary>
    /// Reads only Top and Bottom of k, since the rim is white. The mark is drawn second and has to
    /// fit inside the disc's radius of 0.4.
    /// </summary>
    static Canvas Badge(ButtonColors k, Shape mark)
    {
        var c = NewCanvas(0.96f, 0.96f);
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, 0.4f), (x, y, d) => Col.MixRgb(k.Bottom, k.Top, Sdf.SmoothStep(-0.4f, 0.4f, y)), new GlossStyle
        {
            Outline = 0.04f, OutlineColor = Col.White(), Bevel = 0.25f, ShadowY = -0.04f, Height = 0.4f, GlossAlpha = 0.3f,
            GlossCenter = new(-0.12f, 0.2f), GlossRadius = new(0.16f, 0.07f), GlossAngle = 0.4f,
        });
        Gloss.Draw(c, mark, Gloss.Flat(Col.White()), new GlossStyle
        {
            Outline = 0f, Bevel = 0.05f, ShadowAlpha = 0.35f, ShadowY = -0.025f, ShadowSoft = 0.02f, GlossAlpha = 0f, Specular = 0.1f, Height = 0.4f,
        });
        return c;
    }

    /// <summary>Goal done mark (0.96 units): white tick on green.</summary>
    public static Canvas Check() =>
        Badge(Green, Sdf.Polyline(0.06f, new Vector2(-0.19f, 0.01f), new Vector2(-0.05f, -0.14f), new Vector2(0.2f, 0.16f)));

    /// <summary>Goal failed mark (0.96 units): white cross on red.</summary>
    public static Canvas Cross() =>
        Badge(new ButtonColors(Col.Hex(0xFF7A7A), Col.Hex(0xE2303E), Col.Hex(0xA01822), Col.Hex(0x5E0C12)),
            (x, y) => MathF.Min(Sdf.Segment(x, y, -0.15f, -0.15f, 0.15f, 0.15f), Sdf.Segment(x, y, -0.15f, 0.15f, 0.15f, -0.15f)) - 0.06f);

    /// <summary>Locked level padlock (0.96 units).</summary>
    public static Canvas LockIcon()
    {
        var c = NewCanvas(0.96f, 0.96f);
        Shape shackle = (x, y) =>
        {
            // Half a ring of radius 0.2 above y = 0.05, two straight legs at x = ±0.2 below. Both
            // formulas give the same distance at y = 0.05, so the join is smooth.
            float d = y > 0.05f ? MathF.Abs(Sdf.Length(x, y - 0.05f) - 0.2f) : MathF.Min(MathF.Abs(x - 0.2f), MathF.Abs(x + 0.2f));
            // Gives the bar a half thickness of 0.055 and cuts the legs at y = -0.1. The body,
            // drawn later, reaches up to 0.07 and hides the cut ends.
            return MathF.Max(d - 0.055f, -y - 0.1f);
        };
        var metal = new GlossStyle
        {
            Outline = 0.035f, OutlineColor = Col.Hex(0x3A3F52), Bevel = 0.05f, Tilt = 2f, ShadowY = -0.03f, ShadowSoft = 0.03f,
            Specular = 0.6f, GlossAlpha = 0f, Height = 0.4f,
        };
        Gloss.Draw(c, shackle, Gloss.Flat(Col.Hex(0xC8D0DE)), metal);
        Shape body = (x, y) => Sdf.RoundBox(x, y + 0.17f, 0.32f, 0.24f, 0.08f);
        Gloss.Draw(c, body, (x, y, d) => Col.MixRgb(Col.Hex(0xE59A14), Col.Hex(0xFFD34E), Sdf.SmoothStep(-0.4f, 0f, y)), metal with
        {
            OutlineColor = Col.Hex(0x7A4206), Bevel = 0.1f, Tilt = 1.4f, GlossAlpha = 0.4f, GlossCenter = new(-0.14f, -0.04f),
            GlossRadius = new(0.1f, 0.04f), GlossInset = 0.04f,
        });
        // Keyhole: the circle reaches down to -0.175 and the slot starts at -0.15, so they overlap
        // into one shape.
        c.Fill((x, y) => MathF.Min(Sdf.Circle(x, y + 0.12f, 0.055f), Sdf.RoundBox(x, y + 0.22f, 0.025f, 0.07f, 0.02f)), Col.Hex(0x5A2E04));
        return c;
    }
}
