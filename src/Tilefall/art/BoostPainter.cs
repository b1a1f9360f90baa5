/*
 * Paints the game's small interface pictures from signed-distance shapes, in units centred on the
 * canvas with y up. A public method makes a new canvas, lays its layers on from back to front and
 * returns it, so the order of draw calls decides what covers what. Boost icons go through Icon,
 * which paints the tile before running the glyph callback; Disc does the same for round badges.
 * Min joins shapes, Max cuts one by another, and subtracting a small number from a distance
 * thickens the shape. The shared styles are altered only through copies, so the painters can run
 * in any order.
 */
using System.Numerics;

namespace Tilefall.Art;

/// <summary>
/// Boost icons and the small interface marks around them, at 100 px per unit. Every boost has its own silhouette on a
/// tile of its own colour, so the icons tell apart without reading colours.
/// </summary>
internal static class BoostPainter
{
    const float Ppu = ArtLibrary.UiPixelsPerUnit;
    /// <summary>
    /// Rounds instead of truncating, so a float product just under a whole number does not lose a
    /// pixel. At 100 px per unit, 1.2 gives a 120 px square.
    /// </summary>
    static Canvas New(float size) => new((int)MathF.Round(size * Ppu), (int)MathF.Round(size * Ppu), Ppu);

    /// <summary>
    /// Base look of tiles and discs. It sets no OutlineColor, so Icon and Disc add one in their
    /// copy.
    /// </summary>
    static readonly GlossStyle Tile = new()
    {
        Outline = 0.045f, Bevel = 0.16f, Tilt = 1.4f, ShadowAlpha = 0.35f, ShadowY = -0.05f, ShadowSoft = 0.05f, Specular = 0.3f,
        GlossAlpha = 0.35f, GlossCenter = new(-0.2f, 0.32f), GlossRadius = new(0.24f, 0.08f), GlossAngle = 0.3f, GlossInset = 0.05f, Height = 0.6f,
    };

    /// <summary>
    /// Thinner outline and bevel for the marks on top. GlossAlpha is 0 here, so Bomb has to raise
    /// it and place its own highlight.
    /// </summary>
    static readonly GlossStyle Glyph = new()
    {
        Outline = 0.035f, Bevel = 0.08f, Tilt = 1.5f, ShadowAlpha = 0.4f, ShadowY = -0.035f, ShadowSoft = 0.03f, Specular = 0.35f,
        GlossAlpha = 0f, Height = 0.4f,
    };

    /// <summary>A 1.2-unit icon: a rounded tile in two tones, and the boost's glyph drawn over it.</summary>
    static Canvas Icon(uint top, uint bottom, uint edge, Action<Canvas> glyph)
    {
        var c = New(1.2f);
        // The tile reaches 0.54 of the canvas's 0.6 half-width, which leaves 0.06 for the 0.045
        // outline. The colour is bottom at y = -0.5, an even mix at 0 and top at 0.5.
        Gloss.Draw(c, (x, y) => Sdf.RoundBox(x, y, 0.54f, 0.54f, 0.2f),
            (x, y, d) => Col.MixRgb(Col.Hex(bottom), Col.Hex(top), Sdf.SmoothStep(-0.5f, 0.5f, y)), Tile with { OutlineColor = Col.Hex(edge) });
        glyph(c);
        return c;
    }

    static void Draw(Canvas c, Shape s, uint colour, uint edge) => Gloss.Draw(c, s, Gloss.Flat(Col.Hex(colour)), Glyph with { OutlineColor = Col.Hex(edge) });

    /// <summary>Extra moves: a bold plus beside a footprint-like pair of chevrons.</summary>
    public static Canvas ExtraMoves() => Icon(0x7EE06A, 0x2E9E3A, 0x145A1E, c =>
    {
        Draw(c, Sdf.Polyline(0.07f, new(-0.34f, 0.2f), new(-0.16f, 0f), new(-0.34f, -0.2f)), 0xFFFFFF, 0x145A1E);
        Draw(c, Sdf.Polyline(0.07f, new(-0.12f, 0.2f), new(0.06f, 0f), new(-0.12f, -0.2f)), 0xFFFFFF, 0x145A1E);
        // Joining both bars into one shape before drawing gives the plus a single outline, with no
        // edge where they cross. Its centre is at x = 0.27, so it ends at 0.45, inside the tile.
        Draw(c, (x, y) => MathF.Min(Sdf.RoundBox(x - 0.27f, y, 0.18f, 0.055f, 0.03f), Sdf.RoundBox(x - 0.27f, y, 0.055f, 0.18f, 0.03f)), 0xFFE45C, 0x7A4A00);
    });

