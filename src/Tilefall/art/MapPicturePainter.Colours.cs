/*
 * Works out the colours of the map picture one point at a time. For each pixel, Scene.Pixel takes
 * Ground for the region's theme, darkens it by ShadowOf for nearby scenery, paints the road in
 * RoadColours and lays DecorColour of each piece on top. DecorColour builds a piece from shapes,
 * turning each distance into coverage with Cov and stacking the parts with Over. The functions are
 * static, keep nothing between calls and take map coordinates, not tile ones, so patterns run on
 * from one tile to the next.
 */
using System.Numerics;
using Tilefall.Engine;

namespace Tilefall.Art;

// The map picture's colours: the ground of each theme, the road, and each piece of scenery.
public static partial class MapPicturePainter
{
    sealed partial class Scene
    {
        static (Vector4 edge, Vector4 fill, Vector4 dash) RoadColours(Theme t) => t switch
        {
            Theme.Beach => (Col.Hex(0xB07A3A), Col.Hex(0xFFF0C8), Col.Hex(0xE2A85A)),
            Theme.Forest => (Col.Hex(0x5A3A1E), Col.Hex(0xE8C98E), Col.Hex(0xFFF4D6)),
            Theme.Candy => (Col.Hex(0xB0306A), Col.Hex(0xFFF3FA), Col.Hex(0xFF7EB6)),
            Theme.Snow => (Col.Hex(0x5A7398), Col.Hex(0xD8E6F5), Col.Hex(0xFFFFFF)),
            Theme.Lava => (Col.Hex(0x2A1A22), Col.Hex(0x8A7280), Col.Hex(0xFFB347)),
            _ => (Col.Hex(0x8A5A2A), Col.Hex(0xF6DFA8), Col.Hex(0xFFFBEA)),
        };

