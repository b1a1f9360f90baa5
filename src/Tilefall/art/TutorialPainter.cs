using System.Numerics;

namespace Tilefall.Art;

/// <summary>Pictures of the first-level lesson: the pointing glove and the plain sheet the dimming layer stretches.</summary>
internal static class TutorialPainter
{
    const float Ppu = ArtLibrary.BoardPixelsPerUnit;
    /// <summary>The glove leans this far left of upright, so its finger points up and to the left.</summary>
    const float Lean = 25f * MathF.PI / 180f;

    /// <summary>
    /// White cartoon glove (2.6 × 2.7 units). The fingertip sits at about (−0.46, 0.98) from the centre:
    /// the hand is placed 0.5 right of and 1 below the piece it points at.
    /// </summary>
    public static Canvas Hand()
    {
        var c = new Canvas((int)MathF.Round(2.6f * Ppu), (int)MathF.Round(2.7f * Ppu), Ppu);
        float cos = MathF.Cos(-Lean), sin = MathF.Sin(-Lean);
        // Shapes are written upright and small; each sample point is scaled about the fingertip and turned
        // back by the lean first, so the tip stays where the placement expects it.
        const float grow = 1.35f, tipX = -0.456f, tipY = 0.979f;
        Shape Upright(Shape s) => (x, y) =>
        {
            float sx = tipX + (x - tipX) / grow, sy = tipY + (y - tipY) / grow;
            return s(sx * cos - sy * sin, sx * sin + sy * cos) * grow;
        };

        Shape finger = (x, y) => Sdf.Segment(x, y, 0f, 0.12f, 0f, 0.95f) - 0.13f;
        Shape palm = (x, y) => Sdf.RoundBox(x - 0.14f, y + 0.08f, 0.32f, 0.3f, 0.2f);
        Shape knuckles = (x, y) => MathF.Min(MathF.Min(
            Sdf.Circle(x - 0.24f, y - 0.2f, 0.13f),
            Sdf.Circle(x - 0.43f, y - 0.11f, 0.12f)),
            Sdf.Circle(x - 0.52f, y + 0.05f, 0.11f));
        Shape thumb = (x, y) => Sdf.Segment(x, y, -0.16f, -0.12f, -0.3f, 0.1f) - 0.1f;
        Shape glove = Upright(Sdf.Blend(Sdf.Blend(finger, palm, 0.08f), Sdf.Union(knuckles, thumb), 0.05f));
        Shape cuff = Upright((x, y) => Sdf.RoundBox(x - 0.14f, y + 0.52f, 0.36f, 0.13f, 0.07f));

        var style = new GlossStyle
        {
            Outline = 0.045f, OutlineColor = Col.Hex(0x2B2140), Bevel = 0.12f, Tilt = 1.5f, ShadowX = 0.05f, ShadowY = -0.07f,
            ShadowAlpha = 0.45f, ShadowSoft = 0.06f, Specular = 0.35f, GlossAlpha = 0.5f, GlossCenter = new(-0.3f, 0.6f),
            GlossRadius = new(0.08f, 0.2f), GlossInset = 0.05f, Height = 1.2f,
        };
        Gloss.Draw(c, cuff, (x, y, d) => Col.MixRgb(Col.Hex(0x3E8BE8), Col.Hex(0x8ACBFF), Sdf.SmoothStep(-0.7f, -0.3f, y)), style with { GlossAlpha = 0f });
        Gloss.Draw(c, glove, (x, y, d) => Col.MixRgb(Col.Hex(0xE2E6F2), Col.Hex(0xFFFFFF), Sdf.SmoothStep(-0.4f, 0.8f, y)), style);
        // Seams between the curled fingers, so they read as fingers rather than a lump.
        Shape seams = Upright((x, y) => MathF.Min(
            Sdf.Segment(x, y, 0.33f, 0.2f, 0.3f, 0.02f),
            Sdf.Segment(x, y, 0.49f, 0.04f, 0.44f, -0.08f)) - 0.012f);
        c.Fill(seams, Col.Hex(0x8A86A0, 0.9f));
        return c;
    }

    /// <summary>A small solid white sheet; the dimming layer stretches and tints it.</summary>
    public static Canvas Sheet()
    {
        var c = new Canvas(8, 8, 40f);
        c.Draw((_, _) => Col.White());
        return c;
    }
}
