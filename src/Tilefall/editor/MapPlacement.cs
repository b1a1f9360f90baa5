using System.Globalization;
using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>
/// Where the edited level's node stands on the map's road, and the layout file that says so. Only the level's own
/// LEVEL line is written: the rest of the file (comments, the path, the other nodes) stays as the maker left it.
/// </summary>
public sealed class MapPlacement
{
    string _text;

    public MapLayout Layout { get; private set; }
    public int Level { get; }

    MapPlacement(string text, int level)
    {
        _text = text;
        Level = level;
        Layout = MapLayout.Parse(text, MapLayout.FileName);
    }

    /// <param name="ownText">The folder's layout file, or null when it has none.</param>
    /// <param name="builtInText">The shipped layout, the road a folder without a layout of its own starts from.</param>
    /// <param name="levels">The folder's levels, the edited one among them.</param>
    public static MapPlacement For(string? ownText, string builtInText, IReadOnlyCollection<int> levels, int level)
    {
        if (ownText != null) return new MapPlacement(ownText, level);
        // A folder of its own levels: the shipped road, with a node only for the levels it has, each where the
        // shipped map puts that number when that point is free.
        var road = MapLayout.Parse(builtInText, MapLayout.FileName);
        var shipped = new SortedDictionary<int, int>(road.Levels);
        road.Levels.Clear();
        road.LevelLines.Clear();
        foreach (int n in levels)
            if (shipped.TryGetValue(n, out int p) && !road.Levels.ContainsValue(p)) road.Levels[n] = p;
        return new MapPlacement(road.ToText(), level);
    }

    public int? Point => Layout.Levels.TryGetValue(Level, out int p) ? p : null;

    /// <summary>The point nearest to a place on the map (world units) that no other level stands on; null when every point is taken.</summary>
    public int? NearestFree(Vector2 at)
    {
        int? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Layout.Points.Count; i++)
        {
            if (Taken(i)) continue;
            float d = Vector2.DistanceSquared(Layout.Points[i], at);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    bool Taken(int point)
    {
        foreach (var (n, p) in Layout.Levels)
            if (p == point && n != Level) return true;
        return false;
    }

    public string? Place(int point)
    {
        if (point < 0 || point >= Layout.Points.Count) return $"the road has points 0 to {Layout.Points.Count - 1}";
        if (Taken(point)) return $"another level stands on point {point}";
        var lines = new List<string>(_text.Split('\n'));
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        string line = string.Format(CultureInfo.InvariantCulture, "LEVEL {0} {1}", Level, point);
        int at = lines.FindIndex(IsOwnLine);
        if (at >= 0) lines[at] = line;
        else lines.Add(line);
        _text = string.Join('\n', lines) + "\n";
        Layout = MapLayout.Parse(_text, MapLayout.FileName);
        return null;
    }

    bool IsOwnLine(string line)
    {
        int hash = line.IndexOf('#');
        string[] t = (hash >= 0 ? line[..hash] : line).Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
        return t.Length >= 2 && t[0] == "LEVEL" && t[1] == Level.ToString(CultureInfo.InvariantCulture);
    }

    public string Text() => _text;
}
