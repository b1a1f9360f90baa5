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

        host.PressKey(Key.Enter); // the map's cursor starts on the marker's level
        Assert.Equal(1, Keys(host).MapLevel);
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
        Assert.Equal("Next", host.World.Ui.Focused?.gameObject.name);
        host.PressKey(Key.Enter); // its Continue
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 5, "the marker walking on to level 2 and its play panel");
        Assert.Equal(2, lm.currentLevel);
        host.RunFor(0.5f);
        host.PressKey(Key.Enter);
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "level 2 in play");
        Assert.Equal(2, lm.currentLevel);
        Assert.Equal((-1, -1), Keys(host).BoardCell); // the new board's cursor starts afresh, in its middle
        host.ThrowIfErrors();
    }

    [Fact]
    public void On_the_map_tab_goes_round_the_bar_and_back_to_the_levels_and_escape_closes_what_enter_opened()
    {
        var prefs = new MemoryPreferences();
        StoredKeys.Stars(1).Set(prefs, 3);
        StoredKeys.Stars(2).Set(prefs, 2);
        var host = TestGame.Start(prefs: prefs);
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Map && !Panels.IsOpen("MenuPlay"), 5, "the map");
        host.RunFor(1);
        var ui = host.World.Ui;
        var keys = Keys(host);

        host.PressKey(Key.Up); // shows the cursor on the marker's level
        Assert.Equal(3, keys.MapLevel);
        host.PressKey(Key.Down);
        host.PressKey(Key.Down);
        host.PressKey(Key.Down); // no level before the first
        Assert.Equal(1, keys.MapLevel);

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.PressKey(Key.Tab);
            seen.Add(ui.Focused?.transform.Path ?? "levels");
        }
        Assert.Equal(["LevelsMap/MapHud/LifeDisplay/Lives", "LevelsMap/MapHud/LifeDisplay/Gems", "MapBar/Settings", "levels"], seen);

        host.PressKey(Key.Tab); // round again to the bar's hearts
        host.World.Input.SetKey(Key.LeftShift, true);
        host.PressKey(Key.Tab); // Shift+Tab: back to the levels
        host.PressKey(Key.Tab); // and on back to the gear
        host.World.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("MapBar/Settings", ui.Focused?.transform.Path);
        host.PressKey(Key.Enter);
        host.RunFor(0.5f);
        Assert.True(Panels.IsOpen("Settings"));
        Assert.Equal("CanvasGlobal/Settings", ui.Focused?.transform.Path[..21]);
        host.PressKey(Key.Escape);
        host.RunFor(0.5f);
        Assert.False(Panels.IsOpen("Settings"));
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        Assert.Equal("MapBar/Settings", ui.Focused?.transform.Path); // back on the gear that opened it

        host.PressKey(Key.Tab);
        Assert.Null(ui.Focused); // from the gear round to the levels
        host.PressKey(Key.Up);
        Assert.Equal(2, keys.MapLevel);
        host.PressKey(Key.Enter);
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 5, "level 2's play panel");
        Assert.Equal(2, LevelManager.THIS.currentLevel);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_moment()
    {
        var host = TestGame.StartLevel(3);
        host.RunUntil(() => Bot.BoardIsStill(LevelManager.THIS), 10);
        var keys = Keys(host);
        host.PressKey(Key.Left); // shows the cursor
        int start = keys.BoardCell.col;
        host.World.Input.SetKey(Key.Left, true);
        host.RunFor(0.3f);
        Assert.Equal(start - 1, keys.BoardCell.col); // the press itself, no repeat yet
        host.RunFor(0.35f);
        host.World.Input.SetKey(Key.Left, false);
        Assert.InRange(keys.BoardCell.col, 0, start - 3);
    }
}
