using static Tilefall.Audio.Synth;

namespace Tilefall.Audio;

/// <summary>
/// The two looping tracks. Everything is rendered into a circular buffer exactly one loop long, so
/// note tails that run past the end ring on at the start and the loop joins without a seam.
/// </summary>
internal static class MusicComposer
{
    public const int Rate = 22050;

    readonly record struct Chord(int Root, bool Minor)
    {
        public int[] Tones => Minor ? [Root, Root + 3, Root + 7] : [Root, Root + 4, Root + 7];
    }

    sealed record Song(float Bpm, Chord[] Chords, string[] Melody, bool Busy, Wave LeadWave, bool BellLead);

    // Chord roots as MIDI notes in the bass octave.
    static Chord C => new(48, false);
    static Chord Am => new(45, true);
    static Chord F => new(41, false);
    static Chord G => new(43, false);
    static Chord Dm => new(50, true);
    static Chord D => new(50, false);
    static Chord Em => new(52, true);

    /// <summary>Map track: an easy-going walk in C major at 100 beats a minute, 8 bars.</summary>
    static Song MapSong => new(100f,
        [C, Am, F, G, C, Am, Dm, G],
        [
            "G5 - E5 G5 A5 G5 E5 -",
            "C5 - E5 - A5 - G5 -",
            "F5 - A5 G5 F5 - C5 -",
            "D5 - G5 - B5 - A5 G5",
            "G5 - E5 G5 C6 - B5 -",
            "A5 - E5 - C5 E5 A5 -",
            "F5 - A5 - D6 - C6 A5",
            "B5 - D6 - G5 - . .",
        ], Busy: false, Wave.Sine, BellLead: true);

    /// <summary>Level track: a bouncier tune in G major at 120 beats a minute, 12 bars.</summary>
    static Song LevelSong => new(120f,
        [G, D, Em, C, G, D, C, D, Em, C, G, D],
        [
            "D5 G5 B5 G5 D6 - B5 G5",
            "A5 - F#5 A5 D6 - A5 -",
            "G5 B5 E6 - D6 B5 G5 -",
            "E5 G5 C6 - B5 A5 G5 E5",
            "D5 G5 B5 G5 D6 - B5 D6",
            "F#6 - E6 D6 A5 - F#5 A5",
            "G5 - E5 G5 C6 - E6 -",
            "D6 - C6 B5 A5 - F#5 -",
            "E5 G5 B5 E6 - B5 G5 B5",
            "C6 - B5 A5 G5 - E5 G5",
            "B5 D6 G6 - D6 B5 G5 B5",
            "A5 - F#5 - D5 - . .",
        ], Busy: true, Wave.SoftSquare, BellLead: false);

    public static float[] MapTrack() => Render(MapSong, seed: 1u);
    public static float[] LevelTrack() => Render(LevelSong, seed: 2u);

    /// <summary>Samples in a track's loop, known without rendering it.</summary>
    public static int MapTrackLength => Length(MapSong);
    public static int LevelTrackLength => Length(LevelSong);

    static int Length(Song song)
    {
        float bar = 60f / song.Bpm * 4f;
        return (int)MathF.Round(song.Chords.Length * bar * Rate);
    }

    static float[] Render(Song song, uint seed)
    {
        float beat = 60f / song.Bpm;
        float bar = beat * 4f;
        int bars = song.Chords.Length;
        var buf = new float[Length(song)];

        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            var chord = song.Chords[b];
            var tones = chord.Tones;

            // Pad: the chord held softly through the bar.
            foreach (int n in tones)
                Tone(buf, Rate, t0, bar + 0.15f, Midi(n + 12), Wave.Triangle, new Env(0.25f, 0f, 1f, 0.3f), 0.035f, wrap: true);

            // Bass: root and fifth, with an octave bounce in the busy track.
            for (int q = 0; q < 4; q++)
            {
                int note = q % 2 == 0 ? chord.Root : chord.Root + 7;
                if (chord.Root > 47) note -= 12;
                float len = song.Busy ? beat * 0.45f : beat * 0.9f;
                Tone(buf, Rate, t0 + q * beat, len, Midi(note), Wave.Triangle, new Env(0.006f, 0.25f, 0.5f, 0.05f), 0.18f, wrap: true);
                Tone(buf, Rate, t0 + q * beat, len, Midi(note), Wave.Sine, new Env(0.006f, 0.3f, 0.4f, 0.05f), 0.14f, wrap: true);
                if (song.Busy)
                    Tone(buf, Rate, t0 + (q + 0.5f) * beat, beat * 0.3f, Midi(note + 12), Wave.Triangle, new Env(0.004f, 0.1f, 0.2f, 0.03f), 0.1f, wrap: true);
            }

            // Marimba arpeggio in eighths over the chord.
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int e = 0; e < 8; e++)
            {
                int step = pattern[e];
                int n = step == 3 ? tones[0] + 12 : tones[step];
                float f = Midi(n + 12);
                float at = t0 + e * beat * 0.5f;
                Tone(buf, Rate, at, beat * 0.9f, f, Wave.Sine, new Env(0.002f, beat * 0.25f), 0.075f, wrap: true);
                Tone(buf, Rate, at, beat * 0.2f, f * 4f, Wave.Sine, new Env(0.001f, 0.012f), 0.015f, wrap: true);
            }

