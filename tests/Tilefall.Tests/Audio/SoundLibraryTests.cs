/*
 * Checks the generated sound library by measuring its samples: lengths, peaks, loudness, loop
 * seams and how alike two clips are. SoundFixture generates one library that the test classes
 * share, and SoundLibraryTests reads its clips through Get, GetAll and Clips, feeding them to the
 * helpers MaxAbs, Rms, Correlation and MostAlike. Table states which effects must exist, and one
 * test holds it equal to the library's own names, so an effect added on one side only fails.
 * SoundOverrideTests builds libraries of its own from a temporary folder of WAV files that stand
 * in for generated clips.
 */
using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall.Tests.Audio;

/// <summary>
/// xUnit makes a fixture instance for each test class that asks for one, so the library hangs on a
/// static Lazy instead: the first class to read Sounds pays for the generation, and the others get
/// the same object.
/// </summary>
public sealed class SoundFixture
{
    // Made once for every class that hears it: the music alone is a quarter of an hour of sound.
    static readonly Lazy<SoundLibrary> Made = new(() => SoundLibrary.Generate());
    public SoundLibrary Sounds => Made.Value;
}

public class SoundLibraryTests(SoundFixture fixture) : IClassFixture<SoundFixture>
{
    readonly SoundLibrary _sounds = fixture.Sounds;

    // Every clip field of the sound bank with the variants it needs and the longest it may last.
    public static TheoryData<string, int, double> Table => new()
    {
        { "click", 1, 0.15 },
        { "swish", 2, 0.5 },
        { "drop", 3, 0.25 },
        { "alert", 1, 1.5 },
        { "timeOut", 1, 1.5 },
        { "star", 3, 1.0 },
        { "gameOver", 2, 1.5 },
        { "cash", 1, 1.0 },
        { "destroy", 4, 0.3 },
        { "boostBomb", 1, 1.5 },
        { "boostColorReplace", 1, 1.5 },
        { "explosion", 1, 1.0 },
        { "getStarIngr", 1, 1.0 },
        { "strippedExplosion", 1, 0.8 },
        { "complete", 2, 1.5 },
        { "block_destroy", 1, 0.5 },
        { "wrongMatch", 1, 0.5 },
        { "noMatch", 1, 1.5 },
        { "appearStipedColorBomb", 1, 0.8 },
        { "appearPackage", 1, 0.8 },
        { "destroyPackage", 1, 1.0 },
        { "colorBombExpl", 1, 1.5 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_effect_exists_short_clean_and_clickless(string name, int variants, double maxSeconds)
    {
        var clips = _sounds.GetAll(name);
        // The table gives a minimum, so a library with more variants still passes.
        Assert.True(clips.Count >= variants, $"{name} has {clips.Count} variants");
        foreach (var clip in clips)
        {
            Assert.Equal(1, clip.Channels);
            // The lower bound also keeps the 8-sample windows below inside the clip.
            Assert.InRange(clip.Length, 0.03, maxSeconds);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.2f, 0.9f);
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
            // Starts and stops on silence, so neither end clicks.
            Assert.True(MaxAbs(clip.Samples, 0, 8) < 0.02f, $"{clip.Name} starts loud");
            Assert.True(MaxAbs(clip.Samples, clip.Samples.Length - 8, 8) < 0.02f, $"{clip.Name} ends loud");
        }
    }

    [Fact]
    public void The_table_is_covered_exactly_and_names_match_the_bank_fields()
    {
        // Music is not in the table because it has length and loop rules of its own, so it is
        // added here before comparing. Both sides are sorted ordinally, which makes the comparison
        // independent of order and culture.
        var expected = Table.Select(row => (string)row[0]).Append(SoundNames.Music).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, _sounds.Clips.Keys.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(SoundNames.Effects.OrderBy(n => n, StringComparer.Ordinal), Table.Select(row => (string)row[0]).OrderBy(n => n, StringComparer.Ordinal));
    }

    /// <summary>
    /// Loudest absolute sample in the stretch; from + count must not pass the end of the array.
    /// </summary>
    static float MaxAbs(float[] s, int from, int count)
    {
        float m = 0;
        for (int i = from; i < from + count; i++) m = MathF.Max(m, MathF.Abs(s[i]));
        return m;
    }

    [Fact]
    public void No_two_effects_are_the_same_sound()
    {
        // Variants are flattened into one list, so two variants of the same effect must differ as
        // much as two different effects.
        var all = SoundNames.Effects.SelectMany(_sounds.GetAll).ToArray();
        for (int a = 0; a < all.Length; a++)
            for (int b = a + 1; b < all.Length; b++)
            {
                double r = Correlation(all[a].Samples, all[b].Samples);
                Assert.True(r < 0.9, $"{all[a].Name} and {all[b].Name} correlate {r:F2}");
            }
    }

    /// <summary>
    /// Normalised correlation with both clips lined up at their first sample, over the length of
    /// the shorter. The result is 1 for the same shape at any volume: (1, 0) against (2, 0) gives 2
    /// / √4 = 1, while (1, 0) against (1, 1) gives 1 / √2 ≈ 0.71. The tiny added term makes silence
    /// come out as 0 instead of a division by zero.
    /// </summary>
    static double Correlation(float[] x, float[] y)
    {
        int n = Math.Min(x.Length, y.Length);
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < n; i++) { xy += x[i] * y[i]; xx += x[i] * x[i]; yy += y[i] * y[i]; }
        return xy / Math.Sqrt(xx * yy + 1e-12);
    }

