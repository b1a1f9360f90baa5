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
    public sealed record GameResult(int Level, int Seed, Outcome Outcome, int Moves, int Score, int Stars, int? LeftOnWin,
        long Frames, double GameSeconds, Fault Faults, List<string> Errors);

    /// <returns>0 when every game ended cleanly, 1 when one got stuck or went wrong, 2 when a level asked for does not exist.</returns>
    /// <param name="error">Where a bad argument is told (default: <paramref name="output"/>).</param>
    /// <param name="terminal">Draw a progress bar (a terminal); by default when the output is the console and not redirected.</param>
    public static int Run(SimulateSettings settings, TextWriter output, TextWriter? error = null, bool? terminal = null)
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

        if (options.WorkerLines) return RunWorker(options, levels, output);
        var report = new SimulationReport(options, levels);
        bool drawBar = terminal ?? (ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);
        report.Play(output, drawBar);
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

    static string? LevelProblem(int level, string? contentRoot)
    {
        var source = new LevelSource(contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        string levelPath = LevelSource.LevelPath(level), goalsPath = LevelSource.TargetsPath(level);
        try
        {
            // Reading can fail too (a broken link); the game's own rules decide what can be played.
            var text = source.ReadText(levelPath);
            if (text == null) return $"no {LevelSource.FileName(levelPath)} in {source.ContentRoot}";
            var goals = source.ReadText(goalsPath);
            if (goals == null) return $"no {LevelSource.FileName(goalsPath)} in {source.ContentRoot}";
            var definition = new LevelDefinition();
            LevelText.Apply(text, definition, LevelSource.FileName(levelPath));
            var list = TargetListText.Parse(goals, LevelSource.FileName(goalsPath));
            if (LevelRules.Check(definition, list, LevelSource.FileName(levelPath), LevelSource.FileName(goalsPath)) is [var first, ..])
                return first.Message;
        }
        catch (LevelFormatException e)
        {
            return e.Message;
        }
        return null;
    }

    /// <param name="loaded">Told once the level is on the board and play can begin (or failed to).</param>
    static GameResult PlayGame(int level, int seed, int? maxMoves, string? contentRoot, BotKind botKind, Action? loaded = null)
    {
        var errors = new List<string>();
        int? leftOnWin = null;
        // Errors go into the game's report instead of ending the run.
        var host = HeadlessHost.Start(seed, new MemoryPreferences(), contentRoot: contentRoot,
            install: w => TilefallGame.Install(w, new GameOptions { OpenLevel = level }), failOnErrors: false);
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;

        bool playing = RunUntil(host, () => lm.gameStatus == GameState.Playing, 30);
        loaded?.Invoke();
        if (!playing)
        {
            errors.Add($"the level never reached Playing (state {lm.gameStatus}{(lm.levelLoadError is { } e ? ": " + e : "")})");
            return Finish(host, lm, seed, Outcome.Error, errors);
        }

        // Without an explicit cap, a game still going after many times its limit has lost its outcome logic.
        int moveCap = maxMoves ?? Math.Max(100, lm.Limit * 10);
        float timeCap = lm.limitType == LIMIT.TIME ? lm.Limit * 10 + 120 : moveCap * 20f;
        // The greedy player plays at a person's pace against the clock; at the bot's own speed every timed level is easy.
        var bot = new Bot(host, seed, botKind)
        {
            ThinkSeconds = botKind == BotKind.Greedy && lm.limitType == LIMIT.TIME ? Bot.PersonsPace : 0,
        };
        var last = Signature(lm);
        float quietSince = Time.time;
        bool checkedThisRest = false;

        while (true)
        {
            var state = lm.gameStatus;
            // The pre-win show spends the moves left a second after it starts; read them before.
            if (state == GameState.PreWinAnimations) leftOnWin ??= lm.Limit;
            if (state == GameState.Win) return Finish(host, lm, seed, Outcome.Won, errors);
            if (state == GameState.Map && lm.levelLoadError is { } unplayable)
            {
                // Not a loss: the level gave up on its board.
                errors.Add(unplayable);
                return Finish(host, lm, seed, Outcome.Error, errors, Fault.Stuck);
            }
            // Out of moves with a goal open: the continue offer waits for a player, who here turns it down.
            if (state is GameState.PreFailed or GameState.GameOver or GameState.Map) return Finish(host, lm, seed, Outcome.Lost, errors);

            if (Bot.BoardIsStill(lm))
            {
                if (!checkedThisRest)
                {
                    checkedThisRest = true;
                    foreach (var problem in CheckBoard(lm)) errors.Add($"after move {lm.moveID}: {problem}");
                    if (errors.Count > 0) return Finish(host, lm, seed, Outcome.Error, errors, Fault.BadBoard);
                }
                if (lm.moveID >= moveCap)
                {
                    if (maxMoves == null) errors.Add($"no outcome after {lm.moveID} moves");
                    return Finish(host, lm, seed, maxMoves == null ? Outcome.Error : Outcome.Unfinished, errors, Fault.Stuck);
                }
                if (bot.PlayMove()) checkedThisRest = false;
                else host.Step();
            }
            else
            {
                checkedThisRest = false;
                host.Step();
            }

            var now = Signature(lm);
            if (now != last)
            {
                last = now;
                quietSince = Time.time;
            }
            else if (Time.time - quietSince > StuckSeconds)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture,
                    "stuck: no move and no score for {0:0} s, in state {1} (move {2}, input {3}, pieces falling {4})",
                    StuckSeconds, lm.gameStatus, lm.moveID, lm.DragBlocked ? "blocked" : "free", !lm.IsAllItemsFallDown()));
                return Finish(host, lm, seed, Outcome.Error, errors, Fault.Stuck);
            }
            if (Time.time > timeCap)
            {
                if (maxMoves == null) errors.Add($"no outcome after {Time.time:0} s of play");
                return Finish(host, lm, seed, maxMoves == null ? Outcome.Error : Outcome.Unfinished, errors, Fault.Stuck);
            }
        }

        GameResult Finish(HeadlessHost host, LevelManager lm, int seed, Outcome outcome, List<string> errors, Fault fault = Fault.None)
        {
            foreach (var e in host.TakeErrors())
            {
                errors.Add("exception: " + e.Message);
                fault |= Fault.Exception;
            }
            if (errors.Count > 0)
            {
                outcome = Outcome.Error;
                if (fault == Fault.None) fault = Fault.Stuck;
            }
            var time = host.World.Time;
            return new GameResult(level, seed, outcome, lm.moveID, LevelManager.Score, lm.stars,
                outcome == Outcome.Won ? leftOnWin ?? lm.Limit : null, time.frameCount, time.realtimeSinceStartup, fault, errors);
        }
    }

    // A board regenerated over and over changes state and pieces without getting anywhere, so only moves and score count.
    static (int, int) Signature(LevelManager lm) => (lm.moveID, LevelManager.Score);

    static bool RunUntil(HeadlessHost host, Func<bool> condition, float seconds)
    {
        try
        {
            host.RunUntil(condition, seconds);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>Everything wrong with the board at rest: pieces and cells that disagree, doubled cells, pieces where none may stand.</summary>
    public static List<string> CheckBoard(LevelManager lm)
    {
        var problems = new List<string>();
        for (int row = 0; row < lm.maxRows; row++)
            for (int col = 0; col < lm.maxCols; col++)
            {
                var square = lm.GetSquare(col, row);
                var item = square?.item;
                if (square == null || item == null) continue;
                if (!item.Alive() || item.gameObject.IsDestroying)
                    problems.Add($"cell ({col},{row}) holds a removed piece");
                else if (item.square != square)
                    problems.Add($"cell ({col},{row}) holds a piece that belongs to ({item.square?.col},{item.square?.row})");
                if (!square.CanGoInto())
                    problems.Add($"cell ({col},{row}) of kind {square.type} holds a piece");
            }

        // Plain loops: this runs after every move of every simulated game.
        var onCell = new Dictionary<Square, int>();
        var cells = new List<Square>();
        foreach (var piece in lm.GetLiveItems())
        {
            if (piece.destroying || piece.gameObject.IsDestroying || !Collides(piece)) continue;
            if (piece.square == null || piece.square.item != piece)
                problems.Add($"{piece.gameObject.name} stands on ({piece.square?.col},{piece.square?.row}) but the cell holds {Name(piece.square?.item)}");
            if (piece.square is not { } cell) continue;
            if (onCell.TryGetValue(cell, out int n)) onCell[cell] = n + 1;
            else
            {
                onCell[cell] = 1;
                cells.Add(cell);
            }
        }
        foreach (var cell in cells)
            if (onCell[cell] > 1) problems.Add($"{onCell[cell]} pieces on cell ({cell.col},{cell.row})");
        return problems;
    }

    /// <summary>A piece on its way out (quiet removal) has its collider off already.</summary>
    static bool Collides(Item piece) => piece.GetComponent<Collider2D>()?.enabled ?? true;

    static string Name(Item? item) => item == null ? "nothing" : item.gameObject.name;
}
