using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

public class ScoreGoalDisplayTests
{
    [Theory]
    [InlineData(30, 3, "770")]   // level 1: one star at 800; pieces count for the goal, not for what the player reads
    [InlineData(0, 0, "800")]
    [InlineData(780, 20, "")]    // the goal itself is done: its check mark shows instead of a number
    public void The_score_goal_shows_the_score_still_to_reach(int score, int pieces, string shown)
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
}
