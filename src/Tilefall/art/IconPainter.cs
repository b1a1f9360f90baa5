/*
 * Paints a square icon by laying glossy shapes over one another on a single canvas. The tile goes
 * down first because each Gloss.Draw call covers what is already there; the four pieces follow,
 * one per quadrant, with shapes and colours taken from PiecePainter.
 */
using System.Numerics;

namespace Tilefall.Art;

/// <summary>The program's icon: four pieces on a board tile, for the window and the desktop entry.</summary>
internal static class IconPainter
{
    public const int Size = 128;

    public static Canvas Icon()
    {
        // At 64 pixels per unit the canvas runs from -1 to 1 on both axes.
        var c = new Canvas(Size, Size, Size / 2f);
        Shape tile = (x, y) => Sdf.RoundBox(x, y, 0.9f, 0.9f, 0.28f);
        var deep = Col.Hex(0x2C3170);
        var light = Col.Hex(0x4C55B0);
        Gloss.Draw(c, tile, (x, y, d) => Col.MixRgb(deep, light, Sdf.SmoothStep(-0.9f, 0.9f, y)), new GlossStyle
        {
            Outline = 0.05f,
            OutlineColor = Col.Hex(0x1A1D48),
            Bevel = 0.2f,
            ShadowAlpha = 0f,
            GlossAlpha = 0.25f,
            GlossCenter = new(-0.35f, 0.55f),
            GlossRadius = new(0.4f, 0.14f),
        });

        // Heart and star over drop and leaf: the four most distinct silhouettes.
        const float k = 0.4f, at = 0.43f;
        (int color, float x, float y)[] pieces = [(0, -at, at), (1, at, at), (3, -at, -at), (2, at, -at)];
        foreach (var (color, ox, oy) in pieces)
        {
            var kind = PiecePainter.Kinds[color];
            // Detail expects the piece's own units, so point and distance are divided back by k:
            // with ox = 0.43, x = 0.63 becomes 0.5. GlossCenter stays in canvas units, hence the
            // added ox and oy.
            Gloss.Draw(c, Sdf.Place(kind.Shape, ox, oy, k), (x, y, d) => kind.Detail((x - ox) / k, (y - oy) / k, d / k), new GlossStyle
            {
                Outline = 0.03f,
                Bevel = 0.17f,
                Tilt = 1.5f,
                ShadowY = -0.03f,
                ShadowAlpha = 0.35f,
                ShadowSoft = 0.03f,
                Height = 0.36f,
                GlossCenter = new Vector2(ox - 0.11f, oy + 0.17f),
                GlossRadius = new(0.12f, 0.06f),
                GlossInset = 0.04f,
            });
        }
        return c;
    }
}
