using System.Globalization;
using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>
/// One editing session: the folder of the maker's own levels, the level edited there, its history, the measure
/// running and its map node. It belongs to the world, so it outlives a trip into the game to play the level.
/// </summary>
public sealed class EditorSession
{
    static readonly WorldLocal<Holder> Local = new();
    sealed class Holder { public EditorSession? Session; }

    public static EditorSession? Current { get => Local.Value.Session; set => Local.Value.Session = value; }

    public const int MeasureGames = 100;

    public string Folder { get; }
    public int Number { get; }
    /// <summary>Where a built-in level was copied from, for the status line.</summary>
    public string Origin { get; }
    public EditedLevel Edit { get; private set; }
    public EditHistory History { get; } = new();
    public Brush Brush { get; set; } = Brush.Plain;
    /// <summary>The colour a striped piece or a package is placed in: one of the level's, or -1 to leave it to the draw at the start.</summary>
    public int PieceColour { get; set; } = -1;
    public MapPlacement Map { get; }
    /// <summary>Whether the node was moved (or the folder has a layout): then saving writes the layout too.</summary>
    public bool MapWritten { get; private set; }
    public Measurement? Measure { get; private set; }
    public string Message { get; set; } = "";
    /// <summary>Developer: what the screen shows once up, for screenshots ("Measure" a finished measure, "Map" the map, "Play" the level in the game).</summary>
    public string? DevPanel { get; set; }
    /// <summary>Bumped by every change, so the screen knows when to draw the level again.</summary>
    public int Version { get; private set; }
    public bool Unsaved { get; private set; }

    readonly LevelSource _own;

    EditorSession(string folder, int number, EditedLevel edit, string origin, MapPlacement map, bool mapWritten)
    {
        Folder = folder;
        Number = number;
        Edit = edit;
        Origin = origin;
        Map = map;
        MapWritten = mapWritten;
        _own = new LevelSource(folder);
    }

    /// <summary>
    /// Opens level <paramref name="number"/> of the folder, or a new level after its last one. A level asked for
    /// that the folder lacks is the built-in one of that number, copied, or else a new one; nothing is written until saved.
    /// </summary>
    /// <exception cref="LevelFormatException">The folder's level text or goal list cannot be read, or is one the game refuses.</exception>
    public static EditorSession Open(string folder, string builtInFolder, int? number)
    {
        Directory.CreateDirectory(folder);
        var own = new LevelSource(folder);
        var shipped = new LevelSource(builtInFolder);
        var present = own.LevelNumbers();
        int n = number ?? (present.Count == 0 ? 1 : present[^1] + 1);
        EditedLevel edit;
        string origin;
        string levelPath = LevelSource.LevelPath(n), goalsPath = LevelSource.TargetsPath(n);
        if (own.ReadText(levelPath) is { } text)
        {
            edit = EditedLevel.Read(text, own.ReadText(goalsPath) ?? "", LevelSource.FileName(levelPath), LevelSource.FileName(goalsPath));
            origin = $"level {n} of {folder}";
        }
        else if (number != null && shipped.ReadText(levelPath) is { } builtIn)
        {
            edit = EditedLevel.Read(builtIn, shipped.ReadText(goalsPath) ?? "", LevelSource.FileName(levelPath), LevelSource.FileName(goalsPath));
            origin = $"a copy of built-in level {n}; saving writes it to {folder}";
        }
        else
        {
            edit = EditedLevel.New();
            edit.Comments.Add($" Level {n.ToString(CultureInfo.InvariantCulture)}: made in the editor.");
            origin = $"a new level {n} in {folder}";
        }
        var levels = new SortedSet<int>(present) { n };
        string? ownMap = own.ReadText(MapLayout.ResourcePath);
        var map = MapPlacement.For(ownMap, shipped.ReadText(MapLayout.ResourcePath) ?? MapLayout.Generate(Math.Max(1, levels.Max)).ToText(), levels, n);
        return new EditorSession(folder, n, edit, origin, map, ownMap != null);
    }

