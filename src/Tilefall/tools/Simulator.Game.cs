using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tilefall.Engine;

namespace Tilefall;

// One game of simulate: the level loaded, the bot's moves played through real drags, and the board checked at rest.
public static partial class Simulator
{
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
            int? won = outcome == Outcome.Won ? leftOnWin ?? lm.Limit : null;
            return new GameResult(level, seed, outcome, lm.moveID, LevelManager.Score, lm.stars,
                won, time.frameCount, time.realtimeSinceStartup, fault, errors, won ?? lm.Limit);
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
