using System.Numerics;

namespace Tilefall.Art;

/// <summary>Pieces: six colours each with its own silhouette, their striped and package forms, the colour bomb and the ingredients.</summary>
internal static class PiecePainter
{
    /// <summary>Pixels per side of a piece picture; the shapes span -1..1 units.</summary>
    public const int Size = 128;
    /// <summary>
    /// Pixels per unit, 64 at the present size. Multiplying a distance by it gives pixels, which is
    /// how edges below get a blend one pixel wide.
    /// </summary>
    const float Scale = Size / 2f;

    static readonly Vector4 Cream = Col.Hex(0xFFF8EC);

    /// <summary>
    /// Base is the flat hue for wrapping paper and sprinkles; Detail is the painted surface. Detail
    /// expects the same coordinates as Shape, so a moved or scaled copy must convert its points
    /// before calling it.
    /// </summary>
    internal sealed record Kind(string Label, Vector4 Base, Shape Shape, Albedo Detail);

    /// <summary>
    /// Hue and silhouette per colour. Silhouettes differ strongly so colours stay apart for
    /// colour-blind players; hues are spread in both hue and brightness.
    /// </summary>
    public static readonly Kind[] Kinds = BuildKinds();

    /// <summary>
    /// The order of the returned entries is the colour index callers pass in, so reordering them
    /// changes which piece an index draws.
    /// </summary>
    static Kind[] BuildKinds()
    {
        var red = Col.Hex(0xF23A4E);
        var yellow = Col.Hex(0xFFC21C);
        var green = Col.Hex(0x4BC83A);
        var blue = Col.Hex(0x2F7BF0);
        var purple = Col.Hex(0xA24EE8);
        var teal = Col.Hex(0x1FCFC3);

        // Dividing the coordinates by 1.28 enlarges the heart, and multiplying the result by 1.28
        // brings the distance back to piece units, so outline and bevel keep their width. The
        // final subtraction pushes the edge out by 0.03 and rounds it.
        Shape heart = (x, y) => Sdf.Heart(x / 1.28f, (y + 0.70f) / 1.28f) * 1.28f - 0.03f;
        Shape star = (x, y) => Sdf.Star5(x, y + 0.07f, 0.76f, 0.5f) - 0.08f;
        const float leafTurn = MathF.PI / 4f;
        // The silhouette and LeafVeins share leafTurn; changing the angle for one alone would take
        // the veins off the leaf's axis.
        Shape leaf = Sdf.Place((x, y) => Sdf.Vesica(x, y, 1.35f, 0.85f), 0f, 0f, 0.84f, leafTurn);
        Shape drop = (x, y) => Sdf.UnevenCapsule(x, y + 0.22f, 0.57f, 0.06f, 0.96f) - 0.02f;
        Shape diamond = (x, y) => Sdf.Rhombus(x, y, 0.74f, 0.84f) - 0.05f;
        Shape hexagon = (x, y) => Sdf.Hexagon(x, y, 0.66f) - 0.07f;

        return
        [
            new("red heart", red, heart, (x, y, d) =>
                Col.Lighten(red, 0.18f * Sdf.SmoothStep(0.55f, 0f, Sdf.Length(x + 0.1f, y - 0.1f)))),
            new("yellow star", yellow, star, (x, y, d) =>
                Col.MixRgb(yellow, Col.Hex(0xFFE36A), Sdf.SmoothStep(0.45f, 0f, Sdf.Length(x, y)))),
            new("green leaf", green, leaf, (x, y, d) => LeafVeins(green, x, y, leafTurn)),
            new("blue drop", blue, drop, (x, y, d) =>
                Col.Lighten(blue, 0.12f * Sdf.SmoothStep(0.5f, 0f, Sdf.Length(x - 0.05f, y + 0.25f)))),
            new("purple diamond", purple, diamond, (x, y, d) => Facets(purple, x, y)),
            new("teal hexagon", teal, hexagon, (x, y, d) =>
            {
                // Taking the absolute distance turns the hexagon's edge into a line, and
                // subtracting 0.035 widens it to a band 0.07 across.
                float ring = MathF.Abs(Sdf.Hexagon(x, y, 0.4f)) - 0.035f;
                var c = Col.MixRgb(teal, Col.Deep(teal, 0.78f), Sdf.SmoothStep(0.02f, -0.02f, ring));
                // The switch at -0.03 falls within the dark band, which helps hide the hard step
                // to the lighter centre.
                return Sdf.Hexagon(x, y, 0.4f) < -0.03f ? Col.Lighten(c, 0.1f) : c;
            }),
        ];
    }

