/*
 * Checks in what order listeners hear a state change and what has already happened by then. The
 * first test uses a GameStateChange on its own; the others let LevelManager raise the change, by
 * an assignment to gameStatus or by loading the scene.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Core;

public class StateChangeTests
{
    [Fact]
    public void Listeners_are_called_by_their_place_and_then_in_the_order_they_came()
    {
        // Music is subscribed between the two plain listeners and the ads last, so the order of
        // subscription alone would give a different list.
        var change = new GameStateChange();
        var heard = new List<string>();
        change.Subscribe(_ => heard.Add("other"));
        change.Subscribe(_ => heard.Add("music"), StateListenerOrder.Music);
        change.Subscribe(_ => heard.Add("other 2"));
        change.Subscribe(s => heard.Add("ads " + s), StateListenerOrder.AdSchedule);

        change.Raise(GameState.Pause);

        Assert.Equal(new[] { "ads Pause", "music", "other", "other 2" }, heard);
    }

    [Fact]
    public void A_state_is_heard_after_it_is_stored_and_before_its_entry_actions()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Level.007.StarsCount", 1);
        var host = TestGame.Start(prefs: prefs);
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;
        lm.currentLevel = 7;
        LevelManager.Session.SetStars(3);
        string? heard = null;
        // Notes the facts at the moment of the call, since the stars are stored before the
        // assignment returns. Hearing 1 there and reading 3 afterwards proves the order.
        LevelManager.OnStateChange.Subscribe(s =>
            heard = $"{s} {lm.gameStatus}, stars stored {prefs.GetInt("Level.007.StarsCount")}, " +
                    $"panel {host.World.FindIncludingInactive("CanvasGlobal/MenuComplete")!.activeSelf}");

        lm.gameStatus = GameState.Win;

        Assert.Equal("Win Win, stars stored 1, panel True", heard);
        Assert.Equal(3, prefs.GetInt("Level.007.StarsCount"));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Opening_a_test_level_from_the_map_plays_the_level_music_only()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("OpenLevel", 3);
        prefs.SetInt("OpenLevelTest", 1);
        var host = TestGame.Start(prefs: prefs);

        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing);

        var tracks = MusicBase.Instance!.music.Select(c => c!.Name).ToList();
        // Looped plays are the music tracks. A single 1 means that track 0, the map's, was not
        // started even for a moment on the way.
        Assert.Equal(new[] { 1 }, host.Audio.History.Where(p => p.Loop).Select(p => tracks.IndexOf(p.Clip)));
        host.ThrowIfErrors();
    }
}