        /// <summary>
        /// Two noises feed the ground: n varies slowly for broad patches, and fine varies nearly
        /// seven times as fast for grain. Anything without a case of its own is painted as meadow.
        /// </summary>
        static Vector4 Ground(Theme t, float x, float y)
        {
            float n = Noise.Fractal(x * 0.9f, y * 0.9f, 11);
            float fine = Noise.Value(x * 6f, y * 6f, 12);
            switch (t)
            {
                case Theme.Beach:
                {
                    // The x of the waterline at this height, between -3.35 and -1.85; the sea lies
                    // to its left.
                    float shore = -2.6f - 0.5f * MathF.Sin(y * 0.55f) - 0.25f * MathF.Sin(y * 1.7f + 1);
                    var sand = Col.MixRgb(Col.Hex(0xF6DDA2), Col.Hex(0xE9C47F), n * 0.8f + fine * 0.15f);
                    if (x > shore + 0.18f) return sand;
                    // Depth grows from 0 at the waterline to 1 at 1.6 units out, and is 0 on the
                    // sand side, where shore - x is negative.
                    float depth = Sdf.SmoothStep(0f, 1.6f, shore - x);
                    var sea = Col.MixRgb(Col.Hex(0x5FE0E6), Col.Hex(0x1C8FC8), depth);
                    // The phase is measured from the shore, so crests follow the coast's bends.
                    // Only values above 0.85 tint the water, by 12% at most, and the tint dies
                    // away with depth.
                    float waves = MathF.Sin((x - shore) * 9f + y * 0.7f) * 0.5f + 0.5f;
                    sea = Col.MixRgb(sea, Col.White(), 0.12f * Sdf.SmoothStep(0.85f, 1f, waves) * (1 - depth));
                    float foam = Sdf.SmoothStep(0.18f, 0.0f, MathF.Abs(x - shore - 0.05f));
                    return Col.MixRgb(Col.MixRgb(sea, sand, Sdf.SmoothStep(shore, shore + 0.18f, x)), Col.White(), foam * 0.85f);
                }
                case Theme.Forest:
                    return Col.MixRgb(Col.Hex(0x4E9A3E), Col.Hex(0x2F6E34), n * 0.9f + fine * 0.1f);
                case Theme.Candy:
                {
                    var pink = Col.MixRgb(Col.Hex(0xFFC2DE), Col.Hex(0xF590C0), n * 0.7f);
                    float gx = x / 0.55f, gy = y / 0.55f;
                    // Odd rows of dots shift by half a cell. At y = 0.55, row is 1, so dots centre
                    // on gx = 0.5, which is x = 0.275. The bit test also works for negative rows,
                    // where a remainder would give -1.
                    float row = MathF.Round(gy), ox = (((int)row & 1) == 0) ? 0f : 0.5f;
                    float dot = Sdf.Length(gx - ox - MathF.Round(gx - ox), gy - row);
                    return Col.MixRgb(pink, Col.Hex(0xFFF0F7), Sdf.SmoothStep(0.17f, 0.13f, dot) * 0.7f);
                }
                case Theme.Snow:
                {
                    var snow = Col.MixRgb(Col.Hex(0xF4F8FD), Col.Hex(0xC9DAEE), n * 0.9f);
                    // One value for each cell of 1/30 unit, which is 3 × 3 pixels at this density.
                    // Floor, unlike a plain cast, keeps the cells next to zero the same size as
                    // the others.
                    float sparkle = Noise.Hash((int)MathF.Floor(x * 30), (int)MathF.Floor(y * 30), 13);
                    return sparkle > 0.985f ? Col.White() : snow;
                }
                case Theme.Lava:
                {
                    var rock = Col.MixRgb(Col.Hex(0x5B4252), Col.Hex(0x35242F), n);
                    // Folds the noise so that its middle value gives 1 and both ends give 0, which
                    // turns the 0.5 contour into thin lines. Noise of 0.48 gives a ridge of 0.96,
                    // where the crack is a little over half lit.
                    float ridge = 1f - MathF.Abs(Noise.Fractal(x * 0.7f + 3, y * 0.7f, 14) * 2f - 1f);
                    float crack = Sdf.SmoothStep(0.93f, 0.985f, ridge);
                    var glow = Col.MixRgb(Col.Hex(0xFF4A1A), Col.Hex(0xFFC23A), Sdf.SmoothStep(0.95f, 1f, ridge));
                    // The scorched brown starts at 0.8, well before the crack at 0.93, so each
                    // crack lies in a darker border.
                    return Col.MixRgb(Col.MixRgb(rock, Col.Hex(0x8A2E1A), Sdf.SmoothStep(0.8f, 0.9f, ridge) * 0.5f), glow, crack);
                }
                default:
                {
                    var grass = Col.MixRgb(Col.Hex(0x8BD55A), Col.Hex(0x5EB243), n * 0.85f + fine * 0.15f);
                    // One value decides both whether a cell has a flower and its colour: pink up
                    // to 0.98, yellow up to 0.99, then white. Moving the 0.97 threshold changes
                    // the share of pink.
                    float f = Noise.Hash((int)MathF.Floor(x * 7), (int)MathF.Floor(y * 7), 15);
                    if (f > 0.97f)
                    {
                        // Position within the cell, from its centre. A flower fades out by 0.21,
                        // short of the cell's edge at 0.5, so the neighbouring cell never cuts it
                        // off.
                        float fx = x * 7 - MathF.Floor(x * 7) - 0.5f, fy = y * 7 - MathF.Floor(y * 7) - 0.5f;
                        float petal = Sdf.Length(fx, fy) - 0.16f;
                        var bloom = f > 0.99f ? Col.Hex(0xFFFFFF) : f > 0.98f ? Col.Hex(0xFFE14D) : Col.Hex(0xFF8FC0);
                        grass = Col.MixRgb(grass, bloom, Sdf.SmoothStep(0.05f, -0.02f, petal));
                    }
                    return grass;
                }
            }
        }