    /// <summary>
    /// Turns the point back by the leaf's angle so the pattern can be drawn as if the leaf stood
    /// upright. At 45 degrees the point (-0.5, 0.5) gives u = 0 and v = 0.71, which is on the
    /// midrib.
    /// </summary>
    static Vector4 LeafVeins(Vector4 green, float x, float y, float turn)
    {
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        float u = c * x + s * y;   // across the leaf
        float v = -s * x + c * y;  // along the leaf
        // Two tones split along the midrib, like a folded leaf.
        var col = u < 0f ? Col.Lighten(green, 0.1f) : Col.Scale(green, 0.94f);
        // The midrib tapers: its half-width is about 0.026 at the middle and 0.004 where v reaches
        // 1 or -1.
        float rib = MathF.Abs(u) - 0.022f * (1.2f - MathF.Abs(v));
        float vein = 1f;
        for (int i = -2; i <= 2; i++)
        {
            // Five veins start on the midrib at -0.56, -0.28, 0, 0.28 and 0.56.
            float v0 = i * 0.28f;
            // Side veins lean toward the tip.
            float dv = v - v0 - MathF.Abs(u) * 0.7f;
            // Veins shorten away from the middle: the central one reaches 0.34 to each side, the
            // outermost 0.20. Past that reach the distance becomes 1, far enough to draw nothing.
            float ext = MathF.Abs(u) < 0.34f - MathF.Abs(v0) * 0.25f ? MathF.Abs(dv) - 0.014f : 1f;
            vein = MathF.Min(vein, ext);
        }
        float line = MathF.Min(rib, vein);
        return Col.MixRgb(col, Col.Hex(0xD9FFB8), 0.75f * Sdf.SmoothStep(0.012f, -0.012f, line));
    }

    static Vector4 Facets(Vector4 purple, float x, float y)
    {
        // A small table in the middle and four crown facets shaded by which way they face.
        float table = Sdf.Rhombus(x, y, 0.36f, 0.42f);
        if (table < 0f) return Col.Lighten(purple, 0.16f);
        // Light comes from the upper left: k is 0.18 there, 0.04 at lower left and upper right,
        // and -0.10 at lower right. Its sign decides between lightening and darkening.
        float k = (x < 0 ? 0.1f : -0.04f) + (y > 0 ? 0.08f : -0.06f);
        var c = k > 0 ? Col.Lighten(purple, k) : Col.Scale(purple, 1f + k);
        // Distance to the nearest facet border, which is either the table's outline or one of the
        // two axes. The axes show only outside the table, because points inside it have already
        // returned.
        float edge = MathF.Min(MathF.Abs(table), MathF.Min(MathF.Abs(x), MathF.Abs(y)));
        return Col.MixRgb(c, Col.Lighten(purple, 0.35f), 0.5f * Sdf.SmoothStep(0.02f, 0f, edge));
    }

    /// <summary>
    /// Common starting style, built anew on each read. Smaller layers override parts of it using a
    /// with expression, mostly to thin the outline, bevel and shadow.
    /// </summary>
    static GlossStyle PieceStyle => new()
    {
        Outline = 0.055f,
        Bevel = 0.42f,
        Tilt = 1.5f,
        ShadowY = -0.07f,
        ShadowAlpha = 0.3f,
        ShadowSoft = 0.07f,
        Height = 0.9f,
    };

    static Canvas NewCanvas() => new(Size, Size, Scale);

    public static Canvas Plain(int color)
    {
        // The index must lie within Kinds; anything else throws here, before a canvas is made.
        var k = Kinds[color];
        var c = NewCanvas();
        Gloss.Draw(c, k.Shape, k.Detail, PieceStyle);
        Sparkle(c, k.Shape);
        return c;
    }