    [Fact]
    public void Music_has_a_track_for_each_map_region_and_two_for_levels_that_loop_without_a_seam()
    {
        var tracks = _sounds.GetAll(SoundNames.Music);
        // The bank's order matters: MapMusic must be index 0 and LevelMusic index 1, so a new
        // theme adds a track without moving these two.
        Assert.Equal(MapLayout.Themes.Length + 2, tracks.Count);
        Assert.Same(_sounds.MapMusic, tracks[0]);
        Assert.Same(_sounds.LevelMusic, tracks[1]);
        foreach (var t in tracks)
        {
            Assert.Equal((22050, 1), (t.SampleRate, t.Channels));
            Assert.InRange(t.Length, 120f, 150f);
            var s = t.Samples;
            Assert.True(s.Max(MathF.Abs) <= 0.9f);
            // The jump from the last sample back to the first is no bigger than an ordinary step inside the track.
            var steps = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            // The 90th percentile of the sorted steps: with 1000 steps this is index 900. Taking
            // the maximum would let one sharp attack in the music excuse an audible jump at the
            // seam.
            float typical = steps[(int)(steps.Length * 0.9)];
            Assert.True(MathF.Abs(s[^1] - s[0]) <= typical, $"{t.Name} seam jumps {MathF.Abs(s[^1] - s[0]):F3} (typical {typical:F3})");
            // And the loop is not faded out and in at its ends, which would dip audibly every time round.
            const int window = 1102; // 50 ms
            double overall = Rms(s, 0, s.Length);
            // A tenth of the overall RMS is 20 dB down, so a quiet opening passes and a fade from
            // silence does not.
            Assert.True(Rms(s, 0, window) > 0.1 * overall, $"{t.Name} starts faded");
            Assert.True(Rms(s, s.Length - window, window) > 0.1 * overall, $"{t.Name} ends faded");
        }
    }

    [Fact]
    public void No_track_comes_round_again_inside_its_loop_and_no_two_tracks_are_alike()
    {
        var tracks = _sounds.GetAll(SoundNames.Music);
        var shapes = MusicComposer.Tracks();
        // Tracks and shapes are paired by index from here on, for the bar length and for the names
        // in the messages.
        Assert.Equal(shapes.Count, tracks.Count);
        // Every four bars against every later four: a track that plays a passage again (or a short loop over and
        // over) matches itself there.
        var alike = new (int from, int to, double r)[tracks.Count];
        // Each iteration writes only its own slot, so no lock is needed; the assertions wait until
        // the results are in and then run in track order.
        Parallel.For(0, tracks.Count, t => alike[t] = MostAlike(tracks[t].Samples, tracks[t].SampleRate, shapes[t].BarSeconds, 4));
        for (int t = 0; t < tracks.Count; t++)
        {
            var (from, to, r) = alike[t];
            Assert.True(r < RepeatCorrelation, $"{shapes[t].For}: bars {from + 1}-{from + 4} come back at bar {to + 1} (correlation {r:F2})");
        }
        for (int a = 0; a < tracks.Count; a++)
            for (int b = a + 1; b < tracks.Count; b++)
            {
                double r = Correlation(tracks[a].Samples, tracks[b].Samples);
                Assert.True(r < 0.5, $"{shapes[a].For} and {shapes[b].For} correlate {r:F2}");
            }
    }