            // Lead melody in eighths; "-" holds the previous note, "." rests.
            string[] cells = song.Melody[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int e = 0; e < cells.Length; e++)
            {
                if (cells[e] is "-" or ".") continue;
                int len = 1;
                while (e + len < cells.Length && cells[e + len] == "-") len++;
                float at = t0 + e * beat * 0.5f;
                float dur = len * beat * 0.5f;
                float f = Midi(NoteNumber(cells[e]));
                Lead(buf, song, at, dur, f, 0.2f);
                // A quieter echo a dotted eighth later gives the tune some space.
                Lead(buf, song, at + beat * 0.75f, dur, f, 0.06f);
            }

            Drums(buf, song, t0, beat, ref seed);
        }
        LowPassLoop(buf, Rate, 6500f);
        Normalize(buf, 0.8f);
        return buf;
    }

    static void Lead(float[] buf, Song song, float at, float dur, float f, float gain)
    {
        if (song.BellLead)
        {
            Tone(buf, Rate, at, dur + 0.35f, f, Wave.Sine, new Env(0.003f, 0.35f, 0.15f, 0.2f), gain, wrap: true);
            Tone(buf, Rate, at, 0.3f, f * 3f, Wave.Sine, new Env(0.002f, 0.06f), gain * 0.18f, wrap: true);
        }
        else
        {
            Tone(buf, Rate, at, dur * 0.95f, f, f, 0f, song.LeadWave, new Env(0.01f, 0.2f, 0.6f, 0.05f), gain * 0.7f, 5.5f, 0.005f, wrap: true);
            Tone(buf, Rate, at, dur * 0.95f, f * 2f, Wave.Sine, new Env(0.01f, 0.1f, 0.3f, 0.05f), gain * 0.15f, wrap: true);
        }
    }

    static void Drums(float[] buf, Song song, float t0, float beat, ref uint seed)
    {
        for (int q = 0; q < 4; q++)
        {
            float at = t0 + q * beat;
            bool kick = q % 2 == 0 || (song.Busy && q == 3);
            if (kick) Tone(buf, Rate, song.Busy && q == 3 ? at + beat * 0.5f : at, 0.18f, 150f, 48f, 0.08f, Wave.Sine, new Env(0.002f, 0.07f), 0.34f, wrap: true);
            if (q % 2 == 1)
                Noise(buf, Rate, at, 0.14f, 1800f, 1500f, 0.9f, new Env(0.001f, 0.045f), song.Busy ? 0.22f : 0.12f, ref seed, wrap: true);
            for (int h = 0; h < 2; h++)
            {
                float accent = h == 1 ? 1f : 0.6f;
                Noise(buf, Rate, at + h * beat * 0.5f, 0.04f, 8000f, 7500f, 1.5f, new Env(0.001f, 0.012f), (song.Busy ? 0.07f : 0.045f) * accent, ref seed, wrap: true);
            }
        }
    }

    /// <summary>"C5", "F#5", "Bb4" to MIDI note numbers (C4 = 60).</summary>
    internal static int NoteNumber(string name)
    {
        int[] offsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') throw new FormatException($"not a note: {name}");
        int n = offsets[letter - 'A'];
        int i = 1;
        if (i < name.Length && name[i] == '#') { n++; i++; }
        else if (i < name.Length && name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + n;
    }
}