    /// <summary>
    /// The colour-assist outline of a colour: its silhouette ringed dark outside with a white line inside it, the
    /// line's pattern its own (solid, dashes, dots, double, long dashes, dash and dot), drawn over the piece so
    /// every colour stands apart by shape and by ring whatever the player sees of the hue.
    /// </summary>
    public static Canvas AssistOutline(int color)
    {
        var k = Kinds[color];
        var c = NewCanvas();
        c.Fill((x, y) => MathF.Abs(k.Shape(x, y) - 0.01f) - 0.05f, Col.Hex(0x120A1E));
        Shape line = (x, y) => MathF.Abs(k.Shape(x, y) + 0.07f) - 0.024f;
        Shape thin(float inset) => (x, y) => MathF.Abs(k.Shape(x, y) + inset) - 0.014f;
        // Where along the ring a point is, 0..1 once round, for the dashes.
        static float Round(float x, float y, int n) => (MathF.Atan2(y, x) / MathF.Tau + 1f) * n % 1f;
        Shape pattern = (color % 6) switch
        {
            1 => (x, y) => Round(x, y, 12) < 0.55f ? line(x, y) : 1f,
            2 => (x, y) => Round(x, y, 22) < 0.35f ? line(x, y) : 1f,
            3 => (x, y) => MathF.Min(thin(0.05f)(x, y), thin(0.1f)(x, y)),
            4 => (x, y) => Round(x, y, 5) < 0.7f ? line(x, y) : 1f,
            5 => (x, y) => Round(x, y, 8) is var r && (r < 0.45f || (r > 0.65f && r < 0.8f)) ? line(x, y) : 1f,
            _ => line,
        };
        c.Fill(pattern, Col.White());
        return c;
    }

    /// <summary>Striped form: three cream bands across the piece (horizontal for a row clearer, vertical for a column clearer).</summary>
    public static Canvas Striped(int color, bool horizontal)
    {
        var k = Kinds[color];
        var c = NewCanvas();
        // Band centres are 0.40 apart and each band is 0.17 wide.
        const float period = 0.40f, half = 0.085f;
        float px = c.Pixel;
        Albedo albedo = (x, y, d) =>
        {
            var b = k.Detail(x, y, d);
            float v = horizontal ? y : x;
            // Distance to the nearest band centre. For v = 0.45 it is 0.05, inside the half-width
            // of 0.085; for v = 0.5 it is 0.1, between bands.
            float m = MathF.Abs(v / period - MathF.Round(v / period)) * period;
            float band = Math.Clamp((half - m) / px + 0.5f, 0f, 1f);
            // Bands only across the middle three lanes, so the piece's own colour frames them.
            if (MathF.Abs(v) > period * 1.5f) band = 0f;
            var stripe = Col.MixRgb(Cream, b, 0.12f);
            return Col.MixRgb(Col.Scale(b, 0.95f), stripe, band);
        };
        Gloss.Draw(c, k.Shape, albedo, PieceStyle);
        Sparkle(c, k.Shape);
        return c;
    }

