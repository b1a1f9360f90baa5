/*
 * Checks the simulator at three depths: SimulateCommand.Run with its exit code, printed text and
 * JSON file, Simulator.PlayLevel with its results per game, and the helpers for win rates and
 * board checks. The command tests write to uniquely named temporary paths and remove them in
 * finally blocks, so a failed assertion leaves nothing behind. Simulator.FirstGameLoaded is shared
 * by the whole process, so the test that resets it must set it again.
 */
using Tilefall.Engine;
using Tilefall.Desktop;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

public class SimulatorTests
{
    /// <summary>
    /// A limit of three moves stops the games long before a win, which makes the figures
    /// predictable: two levels of two games each give 4 games in the total row, none of them won.
    /// </summary>
    [Fact]
    public void Simulate_plays_every_level_asked_and_tables_and_files_the_figures()
    {
        var output = new StringWriter();
        string json = Path.Combine(Path.GetTempPath(), $"tilefall-sim-{Guid.NewGuid():N}.json");
        try
        {
            int code = SimulateCommand.Run(new SimulateSettings
            {
                Levels = [1, 6], Games = 2, Seed = 5, MaxMoves = 3, Bot = BotKind.Greedy, JsonFile = json, Markdown = true,
            }, output, terminal: false);

            string text = output.ToString();
            Assert.Equal(0, code);
            Assert.Contains("level 1: 2 games, 0 won (0 %)", text);
            Assert.Contains("level 6: 2 games, 0 won (0 %)", text);
            Assert.Matches(@"\| +1 \| +2 \| +0 % \| +0–66 \| +- \|", text); // two games lost: the true rate may still be up to 66 %
            Assert.Matches(@"\| +all \| +4 \| +0 % \|", text);

            var file = System.Text.Json.JsonSerializer.Deserialize<SimulationFile>(File.ReadAllText(json), SimulationFile.Json)!;
            Assert.Equal("greedy", file.Bot);
            Assert.Equal([1, 6], file.Levels.Select(l => l.Level));
            Assert.All(file.Levels, l =>
            {
                // A game stopped by the move limit counts as unfinished, not as faulty, and the
                // command still returns 0.
                Assert.Equal((2, 2, 0), (l.Games, l.Unfinished, l.Faulty));
                Assert.True(l.Frames > 0 && l.GameSeconds > 0 && l.WallSeconds > 0 && l.RealTimeRatio > 0);
                // Game time is counted in frames, 60 to the second, and not by the wall clock: 600
                // frames are 10 seconds however fast they were computed.
                Assert.Equal(l.Frames / 60.0, l.GameSeconds, 3);
            });
            Assert.Equal("seconds", file.Levels[1].LeftUnit); // level 6 is timed
            // Each game under its level, in seed order, adding up to the level's figures.
            Assert.All(file.Levels, l =>
            {
                // Seeds count up from the one asked for: Seed 5 with two games plays 5 and 6.
                Assert.Equal([5, 6], l.Results!.Select(r => r.Seed));
                Assert.All(l.Results!, r => Assert.False(r.Won));
                Assert.Equal(l.Score, l.Results!.Average(r => r.Score), 3);
                Assert.Equal(l.Stars, l.Results!.Average(r => r.Stars), 3);
            });
            Assert.Equal([12, 12], file.Levels[0].Results!.Select(r => r.MovesLeft)); // 15 moves, stopped after 3
            // The total sums up the levels but carries no list of games; those stay under their
            // own level.
            Assert.Null(file.Total!.Results);
            Assert.Equal(4, file.Total!.Games);
            Assert.Equal(file.Levels.Sum(l => l.Frames), file.Total.Frames);
        }
        finally
        {
            // File.Delete does nothing if the file was never written, so the cleanup cannot cover
            // up an earlier failure.
            File.Delete(json);
        }
    }

