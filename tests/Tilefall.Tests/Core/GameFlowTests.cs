/*
 * Follows the main route from the start screen to the map and into a level, and checks that the
 * board notation used by other tests survives being built and rendered.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Core;

public class GameFlowTests
{
    [Fact]
    public void Start_screen_play_button_loads_the_game_scene_and_the_map()
    {
        var host = TestGame.Start();
        host.LoadScene(StartScene.Name);
        host.Click("CanvasStart/Play");
        host.Step();
        Assert.Equal(GameScene.Name, host.World.Scenes.ActiveScene);
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_level_opened_directly_slides_in_and_is_played()
    {
        var host = TestGame.StartLevel(3);
        var lm = LevelManager.THIS;
        Assert.Equal(3, lm.currentLevel);
        // Requires a square object at every grid position, with no null entries.
        Assert.Equal(lm.maxCols * lm.maxRows, lm.squaresArray.Count(s => s != null));
        // The flag must read 0 once used, or the next start would open the level again.
        Assert.Equal(0, host.World.Prefs.GetInt("OpenLevelTest"));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Board_fixture_round_trips_its_notation()
    {
        const string board = """
            R G B Y
            G| R- @ B*
            #  . G[b] B[w]
            """;
        var f = BoardFixture.Build(board);
        // Render puts one space between cells, so the double spaces in the input collapse.
        Assert.Equal("R G B Y\nG| R- @ B*\n# . G[b] B[w]", f.Render());
        f.Host.ThrowIfErrors();
    }
}
