using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>What the greedy bot's games say about a level: the figures the editor shows and the stars it suggests.</summary>
public sealed record MeasureSummary(int Games, int Wins, double WinRate, double Low, double High, double? MovesLeftOnWin, int[]? SuggestedStars)
{
    /// <summary>The Wilson score interval of a rate at 95 %: it stays inside 0 to 1 and is fair for few games and for rates near either end.</summary>
    public static (double low, double high) Interval(int wins, int games)
    {
        if (games == 0) return (0, 1);
        const double z = 1.959964;
        double p = (double)wins / games, z2 = z * z / games;
        double centre = (p + z2 / 2) / (1 + z2);
        double half = z * Math.Sqrt(p * (1 - p) / games + z2 / (4 * games)) / (1 + z2);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    public static MeasureSummary Of(IReadOnlyList<Simulator.GameResult> results)
    {
        var wins = results.Where(r => r.Outcome == Simulator.Outcome.Won).ToList();
        var (low, high) = Interval(wins.Count, results.Count);
        var left = wins.Where(w => w.LeftOnWin != null).Select(w => (double)w.LeftOnWin!.Value).ToList();
        return new MeasureSummary(results.Count, wins.Count, results.Count == 0 ? 0 : (double)wins.Count / results.Count, low, high,
            left.Count == 0 ? null : left.Average(), Stars(wins.Select(w => w.Score).ToList()));
    }

    /// <summary>
    /// One star where a weak winner ends (the 20th percentile of the winning scores), two at the middle winner,
    /// three where only the best sixth of winners get: rounded down to hundreds and kept rising.
    /// </summary>
    public static int[]? Stars(List<int> winningScores)
    {
        if (winningScores.Count == 0) return null;
        winningScores.Sort();
        int At(double q) => winningScores[(int)Math.Floor(q * (winningScores.Count - 1))];
        int one = Math.Max(100, At(0.2) / 100 * 100);
        int two = Math.Max(one + 100, At(0.5) / 100 * 100);
        int three = Math.Max(two + 100, At(0.85) / 100 * 100);
        return [one, two, three];
    }
}

/// <summary>
/// The greedy bot playing a level in the background, each game in a world of its own on a thread of its own, while
/// the editor goes on: how far it got, the figures so far, and whether it ended.
/// </summary>
public sealed class Measurement
{
    readonly List<Simulator.GameResult> _results = [];
    readonly string _folder;
    int _next = -1;
    int _running;
    volatile bool _cancelled;

    public int Games { get; }
    public int Done { get { lock (_results) return _results.Count; } }
    public bool Finished => Volatile.Read(ref _running) == 0;
    public string? Failure { get; private set; }

    Measurement(string folder, int games)
    {
        _folder = folder;
        Games = games;
    }

    /// <summary>Starts <paramref name="games"/> games of the level as it stands (seeds 1 up, so a measure can be repeated).</summary>
    public static Measurement Start(EditedLevel level, int games, int threads)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tilefall-measure-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Levels"));
        Directory.CreateDirectory(Path.Combine(folder, "Targets"));
        File.WriteAllText(Path.Combine(folder, "Levels", "1.txt"), level.LevelText());
        File.WriteAllText(Path.Combine(folder, "Targets", "Level1.txt"), level.GoalsText());
        var m = new Measurement(folder, games);
        threads = Math.Clamp(threads, 1, games);
        m._running = threads;
        for (int t = 0; t < threads; t++)
            new Thread(m.Play, 8 << 20) { Name = $"measure {t + 1}", IsBackground = true, Priority = ThreadPriority.BelowNormal }.Start();
        return m;
    }

    void Play()
    {
        // This thread's games have worlds of their own; the editor's world stays the window's.
        World.KeepCurrentOnThisThread();
        try
        {
            for (int g; !_cancelled && (g = Interlocked.Increment(ref _next)) < Games;)
            {
                var settings = new SimulateSettings { Games = 1, Seed = 1 + g, Bot = BotKind.Greedy, ContentRoot = _folder, Threads = 1 };
                var result = Simulator.PlayLevel(settings, 1)[0];
                lock (_results) _results.Add(result);
            }
        }
        catch (Exception e)
        {
            Failure ??= e.Message;
        }
        finally
        {
            if (Interlocked.Decrement(ref _running) == 0)
                try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public void Cancel() => _cancelled = true;

    /// <summary>The figures of the games played so far, in seed order, so the same games give the same figures.</summary>
    public MeasureSummary Summary()
    {
        List<Simulator.GameResult> copy;
        lock (_results) copy = _results.OrderBy(r => r.Seed).ToList();
        return MeasureSummary.Of(copy);
    }
}
