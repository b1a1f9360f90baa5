using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tilefall;

/// <summary>The figures of one level's simulated games, as the table and the JSON file give them.</summary>
public sealed record LevelFigures
{
    public int Level { get; init; }
    public int Games { get; init; }
    public int Won { get; init; }
    public int Lost { get; init; }
    public int Unfinished { get; init; }
    public int Stuck { get; init; }
    public int BadBoards { get; init; }
    public int Exceptions { get; init; }
    /// <summary>Won games over all games, 0 to 1.</summary>
    public double WinRate { get; init; }
    /// <summary>The 95 % (Wilson) interval around <see cref="WinRate"/>: where the level's true win rate lies, given so many games.</summary>
    public double WinRateLow { get; init; }
    public double WinRateHigh { get; init; }
    /// <summary>Moves left (seconds in a timed level) when the goals were done, over the won games; null with none won.</summary>
    public double? LeftOnWin { get; init; }
    /// <summary>"moves" or "seconds": what <see cref="LeftOnWin"/> counts. Empty for the total.</summary>
    public string LeftUnit { get; init; } = "";
    public double Stars { get; init; }
    public double Score { get; init; }
    public long Frames { get; init; }
    /// <summary>Game time played, in seconds of frames at 60 a second.</summary>
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    /// <summary>Game time over wall time: how many times faster than real time the games ran.</summary>
    public double RealTimeRatio { get; init; }
    /// <summary>One line per game that went wrong: its seed and what happened.</summary>
    public List<string> Problems { get; init; } = [];
    /// <summary>Each game, in seed order; none for the total.</summary>
    public List<GameFigures>? Results { get; init; }

    public int Faulty => Problems.Count;

    public static LevelFigures Of(int level, IReadOnlyList<Simulator.GameResult> games, double wallSeconds, bool timed)
    {
        var wins = games.Where(g => g.Outcome == Simulator.Outcome.Won).ToList();
        double gameSeconds = games.Sum(g => g.GameSeconds);
        var (low, high) = WilsonInterval(wins.Count, games.Count);
        return new LevelFigures
        {
            WinRateLow = low,
            WinRateHigh = high,
            Results = games.Select(g => new GameFigures(g.Outcome == Simulator.Outcome.Won, g.Stars, g.Score, g.Left, g.Seed)).ToList(),
            Level = level,
            Games = games.Count,
            Won = wins.Count,
            Lost = games.Count(g => g.Outcome == Simulator.Outcome.Lost),
            Unfinished = games.Count(g => g.Outcome == Simulator.Outcome.Unfinished),
            Stuck = games.Count(g => g.Faults.HasFlag(Simulator.Fault.Stuck)),
            BadBoards = games.Count(g => g.Faults.HasFlag(Simulator.Fault.BadBoard)),
            Exceptions = games.Count(g => g.Faults.HasFlag(Simulator.Fault.Exception)),
            WinRate = games.Count == 0 ? 0 : wins.Count / (double)games.Count,
            LeftOnWin = wins.Count == 0 ? null : wins.Average(g => g.LeftOnWin ?? 0),
            LeftUnit = timed ? "seconds" : "moves",
            Stars = games.Count == 0 ? 0 : games.Average(g => g.Stars),
            Score = games.Count == 0 ? 0 : games.Average(g => g.Score),
            Frames = games.Sum(g => g.Frames),
            GameSeconds = gameSeconds,
            WallSeconds = wallSeconds,
            RealTimeRatio = wallSeconds > 0 ? gameSeconds / wallSeconds : 0,
            Problems = games.Where(g => g.Errors.Count > 0)
                .Select(g => $"level {level} seed {g.Seed}: {string.Join("; ", g.Errors)}").ToList(),
        };
    }

    /// <summary>
    /// The 95 % Wilson score interval of <paramref name="won"/> wins in <paramref name="games"/> games, 0 to 1. Unlike
    /// the plain "rate ± 1.96 standard errors" it stays inside 0 to 1 and is fair near them (a level won 100 times of 100).
    /// </summary>
    public static (double Low, double High) WilsonInterval(int won, int games)
    {
        if (games <= 0) return (0, 1);
        const double z = 1.959964;
        double p = won / (double)games, n = games, z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>All levels together; the wall time is the whole run's (levels may have run side by side).</summary>
    public static LevelFigures Total(IReadOnlyList<LevelFigures> levels, double wallSeconds)
    {
        int games = levels.Sum(l => l.Games), won = levels.Sum(l => l.Won);
        double gameSeconds = levels.Sum(l => l.GameSeconds);
        var (low, high) = WilsonInterval(won, games);
        return new LevelFigures
        {
            WinRateLow = low,
            WinRateHigh = high,
            Games = games,
            Won = won,
            Lost = levels.Sum(l => l.Lost),
            Unfinished = levels.Sum(l => l.Unfinished),
            Stuck = levels.Sum(l => l.Stuck),
            BadBoards = levels.Sum(l => l.BadBoards),
            Exceptions = levels.Sum(l => l.Exceptions),
            WinRate = games == 0 ? 0 : won / (double)games,
            Stars = games == 0 ? 0 : levels.Sum(l => l.Stars * l.Games) / games,
            Score = games == 0 ? 0 : levels.Sum(l => l.Score * l.Games) / games,
            Frames = levels.Sum(l => l.Frames),
            GameSeconds = gameSeconds,
            WallSeconds = wallSeconds,
            RealTimeRatio = wallSeconds > 0 ? gameSeconds / wallSeconds : 0,
            Problems = levels.SelectMany(l => l.Problems).ToList(),
        };
    }
}

/// <summary>One game's result: won or not, stars, score, moves (seconds, in a timed level) left and the seed that replays it.</summary>
public sealed record GameFigures(bool Won, int Stars, int Score, int MovesLeft, int Seed);

/// <summary>The machine-readable form of a run (<c>--json FILE</c>); also how a worker process hands its level back.</summary>
public sealed record SimulationFile
{
    /// <summary>Writes a figures file; false with the reason when the path cannot take it.</summary>
    public static bool TryWrite(string path, string json, out string? problem)
    {
        problem = null;
        try
        {
            File.WriteAllText(path, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    public string Bot { get; init; } = "";
    public int GamesPerLevel { get; init; }
    public int Seed { get; init; }
    public int? MaxMoves { get; init; }
    public List<LevelFigures> Levels { get; init; } = [];
    public LevelFigures? Total { get; init; }

    public static JsonSerializerOptions Json => SimulationJson.Default.Options;
}

/// <summary>The JSON form written by generated code rather than reflection, so a trimmed program reads and writes it too.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(SimulationFile))]
[JsonSerializable(typeof(CampaignFigures))]
[JsonSerializable(typeof(List<LevelStars>))]
internal sealed partial class SimulationJson : JsonSerializerContext;