    /// <summary>A passage played again correlates near 1 with itself; different tunes over the same chords stay below this.</summary>
    internal const double RepeatCorrelation = 0.9;

    /// <summary>The two stretches of <paramref name="span"/> bars, starting on bar lines, that are most alike, and how alike (−1 to 1).</summary>
    internal static (int from, int to, double r) MostAlike(float[] s, int rate, float barSeconds, int span)
    {
        // Rounded, so that a length a few samples short of a bar line still counts the last bar.
        // At 22050 Hz, 120 s of 2 s bars gives 2,646,000 / 44,100 = 60.
        int bars = (int)Math.Round(s.Length / (barSeconds * rate));
        // Worked out from the bar number each time, so the lost fraction of a sample does not add
        // up over the track.
        int Start(int bar) => (int)(bar * barSeconds * rate);
        int window = Start(span);
        (int, int, double) best = (0, 0, -1);
        // With 60 bars and a span of 4, i and j stop at 56. Since j starts just one bar after i,
        // overlapping stretches are compared too, which is what catches a loop of one or two bars.
        for (int i = 0; i + span <= bars; i++)
            for (int j = i + 1; j + span <= bars; j++)
            {
                int x0 = Start(i), y0 = Start(j);
                double xy = 0, xx = 0, yy = 0;
                // Taking each third sample cuts the work to a third; both stretches are thinned
                // alike, so a true repeat still scores near 1.
                for (int k = 0; k < window; k += 3)
                {
                    float x = s[x0 + k], y = s[y0 + k];
                    xy += x * y; xx += x * x; yy += y * y;
                }
                double r = xy / Math.Sqrt(xx * yy + 1e-12);
                // Strictly greater, so among equal scores the earliest pair is reported.
                if (r > best.Item3) best = (i, j, r);
            }
        return best;
    }

    [Fact]
    public void The_failed_swap_sound_sits_with_the_pops_and_the_music()
    {
        // Loudness as the ear takes a short sound: the loudest tenth of a second, in dB.
        static double Loudest(AudioClip c)
        {
            // At 22050 Hz the window is 2205 samples and moves on by 551, so a peak that straddles
            // two windows is still caught by one between them. A shorter clip is measured as a
            // whole. The clip must have at least 4 samples, or the quarter step would be 0 and the
            // loop would not end.
            int window = Math.Min(c.Samples.Length, c.SampleRate / 10);
            double best = 0;
            for (int i = 0; i + window <= c.Samples.Length; i += window / 4) best = Math.Max(best, Rms(c.Samples, i, window));
            return 20 * Math.Log10(best);
        }
        static double Level(AudioClip c) => 20 * Math.Log10(Rms(c.Samples, 0, c.Samples.Length));

        var wrong = _sounds.Get(SoundNames.WrongMatch);
        double pops = _sounds.GetAll(SoundNames.Destroy).Average(Loudest);
        // A difference in dB is a ratio of amplitudes: −3 is about 0.71 times the pops' level and
        // 1.5 about 1.19 times.
        Assert.InRange(Loudest(wrong) - pops, -3, 1.5);
        Assert.InRange(Level(wrong) - Level(_sounds.LevelMusic), -3, 1.5);
    }

    /// <summary>
    /// Root mean square of count samples starting at from; count must be above 0 and the stretch
    /// must lie inside the array.
    /// </summary>
    static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    [Fact]
    public void Lookups_of_missing_names_or_variants_fail_clearly()
    {
        Assert.Throws<KeyNotFoundException>(() => _sounds.Get("boing"));
        // Variants count from 0 and click has one, so index 1 is already past the end; swish has
        // two, which makes 2 the first missing index below.
        Assert.Throws<ArgumentOutOfRangeException>(() => _sounds.Get(SoundNames.Click, 1));
        Assert.False(_sounds.TryGet(SoundNames.Swish, 2, out _));
        Assert.True(_sounds.TryGet(SoundNames.Swish, 1, out var swish));
        Assert.Same(_sounds.Get(SoundNames.Swish, 1), swish);
    }

