/*
 * Checks how a level counts its goals, awards stars, settles on a win or a loss and turns an
 * unused limit into points. The tests build a small board from text with BoardFixture, then set
 * score, limit or collected counts directly in LevelManager.Session instead of playing moves. Some
 * call a single LevelManager method and read its result at once; the longer ones let the host run
 * frames until gameStatus reaches an expected state. Session is reached through a static member,
 * so a handler added to it has to be taken off again.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

public class OutcomeTests
{
    /// <summary>
    /// Each row is the one above shifted by one cell, so no two neighbours match and each of the
    /// four colours appears four times.
    /// </summary>
    const string Board = "R G B Y\nG B Y R\nB Y R G\nY R G B";

    [Fact]
    public void A_collect_goal_counts_each_piece_once_and_stops_when_done()
    {
        var f = BoardFixture.Build(Board, goals: "COLLECT color=2 count=3 icon=piece_2");
        var lm = f.LM;
        var goal = lm.targetObject[0];
        // Takes all four pieces of the colour: three to fill the goal and a fourth to show that it
        // has stopped counting.
        var greens = lm.GetItems().Where(i => i!.color == 2).Take(4).ToList();
        foreach (var g in greens.Take(3)) lm.CheckCollectedTarget(g!.gameObject);
        Assert.True(goal.Done());
        // Each counted piece spawns a sprite named "collected". No frame has run since, so the
        // number of sprites equals the number of pieces counted.
        Assert.Equal(3, lm.World.FindObjectsOfType<SpriteRenderer>().Count(s => s.gameObject.name == "collected"));
        lm.CheckCollectedTarget(greens[3]!.gameObject);
        Assert.Equal(3, goal.countCollected);
    }

    [Fact]
    public void Two_goals_of_one_colour_both_count_a_piece_and_it_flies_twice()
    {
        var f = BoardFixture.Build(Board, goals: "COLLECT color=1 count=5 icon=piece_1\nCOLLECT color=1 count=2 icon=piece_1");
        var lm = f.LM;
        var yellow = lm.GetItems().First(i => i!.color == 1)!;
        lm.CheckCollectedTarget(yellow.gameObject);
        Assert.All(lm.targetObject, t => Assert.Equal(1, t.countCollected));
        Assert.Equal(2, lm.World.FindObjectsOfType<SpriteRenderer>().Count(s => s.gameObject.name == "collected"));
    }

    [Fact]
    public void A_score_goal_counts_the_score_gain_and_one_per_destroyed_piece()
    {
        var f = BoardFixture.Build(Board, goals: "SCORE count=1000 icon=target_score");
        var lm = f.LM;
        lm.AddScore(40);
        lm.CheckCollectedTarget(f.Piece(0, 0).gameObject);
        // 40 from the score gain plus 1 for the destroyed piece gives 41, so the two sources add
        // up in one counter.
        Assert.Equal(41, lm.targetObject[0].countCollected);
    }

    [Fact]
    public void Stars_and_their_indicators_follow_the_thresholds_one_sound_each()
    {
        var f = BoardFixture.Build(Board);
        var lm = f.LM;
        // Round thresholds make the star counts below easy to follow: 1500 lies between the first
        // and second, 3500 is above the third.
        lm.levelDefinition.star1 = 1000; lm.levelDefinition.star2 = 2000; lm.levelDefinition.star3 = 3000;
        var sound = SoundBase.Instance!.getStarIngr!.Name;
        LevelManager.Session.SetScore(1500);
        lm.CheckStars();
        Assert.Equal(1, lm.stars);
        Assert.True(lm.star1Anim!.activeSelf);
        Assert.False(lm.star2Anim!.activeSelf);
        // Counted after the first star, so its sound is left out. The jump to 3500 passes two
        // thresholds in one call and must add exactly two plays.
        int before = f.Host.Audio.History.Count(p => p.Clip == sound);
        LevelManager.Session.SetScore(3500);
        lm.CheckStars();
        Assert.Equal(3, lm.stars);
        Assert.True(lm.star2Anim.activeSelf && lm.star3Anim!.activeSelf);
        Assert.Equal(before + 2, f.Host.Audio.History.Count(p => p.Clip == sound));
    }

    /// <summary>
    /// Columns are the limit, whether the goal is done, the score, the expected state and, where it
    /// differs from the limit put in, the limit afterwards.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, GameState.PreFailed)]        // limit used up, goal open
    [InlineData(0, true, 10, GameState.PreWinAnimations)] // goals done on the last move, below the first star: won all the same
    [InlineData(0, true, 100, GameState.PreWinAnimations)]
    [InlineData(5, true, 0, GameState.PreWinAnimations)]  // every goal done before the limit
    [InlineData(5, false, 100, GameState.Playing)]
    [InlineData(-2, false, 0, GameState.PreFailed, 0)]    // a clock that ticked past the end reads 0, not below
    [InlineData(-1, true, 100, GameState.PreWinAnimations, 0)]
    public void Outcome_check(int limit, bool goalsDone, int score, GameState expected, int? limitAfter = null)
    {
        var f = BoardFixture.Build(Board, goals: "COLLECT color=0 count=2 icon=piece_0");
        var lm = f.LM;
        // With the first star at 50, a score of 10 falls short of it and 100 passes it, which
        // shows that the goals and not the stars decide the win.
        lm.levelDefinition.star1 = 50;
        LevelManager.Session.SetLimit(limit);
        LevelManager.Session.SetScore(score);
        if (goalsDone) LevelManager.Session.SetCollected(lm.targetObject[0], 2);
        lm.CheckWinLose();
        Assert.Equal(expected, lm.gameStatus);
        Assert.Equal(limitAfter ?? limit, lm.Limit); // the check spends nothing
    }

    [Theory]
    [InlineData(5)] // with moves left
    [InlineData(0)] // on the last move
    public void Goals_done_below_the_first_star_win_with_one_star_and_open_the_next_level(int limit)
    {
        var f = BoardFixture.Build(Board, goals: "COLLECT color=0 count=2 icon=piece_0");
        var lm = f.LM;
        // Guards the premise: if the score could reach the first star by itself, the single star
        // asserted below would prove nothing about the minimum for a win.
        Assert.True(lm.star1 > 100000); // far beyond what the show can score here
        LevelManager.Session.SetLimit(limit);
        LevelManager.Session.SetCollected(lm.targetObject[0], 2);
        lm.CheckWinLose();
        f.Host.RunUntil(() => lm.gameStatus == GameState.Win, 60, "the win");
        Assert.Equal(1, lm.stars);
        Assert.Equal(1, f.Host.World.Prefs.GetInt(StoredKeys.Stars(1).Name));
        Assert.False(LevelsMap.IsLevelLocked(2));
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void Random_items_are_distinct_plain_pieces_and_never_more_than_there_are()
    {
        // Only R, B and the last R are plain; the other three cells carry special marks. Asking
        // for ten must therefore return three, without repeats to make up the number.
        var f = BoardFixture.Build("R G| B\n@ Y* R");
        var picked = f.LM.GetRandomItems(10);
        Assert.Equal(3, picked.Count);
        Assert.Equal(3, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Equal(ItemsTypes.NONE, p.currentType));
    }

    [Fact]
    public void Zero_third_threshold_leaves_the_bar_empty_instead_of_failing()
    {
        var f = BoardFixture.Build(Board);
        f.LM.levelDefinition.star1 = 0; f.LM.levelDefinition.star3 = 0;
        LevelManager.Session.SetScore(500);
        // The third threshold is what the score is divided by, so zero needs its own answer. With
        // 4000 there, 2000 points fill half of the bar.
        Assert.Equal(0f, f.LM.BarFraction());
        f.LM.levelDefinition.star1 = 1000; f.LM.levelDefinition.star3 = 4000;
        LevelManager.Session.SetScore(2000);
        Assert.Equal(0.5f, f.LM.BarFraction(), 3);
    }

    /// <summary>
    /// The same shifted pattern on 36 cells: nothing matches at the start, and there are more than
    /// enough plain pieces for 15 stripes.
    /// </summary>
    const string Six = "R G B Y R G\nG B Y R G B\nB Y R G B Y\nY R G B Y R\nR G B Y R G\nG B Y R G B";

    /// <summary>
    /// The two strings list the limit after each change, first while stripes are made, then while
    /// the rest is cashed in. With 20 moves, 15 stripes bring it to 5 and five steps of 100 points
    /// follow. With 12 seconds the steps end at 7, 2 and 0, so the last one takes only 2 seconds
    /// and pays 2 * 50 / 5 = 20.
    /// </summary>
    [Theory]
    // Up to 15 moves turn into striped pieces, one move each; the rest count down into 100 points a move.
    [InlineData(LIMIT.MOVES, 20, 15, "19 18 17 16 15 14 13 12 11 10 9 8 7 6 5", "4 3 2 1 0", 100)]
    [InlineData(LIMIT.MOVES, 3, 3, "2 1 0", "", 100)]
    // A timed level turns eight pieces striped and keeps its seconds for that; then they count down five at a time.
    [InlineData(LIMIT.TIME, 40, 8, "", "35 30 25 20 15 10 5 0", 50)]
    [InlineData(LIMIT.TIME, 12, 8, "", "7 2 0", 50)]
    public void A_won_level_turns_some_of_its_limit_into_striped_pieces_sets_them_off_and_cashes_the_rest_into_points(
        LIMIT kind, int limit, int striped, string stripedSteps, string cashSteps, int stepPoints)
    {
        var f = BoardFixture.Build(Six, goals: "SCORE count=1 icon=target_score", limit: limit, limitType: kind);
        var lm = f.LM;
        lm.levelDefinition.star1 = 1;
        LevelManager.Session.SetScore(10);
        LevelManager.Session.SetCollected(lm.targetObject[0], 1);
        var steps = new List<(int limit, int score, int striped)>();
        int StripedNow() => lm.GetItems().Count(i => i is { currentType: ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED });
        int mostStriped = 0;
        void OnChange(SessionValue v)
        {
            // The score noted here is the one before the step's own points arrive; the gain is
            // worked out later from the next entry.
            if (v == SessionValue.Limit) steps.Add((lm.Limit, LevelManager.Score, StripedNow()));
        }
        // Session outlives this test, so the finally block must remove the handler or it would go
        // on recording in later tests.
        LevelManager.Session.Changed += OnChange;
        try
        {
            lm.CheckWinLose();
            Assert.Equal(GameState.PreWinAnimations, lm.gameStatus);
            f.Host.RunUntil(() =>
            {
                // Sampled at every poll because stripes disappear as they go off; only the peak
                // tells how many were made.
                mostStriped = Math.Max(mostStriped, StripedNow());
                return lm.gameStatus == GameState.Win;
            }, 90, "the pre-win show ending");
        }
        finally { LevelManager.Session.Changed -= OnChange; }

        Assert.Equal(striped, mostStriped);
        Assert.Equal(0, lm.Limit); // nothing left over on the display
        Assert.Empty(lm.GetAllExtaItems());
        // Splitting an empty string yields one empty entry, not none, so a row without striped
        // steps needs the explicit zero.
        int split = stripedSteps.Length == 0 ? 0 : stripedSteps.Split(' ').Length;
        Assert.Equal((stripedSteps + " " + cashSteps).Trim(), string.Join(" ", steps.Select(s => s.limit)));
        // The cash-in comes once the board rests: no special piece is left, and each step adds its points.
        var cash = steps.Skip(split).ToList();
        Assert.All(cash, s => Assert.Equal(0, s.striped));
        for (int i = 0; i < cash.Count; i++)
        {
            // The first cash step is measured from the last striped step, or from the starting
            // limit if there was none. In the 20-move row that is 5 - 4 = 1 move.
            int taken = (i == 0 ? split == 0 ? limit : steps[split - 1].limit : cash[i - 1].limit) - cash[i].limit;
            // The last step has no following entry, so its gain is read from the final score.
            int after = i + 1 < cash.Count ? cash[i + 1].score : LevelManager.Score;
            Assert.Equal(taken * stepPoints / (kind == LIMIT.MOVES ? 1 : SpareLimit.SecondsStep), after - cash[i].score);
        }
        // Covers the row with 3 moves too: it has no cash steps, so its gain must come from the
        // stripes going off.
        Assert.True(LevelManager.Score > 10);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_timed_level_running_out_with_a_goal_open_fails_once_nothing_moves()
    {
        // Fifty pieces of one colour cannot be collected in 3 seconds with nobody playing, so the
        // clock alone decides the outcome.
        var f = BoardFixture.Build("R R G B\nG B R Y\nB Y G R", goals: "COLLECT color=0 count=50 icon=piece_0", limit: 3, limitType: LIMIT.TIME);
        var lm = f.LM;
        f.Host.RunUntil(() => lm.gameStatus == GameState.PreFailed, 6, "the countdown deciding the outcome");
        Assert.Equal(0, lm.Limit);
    }
}
