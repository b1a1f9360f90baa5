using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The simulate command: plays games of one level headless with the bot, through the real scenes, and reports
/// each game's outcome, moves, score and stars, and any game that got stuck or left the board inconsistent.
/// </summary>
/// <summary>What the simulate command plays: the command line fills it.</summary>
public sealed record SimulateSettings
{
    public int Level { get; init; } = 1;
    public int Games { get; init; } = 1;
    /// <summary>Seed of the first game; each next game takes the next seed.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Stop each game after this many moves (reported as unfinished); null for a cap of many times the limit.</summary>
    public int? MaxMoves { get; init; }
    /// <summary>The folder holding Levels/ and Targets/; null for the one beside the program.</summary>
    public string? ContentRoot { get; init; }
}

public static class Simulator
{
    /// <summary>Game time without a move or a score gain after which a game still going counts as stuck.</summary>
    public const float StuckSeconds = 60f;

    enum Outcome { Won, Lost, Unfinished, Error }

    sealed record GameResult(int Seed, Outcome Outcome, int Moves, int Score, int Stars, List<string> Errors);

    /// <returns>0 when every game ended cleanly, 1 when one got stuck or went wrong.</returns>
    public static int Run(SimulateSettings settings, TextWriter output)
    {
        int level = settings.Level, games = settings.Games, seed = settings.Seed;
        int? maxMoves = settings.MaxMoves;
        string? contentRoot = settings.ContentRoot;
        // Checked here rather than by opening it: the game sent back to the map with the test flag still set
        // would reopen the broken level over and over.
        if (LevelProblem(level, contentRoot) is { } broken)
        {
            output.WriteLine($"level {level} cannot be played: {broken}");
            return 1;
        }

        var results = new List<GameResult>();
        for (int g = 0; g < games; g++)
        {
            var result = PlayGame(level, seed + g, maxMoves, contentRoot);
            results.Add(result);
            output.WriteLine(Describe(g + 1, result));
            foreach (var e in result.Errors) output.WriteLine("  error: " + e);
        }

        int won = results.Count(r => r.Outcome == Outcome.Won);
        int lost = results.Count(r => r.Outcome == Outcome.Lost);
        int unfinished = results.Count(r => r.Outcome == Outcome.Unfinished);
        int errors = results.Count(r => r.Errors.Count > 0);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "level {0}: {1} games, {2} won, {3} lost, {4} unfinished; average {5:0.0} moves, score {6:0}, {7:0.0} stars; {8} with errors",
            level, games, won, lost, unfinished,
            results.Average(r => r.Moves), results.Average(r => r.Score), results.Average(r => r.Stars), errors));
        return errors > 0 ? 1 : 0;
    }

    static string Describe(int number, GameResult r)
    {
        string outcome = r.Outcome switch
        {
            Outcome.Won => "won",
            Outcome.Lost => "lost",
            Outcome.Unfinished => "unfinished",
            _ => "ERROR",
        };
        return string.Format(CultureInfo.InvariantCulture, "game {0} (seed {1}): {2}, {3} moves, score {4}, {5} stars",
            number, r.Seed, outcome, r.Moves, r.Score, r.Stars);
    }

    static string? LevelProblem(int level, string? contentRoot)
    {
        var source = new LevelSource(contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        string levelPath = LevelSource.LevelPath(level), goalsPath = LevelSource.TargetsPath(level);
        var text = source.ReadText(levelPath);
        if (text == null) return $"no {LevelSource.FileName(levelPath)} in {source.ContentRoot}";
        var goals = source.ReadText(goalsPath);
        if (goals == null) return $"no {LevelSource.FileName(goalsPath)} in {source.ContentRoot}";
        try
        {
            LevelText.Apply(text, new LevelDefinition(), LevelSource.FileName(levelPath));
            TargetListText.Parse(goals, LevelSource.FileName(goalsPath));
        }
        catch (LevelFormatException e)
        {
            return e.Message;
        }
        return null;
    }

    static GameResult PlayGame(int level, int seed, int? maxMoves, string? contentRoot)
    {
        var errors = new List<string>();
        // Errors go into the game's report instead of ending the run.
        var host = HeadlessHost.Start(seed, new MemoryPreferences(), contentRoot: contentRoot,
            install: w => TilefallGame.Install(w, new GameOptions { OpenLevel = level }), failOnErrors: false);
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;

        if (!RunUntil(host, () => lm.gameStatus == GameState.Playing, 30))
        {
            errors.Add($"the level never reached Playing (state {lm.gameStatus}{(lm.levelLoadError is { } e ? ": " + e : "")})");
            return Finish(host, lm, seed, Outcome.Error, errors);
        }

        // Without an explicit cap, a game still going after many times its limit has lost its outcome logic.
        int moveCap = maxMoves ?? Math.Max(100, lm.Limit * 10);
        float timeCap = lm.limitType == LIMIT.TIME ? lm.Limit * 10 + 120 : moveCap * 20f;
        var bot = new Bot(host, seed);
        var last = Signature(lm);
        float quietSince = Time.time;
        bool checkedThisRest = false;

        while (true)
        {
            var state = lm.gameStatus;
            if (state == GameState.Win) return Finish(host, lm, seed, Outcome.Won, errors);
            if (state is GameState.GameOver or GameState.Map) return Finish(host, lm, seed, Outcome.Lost, errors);

            if (Bot.BoardIsStill(lm))
            {
                if (!checkedThisRest)
                {
                    checkedThisRest = true;
                    foreach (var problem in CheckBoard(lm)) errors.Add($"after move {lm.moveID}: {problem}");
                    if (errors.Count > 0) return Finish(host, lm, seed, Outcome.Error, errors);
                }
                if (lm.moveID >= moveCap)
                {
                    if (maxMoves == null) errors.Add($"no outcome after {lm.moveID} moves");
                    return Finish(host, lm, seed, maxMoves == null ? Outcome.Error : Outcome.Unfinished, errors);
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
                return Finish(host, lm, seed, Outcome.Error, errors);
            }
            if (Time.time > timeCap)
            {
                if (maxMoves == null) errors.Add($"no outcome after {Time.time:0} s of play");
                return Finish(host, lm, seed, maxMoves == null ? Outcome.Error : Outcome.Unfinished, errors);
            }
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

    static GameResult Finish(HeadlessHost host, LevelManager lm, int seed, Outcome outcome, List<string> errors)
    {
        foreach (var e in host.TakeErrors()) errors.Add("exception: " + e.Message);
        if (errors.Count > 0) outcome = Outcome.Error;
        return new GameResult(seed, outcome, lm.moveID, LevelManager.Score, lm.stars, errors);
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

        var standing = lm.GetLiveItems().Where(p => !p.destroying && !p.gameObject.IsDestroying && Collides(p)).ToList();
        foreach (var piece in standing)
            if (piece.square == null || piece.square.item != piece)
                problems.Add($"{piece.gameObject.name} stands on ({piece.square?.col},{piece.square?.row}) but the cell holds {Name(piece.square?.item)}");
        foreach (var crowd in standing.Where(p => p.square != null).GroupBy(p => p.square).Where(g => g.Count() > 1))
            problems.Add($"{crowd.Count()} pieces on cell ({crowd.Key.col},{crowd.Key.row})");
        return problems;
    }

    /// <summary>A piece on its way out (quiet removal) has its collider off already.</summary>
    static bool Collides(Item piece) => piece.GetComponent<Collider2D>()?.enabled ?? true;

    static string Name(Item? item) => item == null ? "nothing" : item.gameObject.name;
}
