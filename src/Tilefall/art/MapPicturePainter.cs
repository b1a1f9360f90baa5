using System.Collections.Concurrent;
using System.Numerics;
using Tilefall.Engine;

namespace Tilefall.Art;

/// <summary>
/// The level map's picture, painted from its layout: themed ground by region, scenery that keeps clear of the road,
/// and the road itself along the same curve the marker walks. Painted in tiles of 10 units, each on first use.
/// </summary>
public static class MapPicturePainter
{
    public const float Ppu = 90f;
    public const float TileHeight = 10f;
    /// <summary>Scenery painted beyond each side of the bounds, for windows wider than the map.</summary>
    public const float SideMargin = 3.5f;

    static readonly ConcurrentDictionary<Key, MapPictureTiles> Cache = new();

    /// <summary>
    /// What a layout's picture is painted from, compared by value (a text key formatted every point, a millisecond
    /// for each world's map, and left the road's curve out).
    /// </summary>
    sealed class Key(MapLayout layout) : IEquatable<Key>
    {
        readonly MapBounds _bounds = layout.Bounds;
        readonly bool _curved = layout.IsCurved;
        readonly Vector2[] _points = [.. layout.Points];
        readonly MapRegion[] _regions = [.. layout.Regions];

        public bool Equals(Key? other) =>
            other != null && _bounds == other._bounds && _curved == other._curved
            && _points.AsSpan().SequenceEqual(other._points) && _regions.AsSpan().SequenceEqual(other._regions);

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode() => HashCode.Combine(_bounds, _points.Length, _points.Length > 0 ? _points[^1] : default, _regions.Length);
    }

    /// <summary>The tiles of a layout's picture; layouts alike share one set (worlds in one process reuse it).</summary>
    public static MapPictureTiles For(MapLayout layout)
    {
        return Cache.GetOrAdd(new Key(layout), _ => Build(layout));
    }

