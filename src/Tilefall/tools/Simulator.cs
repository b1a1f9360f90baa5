using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The simulate command: plays games of levels headless with a bot, through the real scenes, and reports per level
/// the win rate, moves left on a win, stars, score, any game that got stuck or left the board inconsistent, and how
/// much faster than real time it ran.
/// </summary>
public static partial class Simulator
{
    /// <summary>Game time without a move or a score gain after which a game still going counts as stuck.</summary>
    public const float StuckSeconds = 60f;

    public enum Outcome { Won, Lost, Unfinished, Error }

    /// <summary>What went wrong in a game; a game with any of these is an error.</summary>
    [Flags]
    public enum Fault { None = 0, Stuck = 1, BadBoard = 2, Exception = 4 }

    /// <param name="LeftOnWin">Moves (or seconds, in a timed level) left when the goals were done; null when not won.</param>
    /// <param name="Left">Moves (or seconds) left when the goals were done, or when the game ended without a win.</param>
    public sealed record GameResult(int Level, int Seed, Outcome Outcome, int Moves, int Score, int Stars, int? LeftOnWin,
        long Frames, double GameSeconds, Fault Faults, List<string> Errors, int Left);

    /// <returns>0 when every game ended cleanly, 1 when one got stuck or went wrong, 2 when a level asked for does not exist.</returns>
    /// <param name="error">Where a bad argument is told (default: <paramref name="output"/>).</param>
    /// <param name="view">Shows the run: its progress and its table.</param>
    public static int Run(SimulateSettings settings, TextWriter output, TextWriter? error, ISimulationView view)
    {
        string contentRoot = settings.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        var options = settings with { ContentRoot = contentRoot };
        var levels = ChooseLevels(options, contentRoot, out string? problem);
        if (levels == null)
        {
            (error ?? output).WriteLine($"tilefall: {problem}");
            return 2;
        }

        // Checked here rather than by opening it: the game sent back to the map with the test flag still set
        // would reopen the broken level over and over.
        foreach (int level in levels)
            if (LevelProblem(level, contentRoot) is { } broken)
            {
                output.WriteLine($"level {level} cannot be played: {broken}");
                return 1;
            }

        if (options.CampaignMinutes != null) return Campaign.Run(options, output, view);
        if (options.SuggestStars) return StarSuggestion.Run(options, levels, output, view);
        if (options.WorkerLines) return RunWorker(options, levels, output);
        var report = new SimulationReport(options, levels);
        view.Levels(report);
        if (options.JsonFile != null && !report.TryWriteJson(options.JsonFile, out string? jsonProblem))
        {
            output.WriteLine($"could not write {options.JsonFile}: {jsonProblem}");
            return 1;
        }
        return report.Faulty ? 1 : 0;
    }

    /// <summary>The levels asked for, or every level of the folder; a level the folder does not have is a bad argument.</summary>
    static IReadOnlyList<int>? ChooseLevels(SimulateSettings options, string contentRoot, out string? problem)
    {
        problem = null;
        var present = new LevelSource(contentRoot).LevelNumbers();
        if (present.Count == 0)
        {
            problem = $"no levels in {contentRoot}";
            return null;
        }
        if (options.Levels == null) return present;
        var missing = options.Levels.Where(n => !present.Contains(n)).ToList();
        if (missing.Count == 0) return options.Levels;
        string which = missing.Count == 1 ? $"level {missing[0]} does not exist" : $"levels {Ranges(missing)} do not exist";
        problem = $"{which} (the content folder has levels {Ranges(present)})";
        return null;
    }