        /// <summary>
        /// Gives how much to darken a point, from 0 to 0.28. The ellipse sits right of the foot and
        /// slightly below it, and its soft edge has a fixed width whatever the size.
        /// </summary>
        static float ShadowOf(Decor d, float x, float y)
        {
            if (d.Kind is Kind.Flowers) return 0;
            float e = Sdf.Ellipse(x - d.At.X - d.Size * 0.25f, y - d.At.Y + d.Size * 0.05f, d.Size * 0.95f, d.Size * 0.38f);
            return 0.28f * Sdf.SmoothStep(0.12f, -0.1f, e);
        }

        /// <summary>Lays a colour over a straight-alpha one with some coverage.</summary>
        static Vector4 Over(Vector4 under, Vector4 over, float coverage)
        {
            if (coverage <= 0) return under;
            float a = coverage * over.W;
            float outA = a + under.W * (1 - a);
            if (outA <= 0) return default;
            // Dividing by the resulting alpha keeps the colour straight. Half coverage over an
            // empty point gives alpha 0.5 with the new colour undimmed; over an opaque one it
            // gives an even mix. The check above avoids dividing by zero.
            var rgb = (new Vector3(over.X, over.Y, over.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - a)) / outA;
            return new Vector4(rgb, outA);
        }

        /// <summary>
        /// Turns a distance in units into coverage over one pixel: 0.5 on the outline, 1 from half
        /// a pixel inside, 0 from half a pixel outside.
        /// </summary>
        static float Cov(float d) => Math.Clamp(0.5f - d * Ppu, 0f, 1f);