    /// <summary>Package: a gift box in the colour with a cream ribbon and bow, sealed with a small copy of the colour's shape.</summary>
    public static Canvas Package(int color)
    {
        var k = Kinds[color];
        var c = NewCanvas();
        // Height of the box centre, shared by the box, its ribbon and the seal so that they move
        // together.
        const float boxY = -0.12f;
        Shape box = (x, y) => Sdf.RoundBox(x, y - boxY, 0.72f, 0.62f, 0.2f);
        var ribbon = Col.Hex(0xFFF0C8);
        var ribbonDark = Col.Hex(0xE8B95A);
        var deep = Col.Deep(k.Base, 0.48f);
        Albedo boxAlbedo = (x, y, d) =>
        {
            float ry = y - boxY;
            // Faint diagonal pattern on the wrapping paper.
            float diag = MathF.Abs(((x + ry) / 0.26f) - MathF.Round((x + ry) / 0.26f));
            var paper = Col.MixRgb(k.Base, Col.Lighten(k.Base, 0.22f), Sdf.SmoothStep(0.16f, 0.08f, diag));
            // Negative within 0.13 of either centre line, which makes a cross. At x = 0.1, ry =
            // 0.5 the result is -0.03, so the point is on the vertical ribbon.
            float rib = MathF.Min(MathF.Abs(x), MathF.Abs(ry)) - 0.13f;
            var rc = Col.MixRgb(ribbon, ribbonDark, Sdf.SmoothStep(-0.05f, 0f, rib));
            return Col.MixRgb(paper, rc, Math.Clamp(0.5f - rib * Scale, 0f, 1f));
        };
        Gloss.Draw(c, box, boxAlbedo, PieceStyle with { Bevel = 0.3f, GlossCenter = new(-0.38f, 0.22f), GlossRadius = new(0.22f, 0.1f) });

        // Bow: two loops and a knot above the lid.
        Shape loops = (x, y) => MathF.Min(
            Sdf.Place((px, py) => Sdf.Ellipse(px, py, 0.27f, 0.15f), -0.25f, 0.6f, 1f, 0.45f)(x, y),
            Sdf.Place((px, py) => Sdf.Ellipse(px, py, 0.27f, 0.15f), 0.25f, 0.6f, 1f, -0.45f)(x, y));
        // Taking the maximum with the negated inner ellipses cuts them out of the loops, so
        // whatever was drawn beneath shows through the holes.
        Shape loopsHollow = (x, y) => MathF.Max(loops(x, y), -MathF.Min(
            Sdf.Place((px, py) => Sdf.Ellipse(px, py, 0.12f, 0.05f), -0.25f, 0.62f, 1f, 0.45f)(x, y),
            Sdf.Place((px, py) => Sdf.Ellipse(px, py, 0.12f, 0.05f), 0.25f, 0.62f, 1f, -0.45f)(x, y)));
        var bowStyle = PieceStyle with { OutlineColor = deep, Bevel = 0.12f, ShadowAlpha = 0.25f, ShadowY = -0.04f, GlossAlpha = 0f, Outline = 0.045f };
        Gloss.Draw(c, loopsHollow, Gloss.Flat(ribbon), bowStyle, Box.Around(0, 0.6f, 0.62f, 0.35f));
        // Drawn after the loops so that it covers the place where they meet.
        Shape knot = (x, y) => Sdf.RoundBox(x, y - 0.52f, 0.11f, 0.1f, 0.07f);
        Gloss.Draw(c, knot, Gloss.Flat(Col.Hex(0xFFE3A0)), bowStyle, Box.Around(0, 0.52f, 0.25f, 0.25f));

        // The colour's own silhouette as a seal keeps packages readable by shape, not only hue.
        const float sealK = 0.3f;
        Shape seal = Sdf.Place(k.Shape, 0f, boxY, sealK);
        // Detail gets the point in the full-size piece's units: (0.15, -0.12) on the box becomes
        // (0.5, 0), so the pattern shrinks with the silhouette.
        Gloss.Draw(c, seal, (x, y, d) => k.Detail(x / sealK, (y - boxY) / sealK, d),
            PieceStyle with { Outline = 0.045f, OutlineColor = Col.Hex(0xFFF6E0), Bevel = 0.15f, ShadowAlpha = 0.35f, ShadowY = -0.035f, ShadowSoft = 0.04f, GlossAlpha = 0.4f, GlossCenter = new(-0.08f, boxY + 0.12f), GlossRadius = new(0.1f, 0.05f), GlossInset = 0.03f },
            Box.Around(0, boxY, 0.4f, 0.4f));
        return c;
    }

    /// <summary>Colour bomb: a dark chocolate ball covered in sprinkles of every colour.</summary>
    public static Canvas Bomb()
    {
        var c = NewCanvas();
        var choco = Col.Hex(0x4B2A20);
        // Laid out once here, because the colour function below searches the whole list for each
        // point it is asked about.
        var sprinkles = SprinkleLayout();
        const float r = 0.8f;
        Shape ball = (x, y) => Sdf.Circle(x, y, r);
        Albedo albedo = (x, y, d) =>
        {
            float best = float.MaxValue; int idx = -1;
            for (int i = 0; i < sprinkles.Length; i++)
            {
                var s = sprinkles[i];
                float sd = Sdf.Segment(x, y, s.A.X, s.A.Y, s.B.X, s.B.Y) - 0.048f;
                if (sd < best) { best = sd; idx = i; }
            }
            var baseCol = Col.MixRgb(choco, Col.Hex(0x6B3E2C), Sdf.SmoothStep(0.8f, 0f, Sdf.Length(x + 0.25f, y - 0.3f)));
            // With an empty layout the index stays -1, and the plain chocolate is returned before
            // the lookup.
            if (idx < 0) return baseCol;
            var sc = Kinds[sprinkles[idx].Color].Base;
            // Sprinkles catch a little light on their upper side.
            var sp = Col.Lighten(sc, 0.1f);
            // Two nested blends make a rimmed sprinkle: the dark tone reaches 0.015 outside the
            // edge and the light tone starts 0.012 inside it, leaving a rim of about 1.7 pixels.
            var withEdge = Col.MixRgb(baseCol, Col.Deep(sc, 0.45f), Math.Clamp((0.015f - best) * Scale + 0.5f, 0f, 1f));
            return Col.MixRgb(withEdge, sp, Math.Clamp((-0.012f - best) * Scale + 0.5f, 0f, 1f));
        };
        Gloss.Draw(c, ball, albedo, PieceStyle with
        {
            OutlineColor = Col.Hex(0x24100C), Bevel = 0.8f, Tilt = 1.3f, Specular = 0.35f, Shininess = 22f,
            GlossAlpha = 0.45f, GlossCenter = new(-0.3f, 0.42f), GlossRadius = new(0.32f, 0.15f),
        });
        return c;
    }

