using System.Globalization;

namespace Tilefall.Desktop;

/// <summary>How much of a picture is not its most common colour: a blank or failed render is nearly all one.</summary>
static class BlankCheck
{
    /// <summary>Below this share of pixels that differ from the most common colour, a picture counts as blank.</summary>
    public const double MinimumVariedShare = 0.02;

    public static double VariedShare(ReadOnlySpan<byte> rgba)
    {
        int pixels = rgba.Length / 4;
        if (pixels == 0) return 0;
        var counts = new Dictionary<uint, int>();
        int top = 0;
        for (int i = 0; i < pixels; i++)
        {
            uint c = BitConverter.ToUInt32(rgba.Slice(i * 4, 4));
            ref int n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(counts, c, out _);
            if (++n > top) top = n;
        }
        return (pixels - top) / (double)pixels;
    }

    public static bool IsBlank(double variedShare) => variedShare < MinimumVariedShare;
}

/// <summary><c>check-image FILE</c>: exit 0 for a real picture, 1 when the file is missing, unreadable or blank.</summary>
static class ImageCheck
{
    /// <param name="path">Absolute.</param>
    public static int Run(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            Console.Error.WriteLine($"{path}: missing or empty");
            return 1;
        }
        (int Width, int Height, byte[] Rgba) image;
        try { image = Tilefall.Art.Png.DecodePixels(Tilefall.Engine.BoundedFile.ReadAllBytes(path, Tilefall.Art.Png.MaxFileBytes)); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: not a readable image ({e.Message})");
            return 1;
        }
        double varied = BlankCheck.VariedShare(image.Rgba);
        bool blank = BlankCheck.IsBlank(varied);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1}x{2}, {3:0.0}% of pixels differ from the most common colour: {4}",
            path, image.Width, image.Height, varied * 100, blank ? "BLANK" : "ok"));
        return blank ? 1 : 0;
    }
}
