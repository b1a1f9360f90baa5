using System.Numerics;

namespace Tilefall.Art;

/// <summary>Board pictures in world units (a cell is 1.2 units, 140 px).</summary>
internal static class BoardPainter
{
    const float Ppu = ArtLibrary.BoardPixelsPerUnit;

    static Canvas NewCanvas(float widthUnits, float heightUnits) =>
        new((int)MathF.Round(widthUnits * Ppu), (int)MathF.Round(heightUnits * Ppu), Ppu);

    /// <summary>Chequer cell: translucent so the backdrop shows through faintly, with a soft inner bevel.</summary>
    public static Canvas Cell(bool second)
    {
        var c = NewCanvas(1.2f, 1.2f);
        var baseCol = second ? Col.Hex(0x2C3170, 0.8f) : Col.Hex(0x3A4089, 0.8f);
        c.Draw((x, y) =>
        {
            float edge = 0.6f - MathF.Max(MathF.Abs(x), MathF.Abs(y));
            var col = Col.MixRgb(baseCol, Col.Lighten(baseCol, 0.1f), Sdf.SmoothStep(0.6f, 0f, Sdf.Length(x, y)));
            // A thin light line along the top and left, a dark one along the bottom and right.
            float rim = Sdf.SmoothStep(0.025f, 0f, edge);
            bool lit = y - x > 0;
            col = lit ? Col.Lighten(col, 0.12f * rim) : Col.Scale(col, 1f - 0.25f * rim);
            return col;
        });
        return c;
    }

    /// <summary>Block layer: a translucent ice-jelly tile under the piece; the double look is deeper and shows two plates.</summary>
    public static Canvas Block(bool doubled)
    {
        var c = NewCanvas(1.2f, 1.2f);
        var tint = doubled ? Col.Hex(0x3F8FE8, 0.72f) : Col.Hex(0x8EDCFF, 0.5f);
        Shape tile = (x, y) => Sdf.RoundBox(x, y, 0.56f, 0.56f, 0.14f);
        Albedo albedo = (x, y, d) =>
        {
            // Frosty diagonal streaks.
            float streak = Noise.Value((x + y) * 4f, (x - y) * 0.6f, doubled ? 11 : 7);
            var col = Col.MixRgb(tint, Col.White(), 0.25f * Sdf.SmoothStep(0.55f, 0.9f, streak));
            col.W = tint.W + 0.15f * Sdf.SmoothStep(0.55f, 0.9f, streak);
            if (doubled)
            {
                float inner = MathF.Abs(Sdf.RoundBox(x, y, 0.4f, 0.4f, 0.1f)) - 0.025f;
                float line = Sdf.SmoothStep(0.012f, -0.012f, inner);
                col = Col.MixRgb(col, Col.Hex(0xD8F1FF), line * 0.85f);
                col.W = MathF.Max(col.W, line * 0.9f);
            }
            return col;
        };
        Gloss.Draw(c, tile, albedo, new GlossStyle
        {
            Outline = 0.03f, OutlineColor = Col.Hex(0xE6F7FF, 0.9f), Bevel = 0.12f, Tilt = 1.8f,
            ShadowAlpha = 0.15f, ShadowY = -0.02f, ShadowSoft = 0.03f, Specular = 0.6f, Shininess = 30f,
            GlossAlpha = 0.45f, GlossCenter = new(-0.3f, 0.36f), GlossRadius = new(0.26f, 0.08f), GlossAngle = 0.75f,
            SpecularAddsAlpha = true, Height = 0.6f,
        });
        return c;
    }