    /// <summary>
    /// A and B are the ends of the sprinkle's centre line, and Color is an index into Kinds.
    /// </summary>
    readonly record struct SprinkleBit(Vector2 A, Vector2 B, int Color);

    static bool AnyWithin(List<Vector2> points, Vector2 p, float distance)
    {
        foreach (var q in points)
            if (Vector2.Distance(p, q) < distance) return true;
        return false;
    }

    static SprinkleBit[] SprinkleLayout()
    {
        var rng = new Random(5);
        var list = new List<SprinkleBit>();
        var centres = new List<Vector2>();
        for (int attempt = 0; attempt < 400 && list.Count < 22; attempt++)
        {
            var p = new Vector2((float)rng.NextDouble() * 1.4f - 0.7f, (float)rng.NextDouble() * 1.4f - 0.7f);
            if (p.Length() > 0.64f) continue;
            if (AnyWithin(centres, p, 0.24f)) continue;
            float a = (float)(rng.NextDouble() * Math.PI);
            // Sprinkles near the rim look foreshortened.
            float len = 0.09f * (1f - 0.45f * p.Length());
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
            centres.Add(p);
            list.Add(new SprinkleBit(p - dir, p + dir, list.Count % Kinds.Length));
        }
        return list.ToArray();
    }

    /// <summary>Ingredient 0: an acorn.</summary>
    public static Canvas Acorn()
    {
        var c = NewCanvas();
        var nut = Col.Hex(0xC98A4B);
        var cap = Col.Hex(0x7A4A28);
        // Negating y turns the capsule over, so its narrow end becomes the nut's tip at the
        // bottom.
        Shape body = (x, y) => Sdf.UnevenCapsule(x, -(y - 0.05f), 0.52f, 0.1f, 0.62f);
        Gloss.Draw(c, body, (x, y, d) => Col.MixRgb(nut, Col.Hex(0xE2A965), Sdf.SmoothStep(0.5f, 0f, Sdf.Length(x + 0.15f, y + 0.05f))),
            PieceStyle with { Bevel = 0.45f, GlossCenter = new(-0.22f, -0.05f), GlossRadius = new(0.16f, 0.09f), GlossAngle = 1.1f });
        Shape capShape = (x, y) => Sdf.SmoothMin(Sdf.Ellipse(x, y - 0.2f, 0.66f, 0.3f), Sdf.RoundBox(x, y - 0.08f, 0.62f, 0.1f, 0.08f), 0.05f);
        // Cuts the cap off flat below y = 0.02, leaving the nut visible under it.
        Shape capOnly = (x, y) => MathF.Max(capShape(x, y), -(y - 0.02f) - 0.0f);
        Gloss.Draw(c, capOnly, (x, y, d) =>
        {
            // Cross-hatched scales of the cup.
            float a = MathF.Abs(((x + y) / 0.16f) - MathF.Round((x + y) / 0.16f));
            float b = MathF.Abs(((x - y) / 0.16f) - MathF.Round((x - y) / 0.16f));
            float hatch = Sdf.SmoothStep(0.12f, 0.04f, MathF.Min(a, b));
            return Col.MixRgb(cap, Col.Deep(cap, 0.65f), hatch * 0.8f);
        }, PieceStyle with { Bevel = 0.22f, ShadowY = -0.05f, GlossCenter = new(-0.3f, 0.3f), GlossRadius = new(0.2f, 0.07f), GlossAngle = 0.2f },
            Box.Around(0, 0.15f, 0.9f, 0.5f));
        Shape stem = Sdf.Polyline(0.06f, Sdf.Quadratic(new(0f, 0.46f), new(0.02f, 0.66f), new(0.16f, 0.76f), 8));
        Gloss.Draw(c, stem, Gloss.Flat(Col.Hex(0x6B4022)), PieceStyle with { Bevel = 0.05f, GlossAlpha = 0f, ShadowAlpha = 0.2f, ShadowY = -0.03f, Outline = 0.045f },
            Box.Around(0.08f, 0.62f, 0.3f, 0.3f));
        return c;
    }

