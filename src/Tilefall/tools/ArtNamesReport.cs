using System.Globalization;
using Tilefall.Art;
using Tilefall.Audio;

namespace Tilefall;

/// <summary>
/// The art-names command: every picture and sound an <c>--art</c> folder can replace, by file name, with the size
/// the built-in one has. Read from the libraries themselves (sizes measured, nothing painted or synthesized), so the
/// list cannot fall behind the art.
/// </summary>
public static class ArtNamesReport
{
    /// <summary>One replaceable file: its name in the folder and the built-in one's size.</summary>
    public readonly record struct Entry(string File, string Size);

    public static IReadOnlyList<Entry> Pictures()
    {
        var art = ArtLibrary.Generate(deferred: true);
        var list = new List<Entry>();
        foreach (string name in art.Names)
        {
            var s = art.Get(name);
            list.Add(new Entry(name + ".png", Pixels(s.Rect.Width, s.Rect.Height)));
        }
        for (int i = 0; i < ArtLibrary.BackdropCount; i++)
            list.Add(new Entry(ArtNames.Backdrop(i) + ".png", Pixels(ArtLibrary.BackdropWidth, ArtLibrary.BackdropHeight)));
        return list;
    }

    public static IReadOnlyList<Entry> Sounds()
    {
        var sounds = SoundLibrary.Generate(deferred: true);
        var list = new List<Entry>();
        foreach (var (_, clips) in sounds.Clips)
            foreach (var clip in clips)
                list.Add(new Entry(clip.Name + ".wav", string.Format(CultureInfo.InvariantCulture, "{0:0.00} s, {1} Hz, {2}",
                    clip.Length, clip.SampleRate, clip.Channels == 1 ? "mono" : "stereo")));
        list.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        return list;
    }

    static string Pixels(int w, int h) => string.Format(CultureInfo.InvariantCulture, "{0}×{1} px", w, h);

    public static int Run(TextWriter output)
    {
        output.WriteLine("Files an --art folder can hold, each replacing the built-in one of its name.");
        output.WriteLine();
        output.WriteLine("Pictures (PNG, at most 4096 pixels a side). Another size is fine: a picture keeps the built-in one's");
        output.WriteLine("width on screen, its height following its own proportions.");
        Write(output, Pictures());
        output.WriteLine();
        output.WriteLine("Sounds (WAV: PCM of 8, 16, 24 or 32 bits or float, mono or stereo, 1 to 384 kHz). NAME_i.wav is");
        output.WriteLine("variant i of a sound that has several; the lengths are the built-in ones', another length plays as it is.");
        Write(output, Sounds());
        return 0;
    }

    static void Write(TextWriter output, IReadOnlyList<Entry> entries)
    {
        int width = 0;
        foreach (var e in entries) width = Math.Max(width, e.File.Length);
        foreach (var e in entries) output.WriteLine($"  {e.File.PadRight(width)}  {e.Size}");
    }
}