        /// <summary>A piece of scenery at a point, with straight alpha (0 outside it). Coordinates relative to its foot.</summary>
        static Vector4 DecorColour(Decor d, float wx, float wy)
        {
            float x = wx - d.At.X, y = wy - d.At.Y, s = d.Size;
            // Skips points out of reach of the piece. Scenery that grows past these limits is cut
            // off, and PaintTile's own test, which reaches 2.4 sizes up, must grow with it.
            if (MathF.Abs(x) > s * 1.6f || y < -s * 1.2f || y > s * 2.6f) return default;
            Vector4 c = default;
            switch (d.Kind)
            {
                case Kind.Tree:
                {
                    c = Over(c, Col.Hex(0x7A4A22), Cov(Sdf.RoundBox(x, y - s * 0.35f, s * 0.12f, s * 0.4f, s * 0.05f)));
                    float canopy = MathF.Min(Sdf.Circle(x, y - s * 1.2f, s * 0.62f), MathF.Min(Sdf.Circle(x - s * 0.42f, y - s * 0.9f, s * 0.45f), Sdf.Circle(x + s * 0.42f, y - s * 0.92f, s * 0.46f)));
                    var leaf = Col.MixRgb(Col.Hex(0x2F8A2E), Col.Hex(0x7ED957), Sdf.SmoothStep(s * 0.5f, s * 1.6f, y - x * 0.4f));
                    // Darkens the leaves towards the canopy's outline, by half at most, using the
                    // distance already found.
                    leaf = Col.MixRgb(leaf, Col.Hex(0x1E5E20), Sdf.SmoothStep(-s * 0.18f, 0, canopy) * 0.5f);
                    c = Over(c, leaf, Cov(canopy));
                    // Hue settles whether this tree has an apple, so every pixel and tile agrees.
                    // A distance of 1 is a whole unit outside, which Cov turns into nothing.
                    float apple = Noise.Hash((int)(d.Hue * 100), 3, 9) > 0.5f ? Sdf.Circle(x + s * 0.2f, y - s * 1.1f, s * 0.09f) : 1;
                    c = Over(c, Col.Hex(0xE8364A), Cov(apple));
                    break;
                }
                case Kind.Bush:
                {
                    float bush = MathF.Min(Sdf.Circle(x, y - s * 0.35f, s * 0.45f), MathF.Min(Sdf.Circle(x - s * 0.4f, y - s * 0.22f, s * 0.33f), Sdf.Circle(x + s * 0.4f, y - s * 0.24f, s * 0.34f)));
                    var green = Col.MixRgb(Col.Hex(0x3C9A36), Col.Hex(0x8FE064), Sdf.SmoothStep(0, s * 0.8f, y));
                    c = Over(c, green, Cov(bush));
                    c = Over(c, Col.Hex(0xFFF2F8), Cov(Sdf.Circle(x - s * 0.15f, y - s * 0.5f, s * 0.07f)));
                    break;
                }
                case Kind.Flowers:
                {
                    for (int k = 0; k < 4; k++)
                    {
                        float fx = x - s * (0.5f * MathF.Cos(k * 1.7f + d.Hue * 6)), fy = y - s * (0.35f * MathF.Sin(k * 2.3f + d.Hue * 5));
                        // Hue shifts where the colours start: at 0.5 the offset is 1, so the four
                        // blooms are yellow, white, pink and yellow.
                        var bloom = ((k + (int)(d.Hue * 3)) % 3) switch { 0 => Col.Hex(0xFF5C8A), 1 => Col.Hex(0xFFE14D), _ => Col.Hex(0xFFFFFF) };
                        // The radius swings between 0.09 and 0.17 sizes five times around the
                        // centre, which makes five petals.
                        float petals = Sdf.Length(fx, fy) - s * (0.13f + 0.04f * MathF.Cos(5 * MathF.Atan2(fy, fx)));
                        c = Over(c, bloom, Cov(petals));
                        c = Over(c, Col.Hex(0xFFB020), Cov(Sdf.Circle(fx, fy, s * 0.05f)));
                    }
                    break;
                }
                case Kind.Palm:
                {
                    // The trunk leans by the square of the height: nothing at the foot, a quarter
                    // of the size at the top, 1.8 sizes up.
                    float bend = 0.25f * s * (y / (s * 1.8f)) * (y / (s * 1.8f));
                    c = Over(c, Col.Hex(0xA8743C), Cov(MathF.Max(MathF.Abs(x - bend) - s * 0.09f, MathF.Abs(y - s * 0.9f) - s * 0.9f)));
                    for (int k = 0; k < 5; k++)
                    {
                        float a = k * MathF.PI / 4.5f + 0.2f;
                        float lx = x - bend - s * 0.05f, ly = y - s * 1.8f;
                        // Turns the point into the leaf's own frame, where the leaf lies along rx.
                        // The five leaves are 40 degrees apart, and the squared term in the next
                        // line curves each away from its axis.
                        float rx = lx * MathF.Cos(a) + ly * MathF.Sin(a), ry = -lx * MathF.Sin(a) + ly * MathF.Cos(a);
                        float leaf = Sdf.Ellipse(rx - s * 0.5f, ry + 0.12f * s * (rx / s) * (rx / s), s * 0.55f, s * 0.14f);
                        c = Over(c, Col.MixRgb(Col.Hex(0x2E9A3A), Col.Hex(0x7EDB5A), Sdf.SmoothStep(-s * 0.1f, s * 0.1f, ry)), Cov(leaf));
                    }
                    c = Over(c, Col.Hex(0x6B4A24), Cov(Sdf.Circle(x - bend - s * 0.1f, y - s * 1.72f, s * 0.1f)));
                    break;
                }
                case Kind.Pine:
                case Kind.SnowPine:
                {
                    bool snowy = d.Kind == Kind.SnowPine;
                    c = Over(c, Col.Hex(0x6B4224), Cov(Sdf.RoundBox(x, y - s * 0.18f, s * 0.1f, s * 0.2f, s * 0.03f)));
                    for (int k = 0; k < 3; k++)
                    {
                        // Tiers go from the bottom up, each narrower. They are 0.8 sizes tall but
                        // only 0.5 apart, so each covers the tip of the one below.
                        float by = s * (0.35f + k * 0.5f), hw = s * (0.75f - k * 0.18f);
                        var tri = new[] { new Vector2(-hw, by), new Vector2(hw, by), new Vector2(0, by + s * 0.8f) };
                        float t = Sdf.Polygon(tri, x, y) - s * 0.04f;
                        var green = snowy ? Col.MixRgb(Col.Hex(0x2F6B5A), Col.Hex(0x5FA28A), Sdf.SmoothStep(-hw, hw, -x))
                                          : Col.MixRgb(Col.Hex(0x1F5E2E), Col.Hex(0x4FA44A), Sdf.SmoothStep(-hw, hw, -x));
                        c = Over(c, green, Cov(t));
                        if (snowy)
                        {
                            // Keeps the part of the tier above a wavy line. Dividing x by the size
                            // gives large and small trees the same number of waves.
                            float cap = MathF.Max(t, -(y - by - s * 0.45f - 0.06f * s * MathF.Sin(x / s * 9)));
                            c = Over(c, Col.Hex(0xFAFDFF), Cov(cap));
                        }
                    }
                    break;
                }
                case Kind.Lollipop:
                {
                    c = Over(c, Col.Hex(0xFFFFFF), Cov(MathF.Max(MathF.Abs(x) - s * 0.06f, MathF.Abs(y - s * 0.6f) - s * 0.6f)));
                    float r = Sdf.Length(x, y - s * 1.35f);
                    // Twice the angle gives two arms, and the radius term winds them. The
                    // multiplier must stay whole, or a seam would show where the angle jumps from
                    // π to -π.
                    float swirl = MathF.Sin(MathF.Atan2(y - s * 1.35f, x) * 2 + r / s * 14f);
                    var candy = d.Hue < 0.5f ? Col.Hex(0xFF4F8B) : Col.Hex(0x7A5CFF);
                    var disc = Col.MixRgb(candy, Col.Hex(0xFFFFFF), Sdf.SmoothStep(-0.2f, 0.2f, swirl));
                    disc = Col.MixRgb(disc, Col.White(), 0.5f * Sdf.SmoothStep(s * 0.3f, 0, Sdf.Length(x + s * 0.2f, y - s * 1.55f)));
                    c = Over(c, disc, Cov(r - s * 0.55f));
                    break;
                }
                case Kind.Gumdrop:
                {
                    // Only the half of the ellipse above the foot is kept, so the sweet stands
                    // flat on the ground.
                    float drop = MathF.Max(Sdf.Ellipse(x, y, s * 0.6f, s * 0.75f), -y);
                    var col = d.Hue < 0.33f ? Col.Hex(0x4FD1C5) : d.Hue < 0.66f ? Col.Hex(0xFFC93C) : Col.Hex(0xB06BFF);
                    var shade = Col.MixRgb(Col.Deep(col, 0.7f), Col.Lighten(col, 0.3f), Sdf.SmoothStep(0, s * 0.7f, y - x * 0.5f));
                    c = Over(c, shade, Cov(drop));
                    c = Over(c, Col.White(0.8f), Cov(Sdf.Ellipse(x + s * 0.2f, y - s * 0.5f, s * 0.12f, s * 0.08f)));
                    break;
                }
                case Kind.Shell:
                {
                    float shell = MathF.Max(Sdf.Circle(x, y, s * 0.42f), -(y + s * 0.05f));
                    // Five pale ribs fan out over the half turn, from the middle of the flat lower
                    // edge.
                    float ribs = MathF.Abs(MathF.Sin(MathF.Atan2(y + s * 0.05f, x) * 5));
                    var col = Col.MixRgb(Col.Hex(0xFF9E8A), Col.Hex(0xFFE3D6), ribs);
                    c = Over(c, col, Cov(shell));
                    break;
                }
                default:
                {
                    float rock = Sdf.SmoothMin(Sdf.Ellipse(x, y - s * 0.25f, s * 0.6f, s * 0.42f), Sdf.Ellipse(x + s * 0.35f, y - s * 0.12f, s * 0.35f, s * 0.28f), s * 0.1f);
                    var col = Col.MixRgb(Col.Hex(0x6E6478), Col.Hex(0xB8AFC4), Sdf.SmoothStep(0, s * 0.6f, y - x * 0.4f));
                    c = Over(c, col, Cov(rock));
                    break;
                }
            }
            return c;
        }
    }
}