    /// <summary>One change, kept for undo; a change that refuses (its problem returned) leaves no trace.</summary>
    public string? Change(Func<EditedLevel, string?> change)
    {
        var before = EditHistory.State(Edit);
        string? problem = change(Edit);
        if (problem != null)
        {
            Message = "Refused: " + problem;
            return problem;
        }
        History.Record(before, Edit);
        Changed();
        return null;
    }

    (string level, string goals)? _strokeStart;

    /// <summary>The start of a paint stroke: the level as it was before it, one undo step for the whole stroke.</summary>
    public void BeginStroke() => _strokeStart = EditHistory.State(Edit);

    public void EndStroke()
    {
        if (_strokeStart is { } before) History.Record(before, Edit);
        _strokeStart = null;
    }

    public void Changed()
    {
        Version++;
        Unsaved = true;
    }

    public bool Undo() => Restore(History.Undo(Edit), "undone");

    public bool Redo() => Restore(History.Redo(Edit), "redone");

    bool Restore(EditedLevel? state, string what)
    {
        if (state == null)
        {
            Message = "Nothing to be " + what;
            return false;
        }
        Edit = state;
        Message = char.ToUpperInvariant(what[0]) + what[1..];
        Changed();
        return true;
    }

    public string? PlaceNode(int point)
    {
        if (Map.Place(point) is { } problem)
        {
            Message = "Refused: " + problem;
            return problem;
        }
        MapWritten = true;
        Message = $"Level {Number} stands on point {point} of the road";
        Changed();
        return null;
    }

    /// <summary>Everything check-levels would name for this level and the map as they would be saved; empty when good.</summary>
    public List<string> Problems(List<string>? notes = null)
    {
        var warnings = new List<LevelFormatException>();
        var problems = LevelChecker.CheckTexts(Number, Edit.LevelText(), Edit.GoalsText(), warnings, out _);
        foreach (var w in warnings) notes?.Add("warning: " + w.Message);
        var levels = new SortedSet<int>(_own.LevelNumbers()) { Number };
        if (MapWritten)
        {
            problems.AddRange(Map.Layout.Problems);
            problems.AddRange(Map.Layout.CheckAgainst(levels, MapLayout.FileName));
        }
        int expected = 1;
        foreach (int n in levels)
        {
            if (n > expected)
                notes?.Add($"the folder has no level {expected}{(n - 1 > expected ? $" to {n - 1}" : "")}: the map opens levels in order, so check-levels names the gap");
            expected = n + 1;
        }
        return problems;
    }

    /// <summary>Writes the level, its goal list and (once the node was placed) the layout; refused while check-levels would name a problem.</summary>
    public string? Save()
    {
        var problems = Problems();
        if (problems.Count > 0)
        {
            Message = $"Not saved: {problems.Count} problem{(problems.Count > 1 ? "s" : "")} to fix first";
            return problems[0];
        }
        Write(LevelSource.LevelPath(Number), Edit.LevelText());
        Write(LevelSource.TargetsPath(Number), Edit.GoalsText());
        if (MapWritten) Write(MapLayout.ResourcePath, Map.Text());
        Unsaved = false;
        Message = $"Saved {LevelSource.FileName(LevelSource.LevelPath(Number))} and {LevelSource.FileName(LevelSource.TargetsPath(Number))}{(MapWritten ? " and " + MapLayout.FileName : "")} in {Folder}";
        return null;
    }

    void Write(string resourcePath, string text)
    {
        string path = _own.FullPath(resourcePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside and moved over, so a failed write never leaves half a level.
        string temp = path + ".new";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    public void StartMeasure(int games = MeasureGames)
    {
        Measure?.Cancel();
        Measure = Measurement.Start(Edit, games, Math.Max(1, Environment.ProcessorCount / 2));
        Message = $"Measuring: the greedy bot plays {games} games in the background";
    }

    /// <summary>The stars the finished measure suggests, applied as one change.</summary>
    public string? ApplySuggestedStars()
    {
        if (Measure is not { Finished: true } m || m.Summary().SuggestedStars is not { } s) return Message = "No measure with a win to take stars from";
        if (Change(e => e.SetStars(s[0], s[1], s[2])) is { } problem) return problem;
        Message = $"Stars set to {s[0]}/{s[1]}/{s[2]}";
        return null;
    }
}