    /// <summary>Ingredient 1: a pair of cherries on one stem with a leaf.</summary>
    public static Canvas Cherry()
    {
        var c = NewCanvas();
        var red = Col.Hex(0xE0203A);
        var stemCol = Col.Hex(0x5E8C2A);
        // Both curves end at (0.12, 0.74), which joins the two stems. They are painted first so
        // the cherries cover their lower ends.
        Shape stems = (x, y) => MathF.Min(
            Sdf.Polyline(0.04f, Sdf.Quadratic(new(-0.34f, -0.2f), new(-0.25f, 0.35f), new(0.12f, 0.74f), 10))(x, y),
            Sdf.Polyline(0.04f, Sdf.Quadratic(new(0.34f, -0.12f), new(0.32f, 0.35f), new(0.12f, 0.74f), 10))(x, y));
        Gloss.Draw(c, stems, Gloss.Flat(stemCol), PieceStyle with { Bevel = 0.04f, GlossAlpha = 0f, Outline = 0.04f, ShadowAlpha = 0.2f, ShadowY = -0.03f });
        Shape leaf = Sdf.Place((x, y) => Sdf.Vesica(x, y, 0.42f, 0.3f), 0.36f, 0.7f, 1f, -1.1f);
        // The offset and angle must match the Sdf.Place call above. The factor 2.2 shrinks the
        // vein pattern, which is sized for the much larger leaf piece.
        Gloss.Draw(c, leaf, (x, y, d) => LeafVeins(Col.Hex(0x58C23A), (x - 0.36f) * 2.2f, (y - 0.7f) * 2.2f, -1.1f),
            PieceStyle with { Bevel = 0.12f, Outline = 0.04f, GlossAlpha = 0f, ShadowY = -0.03f },
            Box.Around(0.36f, 0.7f, 0.35f, 0.3f));
        var cherryStyle = PieceStyle with { Bevel = 0.4f, Tilt = 1.4f, GlossRadius = new(0.13f, 0.07f), GlossAngle = 0.7f };
        Shape left = (x, y) => Sdf.Circle(x + 0.34f, y + 0.45f, 0.36f);
        Shape right = (x, y) => Sdf.Circle(x - 0.34f, y + 0.36f, 0.34f);
        // The right cherry is slightly darker and painted first, so the left one sits in front
        // where they overlap. Gloss centres are canvas positions, here 0.12 left of and 0.18 above
        // each cherry's centre.
        Gloss.Draw(c, right, Gloss.Flat(Col.Scale(red, 0.92f)), cherryStyle with { GlossCenter = new(0.22f, -0.18f) }, Box.Around(0.34f, -0.36f, 0.5f, 0.5f));
        Gloss.Draw(c, left, Gloss.Flat(red), cherryStyle with { GlossCenter = new(-0.46f, -0.27f) }, Box.Around(-0.34f, -0.45f, 0.52f, 0.52f));
        return c;
    }

    /// <summary>A small four-point glint on the upper left, the finishing touch of a polished candy.</summary>
    static void Sparkle(Canvas c, Shape shape)
    {
        // Find a point well inside the shape near the upper left.
        float bx = -0.3f, by = 0.3f;
        // Steps 15 percent closer to the centre each time until the point is at least 0.14 deep,
        // giving up after 12 steps.
        for (int i = 0; i < 12 && shape(bx, by) > -0.14f; i++) { bx *= 0.85f; by *= 0.85f; }
        // A shape that is still too shallow at that point gets no glint, which could otherwise
        // spill over its edge.
        if (shape(bx, by) > -0.1f) return;
        Shape glint = (x, y) =>
        {
            float ax = MathF.Abs(x - bx), ay = MathF.Abs(y - by);
            // Two thin rhombi, one lying and one standing, cross to form the four points.
            return MathF.Min(Sdf.Rhombus(ax, ay, 0.12f, 0.025f), Sdf.Rhombus(ax, ay, 0.025f, 0.12f));
        };
        c.Fill(glint, Col.White(0.9f), Box.Around(bx, by, 0.15f, 0.15f));
        c.Fill((x, y) => Sdf.Circle(x - bx, y - by, 0.035f), Col.White(1f), Box.Around(bx, by, 0.06f, 0.06f));
    }
}