    /// <summary>Extra time: an hourglass.</summary>
    public static Canvas ExtraTime() => Icon(0x7CCBFF, 0x2F7FE0, 0x0F3577, c =>
    {
        // The points run in order round the outline; the two at x = 0.04 and -0.04 pinch the
        // waist.
        var glass = new[] { new Vector2(-0.24f, 0.32f), new Vector2(0.24f, 0.32f), new Vector2(0.04f, 0f), new Vector2(0.24f, -0.32f),
            new Vector2(-0.24f, -0.32f), new Vector2(-0.04f, 0f) };
        Draw(c, (x, y) => Sdf.Polygon(glass, x, y) - 0.02f, 0xEAF6FF, 0x0F3577);
        var sand = new[] { new Vector2(-0.16f, -0.27f), new Vector2(0.16f, -0.27f), new Vector2(0f, -0.08f) };
        // Sand uses Fill, not Draw, so it gets no outline or bevel of its own inside the glass.
        c.Fill((x, y) => Sdf.Polygon(sand, x, y), Col.Hex(0xFFC23A));
        c.Fill((x, y) => Sdf.Polygon(new[] { new Vector2(-0.12f, 0.2f), new Vector2(0.12f, 0.2f), new Vector2(0f, 0.06f) }, x, y), Col.Hex(0xFFC23A));
        // Drawn last because the caps, spanning 0.31 to 0.41 above and below the centre, must hide
        // the glass's flat ends at 0.32.
        Draw(c, (x, y) => MathF.Min(Sdf.RoundBox(x, y - 0.36f, 0.3f, 0.05f, 0.03f), Sdf.RoundBox(x, y + 0.36f, 0.3f, 0.05f, 0.03f)), 0x9A5A2A, 0x3E1E08);
    });

    /// <summary>Bomb: a round black bomb with a lit fuse.</summary>
    public static Canvas Bomb() => Icon(0xFFB15A, 0xE2602A, 0x6E2408, c =>
    {
        Gloss.Draw(c, (x, y) => Sdf.Circle(x + 0.04f, y + 0.06f, 0.3f), (x, y, d) => Col.Hex(0x34304A), Glyph with
        {
            OutlineColor = Col.Hex(0x100C1C), Bevel = 0.25f, GlossAlpha = 0.5f, GlossCenter = new(-0.12f, 0.06f), GlossRadius = new(0.1f, 0.05f),
        });
        // The cap overlaps the body's upper right edge, and its top at y = 0.3 is where the fuse
        // starts. Move body, cap, fuse and star together.
        Draw(c, (x, y) => Sdf.RoundBox(x - 0.16f, y - 0.24f, 0.08f, 0.06f, 0.02f), 0x5A5670, 0x100C1C);
        Draw(c, Sdf.Polyline(0.025f, Sdf.Quadratic(new(0.18f, 0.3f), new(0.26f, 0.44f), new(0.36f, 0.38f), 6)), 0xC89A5A, 0x4A2A08);
        Draw(c, (x, y) => Sdf.Star5(x - 0.38f, y - 0.38f, 0.11f, 0.45f), 0xFFF07A, 0xC45A00);
    });

