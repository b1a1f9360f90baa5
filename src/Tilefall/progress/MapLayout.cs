using System.Globalization;

namespace Tilefall;

/// <summary>A rectangle in world units: the area the map camera's view stays inside.</summary>
public readonly record struct MapBounds(float Left, float Bottom, float Right, float Top)
{
    public Vector2 Center => new((Left + Right) / 2, (Bottom + Top) / 2);
    public Vector2 Extents => new((Right - Left) / 2, (Top - Bottom) / 2);
    public float Width => Right - Left;
    public float Height => Top - Bottom;
}

/// <summary>One themed stretch of the map picture, from a height up to the next region, and the name the player reads.</summary>
public readonly record struct MapRegion(string Theme, float FromY, string Name)
{
    public MapRegion(string theme, float fromY) : this(theme, fromY, MapLayout.DefaultName(theme)) { }
}

/// <summary>
/// The level map's layout as a level maker writes it (Map/Layout.txt): the path's points in order, the point each
/// level's node stands on, the camera bounds and the picture's themed regions. Reading never throws: every bad line
/// is named in <see cref="Problems"/> and skipped, so the map can still show the levels it can place.
/// </summary>
public sealed class MapLayout
{
    public const string ResourcePath = "Map/Layout";
    public static string FileName => ResourcePath + ".txt";

    /// <summary>Themes the map painter knows, in the order a long map uses them.</summary>
    public static readonly string[] Themes = ["meadow", "beach", "forest", "candy", "snow", "lava"];

    /// <summary>A region's name when its REGION line gives none.</summary>
    public static string DefaultName(string theme) => theme switch
    {
        "meadow" => "Meadow Hills",
        "beach" => "Sunny Shore",
        "forest" => "Whispering Woods",
        "candy" => "Candy Valley",
        "snow" => "Frosty Peaks",
        "lava" => "Lava Ridge",
        _ => theme,
    };

    public MapBounds Bounds { get; set; } = new(-4.5f, -5.3f, 4.5f, 5.3f);
    public bool IsCurved { get; set; } = true;
    /// <summary>Speed of the player's marker, world units per second.</summary>
    public float Speed { get; set; } = 3f;
    public List<Vector2> Points { get; } = [];
    /// <summary>Level number → index of its node's point, ascending by level.</summary>
    public SortedDictionary<int, int> Levels { get; } = [];
    /// <summary>The line each level's node was given on, for messages.</summary>
    public Dictionary<int, int> LevelLines { get; } = [];
    public List<MapRegion> Regions { get; } = [];
    /// <summary>Longest region name, in characters: the sign over the map holds about this many.</summary>
    public const int MaxRegionName = 24;
    /// <summary>"Map/Layout.txt:12: problem", in line order.</summary>
    public List<string> Problems { get; } = [];

    public Vector2 PointOf(int level) => Points[Levels[level]];

    /// <summary>The theme of the region a height lies in.</summary>
    public string ThemeAt(float y) => RegionAt(y).Theme;

    /// <summary>The region a height lies in (below the first region, the first; without regions, the first theme's).</summary>
    public MapRegion RegionAt(float y)
    {
        var region = Regions.Count > 0 ? Regions[0] : new MapRegion(Themes[0], Bounds.Bottom);
        foreach (var r in Regions)
            if (y >= r.FromY) region = r;
        return region;
    }

