using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

/// <summary>The game from the start screen through a won level into the next, with keys only: no pointer input at all.</summary>
public class KeyboardJourneyTests
{
    static KeyboardPlay Keys(HeadlessHost host) => host.World.FindObjectOfType<KeyboardPlay>() ?? throw new InvalidOperationException("no keyboard");

    /// <summary>Walks the board cursor to a cell, picks its piece with Enter and swaps it with an arrow.</summary>
    static void KeyMove(HeadlessHost host, Square from, Square to)
    {
        var keys = Keys(host);
        for (int guard = 0; keys.BoardCell != (from.col, from.row); guard++)
        {
            Assert.True(guard < 40, "the cursor did not reach the move's cell");
            var (c, r) = keys.BoardCell;
            host.PressKey(c < from.col ? Key.Right : c > from.col ? Key.Left : r < from.row ? Key.Down : Key.Up);
        }
        host.PressKey(Key.Enter);
        Assert.Same(from.item, LevelManager.THIS.selectedItem);
        host.PressKey(to.col > from.col ? Key.Right : to.col < from.col ? Key.Left : to.row > from.row ? Key.Down : Key.Up);
    }

    static void PlayToTheEnd(HeadlessHost host, int seed)
    {
        var lm = LevelManager.THIS;
        var bot = new Bot(null, seed);
        host.PressKey(Key.Down); // the first key shows the cursor
        host.RunUntil(() =>
        {
            if (Bot.BoardIsStill(lm) && bot.ChooseMove() is { } move) KeyMove(host, move.from, move.to);
            else host.Step();
            return lm.gameStatus is GameState.Win or GameState.GameOver;
        }, 300, "the level ending");
    }

    [Fact]
    public void Start_screen_to_map_to_a_won_level_and_into_the_next_without_the_mouse()
    {
        var prefs = new MemoryPreferences();
        var host = TestGame.Start(seed: 3, prefs: prefs);
        host.LoadScene(StartScene.Name);
        host.PressKey(Key.Enter); // the start screen's Play
        host.RunFor(0.5f);
        var lm = LevelManager.THIS;
        Assert.Equal(GameState.Map, lm.gameStatus);

        host.PressKey(Key.Right); // shows the map's cursor, on the marker's level
        Assert.Equal(1, Keys(host).MapLevel);
        host.PressKey(Key.Enter);
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 5, "level 1's play panel");
        host.RunFor(0.5f);
        Assert.Equal("Play", host.World.Ui.Focused?.gameObject.name);
        host.PressKey(Key.Enter);
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "level 1 in play");
        Assert.Equal(4, InitScript.lifes);

        PlayToTheEnd(host, 3);
        Assert.Equal(GameState.Win, lm.gameStatus);
        Assert.InRange(prefs.GetInt("Level.001.StarsCount"), 1, 3);

        host.RunUntil(() => Panels.IsOpen("MenuComplete"), 10, "the win panel");
        host.RunFor(0.5f);
        host.PressKey(Key.Enter); // its Continue
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 5, "the marker walking on to level 2 and its play panel");
        Assert.Equal(2, lm.currentLevel);
        host.RunFor(0.5f);
        host.PressKey(Key.Enter);
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "level 2 in play");
        Assert.Equal(2, lm.currentLevel);
        host.ThrowIfErrors();
    }
}