    /// <summary>Wire cage: a steel frame and a diagonal mesh; the piece shows through the gaps.</summary>
    public static Canvas Wire()
    {
        var c = NewCanvas(1.2f, 1.2f);
        const float inv = 0.70710678f, spacing = 0.3f;
        Shape frame = (x, y) => MathF.Abs(Sdf.RoundBox(x, y, 0.52f, 0.52f, 0.12f)) - 0.04f;
        Shape mesh = (x, y) =>
        {
            float u = (x + y) * inv, v = (x - y) * inv;
            float du = MathF.Abs(u - spacing * MathF.Round(u / spacing));
            float dv = MathF.Abs(v - spacing * MathF.Round(v / spacing));
            return MathF.Max(MathF.Min(du, dv) - 0.02f, Sdf.RoundBox(x, y, 0.5f, 0.5f, 0.1f));
        };
        Shape cage = (x, y) => MathF.Min(frame(x, y), mesh(x, y));
        var steel = new GlossStyle
        {
            Outline = 0.018f, OutlineColor = Col.Hex(0x262C3D), Bevel = 0.04f, Tilt = 2.2f,
            ShadowAlpha = 0.4f, ShadowY = -0.035f, ShadowX = 0.01f, ShadowSoft = 0.03f,
            Specular = 0.7f, Shininess = 36f, GlossAlpha = 0f, Ambient = 0.55f, Diffuse = 0.6f, Height = 0.6f,
        };
        Gloss.Draw(c, cage, (x, y, d) => Col.MixRgb(Col.Hex(0xB9C4D6), Col.Hex(0xE8EEF7), Sdf.SmoothStep(-0.5f, 0.5f, y - x)), steel);
        // Bolts in the corners hold the cage to the cell.
        foreach (var (bx, by) in new[] { (-0.46f, 0.46f), (0.46f, 0.46f), (-0.46f, -0.46f), (0.46f, -0.46f) })
            Gloss.Draw(c, (x, y) => Sdf.Circle(x - bx, y - by, 0.055f), Gloss.Flat(Col.Hex(0xE0B84A)),
                steel with { Bevel = 0.05f, OutlineColor = Col.Hex(0x5A3E10), ShadowAlpha = 0.3f }, Box.Around(bx, by, 0.12f, 0.12f));
        return c;
    }

    /// <summary>Solid block: a chunk of sandstone bricks in dark mortar.</summary>
    public static Canvas Solid()
    {
        var c = NewCanvas(1.2f, 1.2f);
        Shape outer = (x, y) => Sdf.RoundBox(x, y, 0.56f, 0.56f, 0.1f);
        Gloss.Draw(c, outer, Gloss.Flat(Col.Hex(0x5B3626)), new GlossStyle
        {
            Outline = 0.03f, OutlineColor = Col.Hex(0x2B140C), Bevel = 0.05f, ShadowAlpha = 0.35f, ShadowY = -0.04f,
            ShadowSoft = 0.04f, GlossAlpha = 0f, Specular = 0.1f, Height = 0.6f,
        });
        const float rowH = 0.36f, brickW = 0.54f, gap = 0.022f, top = 0.54f;
        Shape bricks = (x, y) =>
        {
            int row = Math.Clamp((int)MathF.Floor((top - y) / rowH), 0, 2);
            float cy = top - rowH * (row + 0.5f);
            float offset = (row % 2) * brickW * 0.5f;
            float cx = brickW * MathF.Round((x + offset) / brickW) - offset;
            float d = Sdf.RoundBox(x - cx, y - cy, brickW * 0.5f - gap, rowH * 0.5f - gap, 0.05f);
            return MathF.Max(d, Sdf.RoundBox(x, y, 0.53f, 0.53f, 0.08f));
        };
        Albedo stone = (x, y, d) =>
        {
            int row = Math.Clamp((int)MathF.Floor((top - y) / rowH), 0, 2);
            float offset = (row % 2) * brickW * 0.5f;
            int col = (int)MathF.Round((x + offset) / brickW);
            float tone = Noise.Hash(col, row, 3);
            var b = Col.MixRgb(Col.Hex(0xD9965E), Col.Hex(0xC27A46), tone);
            float speck = Noise.Fractal(x * 14f, y * 14f, 5);
            b = Col.Scale(b, 0.88f + 0.22f * speck);
            // A couple of chips and cracks.
            float crack = MathF.Abs(Noise.Value(x * 6f, y * 6f, 9) - 0.5f);
            return Col.MixRgb(b, Col.Deep(b, 0.6f), Sdf.SmoothStep(0.03f, 0.0f, crack) * 0.7f);
        };
        Gloss.Draw(c, bricks, stone, new GlossStyle
        {
            Outline = 0f, Bevel = 0.07f, Tilt = 1.8f, ShadowAlpha = 0.45f, ShadowY = -0.02f, ShadowSoft = 0.02f,
            Specular = 0.25f, Shininess = 18f, GlossAlpha = 0f, Height = 0.6f,
        });
        return c;
    }

