/*
 * Plays the show between winning and the Win state on a three-colour 9x9 board, where cascades are
 * frequent, and checks that it ends within 60 seconds for 32 seeds. Each seed gets a fresh host
 * with the level and goal texts set before the scene loads, since loading reads them. The stored
 * score must equal the one at the moment of OnWin.
 */
using System.Text;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

public class PreWinBoundTests
{
    static readonly string ThreeColourLevel =
        "MODE 0\nSIZE 9/9\nLIMIT 0/20\nCOLOR LIMIT 3\nSTARS 800/1400/2000\n" + string.Concat(Enumerable.Repeat("10 10 10 10 10 10 10 10 10\n", 9));

    [Fact]
    public void The_pre_win_show_of_a_three_colour_level_ends_in_bounded_time_with_the_score_so_far()
    {
        // Without a bound, about one show in three on this board never ends: its cascades keep making specials.
        var endless = new StringBuilder();
        for (int seed = 1; seed <= 32; seed++)
        {
            var host = TestGame.Start(seed, options: new GameOptions { OpenLevel = 1 });
            host.World.Resources.SetText("Levels/1", ThreeColourLevel);
            host.World.Resources.SetText("Targets/Level1", "SCORE count=800 icon=target_score");
            host.LoadScene(GameScene.Name);
            host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "the level reaching Playing");
            var lm = LevelManager.THIS;
            LevelManager.Session.SetLimit(15);
            // Entering the state directly starts the show without having to meet the score goal
            // first.
            lm.gameStatus = GameState.PreWinAnimations;

            int scoreAtWin = -1;
            LevelManager.OnWin.Subscribe(() => scoreAtWin = LevelManager.Score);
            // A timeout is noted and the loop goes on, so a failure lists all the seeds that did
            // not finish.
            try { host.RunUntil(() => lm.gameStatus == GameState.Win, 60, "the win"); }
            catch (TimeoutException) { endless.Append($" seed {seed} (score {LevelManager.Score});"); continue; }

            Assert.Equal(scoreAtWin, host.World.Prefs.GetInt(StoredKeys.Score(1).Name));
            Assert.True(lm.preWinRounds <= LevelManager.MaxPreWinRounds);
            host.ThrowIfErrors();
        }
        Assert.True(endless.Length == 0, "shows still running after 60 s:" + endless);
    }
}
