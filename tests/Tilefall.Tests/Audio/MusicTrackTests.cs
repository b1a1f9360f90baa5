/*
 * Runs the game headless and asks the host's audio which looping clips sound at a given moment.
 * Map builds a host whose stored progress puts the player where a test needs them, and Track turns
 * an index in the music bank into the clip name that LoopingNow reports. The first two tests
 * compare names. The last swaps the bank for constant-level clips and measures mixed samples,
 * since names alone can't show how two tracks overlap.
 */
using Tilefall.Engine;
using Tilefall.Tests.Progress;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Audio;

/// <summary>Which track plays where: each map region its own, levels theirs, one crossfading into the next.</summary>
public class MusicTrackTests
{
    static HeadlessHost Map(int won)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 5);
        prefs.SetInt("Music", 1);
        // With won at 0 the loop stores nothing and no level counts as won; 14 marks levels 1 to
        // 14.
        for (int n = 1; n <= won; n++) prefs.SetInt(PreferencesMapProgressManager.GetLevelKey(n), 1);
        return ProfileKit.OpenMap(prefs);
    }

    static string Track(int index) => MusicBase.Instance!.music[index]!.Name;

    [Fact]
    public void The_map_names_and_plays_the_region_in_view_and_its_track_follows_a_scroll_once_it_settles()
    {
        var host = Map(won: 14);                      // the marker stands on level 15, by the sea
        host.RunFor(0.2f);
        var music = MusicBase.Instance!;
        var region = GameObject.Find("MapHud")!.transform.Find("Region")!;
        var name = region.Find("Name")!.GetComponent<UIText>()!;
        var label = region.GetComponent<MapRegionLabel>()!;
        Assert.Equal([Track(music.MapTrack(1))], host.Audio.LoopingNow);
        Assert.Equal(("Sunny Shore", true), (name.text, label.Showing));
        host.RunFor(MapRegionLabel.ShownFor + MapRegionLabel.FadeFor + 0.1f);
        Assert.False(label.Showing);                  // out of the way of the nodes once read

        var cam = MapCamera.Instance!;
        var forest = LevelsMap._instance!.GetLevel(27)!.transform.position;
        cam.SetPosition(new Vector2(forest.X, forest.Y));
        // Long enough for the label to change but too short for the music, which has switched only
        // after the further second below.
        host.RunFor(0.3f);
        Assert.Equal(("Whispering Woods", true), (name.text, label.Showing));
        Assert.Equal([Track(music.MapTrack(1))], host.Audio.LoopingNow);   // a passing view changes the music not yet
        host.RunFor(1f);
        Assert.Equal([Track(music.MapTrack(2))], host.Audio.LoopingNow);
        host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void Levels_take_the_level_tracks_in_turn_by_number(int level, int track)
    {
        var host = Map(won: 3);
        InitScript.Instance!.OpenLevelPanel(level);
        InitScript.Instance.PlayOpenedLevel();
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 10);
        Assert.Equal([Track(track)], host.Audio.LoopingNow);
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_switch_of_track_is_heard_as_a_crossfade_not_a_cut()
    {
        var host = Map(won: 0);
        var music = MusicBase.Instance!;
        // Steady levels instead of tunes, so the mix shows who sounds how loud.
        static AudioClip Steady(string name, float level) => new(name, Enumerable.Repeat(level, 22050 * 4).ToArray(), 22050);
        // The map clip is positive and the level clips negative, so the sign of a mixed sample
        // tells which track is the stronger.
        music.music = [Steady("map", 0.2f), Steady("levelA", -0.2f), Steady("levelB", -0.2f)];
        music.CrossFadeTo(0);
        host.RunFor(2f);
        host.Audio.StartMixdown();
        host.RunFor(0.5f);
        // The mix interleaves left and right, so half its length is the frame at which the switch
        // happens.
        int switchAt = host.Audio.Mixdown.Samples.Length / 2;
        music.CrossFadeTo(1);
        host.RunFor(2.5f);

        var mix = host.Audio.Mixdown.Samples;
        // The cast to whole frames comes before the doubling, which keeps the index even and so on
        // the left channel. Dividing by the master gain brings the sample back to the clips' own
        // scale.
        float Left(float secondsAfter) => mix[2 * (switchAt + (int)(secondsAfter * host.Audio.Rate))] / MasterStage.Gain;
        Assert.Equal(0.2f, Left(-0.1f), 2);
        Assert.InRange(Left(0.1f), 0.1f, 0.2f);                                   // the map track still carries it
        Assert.Equal(0f, Left(MusicBase.CrossFadeSeconds / 2), 2);               // halfway, the two meet
        Assert.Equal(-0.2f, Left(MusicBase.CrossFadeSeconds + 0.2f), 2);
        Assert.Equal(["levelA"], host.Audio.LoopingNow);
        host.ThrowIfErrors();
    }
}
