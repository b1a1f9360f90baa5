using static Tilefall.Audio.Synth;

namespace Tilefall.Audio;

/// <summary>
/// The looping tracks: one for each region of the map and two for levels. A track opens with its theme and goes on
/// through sections composed from its style (chords, a tune that walks the scale, busier or sparer parts), long
/// enough that it plays over two minutes before it comes round again. Everything is rendered into a circular buffer
/// exactly one loop long, so note tails that run past the end ring on at the start and the loop joins without a seam.
/// </summary>
internal static class MusicComposer
{
    public const int Rate = 22050;
    /// <summary>Shortest loop, in seconds: a track is this long at least before it repeats.</summary>
    public const float MinLoopSeconds = 120f;

    readonly record struct Chord(int Root, bool Minor)
    {
        public int[] Tones => Minor ? [Root, Root + 3, Root + 7] : [Root, Root + 4, Root + 7];
    }

    /// <summary>
    /// A loop as it is played: a chord and a bar of tune for each bar, the sound, and how full each bar is played
    /// (<paramref name="Energy"/>: 0 sparse, without drums and with the arpeggio in quarters; 1 as the style has it; 2 busier).
    /// </summary>
    sealed record Song(float Bpm, Chord[] Chords, string[] Melody, bool Busy, Wave LeadWave, bool BellLead, int[] Energy);

    // Chord roots as MIDI notes in the bass octave.
    static Chord C => new(48, false);
    static Chord Am => new(45, true);
    static Chord F => new(41, false);
    static Chord G => new(43, false);
    static Chord Dm => new(50, true);
    static Chord D => new(50, false);
    static Chord Em => new(52, true);

    /// <summary>A track's character: its theme (the opening bars), key, tempo and sound.</summary>
    sealed record Style(float Bpm, int Key, bool MinorKey, bool Busy, Wave LeadWave, bool BellLead, Chord[] ThemeChords, string[] ThemeMelody, uint Seed);

    /// <summary>The first map region's theme: an easy-going walk in C major at 100 beats a minute, 8 bars.</summary>
    static readonly string[] MapTheme =
    [
        "G5 - E5 G5 A5 G5 E5 -",
        "C5 - E5 - A5 - G5 -",
        "F5 - A5 G5 F5 - C5 -",
        "D5 - G5 - B5 - A5 G5",
        "G5 - E5 G5 C6 - B5 -",
        "A5 - E5 - C5 E5 A5 -",
        "F5 - A5 - D6 - C6 A5",
        "B5 - D6 - G5 - . .",
    ];

