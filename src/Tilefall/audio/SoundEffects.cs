/*
 * Synthesizes the short game effects from code, with no sample files. A recipe takes one buffer
 * from Buf, mixes tones, noise and bells into it at offsets in seconds, may then echo or low-pass
 * the whole mix, and ends in Finish, which sets the peak. SoundLibrary either runs the recipes
 * side by side, or calls LengthOf first and runs a recipe when its samples are read. Noise and
 * random draws start from fixed seeds, so a recipe repeats its result, and the only mutable state
 * is the per-thread pair that LengthOf and Buf share.
 */
using static Tilefall.Audio.Synth;

namespace Tilefall.Audio;

/// <summary>Recipes of the short effect clips. Each returns finished mono samples at <see cref="Rate"/>.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Samples per second. Buffer lengths, the synthesis calls and the clips SoundLibrary builds
    /// use this one value; a clip given another rate would play at the wrong pitch and speed.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Gives a silent buffer, the fraction of a sample cut off: 1.5 s makes 66150 samples. While
    /// LengthOf measures, it notes that length and returns an empty array instead. A recipe should
    /// call it once per run, since a second call would overwrite the measured length.
    /// </summary>
    static float[] Buf(float seconds)
    {
        int length = (int)(seconds * Rate);
        if (!t_measuring) return new float[length];
        t_measured = length;
        return [];
    }

    /// <summary>
    /// Set only while LengthOf runs a recipe. Being per thread, it cannot hand an empty buffer to a
    /// recipe that another thread is running for real.
    /// </summary>
    [ThreadStatic] static bool t_measuring;
    /// <summary>
    /// Length in samples from the latest measuring call of Buf on this thread, or -1 when the
    /// recipe has not reached Buf.
    /// </summary>
    [ThreadStatic] static int t_measured;

    /// <summary>
    /// How many samples a recipe makes, without making them: its buffer is empty while it runs, so every step
    /// of the synthesis has nothing to do.
    /// </summary>
    public static int LengthOf(Func<float[]> recipe)
    {
        t_measuring = true;
        // Cleared first, so a recipe that never calls Buf ends in the exception rather than
        // returning the length of the one measured before it.
        t_measured = -1;
        try
        {
            recipe();
            return t_measured >= 0 ? t_measured : throw new InvalidOperationException("the recipe made no buffer");
        }
        finally
        {
            // Reset even when the recipe throws; otherwise later recipes on this thread would get
            // empty buffers and produce silent clips of no length.
            t_measuring = false;
        }
    }

    /// <summary>
    /// Two falling sine blips, the higher one quieter and shorter, give the tick its edge.
    /// </summary>
    public static float[] Click()
    {
        var b = Buf(0.08f);
        Tone(b, Rate, 0f, 0.06f, 1900f, 950f, 0.03f, Wave.Sine, new Env(0.001f, 0.014f), 0.8f);
        Tone(b, Rate, 0f, 0.05f, 3800f, 2600f, 0.02f, Wave.Sine, new Env(0.0005f, 0.006f), 0.25f);
        return Finish(b, Rate, 0.7f, 0.001f);
    }

    /// <summary>Air whoosh: rising for a panel opening, falling for a panel closing.</summary>
    public static float[] Swish(bool opening)
    {
        var b = Buf(0.34f);
        // Opening and closing get different noise as well as opposite sweeps. The seed goes by
        // reference through both layers, so the order of the two Noise calls is part of the
        // result.
        uint seed = opening ? 17u : 23u;
        Noise(b, Rate, 0f, 0.32f, opening ? 500f : 3200f, opening ? 3400f : 450f, 1.6f, new Env(0.12f, 0.08f, 0f, 0.12f), 1f, ref seed);
        Noise(b, Rate, 0.02f, 0.28f, opening ? 900f : 5000f, opening ? 6000f : 800f, 3f, new Env(0.1f, 0.06f, 0f, 0.1f), 0.4f, ref seed);
        return Finish(b, Rate, 0.55f);
    }

    /// <summary>Soft wooden tok of a landing piece; the variants differ in pitch and body.</summary>
    public static float[] Drop(int variant)
    {
        float[] pitches = [520f, 610f, 690f, 460f];
        // Variants past the fourth reuse the pitches: 4 gives 520 Hz again, though its noise seed,
        // 9 instead of 5, still differs. A negative variant would index outside the array.
        float f = pitches[variant % pitches.Length];
        var b = Buf(0.16f);
        Tone(b, Rate, 0f, 0.14f, f * 1.35f, f, 0.018f, Wave.Sine, new Env(0.001f, 0.04f), 0.8f);
        Tone(b, Rate, 0f, 0.06f, f * 2.7f, f * 2.5f, 0.01f, Wave.Sine, new Env(0.001f, 0.012f), 0.22f);
        uint seed = 5u + (uint)variant;
        Noise(b, Rate, 0f, 0.02f, 2500f, 1800f, 1.2f, new Env(0.0005f, 0.004f), 0.3f, ref seed);
        return Finish(b, Rate, 0.5f, 0.001f);
    }

    /// <summary>
    /// Two notes falling by five semitones, the second starting at 0.18 s, just as the first ends.
    /// </summary>
    public static float[] Alert()
    {
        var b = Buf(0.45f);
        Tone(b, Rate, 0f, 0.18f, Midi(81), Wave.Triangle, new Env(0.004f, 0.09f, 0.4f, 0.04f), 0.7f);
        Tone(b, Rate, 0.18f, 0.25f, Midi(76), Wave.Triangle, new Env(0.004f, 0.12f, 0.3f, 0.06f), 0.7f);
        return Finish(b, Rate, 0.7f);
    }

    /// <summary>Tick-tock of a clock running out.</summary>
    public static float[] TimeOut()
    {
        var b = Buf(0.7f);
        uint seed = 41u;
        for (int i = 0; i < 4; i++)
        {
            float t = i * 0.16f;
            // Even beats are the higher tick, odd beats the lower tock.
            float f = i % 2 == 0 ? 1500f : 1050f;
            Tone(b, Rate, t, 0.07f, f, Wave.Sine, new Env(0.0008f, 0.018f), 0.7f);
            Noise(b, Rate, t, 0.02f, f * 2f, f * 2f, 4f, new Env(0.0005f, 0.005f), 0.5f, ref seed);
        }
        // Falls on the next beat of the same grid (4 × 0.16 = 0.64 s) and ends with the 0.7 s
        // buffer, so a longer note or wider spacing needs a longer buffer.
        Tone(b, Rate, 0.64f, 0.06f, 880f, Wave.Triangle, new Env(0.002f, 0.03f), 0.3f);
        return Finish(b, Rate, 0.7f);
    }

    /// <summary>Bright chime for the n-th star, each one a step higher.</summary>
    public static float[] Star(int n)
    {
        int[] notes = [84, 88, 91];
        // Notes 84, 88 and 91 form a rising major chord; n counts from 0, and 3 starts over at the
        // lowest.
        float f = Midi(notes[n % 3]);
        var b = Buf(0.8f);
        Bell(b, Rate, 0f, 0.7f, f, 0.7f);
        Bell(b, Rate, 0.05f, 0.6f, f * 1.5f, 0.25f);
        // Four quiet sparkles at 2, 2.5, 3 and 3.5 times the base pitch, 0.05 s apart.
        for (int i = 0; i < 4; i++) Tone(b, Rate, 0.03f + i * 0.05f, 0.18f, f * (2f + i * 0.5f), Wave.Sine, new Env(0.002f, 0.05f), 0.08f);
        // Comes after the notes so that it repeats them all, and before Finish so that the peak is
        // set with the echo included.
        Echo(b, Rate, 0.09f, 0.25f);
        return Finish(b, Rate, 0.8f);
    }

    /// <summary>0: the wah-wah of a level running out; 1: the little sad tune of the game-over panel.</summary>
    public static float[] GameOver(int variant)
    {
        if (variant == 0)
        {
            var b = Buf(1.35f);
            // Semitone steps down. Notes start every 0.26 s but last 0.28 s, so each overlaps the
            // next slightly and the line has no gaps.
            float[] notes = [67, 66, 65];
            for (int i = 0; i < 3; i++)
                Tone(b, Rate, i * 0.26f, 0.28f, Midi(notes[i]), Midi(notes[i]) * 0.985f, 0.25f, Wave.SoftSaw, new Env(0.02f, 0.2f, 0.6f, 0.06f), 0.5f);
            // The fourth note takes the next slot (3 × 0.26 = 0.78 s), is held about twice as long
            // and sags by 0.6 of a semitone.
            Tone(b, Rate, 0.78f, 0.55f, Midi(64), Midi(63.4f), 0.5f, Wave.SoftSaw, new Env(0.02f, 0.4f, 0.5f, 0.15f), 0.55f, 5.5f, 0.018f);
            // Filters what is already in the buffer, so a layer added below this line would stay
            // bright.
            LowPass(b, Rate, 1800f);
            return Finish(b, Rate, 0.75f);
        }
        else
        {
            var b = Buf(1.5f);
            float[] notes = [72, 69, 65, 62];
            for (int i = 0; i < 4; i++) Marimba(b, i * 0.17f, 0.5f, Midi(notes[i]), 0.6f);
            // A minor chord enters at 0.7 s, while the last tune note, begun at 0.51 s, still
            // rings.
            foreach (float n in new float[] { 50, 57, 62, 65 }) Tone(b, Rate, 0.7f, 0.78f, Midi(n), Wave.Triangle, new Env(0.03f, 0.5f, 0.2f, 0.2f), 0.2f);
            Echo(b, Rate, 0.12f, 0.2f);
            return Finish(b, Rate, 0.75f);
        }
    }

    /// <summary>
    /// Adds a struck-bar note to the caller's buffer: a sine at f whose decay scales with dur, plus
    /// a quarter-strength tap two octaves up that covers only the first 30% of the note.
    /// </summary>
    static void Marimba(float[] b, float start, float dur, float f, float gain)
    {
        Tone(b, Rate, start, dur, f, Wave.Sine, new Env(0.002f, dur * 0.3f), gain);
        Tone(b, Rate, start, dur * 0.3f, f * 4f, Wave.Sine, new Env(0.001f, 0.015f), gain * 0.25f);
    }

    /// <summary>Coin ka-ching.</summary>
    public static float[] Cash()
    {
        var b = Buf(0.55f);
        Tone(b, Rate, 0f, 0.08f, Midi(83), Wave.SoftSquare, new Env(0.001f, 0.05f, 0.3f, 0.01f), 0.35f);
        // The second, higher note, the bell an octave above it and the noise burst share the 0.07
        // s start, so they land as one hit; move them together.
        Tone(b, Rate, 0.07f, 0.45f, Midi(88), Wave.SoftSquare, new Env(0.001f, 0.12f, 0f, 0.05f), 0.35f);
        Bell(b, Rate, 0.07f, 0.45f, Midi(100), 0.25f);
        uint seed = 3u;
        Noise(b, Rate, 0.07f, 0.12f, 7000f, 6000f, 2f, new Env(0.001f, 0.03f), 0.25f, ref seed);
        return Finish(b, Rate, 0.7f);
    }

    /// <summary>Bubbly pop of a destroyed piece; the variants shift pitch and length.</summary>
    public static float[] Destroy(int variant)
    {
        float[] k = [1f, 1.12f, 1.26f, 0.9f, 1.34f];
        // Scales the pitches of every layer: variant 1 sweeps from 358.4 to 1097.6 Hz instead of
        // 320 to 980. Variants past the fifth reuse the factors.
        float m = k[variant % k.Length];
        var b = Buf(0.2f);
        // Each variant lasts 0.01 s longer: 0.12 s for variant 0, 0.16 s for variant 4. From
        // variant 9 on, the tone would outlast the 0.2 s buffer.
        Tone(b, Rate, 0f, 0.12f + 0.01f * variant, 320f * m, 980f * m, 0.05f, Wave.Sine, new Env(0.001f, 0.04f), 0.75f);
        Tone(b, Rate, 0.005f, 0.07f, 1400f * m, 2200f * m, 0.04f, Wave.Sine, new Env(0.001f, 0.015f), 0.2f);
        uint seed = 90u + (uint)variant;
        Noise(b, Rate, 0f, 0.03f, 3000f * m, 2000f * m, 1f, new Env(0.0005f, 0.006f), 0.35f, ref seed);
        return Finish(b, Rate, 0.6f, 0.001f);
    }

    /// <summary>
    /// A sinking low tone under two noise layers: a darkening blast and a quieter, brighter hiss
    /// that enters 0.04 s later. Its 0.85 peak is the highest used by these effects.
    /// </summary>
    public static float[] BoostBomb()
    {
        var b = Buf(0.95f);
        Tone(b, Rate, 0f, 0.7f, 130f, 38f, 0.45f, Wave.Sine, new Env(0.003f, 0.25f), 0.9f);
        uint seed = 7u;
        Noise(b, Rate, 0f, 0.8f, 900f, 160f, 0.7f, new Env(0.002f, 0.22f), 0.8f, ref seed);
        Noise(b, Rate, 0.04f, 0.85f, 5000f, 3000f, 0.8f, new Env(0.05f, 0.3f), 0.2f, ref seed);
        return Finish(b, Rate, 0.85f);
    }

    /// <summary>Magic glissando for the colour-changing boost.</summary>
    public static float[] BoostColorReplace()
    {
        var b = Buf(0.85f);
        int[] notes = [84, 88, 91, 96, 100, 103];
        // Starts are 0.055 s apart and each note lasts 0.4 s, so all six sound together once the
        // last enters at 0.275 s.
        for (int i = 0; i < notes.Length; i++)
            Tone(b, Rate, i * 0.055f, 0.4f, Midi(notes[i]), Wave.Triangle, new Env(0.003f, 0.12f), 0.4f);
        uint seed = 11u;
        Noise(b, Rate, 0f, 0.7f, 4000f, 9000f, 2.5f, new Env(0.2f, 0.25f), 0.25f, ref seed);
        Echo(b, Rate, 0.08f, 0.3f);
        return Finish(b, Rate, 0.75f);
    }

    /// <summary>
    /// Shorter than BoostBomb and led by noise: the blast is mixed above the low tone and darkens
    /// from 1400 to 180 Hz.
    /// </summary>
    public static float[] Explosion()
    {
        var b = Buf(0.75f);
        uint seed = 19u;
        Noise(b, Rate, 0f, 0.7f, 1400f, 180f, 0.6f, new Env(0.002f, 0.16f), 1f, ref seed);
        Tone(b, Rate, 0f, 0.45f, 95f, 36f, 0.3f, Wave.Sine, new Env(0.002f, 0.15f), 0.9f);
        return Finish(b, Rate, 0.85f);
    }

    /// <summary>Bright two-note ding when a star threshold is reached.</summary>
    public static float[] GetStarIngr()
    {
        var b = Buf(0.7f);
        Bell(b, Rate, 0f, 0.6f, Midi(86), 0.55f);
        // Seven semitones above the first bell; the sine below adds the first bell's octave at the
        // same moment.
        Bell(b, Rate, 0.08f, 0.6f, Midi(93), 0.5f);
        Tone(b, Rate, 0.08f, 0.5f, Midi(98), Wave.Sine, new Env(0.002f, 0.1f), 0.12f);
        return Finish(b, Rate, 0.8f);
    }

    /// <summary>Laser zap sweeping down with a whoosh, for a striped piece clearing its line.</summary>
    public static float[] StrippedExplosion()
    {
        var b = Buf(0.5f);
        Tone(b, Rate, 0f, 0.35f, 1700f, 180f, 0.28f, Wave.SoftSaw, new Env(0.002f, 0.12f), 0.45f);
        Tone(b, Rate, 0f, 0.3f, 2550f, 260f, 0.24f, Wave.Sine, new Env(0.002f, 0.08f), 0.2f);
        uint seed = 29u;
        Noise(b, Rate, 0f, 0.45f, 6000f, 700f, 1.2f, new Env(0.01f, 0.14f), 0.55f, ref seed);
        // Takes the harsh top off the saw and the noise together, so it must follow both.
        LowPass(b, Rate, 7000f);
        return Finish(b, Rate, 0.8f);
    }

    /// <summary>0: the rising flourish while the level wraps up; 1: the winning fanfare.</summary>
    public static float[] Complete(int variant)
    {
        if (variant == 0)
        {
            var b = Buf(1.1f);
            int[] notes = [72, 76, 79, 84];
            // Climbs a major chord in 0.1 s steps; the first three notes are short and the last is
            // held for 0.6 s.
            for (int i = 0; i < 4; i++) Brass(b, i * 0.1f, i == 3 ? 0.6f : 0.14f, Midi(notes[i]), 0.35f);
            Bell(b, Rate, 0.3f, 0.7f, Midi(96), 0.2f);
            Echo(b, Rate, 0.1f, 0.2f);
            return Finish(b, Rate, 0.8f);
        }
        else
        {
            var b = Buf(1.5f);
            int[] lead = [67, 72, 76, 79, 76, 79];
            // Start time of each lead note, matched by index: it needs at least as many entries as
            // lead. The uneven gaps make the rhythm.
            float[] at = [0f, 0.12f, 0.24f, 0.36f, 0.55f, 0.66f];
            for (int i = 0; i < lead.Length; i++) Brass(b, at[i], i == lead.Length - 1 ? 0.75f : 0.13f, Midi(lead[i]), 0.35f);
            // The major chord joins the final lead note at 0.66 s; a change to that last start
            // time must be repeated here and in the bell.
            foreach (int n in new[] { 60, 64, 67, 72 }) Tone(b, Rate, 0.66f, 0.8f, Midi(n), Wave.Triangle, new Env(0.02f, 0.5f, 0.4f, 0.25f), 0.14f, wrap: false);
            Bell(b, Rate, 0.66f, 0.8f, Midi(91), 0.18f);
            Echo(b, Rate, 0.11f, 0.18f);
            return Finish(b, Rate, 0.85f);
        }
    }

    /// <summary>
    /// Adds a horn-like note to the caller's buffer: the main tone starts half a percent flat and
    /// slides up to f, and a sine an octave higher at a quarter of the gain brightens it.
    /// </summary>
    static void Brass(float[] b, float start, float dur, float f, float gain)
    {
        Tone(b, Rate, start, dur, f * 0.995f, f, 0.03f, Wave.SoftSquare, new Env(0.012f, 0.15f, 0.55f, 0.05f), gain, 5.5f, 0.006f);
        Tone(b, Rate, start, dur, f * 2f, Wave.Sine, new Env(0.01f, 0.08f, 0.3f, 0.05f), gain * 0.25f);
    }

    /// <summary>Crunch of a hit obstacle: gritty noise grains over a low thud.</summary>
    public static float[] BlockDestroy()
    {
        var b = Buf(0.32f);
        uint seed = 61u;
        // Grains start every 0.028 s but last 0.05 s, so they overlap into one crunch. Each is
        // darker and softer: the first starts at 1800 Hz with gain 0.8, the sixth at 1050 Hz with
        // gain 0.4.
        for (int i = 0; i < 6; i++)
            Noise(b, Rate, i * 0.028f, 0.05f, 1800f - i * 150f, 1200f - i * 100f, 1.5f, new Env(0.001f, 0.012f), 0.8f - i * 0.08f, ref seed);
        Tone(b, Rate, 0f, 0.2f, 170f, 60f, 0.12f, Wave.Sine, new Env(0.002f, 0.06f), 0.7f);
        return Finish(b, Rate, 0.75f);
    }

    /// <summary>Soft "bonk" of a swap that matches nothing.</summary>
    public static float[] WrongMatch()
    {
        var b = Buf(0.34f);
        Tone(b, Rate, 0f, 0.12f, 300f, Wave.SoftSquare, new Env(0.003f, 0.05f, 0.4f, 0.02f), 0.4f);
        Tone(b, Rate, 0.12f, 0.2f, 220f, 205f, 0.2f, Wave.SoftSquare, new Env(0.003f, 0.08f, 0.3f, 0.05f), 0.4f);
        LowPass(b, Rate, 1400f);
        // A held square tone: at the pops' peak it would sound twice as loud as them and the music.
        return Finish(b, Rate, 0.3f);
    }

    /// <summary>Shuffle and a falling motif when the board has no moves and is dealt again.</summary>
    public static float[] NoMatch()
    {
        var b = Buf(0.85f);
        uint seed = 71u;
        Noise(b, Rate, 0f, 0.6f, 2600f, 300f, 1.1f, new Env(0.05f, 0.2f), 0.5f, ref seed);
        // Six equal ticks between 0.05 and 0.4 s, laid over the falling sweep, suggest pieces
        // being shuffled.
        for (int i = 0; i < 6; i++) Noise(b, Rate, 0.05f + i * 0.07f, 0.03f, 3000f, 3000f, 3f, new Env(0.001f, 0.008f), 0.4f, ref seed);
        int[] notes = [79, 74, 67];
        // The last note starts at 0.42 s and ends at 0.82 s, just inside the 0.85 s buffer.
        for (int i = 0; i < 3; i++) Marimba(b, 0.1f + i * 0.16f, 0.4f, Midi(notes[i]), 0.5f);
        return Finish(b, Rate, 0.75f);
    }

    /// <summary>Sparkly upward shimmer when a striped piece or colour bomb appears.</summary>
    public static float[] AppearStripedColorBomb()
    {
        var b = Buf(0.55f);
        Tone(b, Rate, 0f, 0.4f, 620f, 1250f, 0.3f, Wave.Triangle, new Env(0.01f, 0.15f), 0.35f);
        // The fixed seed gives the same scatter of pitches on every run.
        var rng = new Random(4);
        for (int i = 0; i < 10; i++)
        {
            float t = i * 0.035f;
            // Climbs 350 Hz per sparkle with up to 300 Hz of scatter. As the scatter is smaller
            // than the step, the pitches still always rise.
            float f = 2000f + i * 350f + (float)rng.NextDouble() * 300f;
            Tone(b, Rate, t, 0.12f, f, Wave.Sine, new Env(0.001f, 0.03f), 0.18f);
        }
        Echo(b, Rate, 0.07f, 0.25f);
        return Finish(b, Rate, 0.7f);
    }

    /// <summary>Pop and a springy boing as a package forms.</summary>
    public static float[] AppearPackage()
    {
        var b = Buf(0.48f);
        uint seed = 83u;
        Noise(b, Rate, 0f, 0.025f, 1500f, 1000f, 1f, new Env(0.0005f, 0.006f), 0.5f, ref seed);
        Tone(b, Rate, 0.01f, 0.42f, 180f, 240f, 0.06f, Wave.Triangle, new Env(0.003f, 0.14f), 0.7f, 11f, 0.09f);
        // Doubles the tone above at exactly twice its pitch. Start, glide and wobble figures match
        // that line, so the two stay an octave apart; change them in both.
        Tone(b, Rate, 0.01f, 0.3f, 360f, 480f, 0.06f, Wave.Sine, new Env(0.003f, 0.08f), 0.25f, 11f, 0.09f);
        return Finish(b, Rate, 0.75f);
    }

    /// <summary>Deep thump with crackles as a package bursts.</summary>
    public static float[] DestroyPackage()
    {
        var b = Buf(0.65f);
        Tone(b, Rate, 0f, 0.4f, 110f, 42f, 0.25f, Wave.Sine, new Env(0.002f, 0.12f), 0.9f);
        uint seed = 97u;
        // Places the crackles in time, while seed drives their noise; both are fixed, so the burst
        // is the same on every run.
        var rng = new Random(9);
        for (int i = 0; i < 14; i++)
        {
            // Crackles fall anywhere from 0.02 to 0.47 s, in no order, and the gain below drops
            // with t, so late ones are fainter: about 0.34 at the start, 0.19 at the end.
            float t = 0.02f + (float)rng.NextDouble() * 0.45f;
            Noise(b, Rate, t, 0.015f, 4000f, 3500f, 2f, new Env(0.0005f, 0.004f), 0.35f * (1f - t), ref seed);
        }
        Noise(b, Rate, 0f, 0.3f, 800f, 300f, 0.8f, new Env(0.002f, 0.08f), 0.5f, ref seed);
        return Finish(b, Rate, 0.85f);
    }

    /// <summary>Big magical whoosh with a shimmering chord and a low boom.</summary>
    public static float[] ColorBombExpl()
    {
        var b = Buf(1.3f);
        uint seed = 101u;
        // The rising whoosh builds towards 0.4 s, where the falling noise and the boom start, with
        // the chord and bell within 0.02 s of them. Shift one and the burst loses its single
        // impact.
        Noise(b, Rate, 0f, 0.5f, 400f, 5000f, 1.4f, new Env(0.25f, 0.1f, 0f, 0.2f), 0.5f, ref seed);
        Noise(b, Rate, 0.4f, 0.8f, 5000f, 600f, 1.2f, new Env(0.01f, 0.3f), 0.45f, ref seed);
        Tone(b, Rate, 0.4f, 0.6f, 120f, 40f, 0.4f, Wave.Sine, new Env(0.003f, 0.2f), 0.8f);
        // Start and end pitch are equal, so the chord notes do not slide; they ring until 1.28 s
        // of the 1.3 s buffer.
        foreach (int n in new[] { 84, 88, 91, 95 })
            Tone(b, Rate, 0.38f, 0.9f, Midi(n), Midi(n), 0f, Wave.Triangle, new Env(0.01f, 0.35f), 0.14f, 7f, 0.01f);
        Bell(b, Rate, 0.42f, 0.8f, Midi(96), 0.2f);
        Echo(b, Rate, 0.1f, 0.22f);
        return Finish(b, Rate, 0.85f);
    }
}
