/*
 * Compares the same win with and without a press during the show that follows it. Both runs use
 * seed 11 and identical session values, so the press is the only difference, and score and stars
 * must come out equal while the time drops.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

public class PreWinSkipTests
{
    /// <summary>Wins level 1 with 15 moves left; with a press after the banner, the show runs fast.</summary>
    static (int score, int stars, float seconds) Win(bool press)
    {
        var host = TestGame.StartLevel(1, seed: 11);
        var lm = LevelManager.THIS;
        LevelManager.Session.SetLimit(15);
        foreach (var goal in lm.targetObject) LevelManager.Session.SetCollected(goal, goal.targetCount);
        LevelManager.Session.SetScore(lm.star1);
        lm.CheckWinLose();
        Assert.Equal(GameState.PreWinAnimations, lm.gameStatus);
        host.RunFor(1.2f); // "Goals complete!"
        if (press) host.ClickScreen(host.WorldToScreen(lm.GetSquare(2, 2)!.transform.position));
        // Time is counted in frames of game time, so the speed of the machine does not affect the
        // limits.
        int frames = 0;
        host.RunUntil(() => { frames++; return lm.gameStatus == GameState.Win; }, 40, "the pre-win show ending");
        // The speed-up must be undone by the time the win is reached, or whatever follows would
        // run fast too.
        Assert.Equal(1f, Time.timeScale);
        return (LevelManager.Score, lm.stars, frames * host.FrameTime);
    }

    [Fact]
    public void A_press_during_the_pre_win_show_runs_the_rest_fast_to_the_same_end()
    {
        var slow = Win(press: false);
        var fast = Win(press: true);
        Assert.True(slow.seconds > 6, $"the show took {slow.seconds} s");
        Assert.True(fast.seconds < 2.5f, $"the fast show took {fast.seconds} s");
        Assert.True(fast.score > LevelManager.THIS.star1); // the moves left still turned into points
        Assert.Equal(slow.stars, fast.stars);
        Assert.Equal(slow.score, fast.score);
    }
}