    /// <summary>The first level track's theme: a bouncier tune in G major at 120 beats a minute, 12 bars.</summary>
    static readonly string[] LevelTheme =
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
    ];

    /// <summary>Map tracks in the order of the map's themes (meadow, beach, forest, candy, snow, lava).</summary>
    static readonly Style[] MapStyles =
    [
        new(100f, 0, false, false, Wave.Sine, true, [C, Am, F, G, C, Am, Dm, G], MapTheme, 1u),
        new(96f, 5, false, false, Wave.Sine, true, [], [], 11u),
        new(88f, 2, true, false, Wave.Triangle, true, [], [], 12u),
        new(112f, 9, false, true, Wave.SoftSquare, false, [], [], 13u),
        new(84f, 4, true, false, Wave.Sine, true, [], [], 14u),
        new(108f, 9, true, true, Wave.SoftSaw, false, [], [], 15u),
    ];

    static readonly Style[] LevelStyles =
    [
        new(120f, 7, false, true, Wave.SoftSquare, false, [G, D, Em, C, G, D, C, D, Em, C, G, D], LevelTheme, 2u),
        new(126f, 10, false, true, Wave.SoftSaw, false, [], [], 21u),
    ];

    /// <summary>One track as the music bank holds it: what it is for, how to make it, its length and its bar.</summary>
    internal sealed record Track(string For, Func<float[]> Make, int Length, float BarSeconds);

    /// <summary>
    /// Every track in the music bank's order: the first region's map track, the level tracks, then the other
    /// regions' map tracks.
    /// </summary>
    internal static IReadOnlyList<Track> Tracks()
    {
        var all = new List<Track>();
        void Add(string what, Style style) =>
            all.Add(new Track(what, () => Render(Compose(style), style.Seed), Length(style.Bpm, Bars(style)), BarSeconds(style.Bpm)));
        Add("map region 1", MapStyles[0]);
        for (int i = 0; i < LevelStyles.Length; i++) Add($"level {i + 1}", LevelStyles[i]);
        for (int r = 1; r < MapStyles.Length; r++) Add($"map region {r + 1}", MapStyles[r]);
        return all;
    }

    static float BarSeconds(float bpm) => 60f / bpm * 4f;

    /// <summary>Bars in a loop: the theme, then whole sections of eight, past the shortest loop.</summary>
    static int Bars(Style style)
    {
        int theme = style.ThemeMelody.Length;
        int needed = (int)MathF.Ceiling(MinLoopSeconds / BarSeconds(style.Bpm));
        int rest = Math.Max(0, needed - theme);
        return theme + (rest + 7) / 8 * 8;
    }

    static int Length(float bpm, int bars) => (int)MathF.Round(bars * BarSeconds(bpm) * Rate);

    // Scale steps of the major key and of the natural minor, and the chords built on each degree.
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11], Minor = [0, 2, 3, 5, 7, 8, 10];
    static readonly bool[] MajorQualities = [false, true, true, false, false, true, true], MinorQualities = [true, true, false, true, true, false, false];

    // Four-bar progressions by scale degree (0 = the key's own chord).
    static readonly int[][] Progressions =
    [
        [0, 5, 3, 4], [0, 4, 5, 3], [5, 3, 0, 4], [3, 4, 2, 5], [1, 4, 0, 0], [0, 3, 1, 4], [0, 2, 3, 4], [3, 0, 4, 5],
    ];

    // Rhythms of a bar in eighths: x a new note, - held, . rest. The last ones close a phrase.
    static readonly string[] Rhythms = ["x - x x x - x -", "x x x - x - x -", "x - - x x - x x", "x - x - x x x -", "x x x x x - - -", "x - x - x - x x", ". x x x x - x -"];
    static readonly string[] Closings = ["x - x - x - . .", "x x x - x - . .", "x - - - x - . ."];

    // How full each section plays, in turn; the theme plays as written.
    static readonly int[] SectionEnergy = [1, 2, 0, 1, 2, 1, 0, 2, 1, 2];

    /// <summary>The whole loop: the theme (or, without one, a first section), then the composed sections.</summary>
    static Song Compose(Style style)
    {
        int bars = Bars(style);
        var chords = new Chord[bars];
        var melody = new string[bars];
        var energy = new int[bars];
        int theme = style.ThemeMelody.Length;
        for (int b = 0; b < theme; b++)
        {
            chords[b] = style.ThemeChords[b];
            melody[b] = style.ThemeMelody[b];
            energy[b] = 1;
        }
        var rng = new Random((int)style.Seed);
        int[] scale = style.MinorKey ? Minor : Major;
        bool[] minor = style.MinorKey ? MinorQualities : MajorQualities;
        int previous = 72 + style.Key;
        for (int b = theme, section = 0; b < bars; section++)
        {
            int sectionEnergy = SectionEnergy[section % SectionEnergy.Length];
            var first = Progressions[rng.Next(Progressions.Length)];
            var second = Progressions[rng.Next(Progressions.Length)];
            for (int k = 0; k < 8 && b < bars; k++, b++)
            {
                int degree = (k < 4 ? first : second)[k % 4];
                // A section ends on the fifth (leaning on to the next) or, every other one, at home.
                if (k == 7) degree = section % 2 == 0 ? 4 : 0;
                int root = 40 + (style.Key + scale[degree]) % 12;
                chords[b] = new Chord(root, minor[degree]);
                melody[b] = Tune(rng, chords[b], scale, style.Key, k == 3 || k == 7, ref previous);
                energy[b] = sectionEnergy;
            }
        }
        return new Song(style.Bpm, chords, melody, style.Busy, style.LeadWave, style.BellLead, energy);
    }

    /// <summary>One bar of tune in eighths: chord tones on the beats, steps of the scale between them.</summary>
    static string Tune(Random rng, Chord chord, int[] scale, int key, bool closing, ref int previous)
    {
        string[] rhythm = (closing ? Closings[rng.Next(Closings.Length)] : Rhythms[rng.Next(Rhythms.Length)]).Split(' ');
        var cells = new string[8];
        var chordTones = chord.Tones;
        for (int e = 0; e < 8; e++)
        {
            if (rhythm[e] != "x") { cells[e] = rhythm[e]; continue; }
            int note;
            bool onBeat = e % 2 == 0;
            if (onBeat || (closing && e >= 4))
            {
                // The chord tone nearest a small leap from the last note.
                int aim = previous + rng.Next(-4, 5);
                note = Nearest(aim, chordTones);
            }
            else
            {
                int step = rng.Next(2) == 0 ? 1 : -1;
                if (rng.Next(4) == 0) step *= 2;
                note = ScaleStep(previous, step, scale, key);
            }
            // Kept in the lead's range; a tune that strays turns back.
            while (note > 86) note -= 12;
            while (note < 67) note += 12;
            previous = note;
            cells[e] = NoteName(note);
        }
        return string.Join(' ', cells);
    }

    static int Nearest(int aim, int[] chordTones)
    {
        int best = aim, distance = int.MaxValue;
        for (int octave = -2; octave <= 4; octave++)
            foreach (int t in chordTones)
            {
                int n = t + 12 * octave;
                if (Math.Abs(n - aim) < distance) (best, distance) = (n, Math.Abs(n - aim));
            }
        return best;
    }

    /// <summary>The note <paramref name="steps"/> steps of the scale away (a note off the scale first moves onto it).</summary>
    static int ScaleStep(int note, int steps, int[] scale, int key)
    {
        int n = note;
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            do n += Math.Sign(steps);
            while (Array.IndexOf(scale, ((n - key) % 12 + 12) % 12) < 0);
        }
        return n;
    }

    static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    static string NoteName(int midi) => Names[midi % 12] + (midi / 12 - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    static float[] Render(Song song, uint seed)
    {
        float beat = 60f / song.Bpm;
        float bar = beat * 4f;
        int bars = song.Chords.Length;
        var buf = new float[Length(song.Bpm, bars)];

        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            var chord = song.Chords[b];
            var tones = chord.Tones;
            int energy = song.Energy[b];
            bool busy = song.Busy ? energy > 0 : energy > 1;

            // Pad: the chord held softly through the bar.
            foreach (int n in tones)
                Tone(buf, Rate, t0, bar + 0.15f, Midi(n + 12), Wave.Triangle, new Env(0.25f, 0f, 1f, 0.3f), 0.035f, wrap: true);

            // Bass: root and fifth, with an octave bounce in the busy track.
            for (int q = 0; q < 4; q++)
            {
                int note = q % 2 == 0 ? chord.Root : chord.Root + 7;
                if (chord.Root > 47) note -= 12;
                if (energy == 0 && q % 2 == 1) continue;
                float len = busy ? beat * 0.45f : beat * 0.9f;
                Tone(buf, Rate, t0 + q * beat, len, Midi(note), Wave.Triangle, new Env(0.006f, 0.25f, 0.5f, 0.05f), 0.18f, wrap: true);
                Tone(buf, Rate, t0 + q * beat, len, Midi(note), Wave.Sine, new Env(0.006f, 0.3f, 0.4f, 0.05f), 0.14f, wrap: true);
                if (busy)
                    Tone(buf, Rate, t0 + (q + 0.5f) * beat, beat * 0.3f, Midi(note + 12), Wave.Triangle, new Env(0.004f, 0.1f, 0.2f, 0.03f), 0.1f, wrap: true);
            }

            // Marimba arpeggio in eighths over the chord (in quarters when sparse), rising or rocking by section.
            int[] pattern = energy > 1 ? [0, 2, 1, 3, 0, 2, 1, 3] : [0, 1, 2, 3, 2, 1, 2, 3];
            for (int e = 0; e < 8; e++)
            {
                if (energy == 0 && e % 2 == 1) continue;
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

            if (energy > 0) Drums(buf, busy, t0, beat, ref seed);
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

    static void Drums(float[] buf, bool busy, float t0, float beat, ref uint seed)
    {
        for (int q = 0; q < 4; q++)
        {
            float at = t0 + q * beat;
            bool kick = q % 2 == 0 || (busy && q == 3);
            if (kick) Tone(buf, Rate, busy && q == 3 ? at + beat * 0.5f : at, 0.18f, 150f, 48f, 0.08f, Wave.Sine, new Env(0.002f, 0.07f), 0.34f, wrap: true);
            if (q % 2 == 1)
                Noise(buf, Rate, at, 0.14f, 1800f, 1500f, 0.9f, new Env(0.001f, 0.045f), busy ? 0.22f : 0.12f, ref seed, wrap: true);
            for (int h = 0; h < 2; h++)
            {
                float accent = h == 1 ? 1f : 0.6f;
                Noise(buf, Rate, at + h * beat * 0.5f, 0.04f, 8000f, 7500f, 1.5f, new Env(0.001f, 0.012f), (busy ? 0.07f : 0.045f) * accent, ref seed, wrap: true);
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