    static MapPictureTiles Build(MapLayout layout)
    {
        var scene = new Scene(layout);
        var b = layout.Bounds;
        int count = Math.Max(1, (int)MathF.Ceiling(b.Height / TileHeight));
        var tiles = new Lazy<Sprite>[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            tiles[i] = new Lazy<Sprite>(() => scene.PaintTile(index, b.Bottom + index * TileHeight, count), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return new MapPictureTiles
        {
            Count = count,
            Placement = i => (new Vector2(b.Center.X, b.Bottom + (i + 0.5f) * TileHeight), new Vector2(b.Width + 2 * SideMargin, TileHeight)),
            Paint = i => tiles[i].Value,
        };
    }

    enum Theme { Meadow, Beach, Forest, Candy, Snow, Lava }

    enum Kind { Tree, Bush, Palm, Pine, SnowPine, Lollipop, Gumdrop, Rock, Shell, Flowers }

    readonly record struct Decor(Kind Kind, Vector2 At, float Size, float Hue);

    readonly record struct RoadPoint(Vector2 P, float S);

    sealed class Scene
    {
        readonly MapLayout _layout;
        readonly RoadPoint[] _road;
        readonly Theme[] _themes;
        readonly float[] _from;

        public Scene(MapLayout layout)
        {
            _layout = layout;
            _road = SampleRoad(layout);
            var regions = layout.Regions.Count > 0 ? layout.Regions : [new MapRegion(MapLayout.Themes[0], layout.Bounds.Bottom)];
            // Plain loops: library code over these structs would be compiled at run time, in the first game.
            _themes = new Theme[regions.Count];
            _from = new float[regions.Count];
            for (int i = 0; i < regions.Count; i++)
            {
                _themes[i] = (Theme)Math.Max(0, Array.IndexOf(MapLayout.Themes, regions[i].Theme));
                _from[i] = regions[i].FromY;
            }
        }

        /// <summary>The curve through the waypoints (uniform Catmull–Rom, end points repeated), with arc length.</summary>
        static RoadPoint[] SampleRoad(MapLayout layout)
        {
            var p = layout.Points;
            if (p.Count == 0) return [];
            var road = new RoadPoint[(p.Count - 1) * 10 + 1];
            int n = 0;
            float s = 0;
            var last = p[0];
            road[n++] = new RoadPoint(last, 0);
            for (int i = 0; i + 1 < p.Count; i++)
            {
                Vector2 a = p[Math.Max(0, i - 1)], b0 = p[i], c = p[i + 1], d = p[Math.Min(p.Count - 1, i + 2)];
                for (int k = 1; k <= 10; k++)
                {
                    float t = k / 10f;
                    var q = layout.IsCurved ? CatmullRom(a, b0, c, d, t) : Blend.Lerp(b0, c, t);
                    s += Vector2.Distance(last, q);
                    road[n++] = new RoadPoint(q, s);
                    last = q;
                }
            }
            return road;
        }

        static Vector2 CatmullRom(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
        {
            float t2 = t * t, t3 = t2 * t;
            return 0.5f * ((-a + 3 * b - 3 * c + d) * t3 + (2 * a - 5 * b + 4 * c - d) * t2 + (-a + c) * t + 2 * b);
        }

        int RegionAt(float x, float y)
        {
            int r = 0;
            for (int i = 1; i < _from.Length; i++)
                if (y >= Boundary(i, x)) r = i;
            return r;
        }

        float Boundary(int region, float x) => _from[region] + 0.35f * MathF.Sin(x * 1.7f + _from[region]);

        /// <summary>Distance to the road's centre line and the arc length there, from the given candidate segments.</summary>
        (float d, float s) Road(float x, float y, List<int> segments)
        {
            float best = float.MaxValue, bestS = 0;
            var p = new Vector2(x, y);
            foreach (int i in segments)
            {
                var a = _road[i].P; var b = _road[i + 1].P;
                var ab = b - a;
                float len2 = ab.LengthSquared();
                float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
                float d2 = Vector2.DistanceSquared(p, a + ab * t);
                if (d2 < best) { best = d2; bestS = _road[i].S + (_road[i + 1].S - _road[i].S) * t; }
            }
            return (MathF.Sqrt(best), bestS);
        }

        List<int> SegmentsNear(float minX, float minY, float maxX, float maxY, float margin)
        {
            var list = new List<int>();
            for (int i = 0; i + 1 < _road.Length; i++)
            {
                var a = _road[i].P; var b = _road[i + 1].P;
                if (MathF.Max(a.X, b.X) < minX - margin || MathF.Min(a.X, b.X) > maxX + margin) continue;
                if (MathF.Max(a.Y, b.Y) < minY - margin || MathF.Min(a.Y, b.Y) > maxY + margin) continue;
                list.Add(i);
            }
            return list;
        }

        /// <summary>Scenery for a stretch of the map: one try per cell, kept off the road.</summary>
        List<Decor> DecorIn(float minY, float maxY)
        {
            var list = new List<Decor>();
            var b = _layout.Bounds with { Left = _layout.Bounds.Left - SideMargin, Right = _layout.Bounds.Right + SideMargin };
            const float cell = 0.95f;
            int y0 = (int)MathF.Floor((minY - 1.5f) / cell), y1 = (int)MathF.Ceiling((maxY + 1.5f) / cell);
            int x0 = (int)MathF.Floor(b.Left / cell), x1 = (int)MathF.Ceiling(b.Right / cell);
            var near = SegmentsNear(b.Left, minY - 2, b.Right, maxY + 2, 1.5f);
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    float h = Noise.Hash(cx, cy, 501);
                    var at = new Vector2((cx + 0.15f + 0.7f * Noise.Hash(cx, cy, 502)) * cell, (cy + 0.15f + 0.7f * Noise.Hash(cx, cy, 503)) * cell);
                    var theme = _themes[RegionAt(at.X, at.Y)];
                    float size = 0.28f + 0.22f * Noise.Hash(cx, cy, 504);
                    var (d, _) = Road(at.X, at.Y, near);
                    if (d < 0.62f + size) continue;
                    // Denser towards the sides, where the view has room for it.
                    float edge = Sdf.SmoothStep(1.2f, 3.6f, MathF.Abs(at.X));
                    if (h > 0.35f + 0.5f * edge) continue;
                    float pick = Noise.Hash(cx, cy, 505);
                    var kind = theme switch
                    {
                        Theme.Meadow => pick < 0.5f ? Kind.Tree : pick < 0.8f ? Kind.Bush : Kind.Flowers,
                        Theme.Beach => pick < 0.45f ? Kind.Palm : pick < 0.75f ? Kind.Shell : Kind.Rock,
                        Theme.Forest => pick < 0.7f ? Kind.Pine : pick < 0.9f ? Kind.Tree : Kind.Bush,
                        Theme.Candy => pick < 0.55f ? Kind.Lollipop : Kind.Gumdrop,
                        Theme.Snow => pick < 0.75f ? Kind.SnowPine : Kind.Rock,
                        _ => Kind.Rock,
                    };
                    list.Add(new Decor(kind, at, size, Noise.Hash(cx, cy, 506)));
                }
            // Drawn back to front: higher on the map is further away. Sorted by hand: the framework's sort over
            // this struct was compiled at run time, when the first map was painted.
            for (int i = 1; i < list.Count; i++)
            {
                var item = list[i];
                int j = i - 1;
                for (; j >= 0 && list[j].At.Y < item.At.Y; j--) list[j + 1] = list[j];
                list[j + 1] = item;
            }
            return list;
        }

        public Sprite PaintTile(int index, float bottom, int count)
        {
            var b = _layout.Bounds with { Left = _layout.Bounds.Left - SideMargin, Right = _layout.Bounds.Right + SideMargin };
            int w = (int)MathF.Round(b.Width * Ppu), h = (int)MathF.Round(TileHeight * Ppu);
            float top = bottom + TileHeight;
            var decor = DecorIn(bottom, top);
            var tex = new Texture2D($"map_tile_{index}", w, h);
            var px = tex.Pixels;
            const int block = 20;
            int bx = (w + block - 1) / block, by = (h + block - 1) / block;
            Parallel.For(0, by, row =>
            {
                for (int col = 0; col < bx; col++)
                {
                    int px0 = col * block, py0 = row * block, px1 = Math.Min(w, px0 + block), py1 = Math.Min(h, py0 + block);
                    float minX = b.Left + px0 / Ppu, maxX = b.Left + px1 / Ppu;
                    float maxY = top - py0 / Ppu, minY = top - py1 / Ppu;
                    var segments = SegmentsNear(minX, minY, maxX, maxY, 0.5f);
                    var decors = new List<Decor>();
                    foreach (var d in decor)
                        if (d.At.X + d.Size * 1.6f > minX && d.At.X - d.Size * 1.6f < maxX
                            && d.At.Y + d.Size * 2.4f > minY && d.At.Y - d.Size * 1.2f < maxY)
                            decors.Add(d);
                    for (int py = py0; py < py1; py++)
                        for (int pxi = px0; pxi < px1; pxi++)
                        {
                            float x = b.Left + (pxi + 0.5f) / Ppu, y = top - (py + 0.5f) / Ppu;
                            var c = Pixel(x, y, segments, decors);
                            int i = (py * w + pxi) * 4;
                            float dither = (Bayer[(py & 3) * 4 + (pxi & 3)] - 7.5f) / (16f * 255f);
                            px[i] = ToByte(c.X + dither);
                            px[i + 1] = ToByte(c.Y + dither);
                            px[i + 2] = ToByte(c.Z + dither);
                            px[i + 3] = 255;
                        }
                }
            });
            return Sprite.FromTexture(tex, Ppu, tex.Name);
        }

        static readonly float[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

        Vector4 Pixel(float x, float y, List<int> segments, List<Decor> decors)
        {
            int r = RegionAt(x, y);
            var c = Ground(_themes[r], x, y);
            // A soft blend into the region below across its wavy edge.
            if (r > 0)
            {
                float into = y - Boundary(r, x);
                if (into < 0.45f) c = Col.Mix(Ground(_themes[r - 1], x, y), c, Sdf.SmoothStep(-0.45f, 0.45f, into) * 0.5f + 0.5f);
            }
            if (r + 1 < _themes.Length)
            {
                float below = Boundary(r + 1, x) - y;
                if (below < 0.45f) c = Col.Mix(Ground(_themes[r + 1], x, y), c, Sdf.SmoothStep(-0.45f, 0.45f, below) * 0.5f + 0.5f);
            }

            var theme = _themes[r];
            var (d, s) = segments.Count > 0 ? Road(x, y, segments) : (float.MaxValue, 0f);
            // Shadows of the scenery, then the road over the ground, then the scenery itself.
            foreach (var dec in decors) c = Col.Scale(c, 1f - ShadowOf(dec, x, y));
            if (d < 0.42f)
            {
                c = Col.Scale(c, 1f - 0.22f * Sdf.SmoothStep(0.42f, 0.2f, d));
                var (edge, fill, dash) = RoadColours(theme);
                c = Col.MixRgb(c, edge, Sdf.SmoothStep(0.245f, 0.225f, d));
                float stones = Noise.Value(x * 9f, y * 9f, 77);
                var inner = Col.MixRgb(fill, Col.Deep(fill, 0.86f), Sdf.SmoothStep(0.4f, 0.8f, stones) * 0.6f);
                inner = Col.Scale(inner, 1f - 0.12f * Sdf.SmoothStep(0.05f, 0.19f, d));
                c = Col.MixRgb(c, inner, Sdf.SmoothStep(0.195f, 0.175f, d));
                float phase = s / 0.42f - MathF.Floor(s / 0.42f);
                float dashes = Sdf.SmoothStep(0.055f, 0.04f, d) * Sdf.SmoothStep(0.5f, 0.44f, MathF.Abs(phase - 0.5f) * 2f - 0.02f) * Sdf.SmoothStep(0.0f, 0.1f, MathF.Min(phase, 1 - phase));
                c = Col.MixRgb(c, dash, dashes * 0.8f);
            }
            foreach (var dec in decors)
            {
                var dc = DecorColour(dec, x, y);
                if (dc.W > 0) c = Col.MixRgb(c, dc, dc.W);
            }
            // Darker towards the left and right edges, so the middle of the map reads first.
            float ex = MathF.Abs(x - _layout.Bounds.Center.X) / (_layout.Bounds.Width / 2 + SideMargin);
            c = Col.Scale(c, 1f - 0.25f * Sdf.SmoothStep(0.45f, 1.05f, ex));
            return c;
        }

        static (Vector4 edge, Vector4 fill, Vector4 dash) RoadColours(Theme t) => t switch
        {
            Theme.Beach => (Col.Hex(0xB07A3A), Col.Hex(0xFFF0C8), Col.Hex(0xE2A85A)),
            Theme.Forest => (Col.Hex(0x5A3A1E), Col.Hex(0xE8C98E), Col.Hex(0xFFF4D6)),
            Theme.Candy => (Col.Hex(0xB0306A), Col.Hex(0xFFF3FA), Col.Hex(0xFF7EB6)),
            Theme.Snow => (Col.Hex(0x5A7398), Col.Hex(0xD8E6F5), Col.Hex(0xFFFFFF)),
            Theme.Lava => (Col.Hex(0x2A1A22), Col.Hex(0x8A7280), Col.Hex(0xFFB347)),
            _ => (Col.Hex(0x8A5A2A), Col.Hex(0xF6DFA8), Col.Hex(0xFFFBEA)),
        };

        static Vector4 Ground(Theme t, float x, float y)
        {
            float n = Noise.Fractal(x * 0.9f, y * 0.9f, 11);
            float fine = Noise.Value(x * 6f, y * 6f, 12);
            switch (t)
            {
                case Theme.Beach:
                {
                    float shore = -2.6f - 0.5f * MathF.Sin(y * 0.55f) - 0.25f * MathF.Sin(y * 1.7f + 1);
                    var sand = Col.MixRgb(Col.Hex(0xF6DDA2), Col.Hex(0xE9C47F), n * 0.8f + fine * 0.15f);
                    if (x > shore + 0.18f) return sand;
                    float depth = Sdf.SmoothStep(0f, 1.6f, shore - x);
                    var sea = Col.MixRgb(Col.Hex(0x5FE0E6), Col.Hex(0x1C8FC8), depth);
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
                    float row = MathF.Round(gy), ox = (((int)row & 1) == 0) ? 0f : 0.5f;
                    float dot = Sdf.Length(gx - ox - MathF.Round(gx - ox), gy - row);
                    return Col.MixRgb(pink, Col.Hex(0xFFF0F7), Sdf.SmoothStep(0.17f, 0.13f, dot) * 0.7f);
                }
                case Theme.Snow:
                {
                    var snow = Col.MixRgb(Col.Hex(0xF4F8FD), Col.Hex(0xC9DAEE), n * 0.9f);
                    float sparkle = Noise.Hash((int)MathF.Floor(x * 30), (int)MathF.Floor(y * 30), 13);
                    return sparkle > 0.985f ? Col.White() : snow;
                }
                case Theme.Lava:
                {
                    var rock = Col.MixRgb(Col.Hex(0x5B4252), Col.Hex(0x35242F), n);
                    float ridge = 1f - MathF.Abs(Noise.Fractal(x * 0.7f + 3, y * 0.7f, 14) * 2f - 1f);
                    float crack = Sdf.SmoothStep(0.93f, 0.985f, ridge);
                    var glow = Col.MixRgb(Col.Hex(0xFF4A1A), Col.Hex(0xFFC23A), Sdf.SmoothStep(0.95f, 1f, ridge));
                    return Col.MixRgb(Col.MixRgb(rock, Col.Hex(0x8A2E1A), Sdf.SmoothStep(0.8f, 0.9f, ridge) * 0.5f), glow, crack);
                }
                default:
                {
                    var grass = Col.MixRgb(Col.Hex(0x8BD55A), Col.Hex(0x5EB243), n * 0.85f + fine * 0.15f);
                    float f = Noise.Hash((int)MathF.Floor(x * 7), (int)MathF.Floor(y * 7), 15);
                    if (f > 0.97f)
                    {
                        float fx = x * 7 - MathF.Floor(x * 7) - 0.5f, fy = y * 7 - MathF.Floor(y * 7) - 0.5f;
                        float petal = Sdf.Length(fx, fy) - 0.16f;
                        var bloom = f > 0.99f ? Col.Hex(0xFFFFFF) : f > 0.98f ? Col.Hex(0xFFE14D) : Col.Hex(0xFF8FC0);
                        grass = Col.MixRgb(grass, bloom, Sdf.SmoothStep(0.05f, -0.02f, petal));
                    }
                    return grass;
                }
            }
        }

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
            var rgb = (new Vector3(over.X, over.Y, over.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - a)) / outA;
            return new Vector4(rgb, outA);
        }

        static float Cov(float d) => Math.Clamp(0.5f - d * Ppu, 0f, 1f);

        /// <summary>A piece of scenery at a point, with straight alpha (0 outside it). Coordinates relative to its foot.</summary>
        static Vector4 DecorColour(Decor d, float wx, float wy)
        {
            float x = wx - d.At.X, y = wy - d.At.Y, s = d.Size;
            if (MathF.Abs(x) > s * 1.6f || y < -s * 1.2f || y > s * 2.6f) return default;
            Vector4 c = default;
            switch (d.Kind)
            {
                case Kind.Tree:
                {
                    c = Over(c, Col.Hex(0x7A4A22), Cov(Sdf.RoundBox(x, y - s * 0.35f, s * 0.12f, s * 0.4f, s * 0.05f)));
                    float canopy = MathF.Min(Sdf.Circle(x, y - s * 1.2f, s * 0.62f), MathF.Min(Sdf.Circle(x - s * 0.42f, y - s * 0.9f, s * 0.45f), Sdf.Circle(x + s * 0.42f, y - s * 0.92f, s * 0.46f)));
                    var leaf = Col.MixRgb(Col.Hex(0x2F8A2E), Col.Hex(0x7ED957), Sdf.SmoothStep(s * 0.5f, s * 1.6f, y - x * 0.4f));
                    leaf = Col.MixRgb(leaf, Col.Hex(0x1E5E20), Sdf.SmoothStep(-s * 0.18f, 0, canopy) * 0.5f);
                    c = Over(c, leaf, Cov(canopy));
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
                        var bloom = ((k + (int)(d.Hue * 3)) % 3) switch { 0 => Col.Hex(0xFF5C8A), 1 => Col.Hex(0xFFE14D), _ => Col.Hex(0xFFFFFF) };
                        float petals = Sdf.Length(fx, fy) - s * (0.13f + 0.04f * MathF.Cos(5 * MathF.Atan2(fy, fx)));
                        c = Over(c, bloom, Cov(petals));
                        c = Over(c, Col.Hex(0xFFB020), Cov(Sdf.Circle(fx, fy, s * 0.05f)));
                    }
                    break;
                }
                case Kind.Palm:
                {
                    float bend = 0.25f * s * (y / (s * 1.8f)) * (y / (s * 1.8f));
                    c = Over(c, Col.Hex(0xA8743C), Cov(MathF.Max(MathF.Abs(x - bend) - s * 0.09f, MathF.Abs(y - s * 0.9f) - s * 0.9f)));
                    for (int k = 0; k < 5; k++)
                    {
                        float a = k * MathF.PI / 4.5f + 0.2f;
                        float lx = x - bend - s * 0.05f, ly = y - s * 1.8f;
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
                        float by = s * (0.35f + k * 0.5f), hw = s * (0.75f - k * 0.18f);
                        var tri = new[] { new Vector2(-hw, by), new Vector2(hw, by), new Vector2(0, by + s * 0.8f) };
                        float t = Sdf.Polygon(tri, x, y) - s * 0.04f;
                        var green = snowy ? Col.MixRgb(Col.Hex(0x2F6B5A), Col.Hex(0x5FA28A), Sdf.SmoothStep(-hw, hw, -x))
                                          : Col.MixRgb(Col.Hex(0x1F5E2E), Col.Hex(0x4FA44A), Sdf.SmoothStep(-hw, hw, -x));
                        c = Over(c, green, Cov(t));
                        if (snowy)
                        {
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
                    float swirl = MathF.Sin(MathF.Atan2(y - s * 1.35f, x) * 2 + r / s * 14f);
                    var candy = d.Hue < 0.5f ? Col.Hex(0xFF4F8B) : Col.Hex(0x7A5CFF);
                    var disc = Col.MixRgb(candy, Col.Hex(0xFFFFFF), Sdf.SmoothStep(-0.2f, 0.2f, swirl));
                    disc = Col.MixRgb(disc, Col.White(), 0.5f * Sdf.SmoothStep(s * 0.3f, 0, Sdf.Length(x + s * 0.2f, y - s * 1.55f)));
                    c = Over(c, disc, Cov(r - s * 0.55f));
                    break;
                }
                case Kind.Gumdrop:
                {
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
