using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall.Tests.Audio;

/// <summary>What the mixer makes of the game's clips: the output the desktop plays and the recording keeps.</summary>
public class MixTests(SoundFixture fixture) : IClassFixture<SoundFixture>
{
    const float Frame = 1f / 60f;
    static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    readonly SoundLibrary _sounds = fixture.Sounds;

    AudioClip Pop(int i) => _sounds.Get(SoundNames.Destroy, i % 5);

    // What the game asks for in one frame at its loudest moments, each clip as it is asked for.
    public static TheoryData<string> Moments => new() { "three pops", "a five-piece match", "a colour bomb with its explosions", "the level music with three pops" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Effects_played_together_never_reach_full_scale(string moment)
    {
        var audio = new RecordingAudioBackend();
        audio.StartMixdown();
        void Pops(int n) { for (int i = 0; i < n; i++) audio.Play(Pop(i), 1f, false); }
        switch (moment)
        {
            case "three pops": Pops(3); break;
            case "a five-piece match":
                Pops(5);
                audio.Play(_sounds.Get(SoundNames.AppearStipedColorBomb), 1f, false);
                break;
            case "a colour bomb with its explosions":
                audio.Play(_sounds.Get(SoundNames.ColorBombExpl), 1f, false);
                Pops(12);
                audio.Play(_sounds.Get(SoundNames.Explosion), 1f, false);
                audio.Play(_sounds.Get(SoundNames.StrippedExplosion), 1f, false);
                break;
            default:
                audio.Play(_sounds.LevelMusic, 1f, true);
                // Three pops every quarter of a second for four seconds: some land on the music's peaks.
                for (int f = 0; f < 240; f++)
                {
                    if (f % 15 == 0) Pops(3);
                    audio.Update(Frame);
                }
                break;
        }
        for (int f = 0; f < 90; f++) audio.Update(Frame);

        var mix = audio.Mixdown.Samples;
        float peak = mix.Max(MathF.Abs);
        Assert.True(peak <= MinusOneDb, $"{moment} peaks at {20 * MathF.Log10(peak):F1} dBFS");
        Assert.True(peak > 0.25f, $"{moment} is nearly silent ({peak:F2})");
    }

    static AudioClip Level(string name, int seconds, float level, bool rampIn)
    {
        var s = new float[Mixer.DefaultRate * seconds];
        for (int i = 0; i < s.Length; i++) s[i] = level * (rampIn ? MathF.Min(1f, i / 220f) : 1f);
        return new AudioClip(name, s);
    }

    public static TheoryData<string> Endings => new() { "stopped", "paused", "the next track", "displaced by a ninth copy" };

    /// <summary>A steady level that goes away makes no step: a dead stop shows as one jump of the whole level.</summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void A_voice_that_ends_early_fades_out_in_a_few_milliseconds(string how)
    {
        const float level = 0.1f;
        var mixer = new Mixer();
        var track = Level("track", 2, level, rampIn: false);
        var copy = Level("copy", 2, level, rampIn: true);
        int first = 0;
        float after = 0f;   // the level once the voice is gone
        if (how == "displaced by a ninth copy")
        {
            for (int i = 0; i < Mixer.MaxCopies; i++)
            {
                int v = mixer.Play(copy, 1f, false);
                if (i == 0) first = v;
                mixer.Render(new float[2 * 441]);
                mixer.EndFrame();
            }
            after = (Mixer.MaxCopies - 1) * level;
        }
        else first = mixer.Play(track, 1f, true);
        mixer.Render(new float[2 * 4410]);

        switch (how)
        {
            case "stopped": mixer.Stop(first); break;
            case "paused": mixer.SetPaused(first, true); break;
            case "the next track":
                mixer.Stop(first);
                // Another wave: a cut from one to the other is a jump.
                mixer.Play(Level("next", 2, -level, rampIn: false), 1f, true);
                after = -level;
                break;
            default:
                mixer.Play(copy, 1f, false);
                after = Mixer.MaxCopies * level;
                break;
        }
        var output = new float[2 * 882]; // 20 ms
        mixer.Render(output);

        float step = 0f;
        for (int i = 2; i < output.Length; i += 2) step = MathF.Max(step, MathF.Abs(output[i] - output[i - 2]));
        Assert.True(step < 0.1f * level * MasterStage.Gain, $"{how}: the output jumps by {step:F4}");
        Assert.Equal(after * MasterStage.Gain, output[^2], 3);
        Assert.False(mixer.IsPlaying(first));
    }

    [Fact]
    public void A_crossfade_hands_one_track_over_to_the_next_evenly_and_the_old_one_no_longer_counts()
    {
        const float level = 0.1f, seconds = 1.5f;
        var mixer = new Mixer();
        int old = mixer.Play(Level("old", 4, level, rampIn: false), 1f, true);
        mixer.Render(new float[2 * 4410]);

        mixer.Stop(old, seconds);
        int next = mixer.Play(Level("next", 4, -level, rampIn: false), 1f, true, seconds);
        Assert.False(mixer.IsPlaying(old));
        Assert.True(mixer.IsPlaying(next));
        var output = new float[2 * (int)(Mixer.DefaultRate * 2f)];
        mixer.Render(output);

        // Old at +level, new at −level: the sum runs from +level down through 0 halfway to −level, with no step,
        // the two along quarter sines so their power stays whole (cos² + sin² = 1).
        float At(float t) => output[2 * (int)(t * Mixer.DefaultRate)] / MasterStage.Gain;
        float quarter = MathF.Cos(MathF.PI / 8) - MathF.Sin(MathF.PI / 8);
        Assert.Equal(level * quarter, At(seconds * 0.25f), 3);
        Assert.Equal(0f, At(seconds * 0.5f), 3);
        Assert.Equal(-level, At(seconds + 0.1f), 3);
        float step = 0f;
        for (int i = 2; i < output.Length; i += 2) step = MathF.Max(step, MathF.Abs(output[i] - output[i - 2]));
        Assert.True(step < 0.001f, $"the crossfade jumps by {step:F4}");
        Assert.Equal(["next"], mixer.Voices().Select(v => v.Clip.Name));
    }
}
