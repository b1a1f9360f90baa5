/*
 * Turns short labels into a signed distance shape that a canvas can fill like any other. Text
 * looks up each character's polylines in a table, sets them side by side, then scales and centres
 * the segments once. The returned closure only measures distances to those ready segments, since
 * it runs again for each point painted.
 */
using System.Numerics;

namespace Tilefall.Art;

/// <summary>A few stroke glyphs for labels painted into pictures (badges), as rounded lines.</summary>
internal static class Glyphs
{
    // Strokes in a box 1 unit tall, y up, starting at x = 0.
    static readonly Dictionary<char, (float Width, Vector2[][] Strokes)> Table = new()
    {
        ['+'] = (0.6f, [[new(0.3f, 0.22f), new(0.3f, 0.78f)], [new(0.02f, 0.5f), new(0.58f, 0.5f)]]),
        ['5'] = (0.62f, [[new(0.58f, 1f), new(0.1f, 1f), new(0.06f, 0.56f)], Arc(0.31f, 0.32f, 0.31f, 140f, -145f, 12)]),
    };

    /// <summary>
    /// Gives steps + 1 points, both ends included; 140 to -145 degrees in 12 steps turns clockwise
    /// by 23.75 degrees a step.
    /// </summary>
    static Vector2[] Arc(float cx, float cy, float r, float fromDeg, float toDeg, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>Text centred at (cx, cy), glyphs <paramref name="height"/> tall, strokes of the given half width.</summary>
    public static Shape Text(string text, float cx, float cy, float height, float halfStroke)
    {
        const float gap = 0.18f;
        var segments = new List<(Vector2 A, Vector2 B)>();
        float pen = 0f;
        foreach (char ch in text)
        {
            if (!Table.TryGetValue(ch, out var g)) throw new ArgumentException($"no glyph for '{ch}'", nameof(text));
            foreach (var stroke in g.Strokes)
                for (int i = 1; i < stroke.Length; i++)
                    segments.Add((stroke[i - 1] + new Vector2(pen, 0), stroke[i] + new Vector2(pen, 0)));
            pen += g.Width + gap;
        }
        // The last glyph added a gap too, which would push the text off centre: "+5" gives 1.58 -
        // 0.18 = 1.4.
        float total = pen - gap;
        var placed = new (Vector2 A, Vector2 B)[segments.Count];
        for (int i = 0; i < placed.Length; i++) placed[i] = (Map(segments[i].A), Map(segments[i].B));
        return (x, y) =>
        {
            // Empty text has no segments, so the distance stays huge and nothing is covered.
            float d = float.MaxValue;
            foreach (var (a, b) in placed) d = MathF.Min(d, Sdf.Segment(x, y, a.X, a.Y, b.X, b.Y));
            return d - halfStroke;
        };

        Vector2 Map(Vector2 p) => new(cx + (p.X - total / 2f) * height, cy + (p.Y - 0.5f) * height);
    }
}
