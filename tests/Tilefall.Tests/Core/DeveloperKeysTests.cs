/*
 * Presses the developer keys in a running game and checks what they change, with DeveloperKeys on
 * and off. Playing starts level 1 and waits until it can be played, and the tests then drive keys
 * through the host and read LevelManager. One theory covers both kinds of session with the same
 * presses. The other tests cover Space beside the keyboard's cursor, and W on the map, where there
 * is no level to win.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Core;

/// <summary>The developer keys belong to developers: a player's game ignores them.</summary>
public class DeveloperKeysTests
{
    static HeadlessHost Playing(bool dev)
    {
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 1, DeveloperKeys = dev });
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "level 1 reaching Playing");
        host.RunFor(0.5f);
        return host;
    }

    [Theory]
    [InlineData(Key.W, false)]
    [InlineData(Key.L, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.W, true)]
    [InlineData(Key.L, true)]
    [InlineData(Key.Space, true)]
    public void A_developer_key_acts_only_in_a_developer_session(Key key, bool dev)
    {
        var host = Playing(dev);
        var lm = LevelManager.THIS;
        int limit = lm.Limit;
        var seen = new List<GameState>();
        host.World.Input.SetKey(key, true);
        // The state is read after a single step with the key still down, before the game can move
        // on to a later state.
        host.Step();
        seen.Add(lm.gameStatus);
        host.World.Input.SetKey(key, false);
        host.Step();

        // L counts only if the limit was something other than 1 before, so a level that starts at
        // 1 can't pass as an effect of the key.
        bool acted = key switch
        {
            Key.W => seen[0] == GameState.PreWinAnimations,
            Key.L => lm.Limit == 1 && limit != 1,
            _ => seen[0] == GameState.RegenLevel,
        };
        Assert.Equal(dev, acted);
        host.ThrowIfErrors();
    }

    [Fact]
    public void In_a_developer_session_space_reshuffles_and_only_enter_picks_a_piece()
    {
        var host = Playing(dev: true);
        var lm = LevelManager.THIS;
        host.PressKey(Key.Down); // shows the keyboard's cursor
        host.PressKey(Key.Space);
        Assert.Null(lm.selectedItem);
        // The reshuffle has to finish first, because Enter is meant to meet a board at rest.
        host.RunUntil(() => Bot.BoardIsStill(lm), 10, "the reshuffle ending");
        host.PressKey(Key.Enter);
        Assert.NotNull(lm.selectedItem);
    }

    [Fact]
    public void W_on_the_map_stores_no_stars_even_for_a_developer()
    {
        var prefs = new MemoryPreferences();
        var host = TestGame.Start(prefs: prefs, options: new GameOptions { DeveloperKeys = true });
        host.LoadScene(GameScene.Name);
        host.Step();
        host.PressKey(Key.W);
        // Time for a win sequence to store stars or open its menu, had W started one.
        host.RunFor(3f);

        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        Assert.Equal(0, prefs.GetInt(StoredKeys.Stars(1).Name));
        Assert.False(host.World.FindIncludingInactive("CanvasGlobal/MenuComplete")!.activeSelf);
        host.ThrowIfErrors();
    }
}
