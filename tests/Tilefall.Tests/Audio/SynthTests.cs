using Tilefall.Audio;

namespace Tilefall.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void A_note_running_past_the_end_of_a_loop_carries_on_at_its_start()
    {
        const int rate = 8000;
        var loop = new float[800];
        // 100 Hz held tone from 640 to 1040 samples: its last 240 samples belong at the loop's start.
        Synth.Tone(loop, rate, 0.08f, 0.05f, 100f, Wave.Sine, new Env(0.0005f, 0f, 1f, 0.0005f), 0.5f, wrap: true);

        Assert.Contains(loop[..200], v => MathF.Abs(v) > 0.4f);
        Assert.All(loop[250..600], v => Assert.Equal(0f, v));
        // Across the seam the wave moves no more than one ordinary sample step of that sine.
        float step = 0.5f * MathF.Tau * 100f / rate;
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= step * 1.05f);
    }

    [Fact]
    public void Without_wrapping_a_long_note_is_cut_at_the_end_of_the_clip()
    {
        var clip = new float[100];
        Synth.Tone(clip, 1000, 0.05f, 1f, 50f, Wave.Triangle, new Env(0.001f, 0f, 1f), 1f);

        Assert.All(clip[..50], v => Assert.Equal(0f, v));
        Assert.Contains(clip[50..], v => v != 0f);
    }
}