    /// <summary>"1-12, 15": ascending numbers folded into ranges.</summary>
    internal static string Ranges(IEnumerable<int> numbers)
    {
        var parts = new List<string>();
        var sorted = numbers.Distinct().Order().ToList();
        for (int i = 0; i < sorted.Count;)
        {
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(j == i ? sorted[i].ToString(CultureInfo.InvariantCulture) : $"{sorted[i]}-{sorted[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    /// <summary>What a worker prints when a game ends, for its parent's progress bar.</summary>
    internal const string WorkerGameLine = "game ended";

    /// <summary>A worker process: plays its levels, a line per game, and leaves the figures in the JSON file.</summary>
    static int RunWorker(SimulateSettings options, IReadOnlyList<int> levels, TextWriter output)
    {
        if (options.JsonFile == null)
        {
            output.WriteLine("--worker-lines needs --json FILE");
            return 2;
        }
        var report = new SimulationReport(options, levels);
        foreach (int level in levels)
        {
            var clock = Stopwatch.StartNew();
            var games = PlayLevel(options, level, _ =>
            {
                output.WriteLine(WorkerGameLine);
                output.Flush();
            });
            report.AddLevel(LevelFigures.Of(level, games, clock.Elapsed.TotalSeconds, IsTimed(options, level)));
        }
        return report.TryWriteJson(options.JsonFile, out string? problem) ? 0 : Fail(problem);

        int Fail(string? problem)
        {
            output.WriteLine($"could not write {options.JsonFile}: {problem}");
            return 1;
        }
    }

    internal static bool IsTimed(SimulateSettings options, int level)
    {
        var source = new LevelSource(options.ContentRoot!);
        var definition = new LevelDefinition();
        string path = LevelSource.LevelPath(level);
        LevelText.Apply(source.ReadText(path) ?? "", definition, LevelSource.FileName(path));
        return definition.limitType == LIMIT.TIME;
    }

    /// <summary>
    /// Set once the process's first game has its level on the board. Until then the other players wait: the
    /// first game meets most of the code for the first time, and games that meet it together queue for the same
    /// one-time work (loading types, preparing precompiled code) and each came through later than one alone does.
    /// </summary>
    internal static readonly ManualResetEventSlim FirstGameLoaded = new();

    /// <summary>
    /// Plays one level's games in this process, side by side on up to <see cref="SimulateSettings.Threads"/> threads,
    /// telling <paramref name="played"/> after each (from one thread at a time). The results are in seed order:
    /// every game has a world of its own on its thread, so what it plays does not depend on the others.
    /// </summary>
    internal static List<GameResult> PlayLevel(SimulateSettings options, int level, Action<GameResult>? played = null)
    {
        var results = new GameResult[options.Games];
        int threads = Math.Clamp(options.Threads ?? Environment.ProcessorCount, 1, Math.Max(1, options.Games));
        if (threads == 1)
        {
            for (int g = 0; g < options.Games; g++)
            {
                results[g] = PlayGame(level, options.Seed + g, options.MaxMoves, options.ContentRoot, options.Bot, FirstGameLoaded.Set);
                played?.Invoke(results[g]);
            }
            return results.ToList();
        }

        int next = -1;
        var gate = new object();
        Exception? failure = null;
        bool holdingOff = HoldOffCollections(options.Games);
        // Threads of our own, not the pool's: each keeps its worlds to itself for good.
        var players = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            players[t] = new Thread(() =>
            {
                World.KeepCurrentOnThisThread();
                try
                {
                    for (int g; (g = Interlocked.Increment(ref next)) < options.Games && Volatile.Read(ref failure) == null;)
                    {
                        if (g > 0) FirstGameLoaded.Wait();
                        var result = PlayGame(level, options.Seed + g, options.MaxMoves, options.ContentRoot, options.Bot, FirstGameLoaded.Set);
                        results[g] = result;
                        if (played != null) lock (gate) played(result);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
                finally
                {
                    // A first game that failed before its level was loaded holds nobody up.
                    FirstGameLoaded.Set();
                }
            }, 8 << 20) { Name = $"level {level} player {t + 1}", IsBackground = true };
            players[t].Start();
        }
        foreach (var p in players) p.Join();
        if (holdingOff) EndHoldingOff();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return results.ToList();
    }

    /// <summary>What one game may allocate: a little over the most a game of the built-in levels does (15 MB).</summary>
    const long GameAllocationBudget = 16L << 20;

    /// <summary>
    /// Asks the collector to hold off while a level's games are played side by side. Each collection stops every
    /// thread, and games on several threads allocate fast enough together that the threads spent about half their
    /// time stopped. A game allocates 3 to 15 MB, so a level fits in a region of its own (the collector ends it
    /// itself if the games go over, and carries on as usual).
    /// </summary>
    static bool HoldOffCollections(int games)
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
        try
        {
            return GC.TryStartNoGCRegion(Math.Min(games, 64) * GameAllocationBudget);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false; // more than this collector can set aside: play with collections as usual
        }
    }

    static void EndHoldingOff()
    {
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The games went over the budget and the collector ended the region itself.
        }
        // The level's garbage, collected now while it is all dead and young. Left to the next region's start, it
        // was collected but its memory stayed with the process, level after level (1.2 GB at 10 games a level,
        // 3.6 GB at 100), and one such start took 150 ms.
        GC.Collect(0);
    }
}