    public static MapLayout Parse(string text, string sourceName = "Map/Layout.txt")
    {
        var layout = new MapLayout();
        bool seenBounds = false, seenPath = false;
        var pointLines = new Dictionary<int, int>();
        var pendingLevels = new List<(int line, int level, int point)>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            void Problem(string p) => layout.Problems.Add($"{sourceName}:{lineNo}: {p}");
            bool Numbers(int count, string shape, out float[] values)
            {
                values = new float[count];
                if (words.Length != count + 1)
                {
                    Problem($"{words[0]} takes {count} value{(count > 1 ? "s" : "")} ({shape}), found {words.Length - 1}");
                    return false;
                }
                for (int k = 0; k < count; k++)
                    if (!float.TryParse(words[k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[k]) || !float.IsFinite(values[k]))
                    {
                        Problem($"{words[0]}: \"{words[k + 1]}\" is not a number ({shape})");
                        return false;
                    }
                return true;
            }
            bool Whole(float v) => v == MathF.Floor(v) && MathF.Abs(v) < 1e7f;

            switch (words[0])
            {
                case "BOUNDS":
                    if (!Numbers(4, "left bottom right top", out var b)) break;
                    if (b[0] >= b[2] || b[1] >= b[3]) { Problem($"BOUNDS: left must be below right and bottom below top"); break; }
                    if (seenBounds) { Problem("BOUNDS given twice"); break; }
                    seenBounds = true;
                    layout.Bounds = new MapBounds(b[0], b[1], b[2], b[3]);
                    break;
                case "PATH":
                    if (words.Length != 3 || words[1] is not ("curved" or "straight"))
                    {
                        Problem("PATH takes the kind (curved or straight) and the marker's speed");
                        break;
                    }
                    if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float speed) || !(speed > 0) || !float.IsFinite(speed))
                    {
                        Problem($"PATH: speed \"{words[2]}\" must be a positive number");
                        break;
                    }
                    if (seenPath) { Problem("PATH given twice"); break; }
                    seenPath = true;
                    layout.IsCurved = words[1] == "curved";
                    layout.Speed = speed;
                    break;
                case "REGION":
                    if (words.Length < 3 || Array.IndexOf(Themes, words[1]) < 0)
                    {
                        Problem($"REGION takes a theme ({string.Join(", ", Themes)}), the height it starts at and, if you like, its name");
                        break;
                    }
                    if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float from) || !float.IsFinite(from))
                    {
                        Problem($"REGION: \"{words[2]}\" is not a number (the height it starts at)");
                        break;
                    }
                    if (layout.Regions.Count > 0 && from <= layout.Regions[^1].FromY)
                    {
                        Problem($"REGION {words[1]} starts at {words[2]}, not above the region before it ({layout.Regions[^1].FromY.ToString(CultureInfo.InvariantCulture)})");
                        break;
                    }
                    string name = words.Length > 3 ? string.Join(' ', words, 3, words.Length - 3) : DefaultName(words[1]);
                    if (name.Length > MaxRegionName)
                    {
                        Problem($"REGION {words[1]}: the name \"{name[..MaxRegionName]}…\" is longer than {MaxRegionName} characters, more than the map's sign holds");
                        break;
                    }
                    layout.Regions.Add(new MapRegion(words[1], from, name));
                    break;
                case "POINT":
                    if (!Numbers(3, "number x y", out var p)) break;
                    if (!Whole(p[0]) || (int)p[0] != layout.Points.Count)
                    {
                        Problem($"POINT {words[1]}: points are numbered in order from 0, this one should be {layout.Points.Count}");
                        break;
                    }
                    pointLines[layout.Points.Count] = lineNo;
                    layout.Points.Add(new Vector2(p[1], p[2]));
                    break;
                case "LEVEL":
                    if (!Numbers(2, "level number, point number", out var l)) break;
                    if (!Whole(l[0]) || l[0] < 1) { Problem($"LEVEL {words[1]}: a level number is a whole number from 1"); break; }
                    if (!Whole(l[1])) { Problem($"LEVEL {words[1]}: point \"{words[2]}\" is not a point number"); break; }
                    pendingLevels.Add((lineNo, (int)l[0], (int)l[1]));
                    break;
                default:
                    Problem($"unknown line \"{words[0]}\" (expected BOUNDS, PATH, REGION, POINT or LEVEL)");
                    break;
            }
        }

        // Levels are checked once every point is known, so a LEVEL line may come before its POINT.
        var pointOwner = new Dictionary<int, int>();
        foreach (var (lineNo, level, point) in pendingLevels)
        {
            void Problem(string p) => layout.Problems.Add($"{sourceName}:{lineNo}: {p}");
            if (layout.LevelLines.TryGetValue(level, out int first)) { Problem($"LEVEL {level} given twice (first on line {first})"); continue; }
            if (point < 0 || point >= layout.Points.Count)
            {
                Problem($"LEVEL {level}: point {point} is not on the path ({(layout.Points.Count == 0 ? "the path has no points" : $"points 0 to {layout.Points.Count - 1}")})");
                continue;
            }
            if (pointOwner.TryGetValue(point, out int other)) { Problem($"LEVEL {level}: point {point} already holds level {other}"); continue; }
            pointOwner[point] = level;
            layout.Levels[level] = point;
            layout.LevelLines[level] = lineNo;
        }
        if (!seenBounds) layout.Problems.Add($"{sourceName}: no BOUNDS line");
        if (layout.Points.Count == 0) layout.Problems.Add($"{sourceName}: no POINT lines, so there is no path");
        // A plain loop: library code over points (structs) would be compiled at run time, in the first game.
        int outside = -1;
        for (int k = 0; k < layout.Points.Count && outside < 0; k++)
            if (!Inside(layout.Bounds, layout.Points[k])) outside = k;
        if (seenBounds && outside >= 0)
            layout.Problems.Add($"{sourceName}:{pointLines[outside]}: POINT {outside} lies outside BOUNDS, where the map cannot be scrolled to");
        layout.Problems.Sort(ByLine);
        return layout;
    }

    static bool Inside(MapBounds b, Vector2 p) => p.X >= b.Left && p.X <= b.Right && p.Y >= b.Bottom && p.Y <= b.Top;

    static int ByLine(string a, string b) => LineOf(a).CompareTo(LineOf(b));

    static int LineOf(string problem)
    {
        var parts = problem.Split(':');
        return parts.Length > 2 && int.TryParse(parts[1], out int n) ? n : int.MaxValue;
    }

    /// <summary>
    /// Problems between the layout and the levels that exist: a level with no node, a node with no level.
    /// </summary>
    public IEnumerable<string> CheckAgainst(IReadOnlyCollection<int> levelNumbers, string sourceName = "Map/Layout.txt")
    {
        foreach (int n in levelNumbers)
            if (!Levels.ContainsKey(n)) yield return $"{sourceName}: level {n} has no node (add a LEVEL {n} line)";
        var present = new HashSet<int>(levelNumbers);
        foreach (var (n, _) in Levels)
            if (!present.Contains(n)) yield return $"{sourceName}:{LevelLines[n]}: LEVEL {n} has a node but there is no level {n} ({LevelSource.FileName(LevelSource.LevelPath(n))})";
    }

    /// <summary>The layout as a file would hold it (reads back to the same layout).</summary>
    public string ToText()
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine(string.Format(ic, "BOUNDS {0} {1} {2} {3}", Bounds.Left, Bounds.Bottom, Bounds.Right, Bounds.Top));
        sb.AppendLine(string.Format(ic, "PATH {0} {1}", IsCurved ? "curved" : "straight", Speed));
        foreach (var r in Regions) sb.AppendLine(string.Format(ic, "REGION {0} {1} {2}", r.Theme, r.FromY, r.Name));
        for (int i = 0; i < Points.Count; i++) sb.AppendLine(string.Format(ic, "POINT {0} {1} {2}", i, Points[i].X, Points[i].Y));
        foreach (var (level, point) in Levels) sb.AppendLine(string.Format(ic, "LEVEL {0} {1}", level, point));
        return sb.ToString();
    }

    /// <summary>
    /// A winding path with a node every other point, for a map without a usable layout file and for measuring a
    /// map of many levels.
    /// </summary>
    public static MapLayout Generate(int levels)
    {
        var layout = new MapLayout();
        const float bottom = -3.2f, rise = 1.05f;
        for (int k = 0; k < levels * 2 - 1; k++)
        {
            float t = k / 2f;
            layout.Points.Add(new Vector2(1.25f * MathF.Sin(t * 0.85f + 0.3f), bottom + t * rise));
            if (k % 2 == 0) { layout.Levels[k / 2 + 1] = k; layout.LevelLines[k / 2 + 1] = 0; }
        }
        float top = bottom + (levels - 1) * rise + 2.5f;
        layout.Bounds = new MapBounds(-4.5f, -5.6f, 4.5f, Math.Max(top, 5.6f));
        for (int r = 0; r * 12 < levels; r++)
            layout.Regions.Add(new MapRegion(Themes[r % Themes.Length], r == 0 ? layout.Bounds.Bottom : bottom + (r * 12 - 0.5f) * rise));
        return layout;
    }
}
