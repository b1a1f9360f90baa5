using System.Diagnostics;
using System.Globalization;
using Tilefall;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// <c>bench --level N</c>: the game's own step, without a window. The bot plays level N through real drags
/// while every world step is timed; then the board is left at rest (no input, nothing moving) and the steps
/// are timed and their allocations counted; the bot's choice of a move is measured on its own.
/// </summary>
static class GameBench
{
    public const int DefaultFrames = 3000;
    const int RestFrames = 600;
    const int DragFrames = 6;

    public static int Run(int level, int frames, TextWriter output)
    {
        var host = HeadlessHost.Start(1, new MemoryPreferences(),
            install: w => TilefallGame.Install(w, new GameOptions { OpenLevel = level, Ads = NoAdService.Instance }));
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 30, $"level {level} reaching Playing");
        var lm = LevelManager.THIS;
        var bot = new Bot(host, 1);

        // Warm: the runtime recompiles hot methods only after they ran a while.
        var warm = Stopwatch.StartNew();
        var busy = new List<double>(frames);
        int moves = 0, replays = 0;
        while (busy.Count < frames)
        {
            bool measuring = warm.Elapsed > TimeSpan.FromSeconds(2);
            if (LevelManager.THIS is not { } now || now.gameStatus is GameState.Win or GameState.GameOver or GameState.PreFailed or GameState.Map)
            {
                lm = Reopen(host, level);
                replays++;
                continue;
            }
            if (Bot.BoardIsStill(lm) && bot.ChooseMove() is { } move)
            {
                var a = host.WorldToScreen(move.from.transform.position);
                var b = host.WorldToScreen(move.to.transform.position);
                for (int i = 0; i <= DragFrames + 1; i++)
                {
                    host.World.Input.SetPointer(Blend.Lerp(a, b, Math.Min(1f, i / (float)DragFrames)));
                    host.World.Input.SetButton(0, i <= DragFrames);
                    Timed(host, measuring ? busy : null);
                }
                moves++;
            }
            else Timed(host, measuring ? busy : null);
        }

        // At rest: a still board, nobody touching it (the hint comes and goes as it would for a player).
        // The last move's cascade may still end the level while it settles: then a fresh one is opened to rest on.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (LevelManager.THIS is not { gameStatus: GameState.Playing }) Reopen(host, level);
            host.RunUntil(() => LevelManager.THIS is { } l && (Bot.BoardIsStill(l) || l.gameStatus != GameState.Playing), 60, "the board coming to rest");
            if (LevelManager.THIS.gameStatus == GameState.Playing) break;
        }
        // Two stretches: the first still sees the last move out (a collected piece flying off, the first hint
        // found and shown); the second is the board at rest and nothing else.
        var rest = new List<double>(2 * RestFrames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < RestFrames; i++) Timed(host, rest);
        long settling = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < RestFrames; i++) Timed(host, rest);
        long after = GC.GetAllocatedBytesForCurrentThread();
        double firstBytes = (settling - before) / (double)RestFrames, restBytes = (after - settling) / (double)RestFrames;

        // The bot's choice alone, on the board at rest: with and without a hint to take.
        lm = LevelManager.THIS;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        const int choices = 50;
        for (int i = 0; i < choices; i++) Bot.PossibleMoves(lm);
        double possibleUs = clock.Elapsed.TotalMicroseconds / choices;
        long possibleBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / choices;

        var ic = CultureInfo.InvariantCulture;
        output.WriteLine($"Tilefall game bench: level {level} played by the bot without a window, {frames} timed steps after a 2 s warm-up " +
                         $"({moves} moves, {replays} replays), then {2 * RestFrames} steps at rest ({BenchCommand.BuildKind()})");
        output.WriteLine(string.Format(ic, "step while playing   median {0,7:0.0} µs   p99 {1,8:0.0} µs   max {2,8:0.0} µs", P(busy, 0.5), P(busy, 0.99), P(busy, 1)));
        output.WriteLine(string.Format(ic, "step at rest         median {0,7:0.0} µs   p99 {1,8:0.0} µs   {2:0.#} bytes allocated a frame ({3:0.#} in the {4} frames before, as the last move settled)",
            P(rest, 0.5), P(rest, 0.99), restBytes, firstBytes, RestFrames));
        output.WriteLine(string.Format(ic, "bot: every possible move found in {0:0} µs, {1} bytes allocated", possibleUs, possibleBytes));
        if (host.Errors.Count > 0)
        {
            output.WriteLine($"the game raised {host.Errors.Count} error(s); first: {host.Errors[0].Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>Played out: the same level again, as a player opening it anew.</summary>
    static LevelManager Reopen(HeadlessHost host, int level)
    {
        host.World.Prefs.SetInt("OpenLevel", level);
        host.World.Prefs.SetInt("OpenLevelTest", 1);
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS is { gameStatus: GameState.Playing }, 30, $"level {level} reaching Playing again");
        return LevelManager.THIS;
    }

    static void Timed(HeadlessHost host, List<double>? into)
    {
        long t = Stopwatch.GetTimestamp();
        host.Step();
        into?.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
    }

    static double P(List<double> samples, double q)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * q) - 1, 0, sorted.Length - 1)];
    }
}
