using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tilefall;

/// <summary>One level's star thresholds: today's, the share of wins reaching each, and the ones its winning scores suggest.</summary>
public sealed record LevelStars
{
    public int Level { get; init; }
    public int Games { get; init; }
    public int Wins { get; init; }
    /// <summary>The thresholds of the level text now.</summary>
    public int[] Stars { get; init; } = [];
    /// <summary>The share of wins (0 to 1) whose score reaches each threshold of today.</summary>
    public double[] WinsReaching { get; init; } = [];
    /// <summary>The thresholds the winning scores suggest; empty without a win.</summary>
    public int[] Suggested { get; init; } = [];
    /// <summary>The three-star thresholds that put its share of the wins within the aimed range: from the lower score to the higher.</summary>
    public int[] ThreeStarRange { get; init; } = [];
}

/// <summary>
/// <c>simulate --suggest-stars</c>: plays each level's games and puts the star thresholds where the winning scores
/// give each its share of the wins: one star for every win, two for half of them, three for a fifth (any threshold
/// in the printed range gives three stars to 5 to 40 % of the wins). Scores are rounded down to tens.
/// </summary>
public static class StarSuggestion
{
    public const double TwoStarShare = 0.5, ThreeStarShare = 0.2, ThreeStarFewest = 0.05, ThreeStarMost = 0.40;
    const int Step = 10;

    public static int Run(SimulateSettings options, IReadOnlyList<int> levels, TextWriter output, ISimulationView view)
    {
        var clock = Stopwatch.StartNew();
        var results = new List<LevelStars>();
        bool faulty = false;
        foreach (int level in levels)
        {
            var games = Simulator.PlayLevel(options, level);
            faulty |= games.Any(g => g.Outcome == Simulator.Outcome.Error);
            foreach (var g in games.Where(g => g.Errors.Count > 0))
                output.WriteLine($"error: level {level} seed {g.Seed}: {string.Join("; ", g.Errors)}");
            var stars = Thresholds(options, level);
            results.Add(Of(level, stars, games.Count, games.Where(g => g.Outcome == Simulator.Outcome.Won).Select(g => g.Score).ToList()));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "level {0}: {1} games, {2} won", level, games.Count, results[^1].Wins));
            output.Flush();
        }
        view.Stars(results, options, clock.Elapsed.TotalSeconds);
        if (options.JsonFile != null && !SimulationFile.TryWrite(options.JsonFile, JsonSerializer.Serialize(results, SimulationJson.Default.ListLevelStars), out string? problem))
        {
            output.WriteLine($"could not write {options.JsonFile}: {problem}");
            return 1;
        }
        return faulty ? 1 : 0;
    }

    static int[] Thresholds(SimulateSettings options, int level)
    {
        var source = new LevelSource(options.ContentRoot!);
        var definition = new LevelDefinition();
        string path = LevelSource.LevelPath(level);
        LevelText.Apply(source.ReadText(path) ?? "", definition, LevelSource.FileName(path));
        return [definition.star1, definition.star2, definition.star3];
    }

    /// <summary>The suggestion for one level from its winning scores.</summary>
    public static LevelStars Of(int level, int[] stars, int games, IReadOnlyList<int> winningScores)
    {
        var wins = winningScores.OrderDescending().ToList();
        var figures = new LevelStars
        {
            Level = level,
            Games = games,
            Wins = wins.Count,
            Stars = stars,
            WinsReaching = stars.Select(s => wins.Count == 0 ? 0 : wins.Count(w => w >= s) / (double)wins.Count).ToArray(),
        };
        if (wins.Count == 0) return figures;
        // One star for every win: never above the lowest winning score, and no higher than it is now.
        int one = Math.Max(1, Math.Min(stars.Length > 0 ? stars[0] : int.MaxValue, Down(wins[^1])));
        int two = Math.Max(one + Step, Reached(wins, TwoStarShare));
        int three = Math.Max(two + Step, Reached(wins, ThreeStarShare));
        return figures with
        {
            Suggested = [one, two, three],
            ThreeStarRange = [Reached(wins, ThreeStarMost), Reached(wins, ThreeStarFewest)],
        };
    }

    /// <summary>The highest threshold (rounded down to tens) that at least <paramref name="share"/> of the wins reach.</summary>
    static int Reached(List<int> descending, double share)
    {
        int k = Math.Clamp((int)Math.Ceiling(share * descending.Count - 1e-9), 1, descending.Count);
        return Down(descending[k - 1]);
    }

    static int Down(int score) => Math.Max(0, score) / Step * Step;
}