    /// <summary>Indestructible block: a riveted steel crate plate with a cross brace.</summary>
    public static Canvas Undestroyable()
    {
        var c = NewCanvas(1.2f, 1.2f);
        var steel = Col.Hex(0x8792A8);
        var style = new GlossStyle
        {
            Outline = 0.03f, OutlineColor = Col.Hex(0x1E2333), Bevel = 0.08f, Tilt = 1.8f, ShadowAlpha = 0.4f,
            ShadowY = -0.04f, ShadowSoft = 0.04f, Specular = 0.6f, Shininess = 30f, GlossAlpha = 0.25f,
            GlossCenter = new(-0.3f, 0.36f), GlossRadius = new(0.3f, 0.07f), GlossAngle = 0.6f, Height = 0.6f,
        };
        Albedo brushed = (x, y, d) =>
        {
            float n = Noise.Value(x * 2.5f, y * 40f, 21);
            return Col.Scale(Col.MixRgb(steel, Col.Hex(0xB7C1D3), Sdf.SmoothStep(-0.6f, 0.6f, y - x * 0.4f)), 0.92f + 0.14f * n);
        };
        Gloss.Draw(c, (x, y) => Sdf.RoundBox(x, y, 0.56f, 0.56f, 0.12f), brushed, style);
        // Recessed inner panel.
        c.Fill((x, y) => MathF.Abs(Sdf.RoundBox(x, y, 0.4f, 0.4f, 0.06f)) - 0.012f, Col.Hex(0x3A4258, 0.8f));
        Shape brace = (x, y) => MathF.Min(
            Sdf.Segment(x, y, -0.36f, -0.36f, 0.36f, 0.36f),
            Sdf.Segment(x, y, -0.36f, 0.36f, 0.36f, -0.36f)) - 0.075f;
        Gloss.Draw(c, brace, brushed, style with { Outline = 0.025f, Bevel = 0.06f, ShadowAlpha = 0.35f, ShadowY = -0.03f, GlossAlpha = 0f }, Box.Around(0, 0, 0.5f, 0.5f));
        foreach (var (bx, by) in new[] { (-0.47f, 0.47f), (0.47f, 0.47f), (-0.47f, -0.47f), (0.47f, -0.47f), (0f, 0f) })
            Gloss.Draw(c, (x, y) => Sdf.Circle(x - bx, y - by, 0.05f), Gloss.Flat(Col.Hex(0xC9D1DE)),
                style with { Bevel = 0.05f, ShadowAlpha = 0.3f, ShadowY = -0.02f, GlossAlpha = 0f, Outline = 0.02f }, Box.Around(bx, by, 0.1f, 0.1f));
        return c;
    }