    [Fact]
    public void Games_played_side_by_side_play_the_same_as_one_after_another()
    {
        // Each game keeps its world, level controller and player profile to itself on its thread: shared, the games
        // would play each other's boards. The results come back in seed order either way.
        var settings = new SimulateSettings { Games = 6, Seed = 3, MaxMoves = 6, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };
        // Reduces a result to what must not depend on the number of threads. The errors are joined
        // into one string because a tuple would compare a collection by reference, not by content.
        static object Key(Simulator.GameResult r) => (r.Seed, r.Outcome, r.Moves, r.Score, r.Stars, r.Frames, r.Faults, string.Join("; ", r.Errors));

        foreach (int level in new[] { 2, 6 })
        {
            var oneByOne = Simulator.PlayLevel(settings with { Threads = 1 }, level);
            var sideBySide = Simulator.PlayLevel(settings with { Threads = 3 }, level);

            // Games that all fail alike would agree too: each must have played cleanly.
            Assert.All(oneByOne.Concat(sideBySide), r => Assert.True(r.Outcome != Simulator.Outcome.Error && r.Errors.Count == 0,
                $"level {level} seed {r.Seed}: {r.Outcome} {r.Faults}: {string.Join("; ", r.Errors.Take(3))}"));
            Assert.Equal(oneByOne.Select(Key), sideBySide.Select(Key));
            // Six different keys rule out that one result was handed back for several games.
            Assert.Equal(6, oneByOne.Select(Key).Distinct().Count());
        }
    }

    [Fact]
    public async Task A_first_game_that_never_gets_its_level_on_the_board_holds_up_none_of_the_others()
    {
        // Side by side, the other games wait for the process's first to load its level: one that cannot must let them go.
        using var content = new ContentFolder().Level(1, "MODE 4\nSIZE 3/3\nLIMIT 0/9\n", "SCORE count=10 icon=target_score\n");
        // An earlier test may have set this already, and then no game would wait. Resetting it
        // brings back the state in which the others wait for the first.
        Simulator.FirstGameLoaded.Reset();
        try
        {
            var play = Task.Run(() => Simulator.PlayLevel(new SimulateSettings { Games = 3, Threads = 3, ContentRoot = content.Root }, 1));

            // The games run in a task of their own and race against a one-minute delay, so a game
            // that waits forever fails this assertion instead of hanging the test run.
            Assert.Same(play, await Task.WhenAny(play, Task.Delay(TimeSpan.FromMinutes(1))));
            Assert.All(await play, r => Assert.Contains(r.Errors, e => e.Contains("never reached Playing")));
        }
        finally
        {
            // Left unset, it would keep games in later tests waiting for a first game that is
            // already over.
            Simulator.FirstGameLoaded.Set();
        }
    }

    /// <summary>
    /// With no wins the interval runs from 0 to z²/(n + z²): for 2 games and z = 1.96 that is 3.84
    /// / 5.84 = 0.6576. With every game won it is mirrored: 100 / 103.84 = 0.9630 up to 1. So
    /// neither end claims certainty from a few games.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0.0, 0.6576)]
    [InlineData(1, 10, 0.0179, 0.4042)]
    [InlineData(50, 100, 0.4038, 0.5962)]
    [InlineData(63, 100, 0.5322, 0.7182)]
    [InlineData(100, 100, 0.9630, 1.0)]
    public void A_win_rate_comes_with_its_95_percent_wilson_interval(int won, int games, double low, double high)
    {
        var (l, h) = LevelFigures.WilsonInterval(won, games);

        // Rounding to four places matches the table and also removes floating-point noise at 0 and
        // 1, as the tuples are compared exactly.
        Assert.Equal((low, high), (Math.Round(l, 4), Math.Round(h, 4)));
    }

    [Fact]
    public void A_won_game_counts_its_moves_left()
    {
        var output = new StringWriter();
        string json = Path.Combine(Path.GetTempPath(), $"tilefall-sim-{Guid.NewGuid():N}.json");
        try
        {
            int code = SimulateCommand.Run(new SimulateSettings { Levels = [1], Bot = BotKind.Greedy, JsonFile = json }, output, terminal: false);

            var level = System.Text.Json.JsonSerializer.Deserialize<SimulationFile>(File.ReadAllText(json), SimulationFile.Json)!.Levels[0];
            Assert.Equal(0, code);
            Assert.Equal(1, level.Won);
            Assert.InRange(level.LeftOnWin!.Value, 1, 19); // level 1 allows 20 moves; a win needs more than one
            var game = Assert.Single(level.Results!);
            // LeftOnWin is a mean over won games; with a single win it is that game's own count,
            // so the cast to int loses nothing. The settings name neither a seed nor a number of
            // games, so one game with seed 1 is the default.
            Assert.Equal((true, (int)level.LeftOnWin.Value, 1), (game.Won, game.MovesLeft, game.Seed));
            Assert.InRange(game.Stars, 1, 3);
        }
        finally
        {
            File.Delete(json);
        }
    }

