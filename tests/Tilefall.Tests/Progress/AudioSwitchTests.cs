/*
 * Plays the sound and music switches through a headless game and checks three results of each
 * click: the integer 1 or 0 under the switch's own key, the bank's output volume, and the Off
 * indicator. A restart is staged by quitting one host and opening a second over the same
 * MemoryPreferences, so the store is what carries a setting across. The banks and the level
 * controller are reached through static members, which the tests read again after a new host
 * opens. The last test follows the looping tracks through a level start and a retry.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Progress;

/// <summary>The sound and music switches, their stored keys, and the tracks, through the recording audio backend.</summary>
public class AudioSwitchTests
{
    const string SoundOff = "Image/Sound/SoundOff", MusicOff = "Image/Music/MusicOff";

    /// <summary>
    /// The Off images are inactive while their switch is on, so the lookup has to include inactive
    /// objects.
    /// </summary>
    static GameObject Indicator(HeadlessHost host, string panel, string path) =>
        host.World.FindIncludingInactive("CanvasGlobal/" + panel + "/" + path)!;

    [Fact]
    public void Sound_switched_off_in_the_settings_stays_off_after_a_restart_and_leaves_the_music_alone()
    {
        var prefs = new MemoryPreferences();
        var host = ProfileKit.OpenMap(prefs);
        Assert.Equal((1f, 1f), (SoundBase.Instance!.output.volume, MusicBase.Instance!.output.volume));

        Panels.Show("Settings");
        // The panel needs time to open; a click on a panel that is still opening can throw
        // InvalidOperationException.
        host.RunFor(0.5f);
        Assert.False(Indicator(host, "Settings", SoundOff).activeSelf);
        host.Click("CanvasGlobal/Settings/Image/Sound/Button");
        Assert.Equal((0, 1), (prefs.GetInt("Sound"), prefs.GetInt("Music")));
        Assert.Equal((0f, 1f), (SoundBase.Instance.output.volume, MusicBase.Instance.output.volume));
        Assert.True(Indicator(host, "Settings", SoundOff).activeSelf);
        // Counting first lets Skip(before) leave just the plays that the Close click adds.
        int before = host.Audio.History.Count;
        host.Click("CanvasGlobal/Settings/Image/Close");
        Assert.All(host.Audio.History.Skip(before), p => Assert.Equal(0f, p.Volume)); // the click is silent
        host.Quit();

        var again = ProfileKit.OpenMap(prefs);
        Assert.Equal((0f, 1f), (SoundBase.Instance!.output.volume, MusicBase.Instance!.output.volume));
        Panels.Show("Settings");
        again.RunFor(0.5f);
        Assert.True(Indicator(again, "Settings", SoundOff).activeSelf);
        Assert.False(Indicator(again, "Settings", MusicOff).activeSelf);
        // The same button toggles back: the stored 0 becomes 1 and the volume returns from 0 to 1.
        again.Click("CanvasGlobal/Settings/Image/Sound/Button");
        Assert.Equal((1, 1f), (prefs.GetInt("Sound"), SoundBase.Instance.output.volume));
        Assert.False(Indicator(again, "Settings", SoundOff).activeSelf);
        again.ThrowIfErrors();
    }

    [Fact]
    public void Music_switched_off_on_the_pause_panel_silences_the_track_now_and_after_a_restart()
    {
        var prefs = new MemoryPreferences();
        var host = ProfileKit.OpenMap(prefs);
        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 10);
        host.PressKey(Key.Escape);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPause/Image/Music/Button");
        Assert.Equal((1, 0), (prefs.GetInt("Sound"), prefs.GetInt("Music")));
        Assert.Equal(0f, MusicBase.Instance!.output.volume);
        Assert.True(Indicator(host, "MenuPause", MusicOff).activeSelf);
        host.Quit();

        var again = ProfileKit.OpenMap(prefs);
        // Loop separates music tracks from one-shot clicks, and Last takes the newest. A muted
        // track is still started, at volume 0, rather than left out.
        var track = again.Audio.History.Last(p => p.Loop);
        Assert.Equal((MusicBase.Instance!.music[0]!.Name, 0f), (track.Clip, track.Volume));
        again.ThrowIfErrors();
    }

    [Fact]
    public void Each_state_entry_starts_its_track_from_the_beginning_and_a_retry_keeps_one_bank_of_each()
    {
        var prefs = new MemoryPreferences();
        // Marks the profile as launched before, so the first-launch gifts do not replace the
        // values stored below.
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 3);
        prefs.SetInt("Sound", 1);
        prefs.SetInt("Music", 0);                  // switched off earlier: the reload must not bring it back
        var host = ProfileKit.OpenMap(prefs);
        var map = MusicBase.Instance!.music[0]!.Name;
        var level = MusicBase.Instance.music[1]!.Name;
        var sound = SoundBase.Instance;
        var music = MusicBase.Instance;
        Assert.Equal(new[] { map }, host.Audio.LoopingNow);

        InitScript.Instance!.OpenLevelPanel(1);
        InitScript.Instance.PlayOpenedLevel();
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 10);
        Assert.Equal(new[] { level }, host.Audio.LoopingNow);
        int played = host.Audio.History.Count(p => p.Clip == level);

        // The old controller is already in Playing, so waiting for that state alone would end at
        // once. The test waits for a different controller first, then for its Playing state.
        var before = LevelManager.THIS;
        RestartLevel.Begin();
        host.RunUntil(() => LevelManager.THIS != before, 1, "the reload");
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 10, "the retried level");
        Assert.Same(sound, SoundBase.Instance);
        Assert.Same(music, MusicBase.Instance);
        Assert.Single(host.World.FindObjectsOfType<SoundBase>());
        Assert.Single(host.World.FindObjectsOfType<MusicBase>());
        Assert.Single(host.World.FindObjectsOfType<Camera>());   // keeping the banks keeps nothing else
        Assert.Equal(new[] { level }, host.Audio.LoopingNow);
        Assert.Equal(played + 1, host.Audio.History.Count(p => p.Clip == level)); // once, from its beginning
        Assert.Equal(0f, MusicBase.Instance!.output.volume);
        // Starting the level and retrying it cost one life each: 3 - 1 - 1 = 1.
        Assert.Equal(1, InitScript.lifes);
        host.ThrowIfErrors();
    }
}
