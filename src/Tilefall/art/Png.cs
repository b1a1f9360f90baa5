using StbImageSharp;
using StbImageWriteSharp;
using Tilefall.Engine;

namespace Tilefall.Art;

/// <summary>
/// PNG files through StbImageSharp and StbImageWriteSharp: override pictures are read with it, screenshots and
/// contact sheets written with it. Files that are not pictures a game would ship raise
/// <see cref="InvalidDataException"/> with the reason, before any large buffer is allocated.
/// </summary>
public static class Png
{
    /// <summary>Largest PNG file read. Game art is well under a megabyte; a 4K backdrop fits.</summary>
    public const int MaxFileBytes = 16 << 20;
    /// <summary>Longest side accepted.</summary>
    public const int MaxSide = 4096;
    /// <summary>Most pixels accepted: a portrait 4K backdrop (2160 × 3840) and no more, 32 MB once decoded.</summary>
    public const int MaxPixels = 2048 * 4096;

    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Texture2D texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    /// <summary>Encodes top-down RGBA8 pixels.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Reads a PNG file within <see cref="MaxFileBytes"/> and decodes it.</summary>
    /// <exception cref="InvalidDataException">Too large, not a PNG, or damaged.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static Texture2D DecodeFile(string path, string name) => Decode(BoundedFile.ReadAllBytes(path, MaxFileBytes), name);

    public static Texture2D Decode(byte[] data, string name = "png")
    {
        var (w, h, px) = DecodePixels(data);
        return new Texture2D(name, w, h, px);
    }

    /// <summary>Decodes to width, height and top-down RGBA8 pixels (16-bit samples keep their high byte).</summary>
    public static (int Width, int Height, byte[] Rgba) DecodePixels(ReadOnlySpan<byte> data)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature)) throw Bad("not a PNG file (bad signature)");
        if (data.Length > MaxFileBytes) throw Bad($"larger than {BoundedFile.FormatBytes(MaxFileBytes)}");
        var bytes = data.ToArray();
        ImageResult image;
        try
        {
            // The header alone first: a picture too large for game art is refused before it costs memory.
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) ?? throw Bad("damaged header");
            if (info.Width <= 0 || info.Height <= 0) throw Bad($"a size of {info.Width}x{info.Height}");
            if (info.Width > MaxSide || info.Height > MaxSide || (long)info.Width * info.Height > MaxPixels)
                throw Bad($"{info.Width}x{info.Height} is larger than game art may be (at most {MaxSide} a side and {MaxPixels / 1_000_000.0:0.#} million pixels)");
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder signals damage with exceptions of several kinds, and its reasons are terse (after a PNG
            // fails it tries other formats, so the last reason may be theirs): say what is known, quote it briefly.
            throw Bad($"damaged or unsupported picture data (decoder says {DecoderReason(e)})");
        }
        if (image.Data == null || image.Data.Length != image.Width * image.Height * 4) throw Bad("truncated image data");
        return (image.Width, image.Height, image.Data);
    }

    static InvalidDataException Bad(string why) => new("PNG: " + why);

    static string DecoderReason(Exception e)
    {
        var kept = new System.Text.StringBuilder(60);
        foreach (char c in e.Message)
        {
            if (kept.Length == 60) break;
            if (c >= ' ' && c < '\u007f') kept.Append(c);
        }
        var printable = kept.ToString().Trim();
        return printable.Length > 0 ? $"\"{printable}\"" : e.GetType().Name;
    }
}