    /// <summary>Colour change: a four-colour pinwheel.</summary>
    public static Canvas RandomColor() => Icon(0xD9B8FF, 0x8A5AE0, 0x3A1A78, c =>
    {
        uint[] colours = { 0xFF5A6E, 0xFFD23F, 0x6BD968, 0x4DA6FF };
        for (int i = 0; i < 4; i++)
        {
            // Blades sit at 45, 135, 225 and 315 degrees, so the first is centred near (0.12,
            // 0.12).
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            float cx = MathF.Cos(a) * 0.17f, cy = MathF.Sin(a) * 0.17f;
            Shape blade = Sdf.Place((x, y) => Sdf.Vesica(x, y, 0.26f, 0.16f), cx, cy, 1f, a + MathF.PI / 2);
            Draw(c, blade, colours[i], 0x2A1450);
        }
        Draw(c, (x, y) => Sdf.Circle(x, y, 0.07f), 0xFFFFFF, 0x2A1450);
    });

    /// <summary>Free swap: two curved arrows chasing each other.</summary>
    public static Canvas Hand() => Icon(0xFFE27A, 0xF0A81E, 0x7A4A00, c =>
    {
        // Builds one arrow, arc and head joined, and turns it about the centre. A half turn sends
        // the head's tip from (0.3, -0.04) to (-0.3, 0.04), beside the first arrow's tail, so the
        // pair reads as a cycle.
        Shape ArcArrow(float turn)
        {
            var arc = Sdf.Quadratic(new(-0.3f, 0.06f), new(0f, 0.42f), new(0.26f, 0.1f), 10);
            Shape line = Sdf.Polyline(0.055f, arc);
            var head = new[] { new Vector2(0.14f, 0.14f), new Vector2(0.38f, 0.2f), new Vector2(0.3f, -0.04f) };
            Shape s = (x, y) => MathF.Min(line(x, y), Sdf.Polygon(head, x, y) - 0.01f);
            return Sdf.Place(s, 0, 0, 1, turn);
        }
        Draw(c, ArcArrow(0f), 0xFFFFFF, 0x7A4A00);
        Draw(c, ArcArrow(MathF.PI), 0xFFFFFF, 0x7A4A00);
    });

    /// <summary>Packages: a gift box with a bow.</summary>
    public static Canvas Packages() => Icon(0xFF9AC4, 0xE0407E, 0x6E1640, c =>
    {
        Draw(c, (x, y) => Sdf.RoundBox(x, y + 0.1f, 0.28f, 0.22f, 0.04f), 0x59C2FF, 0x0E3F7A);
        Draw(c, (x, y) => Sdf.RoundBox(x, y - 0.16f, 0.33f, 0.08f, 0.03f), 0x7AD2FF, 0x0E3F7A);
        // The ribbon spans y = -0.36 to 0.28, 0.04 past the box and the lid, so it must follow
        // both to cross their outlines.
        c.Fill((x, y) => Sdf.RoundBox(x, y + 0.04f, 0.06f, 0.32f, 0.01f), Col.Hex(0xFFE45C));
        Draw(c, (x, y) => MathF.Min(Sdf.Ellipse(x + 0.13f, y - 0.32f, 0.13f, 0.08f), Sdf.Ellipse(x - 0.13f, y - 0.32f, 0.13f, 0.08f)), 0xFFE45C, 0x7A4A00);
    });

