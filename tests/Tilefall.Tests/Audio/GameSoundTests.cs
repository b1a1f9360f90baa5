/*
 * Runs a headless game and judges its sound by what the recording backend kept: the history of
 * clips asked for, the voices sounding now and the mixed samples. WinningShow puts level 1 at the
 * start of its winning show, and two tests run the host on from there to the win. The third builds
 * a small board and destroys pieces directly.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Audio;

/// <summary>What a player hears of a game, through the recording backend's mix.</summary>
public class GameSoundTests
{
    /// <summary>
    /// One decibel below full scale as an amplitude: 10^(−1/20) ≈ 0.891.
    /// </summary>
    static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    /// <summary>
    /// Sets the moves left before the state changes, since the show spends them, and starts the
    /// mixdown first so that the recording covers the show from its beginning. The caller must run
    /// the host to play it out.
    /// </summary>
    static HeadlessHost WinningShow(int movesLeft, bool mixdown)
    {
        var host = TestGame.StartLevel(1);
        if (mixdown) host.Audio.StartMixdown();
        var lm = LevelManager.THIS;
        LevelManager.Session.SetLimit(movesLeft);
        lm.gameStatus = GameState.PreWinAnimations;
        return host;
    }

    [Fact]
    public void The_pre_win_show_pauses_the_level_music_under_the_sting_and_the_map_brings_music_back()
    {
        var host = WinningShow(0, mixdown: false);
        var level = MusicBase.Instance!.music[1]!.Name;
        var sting = SoundBase.Instance!.complete[0]!.Name;
        Assert.Equal([level], host.Audio.LoopingNow);
        bool pausedAtSting = false;
        host.RunUntil(() =>
        {
            // This has to be caught while the show runs, because the level music is no longer
            // looping at the win. Once seen, the flag stays set.
            if (host.Audio.History.Any(p => p.Clip == sting) && !pausedAtSting)
                pausedAtSting = host.Audio.Voices.Contains((level, true, true));
            return LevelManager.THIS.gameStatus == GameState.Win;
        }, 20, "the win");

        Assert.True(pausedAtSting, "the level music plays on under the sting");
        Assert.Empty(host.Audio.LoopingNow);
        // No frame is run between this and the next check, so the change of state must itself
        // start the map music.
        LevelManager.THIS.gameStatus = GameState.Map;
        Assert.Equal([MusicBase.Instance.music[0]!.Name], host.Audio.LoopingNow);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Pieces_popped_in_one_frame_sound_as_one_louder_pop()
    {
        var f = BoardFixture.Build("R G B Y P\nG B Y P R");
        var pieces = f.LM.GetItems().Take(5).ToList();
        int before = f.Host.Audio.History.Count;
        foreach (var p in pieces) p!.DestroyItem(true, "", false);

        var asked = f.Host.Audio.History.Skip(before).Where(p => p.Clip.StartsWith("destroy", StringComparison.Ordinal)).ToList();
        // All five requests are recorded, yet a single voice sounds: the merging happens after the
        // asking.
        Assert.Equal(5, asked.Count);
        Assert.Single(f.Host.Audio.Voices, v => v.Clip.StartsWith("destroy", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cascade_heavy_game_never_comes_near_full_scale()
    {
        // Fifteen moves left: fifteen striped pieces go off one by one, each with its cascade, over the level music.
        var host = WinningShow(15, mixdown: true);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Win, 90, "the win");
        // Running on past the win lets sounds that are still ringing into the mix.
        host.RunFor(2f);

        var history = host.Audio.History;
        Assert.True(history.Count(p => p.Clip.StartsWith("destroy", StringComparison.Ordinal)) >= 30, "the show popped few pieces");
        Assert.Equal(15, history.Count(p => p.Clip == SoundBase.Instance!.strippedExplosion!.Name));
        var mix = host.Audio.Mixdown.Samples;
        float peak = mix.Max(MathF.Abs);
        Assert.True(peak <= MinusOneDb, $"the mix peaks at {20 * MathF.Log10(peak):F1} dBFS");
        // Silence would pass the upper limit, so a lower one shows that there was something to
        // measure.
        Assert.True(peak > 0.3f, $"the show is nearly silent ({peak:F2})");
        host.ThrowIfErrors();
    }
}
