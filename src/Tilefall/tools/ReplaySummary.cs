using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// What content a game was played with, as one text: a hash of every file of its folder, by path and bytes. Two
/// folders with the same files have the same identity wherever they are.
/// </summary>
public static class ContentIdentity
{
    /// <summary>The folder the game reads its levels from when none is given.</summary>
    public static string BuiltIn => Path.Combine(AppContext.BaseDirectory, "content");

    /// <param name="folder">Null for the built-in levels.</param>
    public static string Of(string? folder)
    {
        var root = Path.GetFullPath(folder ?? BuiltIn);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(root))
        {
            var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Path: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Path, StringComparer.Ordinal);
            foreach (var (path, full) in files)
            {
                var bytes = File.ReadAllBytes(full);
                hash.AppendData(Encoding.UTF8.GetBytes($"{path}\n{bytes.Length}\n"));
                hash.AppendData(bytes);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}

/// <summary>
/// Where a game stood at its last frame: the state, the level, the score and what is left, the board, the
/// profile's lives, gems and stars. A replay that reaches the same summary played the same game.
/// </summary>
public sealed record ReplaySummary
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public long Frames { get; init; }
    /// <summary>Null for what a cut-short recording could not tell.</summary>
    public string? State { get; init; }
    public int? Level { get; init; }
    public int? Score { get; init; }
    public int? Limit { get; init; }
    public int? Stars { get; init; }
    /// <summary>A hash of the board's pieces and cells; "none" away from a level.</summary>
    public string? Board { get; init; }
    public int? Lives { get; init; }
    public int? Gems { get; init; }
    /// <summary>Stars earned over all levels.</summary>
    public int? StarsEarned { get; init; }
    /// <summary>Exceptions the game collected (told, not compared: a window can fail at drawing where a headless run draws nothing).</summary>
    public int? Errors { get; init; }

    /// <summary>The game in <paramref name="world"/> now.</summary>
    public static ReplaySummary Of(World world)
    {
        world.MakeCurrent();
        var prefs = world.Prefs;
        var lm = LevelManager.THIS;
        bool inLevel = lm.Alive();
        int starsEarned = 0;
        if (prefs is MemoryPreferences store)
            foreach (var (key, value) in store.Snapshot)
                if (value.Kind == PrefKind.Int && key.StartsWith("Level.", StringComparison.Ordinal) && key.EndsWith(".StarsCount", StringComparison.Ordinal))
                    starsEarned += value.Int;
        return new ReplaySummary
        {
            Frames = world.Time.frameCount,
            State = inLevel ? lm.gameStatus.ToString() : "none",
            Level = inLevel ? lm.currentLevel : 0,
            Score = LevelManager.Session.Score,
            Limit = LevelManager.Session.Limit,
            Stars = LevelManager.Session.Stars,
            Board = inLevel ? BoardHash(lm) : "none",
            Lives = StoredKeys.Lifes.Get(prefs),
            Gems = StoredKeys.Gems.Get(prefs),
            StarsEarned = starsEarned,
            Errors = world.Errors.Count,
        };
    }

    static string BoardHash(LevelManager lm)
    {
        if (lm.gameStatus == GameState.Map || lm.squaresArray.Length == 0) return "none";
        var text = lm.BoardModel().ToString();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }

    public string ToLine()
    {
        var sb = new StringBuilder(string.Create(Invariant, $"end frames={Frames}"));
        void Add(string name, object? value)
        {
            if (value != null) sb.Append(' ').Append(name).Append('=').Append(Convert.ToString(value, Invariant));
        }
        Add("state", State);
        Add("level", Level);
        Add("score", Score);
        Add("limit", Limit);
        Add("stars", Stars);
        Add("board", Board);
        Add("lives", Lives);
        Add("gems", Gems);
        Add("stars-earned", StarsEarned);
        Add("errors", Errors);
        return sb.ToString();
    }

    public static ReplaySummary Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts[0] != "end") throw new FormatException("the last line starts with \"end\"");
        var s = new ReplaySummary();
        bool framesGiven = false;
        foreach (var part in parts.Skip(1))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) throw new FormatException($"\"{part}\" is not NAME=VALUE");
            string name = part[..eq], value = part[(eq + 1)..];
            int Int() => int.TryParse(value, NumberStyles.AllowLeadingSign, Invariant, out int v) ? v : throw new FormatException($"{name}={value} is no whole number");
            s = name switch
            {
                "frames" => s with
                {
                    Frames = long.TryParse(value, NumberStyles.None, Invariant, out long f) && f >= 0 ? f : throw new FormatException($"frames={value} is no frame count"),
                },
                "state" => s with { State = value },
                "level" => s with { Level = Int() },
                "score" => s with { Score = Int() },
                "limit" => s with { Limit = Int() },
                "stars" => s with { Stars = Int() },
                "board" => s with { Board = value },
                "lives" => s with { Lives = Int() },
                "gems" => s with { Gems = Int() },
                "stars-earned" => s with { StarsEarned = Int() },
                "errors" => s with { Errors = Int() },
                // A later program may say more; what this one does not know is not compared.
                _ => s,
            };
            framesGiven |= name == "frames";
        }
        if (!framesGiven) throw new FormatException("the end names its frame count (frames=N)");
        return s;
    }

    /// <summary>What differs from <paramref name="recorded"/>, one text each ("score 4200 recorded, 3900 replayed"); what either does not tell is not compared.</summary>
    public IReadOnlyList<string> Differences(ReplaySummary recorded)
    {
        var found = new List<string>();
        void Compare(string what, object? was, object? now)
        {
            if (was != null && now != null && !Equals(was, now)) found.Add($"{what} {was} recorded, {now} replayed");
        }
        Compare("frames", recorded.Frames, Frames);
        Compare("state", recorded.State, State);
        Compare("level", recorded.Level, Level);
        Compare("score", recorded.Score, Score);
        Compare("moves or seconds left", recorded.Limit, Limit);
        Compare("stars", recorded.Stars, Stars);
        Compare("board", recorded.Board, Board);
        Compare("lives", recorded.Lives, Lives);
        Compare("gems", recorded.Gems, Gems);
        Compare("stars earned", recorded.StarsEarned, StarsEarned);
        return found;
    }

    /// <summary>One line for a person: "frame 4210: level 3, Map, score 5120, 2 stars".</summary>
    public string Describe() =>
        string.Create(Invariant, $"frame {Frames}: {(Level is > 0 ? $"level {Level}, " : "")}{State ?? "?"}, score {Score?.ToString(Invariant) ?? "?"}, {Stars?.ToString(Invariant) ?? "?"} stars, {Lives?.ToString(Invariant) ?? "?"} lives, {Gems?.ToString(Invariant) ?? "?"} gems");
}