    /// <summary>Stripes: a disc crossed by bold bands.</summary>
    public static Canvas Stripes() => Icon(0x8BEA5A, 0x3FAF3A, 0x155A1E, c =>
    {
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, 0.34f), (x, y, d) =>
        {
            // Distance from y to the nearest multiple of 0.17, as a fraction from 0 to 0.5. Below
            // 0.25 is white, so both colours get bands 0.085 high: y = 0.03 gives 0.18, white; y =
            // 0.06 gives 0.35, red.
            float band = MathF.Abs((y / 0.17f) - MathF.Round(y / 0.17f));
            return band < 0.25f ? Col.Hex(0xFFFFFF) : Col.Hex(0xFF5A6E);
        }, Glyph with { OutlineColor = Col.Hex(0x7A1020), Bevel = 0.2f });
    });

    /// <summary>Colour bomb: a dark sphere studded with dots of every colour.</summary>
    public static Canvas ColorfulBomb() => Icon(0x9AA4C8, 0x4A5478, 0x1C2238, c =>
    {
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, 0.36f), Gloss.Flat(Col.Hex(0x3A2A4A)), Glyph with { OutlineColor = Col.Hex(0x140A1C), Bevel = 0.3f });
        uint[] colours = { 0xFF5A6E, 0xFFD23F, 0x6BD968, 0x4DA6FF, 0xB57BFF, 0x3FD9C8, 0xFF9A3F };
        for (int i = 0; i < colours.Length; i++)
        {
            // Dots are spread evenly by angle and alternate between two radii. With seven colours
            // the last and first are both outer neighbours, about 0.19 apart, which still clears
            // their 0.11 width.
            float a = i * MathF.Tau / colours.Length, r = i % 2 == 0 ? 0.22f : 0.13f;
            float cx = MathF.Cos(a) * r, cy = MathF.Sin(a) * r;
            c.Fill((x, y) => Sdf.Circle(x - cx, y - cy, 0.055f), Col.Hex(colours[i]));
        }
    });

    static Canvas Disc(uint top, uint bottom, uint edge, float size, Action<Canvas>? mark = null)
    {
        var c = New(size);
        // The radius follows size but the blend does not: at size 0.6 the disc reaches only 0.252,
        // so its colours run from about 9% to 91% of the mix.
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y, size * 0.42f), (x, y, d) => Col.MixRgb(Col.Hex(bottom), Col.Hex(top), Sdf.SmoothStep(-0.4f, 0.4f, y)),
            Tile with { OutlineColor = Col.Hex(edge), Outline = 0.04f });
        mark?.Invoke(c);
        return c;
    }

    /// <summary>The stock badge: a violet disc the count is written on.</summary>
    public static Canvas Badge() => Disc(0xA77BFF, 0x6A3FC4, 0xFFFFFF, 0.6f);

    /// <summary>Empty stock: a green disc with a plus (a tap opens the shop).</summary>
    public static Canvas Plus() => Disc(0x8BEA5A, 0x3FBF3A, 0xFFFFFF, 0.6f, c =>
        c.Fill((x, y) => MathF.Min(Sdf.RoundBox(x, y, 0.15f, 0.045f, 0.02f), Sdf.RoundBox(x, y, 0.045f, 0.15f, 0.02f)), Col.White()));

    /// <summary>A locked icon: a dark veil with a padlock outline.</summary>
    public static Canvas Locked()
    {
        var c = New(1.2f);
        // Same canvas size and rounded box as the tile in Icon, so the veil lines up when laid
        // over one. Change them together.
        c.Fill((x, y) => Sdf.RoundBox(x, y, 0.54f, 0.54f, 0.2f), Col.Hex(0x1C1242, 0.62f));
        // A ring from 0.095 to 0.165 in radius, cut to its upper half at y = 0.06. The body's top
        // edge is at that height too, so the two translucent whites meet without a brighter
        // overlap.
        c.Fill((x, y) => MathF.Max(MathF.Abs(Sdf.Length(x, y - 0.06f) - 0.13f) - 0.035f, -(y - 0.06f)), Col.White(0.85f));
        c.Fill((x, y) => Sdf.RoundBox(x, y + 0.08f, 0.18f, 0.14f, 0.04f), Col.White(0.85f));
        return c;
    }

    /// <summary>The glow behind an armed boost.</summary>
    public static Canvas Armed()
    {
        // Wider than an icon because the glow reaches 0.56 + 0.12 = 0.68, just inside the 0.7
        // half-width.
        var c = New(1.4f);
        c.Draw((x, y) =>
        {
            float d = Sdf.RoundBox(x, y, 0.56f, 0.56f, 0.24f);
            // The edges are given in reverse, so alpha peaks at 0.95 on the box's edge and fades
            // to zero 0.12 away, both inwards and outwards; the middle stays clear.
            float a = Sdf.SmoothStep(0.12f, 0f, MathF.Abs(d)) * 0.95f;
            return Col.Hex(0xFFF07A, a);
        });
        return c;
    }

    /// <summary>Sound switch: a speaker with waves.</summary>
    public static Canvas Sound()
    {
        var c = New(1f);
        var cone = new[] { new Vector2(-0.32f, 0.1f), new Vector2(-0.16f, 0.1f), new Vector2(0.04f, 0.28f), new Vector2(0.04f, -0.28f),
            new Vector2(-0.16f, -0.1f), new Vector2(-0.32f, -0.1f) };
        Draw(c, (x, y) => Sdf.Polygon(cone, x, y) - 0.02f, 0xFFFFFF, 0x3B2A5C);
        // A ring around x = 0.04, of which Max keeps only the part right of x = 0.14, leaving an
        // arc clear of the speaker.
        Draw(c, (x, y) => MathF.Max(MathF.Abs(Sdf.Length(x - 0.04f, y) - 0.18f) - 0.035f, -(x - 0.14f)), 0xFFFFFF, 0x3B2A5C);
        Draw(c, (x, y) => MathF.Max(MathF.Abs(Sdf.Length(x - 0.04f, y) - 0.32f) - 0.035f, -(x - 0.2f)), 0xFFFFFF, 0x3B2A5C);
        return c;
    }

    /// <summary>Music switch: a pair of quavers.</summary>
    public static Canvas Music()
    {
        var c = New(1f);
        // Heads, stems and the slanted beam form one shape, so a single outline runs round the
        // whole figure. Each stem starts at its head's centre height.
        Shape notes = (x, y) => MathF.Min(MathF.Min(Sdf.Ellipse(x + 0.2f, y + 0.22f, 0.12f, 0.09f), Sdf.Ellipse(x - 0.2f, y + 0.14f, 0.12f, 0.09f)),
            MathF.Min(MathF.Min(Sdf.RoundBox(x + 0.1f, y - 0.04f, 0.03f, 0.26f, 0.01f), Sdf.RoundBox(x - 0.3f, y - 0.12f, 0.03f, 0.26f, 0.01f)),
                Sdf.Segment(x, y, -0.1f, 0.22f, 0.3f, 0.3f) - 0.05f));
        Draw(c, notes, 0xFFFFFF, 0x3B2A5C);
        return c;
    }

    /// <summary>The "off" mark laid over a switch: a red ring with a slash.</summary>
    public static Canvas Off()
    {
        var c = New(1.1f);
        // Taking the absolute distance turns the disc into a band from 0.365 to 0.475. The slash
        // ends about 0.424 from the centre, within that band.
        Shape ring = (x, y) => MathF.Min(MathF.Abs(Sdf.Circle(x, y, 0.42f)) - 0.055f, Sdf.Segment(x, y, -0.3f, 0.3f, 0.3f, -0.3f) - 0.055f);
        Gloss.Draw(c, ring, Gloss.Flat(Col.Hex(0xE2303E)), Glyph with { OutlineColor = Col.Hex(0xFFFFFF) });
        return c;
    }

    /// <summary>Settings: a cog.</summary>
    public static Canvas Gear()
    {
        var c = New(1f);
        Shape cog = (x, y) =>
        {
            float a = MathF.Atan2(y, x);
            // Eight teeth: the cosine is 1 at angle 0, giving the full 0.08, and -1 at 22.5
            // degrees, giving none. The multiplier must stay whole, or the outline would break
            // where Atan2 jumps from pi to -pi.
            float teeth = Sdf.SmoothStep(-0.3f, 0.3f, MathF.Cos(a * 8)) * 0.08f;
            // The radius runs from 0.3 between teeth to 0.38 on them, and Max cuts out the 0.12
            // hub hole.
            return MathF.Max(Sdf.Length(x, y) - 0.3f - teeth, -(Sdf.Length(x, y) - 0.12f));
        };
        Draw(c, cog, 0xFFFFFF, 0x3B2A5C);
        return c;
    }

    /// <summary>Pause: two bars.</summary>
    public static Canvas Pause()
    {
        var c = New(1f);
        // Bars centred 0.14 either side with half-width 0.08 leave a gap of 0.12.
        Draw(c, (x, y) => MathF.Min(Sdf.RoundBox(x - 0.14f, y, 0.08f, 0.28f, 0.04f), Sdf.RoundBox(x + 0.14f, y, 0.08f, 0.28f, 0.04f)), 0xFFFFFF, 0x3B2A5C);
        return c;
    }
}
