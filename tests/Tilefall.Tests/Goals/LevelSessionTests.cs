/*
 * Tests LevelSession, which holds a level's limit, score, block layers, stars and goals and raises
 * Changed with the kind of value that changed. The tests set a starting state, subscribe, act and
 * then compare both the notices and the values. The last one loads a level text through
 * LevelManager to show how the shared session carries over between levels.
 */
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

public class LevelSessionTests
{
    /// <summary>
    /// The expected numbers follow from the start values in the test below, a limit of 10, a score
    /// of 100, two block layers and one star: 10 + 5 = 15, 100 + 40 = 140, 2 - 1 = 1.
    /// </summary>
    public static TheoryData<string, Action<LevelSession>, SessionValue, int> Changes => new()
    {
        { "spend a move", s => s.SpendMove(), SessionValue.Limit, 9 },
        { "tick a second", s => s.TickSecond(), SessionValue.Limit, 9 },
        { "add moves", s => s.AddLimit(5), SessionValue.Limit, 15 },
        { "run out", s => s.EndLimit(), SessionValue.Limit, 0 },
        { "add points", s => s.AddPoints(40), SessionValue.Score, 140 },
        { "count a block layer", s => s.CountBlockLayer(), SessionValue.TargetBlocks, 1 },
        { "earn a star", s => s.EarnStars(2), SessionValue.Stars, 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_is_one_method_and_says_what_it_changed(string change, Action<LevelSession> act, SessionValue what, int after)
    {
        var s = new LevelSession();
        s.SetLimit(10);
        s.SetScore(100);
        s.SetBlockLayers(2);
        s.SetStars(1);
        var heard = new List<SessionValue>();
        // Subscribed only after the setup, whose setters would otherwise add notices of their own.
        s.Changed += heard.Add;

        act(s);

        // The sequences must match exactly, so a second notice fails as well as a wrong one.
        Assert.True(heard.SequenceEqual(new[] { what }), change);
        int value = what switch
        {
            SessionValue.Limit => s.Limit,
            SessionValue.Score => s.Score,
            SessionValue.TargetBlocks => s.TargetBlocks,
            _ => s.Stars,
        };
        Assert.Equal(after, value);
    }

    [Fact]
    public void Stars_only_grow_and_an_unchanged_value_raises_nothing()
    {
        var s = new LevelSession();
        s.SetStars(3);
        var heard = new List<SessionValue>();
        s.Changed += heard.Add;
        // One star is below the three already held, and a new session's score is 0 already, so
        // neither call changes anything.
        s.EarnStars(1);
        s.SetScore(0);
        Assert.Equal(3, s.Stars);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_goal_counts_in_its_session_and_a_copy_starts_from_nothing()
    {
        var goal = new TargetObject { type = Target.SCORE, targetCount = 500 };
        var s = new LevelSession();
        s.SetGoals(new[] { goal });

        // A score goal takes points without a piece; nothing flies to its display.
        Assert.False(s.CountTarget(goal, null, 300));
        Assert.Equal((300, 200, false), (goal.countCollected, goal.GetCount(), goal.Done()));
        Assert.Equal(0, goal.DeepCopy().countCollected);
        // The goal was never given to this new session, so counting on it there is refused.
        Assert.Throws<ArgumentException>(() => new LevelSession().SetCollected(goal, 1));
    }

    /// <summary>
    /// The limit starts at 12 and two moves are spent. The text has no LIMIT line, so the remaining
    /// 10 becomes the limit both of the running level and of its definition.
    /// </summary>
    [Fact]
    public void A_level_text_without_a_limit_goes_on_from_what_the_last_level_left()
    {
        var f = BoardFixture.Build("R G B Y\nG B Y R\nB Y R G\nY R G B", limit: 12);
        var lm = f.LM;
        LevelManager.Session.SpendMove();
        LevelManager.Session.SpendMove();

        lm.ProcessGameDataFromString("MODE 0\nSIZE 4/4\nCOLOR LIMIT 4\nSTARS 10/20/30\n" + string.Concat(Enumerable.Repeat("10 10 10 10\n", 4)));

        Assert.True(lm.levelLoaded, lm.levelLoadError);
        Assert.Equal((10, 10), (lm.Limit, lm.levelDefinition.Limit));
        f.Host.ThrowIfErrors();
    }
}