    /// <summary>Thriving block: a lumpy bubble-gum goo that looks like it could spread.</summary>
    public static Canvas Thriving()
    {
        var c = NewCanvas(1.2f, 1.2f);
        var goo = Col.Hex(0xF25AA8);
        var lumps = new (float X, float Y, float R)[]
        {
            (0f, 0f, 0.4f), (-0.3f, 0.3f, 0.24f), (0.3f, 0.32f, 0.23f), (0.34f, -0.3f, 0.24f),
            (-0.32f, -0.3f, 0.25f), (0f, 0.38f, 0.18f), (0.4f, 0.02f, 0.18f), (0f, -0.4f, 0.18f), (-0.4f, 0f, 0.19f),
        };
        Shape blob = (x, y) =>
        {
            float d = float.MaxValue;
            foreach (var l in lumps) d = Sdf.SmoothMin(d, Sdf.Circle(x - l.X, y - l.Y, l.R), 0.1f);
            return d;
        };
        var bubbles = new (float X, float Y, float R)[] { (0.18f, 0.12f, 0.07f), (-0.2f, -0.16f, 0.05f), (0.22f, -0.28f, 0.04f), (-0.08f, 0.3f, 0.035f), (-0.34f, 0.1f, 0.03f) };
        Albedo albedo = (x, y, d) =>
        {
            var col = Col.MixRgb(goo, Col.Hex(0xFF9BCF), Sdf.SmoothStep(0.5f, 0f, Sdf.Length(x + 0.1f, y - 0.1f)) * 0.6f);
            foreach (var b in bubbles)
            {
                float bd = Sdf.Circle(x - b.X, y - b.Y, b.R);
                if (bd < 0.01f)
                {
                    float ring = Sdf.SmoothStep(-0.012f, 0.004f, bd);
                    float glint = Sdf.SmoothStep(b.R * 0.45f, b.R * 0.2f, Sdf.Length(x - b.X + b.R * 0.35f, y - b.Y - b.R * 0.35f));
                    col = Col.MixRgb(col, Col.Deep(goo, 0.7f), ring * 0.8f);
                    col = Col.MixRgb(col, Col.White(), glint);
                }
            }
            return col;
        };
        Gloss.Draw(c, blob, albedo, new GlossStyle
        {
            Outline = 0.035f, Bevel = 0.3f, Tilt = 1.5f, ShadowAlpha = 0.35f, ShadowY = -0.04f, ShadowSoft = 0.04f,
            Specular = 0.7f, Shininess = 40f, GlossAlpha = 0.55f, GlossCenter = new(-0.22f, 0.28f), GlossRadius = new(0.2f, 0.08f),
            Height = 0.6f,
        });
        return c;
    }

    // Board frame: a pale tube with a dark rim, lit the same from every side so rotated pieces match.
    static readonly Vector4 FrameFill = Col.Hex(0xEDE4FF);
    static readonly Vector4 FrameRim = Col.Hex(0x3A2870);
    const float FrameHalf = 0.085f, FrameRimWidth = 0.03f;

    static void DrawFrame(Canvas c, Func<float, float, float> centerDistance)
    {
        c.Draw((x, y) =>
        {
            float dc = centerDistance(x, y);
            float d = dc - FrameHalf;
            float shadow = 0.4f * Sdf.SmoothStep(0.07f, -0.02f, d - FrameRimWidth);
            float rim = c.Coverage(d - FrameRimWidth);
            float body = c.Coverage(d);
            if (shadow <= 0f && rim <= 0f) return default;
            // Tube shading: brightest along the centre line.
            float t = Math.Clamp(dc / FrameHalf, 0f, 1f);
            var fill = Col.MixRgb(Col.Lighten(FrameFill, 0.5f), Col.Scale(FrameFill, 0.78f), t * t);
            Vector4 acc = new(0, 0, 0.05f * shadow, shadow);
            acc = Over(acc, FrameRim, rim);
            acc = Over(acc, fill, body);
            return new Vector4(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W);
        });
    }

    static Vector4 Over(Vector4 acc, Vector4 c, float a)
    {
        float k = 1f - a;
        return new(c.X * a + acc.X * k, c.Y * a + acc.Y * k, c.Z * a + acc.Z * k, a + acc.W * k);
    }

    /// <summary>Straight frame piece: a vertical bar a little over one cell long so neighbours meet without a seam.</summary>
    public static Canvas OutlineEdge()
    {
        var c = NewCanvas(0.42f, 1.22f);
        DrawFrame(c, (x, y) => MathF.Abs(x));
        return c;
    }

    const float CornerRadius = 0.2f;

    /// <summary>Distance to an L-shaped centre line: a vertical arm at x = ax, a horizontal arm at y = ay, joined by a quarter circle.</summary>
    static float LDistance(float x, float y, float ax, float ay, float sx, float sy)
    {
        // Mirror into the case where the corner is at the lower right (sx = sy = 1).
        x *= sx; y *= sy; ax *= sx; ay *= sy;
        float cx = ax - CornerRadius, cy = ay + CornerRadius;
        float dv = y >= cy ? MathF.Abs(x - ax) : float.MaxValue;
        float dh = x <= cx ? MathF.Abs(y - ay) : float.MaxValue;
        float da = x > cx && y < cy ? MathF.Abs(Sdf.Length(x - cx, y - cy) - CornerRadius) : float.MaxValue;
        return MathF.Min(da, MathF.Min(dv, dh));
    }

