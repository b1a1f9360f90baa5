/*
 * Plays a new player's path with pointer clicks and bot drags: start screen, map, level 1 won,
 * then level 2's play panel. Each stage needs the state the one before left, so waits sit between
 * the clicks. Lives, stars and score are checked along the way.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

public class PlayerJourneyTests
{
    [Fact]
    public void From_the_start_screen_through_a_won_level_to_the_next_levels_play_panel()
    {
        // Kept in a local so that the stars and score the game stores can be read back after the
        // win.
        var prefs = new MemoryPreferences();
        var host = TestGame.Start(seed: 3, prefs: prefs);
        host.LoadScene(StartScene.Name);
        host.Click("CanvasStart/Play");
        host.RunFor(0.5f);
        var lm = LevelManager.THIS;
        Assert.Equal(GameState.Map, lm.gameStatus);

        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        Assert.Equal(4, InitScript.lifes); // starting spends a life
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10);

        var bot = new Bot(host, 3);
        host.RunUntil(() =>
        {
            if (!bot.PlayMove()) host.Step();
            // A loss ends the wait too, so it fails at the Win check below instead of running on
            // to the 300 second limit.
            return lm.gameStatus is GameState.Win or GameState.GameOver;
        }, 300, "level 1 ending");
        Assert.Equal(GameState.Win, lm.gameStatus);
        Assert.Equal(5, InitScript.lifes); // a win gives it back
        Assert.InRange(prefs.GetInt("Level.001.StarsCount"), 1, 3);
        Assert.Equal(LevelManager.Score, prefs.GetInt("Score1"));

        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuComplete/Image/Next");
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 5, "the marker walking on to level 2 and its play panel");
        Assert.Equal(GameState.Map, lm.gameStatus);
        Assert.Equal(2, lm.currentLevel);
        Assert.Equal(2, LevelsMap._instance!.CharacterLevel!.Number);
        Assert.False(LevelsMap.IsLevelLocked(2));
        host.ThrowIfErrors();
    }
}