    [Fact]
    public void A_library_made_on_first_read_lasts_as_long_and_sounds_the_same()
    {
        // Deferred clips know their length before any sample exists. ToDictionary runs at once and
        // records that state, so it must come before the parallel read, which makes the samples.
        var deferred = SoundLibrary.Generate(deferred: true);
        // Each clip's lengths are read before its samples are made: made side by side, the music takes a moment.
        var lengths = deferred.Clips.Values.SelectMany(c => c).ToDictionary(c => c, c => (c.HasSamples, c.Length));
        Parallel.ForEach(deferred.Clips.Values.SelectMany(c => c), c => _ = c.Samples);
        foreach (var (name, clips) in _sounds.Clips)
            for (int v = 0; v < clips.Count; v++)
            {
                var made = clips[v];
                var later = deferred.Get(name, v);
                // The clip itself is the key, so this also needs Get to return a clip that Clips
                // holds.
                Assert.False(lengths[later].HasSamples);
                Assert.Equal(made.Length, lengths[later].Length);
                // Compared sample by sample with no tolerance: generation must be deterministic
                // and must not depend on the order or thread in which clips are made.
                Assert.Equal(made.Samples, later.Samples);
            }
    }
}

public class SoundOverrideTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets an empty folder and Dispose removes
    /// it with its files.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall_snd_").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes a 400-sample sine under the given file name. At 0.1 radian a sample it runs through
    /// about six cycles, so its highest sample comes very close to level. The tests recognise a
    /// replaced clip by that length or that peak.
    /// </summary>
    AudioClip Write(string file, float level)
    {
        var clip = new AudioClip("x", Enumerable.Range(0, 400).Select(i => level * MathF.Sin(i * 0.1f)).ToArray(), 22050);
        File.WriteAllBytes(Path.Combine(_dir, file), Wav.Encode(clip));
        return clip;
    }

    [Fact]
    public void Wav_files_replace_clips_and_variants_by_name()
    {
        Write("click.wav", 0.5f);
        Write("drop_1.wav", 0.25f);
        Write("block_destroy.wav", 0.125f);
        // Destroy has five generated variants, 0 to 4, so index 5 is the next free one.
        Write("destroy_5.wav", 0.75f);

        var sounds = SoundLibrary.Generate(_dir, deferred: true);

        Assert.Empty(sounds.Warnings);
        Assert.Equal(400, sounds.Get(SoundNames.Click).Samples.Length);
        Assert.Equal(22050, sounds.Get(SoundNames.Click).SampleRate);
        Assert.Equal(0.25f, sounds.Get(SoundNames.Drop, 1).Samples.Max(), 2);
        Assert.NotEqual(400, sounds.Get(SoundNames.Drop, 0).Samples.Length);
        // The underscore belongs to the effect's name here and must not be read as the start of a
        // variant number.
        Assert.Equal(0.125f, sounds.Get(SoundNames.BlockDestroy).Samples.Max(), 2);
        // One past the last variant adds a variant.
        Assert.Equal(6, sounds.GetAll(SoundNames.Destroy).Count);
        Assert.Equal(6, sounds.Clips[SoundNames.Destroy].Count);
    }

    [Fact]
    public void Bad_or_unmatched_files_are_skipped_with_warnings()
    {
        // The RIFF and WAVE marks are right but no format or data chunk follows, so the decoder
        // itself has to reject the file.
        File.WriteAllBytes(Path.Combine(_dir, "cash.wav"), "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        Write("boing.wav", 0.5f);
        // Star has variants 0 to 2; 7 would leave a gap after them, so the file is refused instead
        // of appended.
        Write("star_7.wav", 0.5f);

        var sounds = SoundLibrary.Generate(_dir, deferred: true);

        Assert.Equal(3, sounds.Warnings.Count);
        Assert.Contains(sounds.Warnings, w => w.Contains("cash.wav") && w.Contains("WAV:"));
        Assert.Contains(sounds.Warnings, w => w.Contains("boing.wav"));
        Assert.Contains(sounds.Warnings, w => w.Contains("star_7.wav"));
        // A broken file must leave the generated clip in place, so its length is compared with
        // that of a library made without the folder.
        Assert.Equal(SoundLibrary.Generate(deferred: true).Get(SoundNames.Cash).Samples.Length, sounds.Get(SoundNames.Cash).Samples.Length);
        Assert.Equal(3, sounds.GetAll(SoundNames.Star).Count);
    }
}