    /// <summary>Outer corner of the board (rotation 0: the bottom-right corner of a cell).</summary>
    public static Canvas OutlineOuterCorner()
    {
        var c = NewCanvas(1.26f, 1.26f);
        DrawFrame(c, (x, y) => LDistance(x, y, 0.41f, -0.41f, 1f, 1f));
        return c;
    }

    /// <summary>
    /// The frame's pieces turned, for an interface that cannot rotate a picture (the level editor): the edge lying
    /// across, and each corner by its quadrant (qx 1 right, qy 1 down), the same strokes as the pieces turned in play.
    /// </summary>
    public static Canvas OutlineEdgeAcross()
    {
        var c = NewCanvas(1.22f, 0.42f);
        DrawFrame(c, (x, y) => MathF.Abs(y));
        return c;
    }

    public static Canvas OutlineCorner(bool outer, int qx, int qy)
    {
        var c = NewCanvas(1.26f, 1.26f);
        float arm = outer ? 0.41f : 0.395f;
        DrawFrame(c, (x, y) => LDistance(x, y, arm * qx, -arm * qy, qx, qy));
        return c;
    }

    /// <summary>Inner corner drawn inside a hole (rotation 0: the hole's top-left corner, cells on its left and top).</summary>
    public static Canvas OutlineInnerCorner()
    {
        var c = NewCanvas(1.26f, 1.26f);
        DrawFrame(c, (x, y) => LDistance(x, y, -0.395f, 0.395f, -1f, -1f));
        return c;
    }

    /// <summary>Arrow pointing down, marking where ingredients leave the board.</summary>
    public static Canvas IngredientArrow()
    {
        var c = NewCanvas(0.8f, 0.8f);
        var head = new[] { new Vector2(-0.25f, -0.02f), new Vector2(0.25f, -0.02f), new Vector2(0f, -0.28f) };
        Shape arrow = (x, y) => Sdf.SmoothMin(
            Sdf.RoundBox(x, y - 0.1f, 0.09f, 0.18f, 0.05f),
            Sdf.Polygon(head, x, y) - 0.04f, 0.03f);
        Gloss.Draw(c, arrow, (x, y, d) => Col.MixRgb(Col.Hex(0x7BE04F), Col.Hex(0x3FB83A), Sdf.SmoothStep(0.3f, -0.3f, y)), new GlossStyle
        {
            Outline = 0.03f, OutlineColor = Col.Hex(0x1D5A1E), Bevel = 0.1f, ShadowAlpha = 0.35f, ShadowY = -0.03f, ShadowSoft = 0.03f,
            GlossCenter = new(-0.04f, 0.16f), GlossRadius = new(0.04f, 0.1f), GlossAngle = 0f, GlossInset = 0.02f, Height = 0.3f,
        });
        return c;
    }

    /// <summary>Bonus-time badge: a blue stopwatch disc with "+5".</summary>
    public static Canvas Marker5Sec()
    {
        var c = NewCanvas(0.56f, 0.56f);
        var style = new GlossStyle
        {
            Outline = 0.022f, OutlineColor = Col.Hex(0xFFFFFF), Bevel = 0.12f, ShadowAlpha = 0.4f, ShadowY = -0.02f, ShadowSoft = 0.02f,
            GlossCenter = new(-0.06f, 0.1f), GlossRadius = new(0.1f, 0.05f), GlossInset = 0.03f, Height = 0.22f,
        };
        // Stopwatch crown on top.
        Gloss.Draw(c, (x, y) => Sdf.RoundBox(x, y - 0.215f, 0.045f, 0.035f, 0.015f), Gloss.Flat(Col.Hex(0x2A6FD6)), style with { GlossAlpha = 0f });
        Gloss.Draw(c, (x, y) => Sdf.Circle(x, y + 0.01f, 0.19f), (x, y, d) => Col.MixRgb(Col.Hex(0x4AA3FF), Col.Hex(0x2160D8), Sdf.SmoothStep(0.2f, -0.2f, y)), style);
        c.Fill(Glyphs.Text("+5", 0f, -0.01f, 0.15f, 0.024f), Col.White());
        return c;
    }
}