    /// <summary>
    /// Two moves against a goal of 5000 points: the games run out of moves with the goal open. Both
    /// must be counted as lost, and since losing is a result and not a failure, the exit code stays
    /// 0.
    /// </summary>
    [Fact]
    public void A_game_out_of_moves_with_its_goal_open_is_lost_not_stuck()
    {
        string root = Path.Combine(Path.GetTempPath(), $"tilefall-lost-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        Directory.CreateDirectory(Path.Combine(root, "Targets"));
        File.WriteAllText(Path.Combine(root, "Levels", "1.txt"), "MODE 0\nSIZE 6/6\nLIMIT 0/2\nCOLOR LIMIT 5\nSTARS 5000/6000/7000\n");
        File.WriteAllText(Path.Combine(root, "Targets", "Level1.txt"), "SCORE count=5000 icon=target_score\n");
        string json = Path.Combine(root, "out.json");
        try
        {
            int code = SimulateCommand.Run(new SimulateSettings { Games = 2, Bot = BotKind.Greedy, ContentRoot = root, JsonFile = json },
                new StringWriter(), terminal: false);

            var level = System.Text.Json.JsonSerializer.Deserialize<SimulationFile>(File.ReadAllText(json), SimulationFile.Json)!.Levels[0];
            Assert.Equal(0, code);
            Assert.Equal((2, 0, 0), (level.Lost, level.Stuck, level.Faulty));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_level_that_does_not_exist_is_a_bad_argument()
    {
        var output = new StringWriter();

        int code = SimulateCommand.Run(new SimulateSettings { Levels = [1, 998, 999] }, output);

        // Exit code 2 stands for a bad argument, where a level that cannot be played gives 1.
        // Level 1 does exist, yet the output begins with the refusal, so nothing was reported for
        // it first. Neighbouring missing levels are joined into a range.
        Assert.Equal(2, code);
        Assert.StartsWith("tilefall: levels 998-999 do not exist (the content folder has levels 1-", output.ToString());
    }

    /// <summary>
    /// Only the Levels folder is created, so the goal file is missing. Both ways of running have to
    /// report that and return 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Simulate_fails_a_level_that_cannot_be_played(bool campaign)
    {
        string root = Path.Combine(Path.GetTempPath(), $"tilefall-broken-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Levels", "1.txt"), "MODE 0\nSIZE 3/3\nLIMIT 0/5\nCOLOR LIMIT 4\nSTARS 1/2/3\n");
        try
        {
            var output = new StringWriter();

            // A campaign would open it from the map again and again.
            int code = SimulateCommand.Run(campaign
                ? new SimulateSettings { CampaignMinutes = 5, ContentRoot = root }
                : new SimulateSettings { MaxMoves = 1, ContentRoot = root }, output);

            Assert.Equal(1, code);
            Assert.StartsWith("level 1 cannot be played: no Targets/Level1.txt", output.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("moved off its cell", "belongs to (1,0)")]
    [InlineData("two on one cell", "2 pieces on cell (0,0)")]
    [InlineData("a piece on a solid block", "of kind SOLIDBLOCK holds a piece")]
    public void The_board_check_catches_pieces_and_cells_that_disagree(string fault, string reported)
    {
        var f = BoardFixture.Build("""
            R Y G
            G B [s]
            Y R B
            """);
        var lm = f.LM;
        // The board must pass before it is damaged, or the report below might not come from the
        // fault.
        Assert.Empty(Simulator.CheckBoard(lm));
        var a = f.Piece(0, 0);
        var b = f.Piece(1, 0);

        switch (fault)
        {
            // The cell now holds b while b still names (1,0) as its square, so the two directions
            // of the link disagree.
            case "moved off its cell": f.Cell(0, 0).item = b; break;
            // Both pieces now name (0,0) as their square, although the cell itself can hold only
            // one of them.
            case "two on one cell": b.square = a.square; break;
            // Cell and piece are linked both ways and the old cell is emptied, so the links agree
            // and only the kind of the cell is wrong.
            default: f.Cell(2, 1).item = b; b.square = f.Cell(2, 1); f.Cell(1, 0).item = null; break;
        }

        // One fault can upset more than one rule, so other reports beside the expected one are
        // allowed.
        Assert.Contains(Simulator.CheckBoard(lm), p => p.Contains(reported));
    }
}
