/*
 * Paints the level map as tiles, each on first use. For looks a layout up in the cache; on a miss
 * Build makes one Scene and a lazy painter for each tile. Asking for a tile runs PaintTile, which
 * lists the scenery with DecorIn, shortlists road segments and scenery for each small block, and
 * calls Pixel for every pixel. A Scene's fields are filled in its constructor and only read
 * afterwards, so tiles and the parallel rows within one can share it without locks.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tilefall.Engine;

namespace Tilefall.Art;

/// <summary>
/// The level map's picture, painted from its layout: themed ground by region, scenery that keeps clear of the road,
/// and the road itself along the same curve the marker walks. Painted in tiles of 10 units, each on first use.
/// </summary>
public static partial class MapPicturePainter
{
    public const float Ppu = 90f;
    public const float TileHeight = 10f;
    /// <summary>Scenery painted beyond each side of the bounds, for windows wider than the map.</summary>
    public const float SideMargin = 3.5f;

    /// <summary>
    /// Entries are never removed, so a set of tiles, once painted, stays in memory as long as the
    /// process.
    /// </summary>
    static readonly ConcurrentDictionary<Key, MapPictureTiles> Cache = new();

    /// <summary>
    /// What a layout's picture is painted from, compared by value (a text key formatted every point, a millisecond
    /// for each world's map, and left the road's curve out).
    /// </summary>
    sealed class Key(MapLayout layout) : IEquatable<Key>
    {
        readonly MapBounds _bounds = layout.Bounds;
        readonly bool _curved = layout.IsCurved;
        /// <summary>
        /// Points and regions are copied, so a later change to the layout's lists can't alter a key
        /// already in the dictionary and make its entry unreachable.
        /// </summary>
        readonly Vector2[] _points = [.. layout.Points];
        readonly MapRegion[] _regions = [.. layout.Regions];

        public bool Equals(Key? other) =>
            other != null && _bounds == other._bounds && _curved == other._curved
            && _points.AsSpan().SequenceEqual(other._points) && _regions.AsSpan().SequenceEqual(other._regions);

        public override bool Equals(object? obj) => Equals(obj as Key);

        /// <summary>
        /// Hashes just the bounds, the two counts and the last point, which is cheap. Layouts that
        /// differ elsewhere may share a hash, and Equals then tells them apart.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(_bounds, _points.Length, _points.Length > 0 ? _points[^1] : default, _regions.Length);
    }

    /// <summary>The tiles of a layout's picture; layouts alike share one set (worlds in one process reuse it).</summary>
    public static MapPictureTiles For(MapLayout layout)
    {
        // Two threads asking at once may both run Build, but both receive the one set that was
        // stored. Painting waits inside the lazy tiles, so the losing set costs no pixels.
        return Cache.GetOrAdd(new Key(layout), _ => Build(layout));
    }

    static MapPictureTiles Build(MapLayout layout)
    {
        var scene = new Scene(layout);
        var b = layout.Bounds;
        // Rounds up, so a height of 23 gives three tiles and the last runs past the top. A map of
        // no height still gets one.
        int count = Math.Max(1, (int)MathF.Ceiling(b.Height / TileHeight));
        var tiles = new Lazy<Sprite>[count];
        for (int i = 0; i < count; i++)
        {
            // Each closure needs its own copy: a for loop has a single variable, and by the time a
            // tile is painted it would equal count.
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

    /// <summary>
    /// The order must match MapLayout.Themes, because the Scene constructor casts an index in that
    /// list straight to this enum.
    /// </summary>
    enum Theme { Meadow, Beach, Forest, Candy, Snow, Lava }

    enum Kind { Tree, Bush, Palm, Pine, SnowPine, Lollipop, Gumdrop, Rock, Shell, Flowers }

    /// <summary>
    /// At is the foot of the piece and Size scales all its parts. Hue is a fixed number for the
    /// piece that picks variants such as a bloom's colour or an apple.
    /// </summary>
    readonly record struct Decor(Kind Kind, Vector2 At, float Size, float Hue);

    readonly record struct RoadPoint(Vector2 P, float S);

    sealed partial class Scene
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
                // A theme name missing from the list gives -1, which Max turns into 0, so the
                // region is painted as Meadow.
                _themes[i] = (Theme)Math.Max(0, Array.IndexOf(MapLayout.Themes, regions[i].Theme));
                _from[i] = regions[i].FromY;
            }
        }

        /// <summary>The curve through the waypoints (uniform Catmull–Rom, end points repeated), with arc length.</summary>
        static RoadPoint[] SampleRoad(MapLayout layout)
        {
            var p = layout.Points;
            if (p.Count == 0) return [];
            // Ten samples for each stretch plus the starting point: four waypoints give 31. A
            // single waypoint gives one sample and so no road segment.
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
                    // Adds up the straight steps between samples, so road dashes keep an even
                    // length however far apart the waypoints are.
                    s += Vector2.Distance(last, q);
                    road[n++] = new RoadPoint(q, s);
                    last = q;
                }
            }
            return road;
        }

        /// <summary>
        /// At t = 0 the terms reduce to b and at t = 1 to c, so the curve passes through every
        /// waypoint; a and d only shape the bend.
        /// </summary>
        static Vector2 CatmullRom(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
        {
            float t2 = t * t, t3 = t2 * t;
            return 0.5f * ((-a + 3 * b - 3 * c + d) * t3 + (2 * a - 5 * b + 4 * c - d) * t2 + (-a + c) * t + 2 * b);
        }

        /// <summary>
        /// The last region whose lower border is at or below the point wins. Points under all
        /// borders belong to region 0, whose own border is never tested.
        /// </summary>
        int RegionAt(float x, float y)
        {
            int r = 0;
            for (int i = 1; i < _from.Length; i++)
                if (y >= Boundary(i, x)) r = i;
            return r;
        }

        /// <summary>
        /// Borders wave by up to 0.35 units either way. The starting height also shifts the wave,
        /// so borders differ from one another.
        /// </summary>
        float Boundary(int region, float x) => _from[region] + 0.35f * MathF.Sin(x * 1.7f + _from[region]);

        /// <summary>Distance to the road's centre line and the arc length there, from the given candidate segments.</summary>
        (float d, float s) Road(float x, float y, List<int> segments)
        {
            // With no segments the distance stays enormous, which callers read as being clear of
            // the road.
            float best = float.MaxValue, bestS = 0;
            var p = new Vector2(x, y);
            foreach (int i in segments)
            {
                var a = _road[i].P; var b = _road[i + 1].P;
                var ab = b - a;
                float len2 = ab.LengthSquared();
                // The nearest point of the segment: the projection is clamped to its ends, and a
                // segment of no length uses its start, which avoids dividing by zero.
                float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
                float d2 = Vector2.DistanceSquared(p, a + ab * t);
                if (d2 < best) { best = d2; bestS = _road[i].S + (_road[i + 1].S - _road[i].S) * t; }
            }
            return (MathF.Sqrt(best), bestS);
        }

        /// <summary>
        /// Compares bounding boxes only, so it may keep a segment that is too far away but drops
        /// none within the margin. The margin must cover the caller's widest test: Pixel looks 0.42
        /// units out and passes 0.5.
        /// </summary>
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
            // Cells are counted from the map's origin, and everything about a piece comes from its
            // cell numbers, so neighbouring tiles agree on scenery that crosses their border. The
            // extra 1.5 units catch pieces rooted outside: at the largest size, 0.5, one reaches
            // 1.3 up.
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
                    // The share of cells that pass rises from about 0.35 in the middle to 0.85
                    // from 3.6 units out.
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
                // Moves lower pieces along until the item fits. The strict comparison leaves
                // pieces of equal height in the order they were found.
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
            // Each row of blocks writes its own pixels and only reads what is shared, so the rows
            // need no locking.
            Parallel.For(0, by, row =>
            {
                for (int col = 0; col < bx; col++)
                {
                    int px0 = col * block, py0 = row * block, px1 = Math.Min(w, px0 + block), py1 = Math.Min(h, py0 + block);
                    float minX = b.Left + px0 / Ppu, maxX = b.Left + px1 / Ppu;
                    // Pixel rows run down from the top while map y runs up, hence the subtraction.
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
                            // Shifts each channel by less than half a byte step in a 4 × 4
                            // pattern, so smooth gradients don't show bands. A value of 100.3
                            // rounds to 101 where the pattern holds 15 and to 100 where it holds
                            // 0.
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
            // Everything the road paints, its soft shadow included, ends within 0.42 units.
            // Widening it also means raising the margin PaintTile gives SegmentsNear.
            if (d < 0.42f)
            {
                c = Col.Scale(c, 1f - 0.22f * Sdf.SmoothStep(0.42f, 0.2f, d));
                var (edge, fill, dash) = RoadColours(theme);
                // The edge colour goes down first, about 0.235 units to each side; the fill then
                // covers 0.185, leaving a rim of 0.05.
                c = Col.MixRgb(c, edge, Sdf.SmoothStep(0.245f, 0.225f, d));
                float stones = Noise.Value(x * 9f, y * 9f, 77);
                var inner = Col.MixRgb(fill, Col.Deep(fill, 0.86f), Sdf.SmoothStep(0.4f, 0.8f, stones) * 0.6f);
                inner = Col.Scale(inner, 1f - 0.12f * Sdf.SmoothStep(0.05f, 0.19f, d));
                c = Col.MixRgb(c, inner, Sdf.SmoothStep(0.195f, 0.175f, d));
                // The position within the current 0.42 units of road, from 0 to 1. A dash fills
                // roughly the middle half: at s = 1.05, phase is 0.5, the centre of the third
                // dash.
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
    }
}
