using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

public class ScoreGoalDisplayTests
{
    [Theory]
    // Level 1 asks to "Reach 800 points": the goal reads the score against that, never a number counting down.
    [InlineData(30, 3, "30/800")]   // pieces count for the goal, not for what the player reads
    [InlineData(0, 0, "0/800")]
    [InlineData(780, 20, "")]       // the goal itself is done: its check mark shows instead of a number
    public void The_score_goal_shows_the_score_against_the_score_to_reach(int score, int pieces, string shown)
    {
        var host = TestGame.StartLevel(1);
        var lm = LevelManager.THIS;
        var goal = lm.targetObject.Single(t => t.type == Target.SCORE);
        lm.AddScore(score);
        LevelManager.Session.SetCollected(goal, goal.countCollected + pieces);
        host.Step();

        var count = goal.guiObj!.transform.Find("Count")!.gameObject.GetComponent<UIText>()!;
        Assert.Equal(shown, count.text);
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_score_goal_reads_against_its_own_count_when_the_one_star_score_differs()
    {
        var f = BoardFixture.Build("""
            R R G Y P
            G B R P Y
            """, goals: "SCORE count=500 icon=target_score");   // the fixture's one star is far off
        f.LM.AddScore(30);
        f.Host.Step();
        var goal = f.LM.targetObject.Single();
        Assert.Equal("30/500", goal.guiObj!.transform.Find("Count")!.gameObject.GetComponent<UIText>()!.text);
    }
}
