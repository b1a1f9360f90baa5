/*
 * Tests the PNG codec in two ways. Pictures from Png.Encode must decode to the same bytes, and
 * files assembled by PngBuilder cover formats, interlacing and damage that need exact control over
 * the chunks. PngBuilder writes whatever header, rows and filter byte it is given without checking
 * that they agree, which is what lets the damage cases exist. Its Crc32 also serves the override
 * tests.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tilefall.Art;

namespace Tilefall.Tests.Art;

public class PngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void Encoded_pixels_decode_back_unchanged(int w, int h)
    {
        var rng = new Random(w * 100 + h);
        var rgba = new byte[w * h * 4];
        rng.NextBytes(rgba);
        // Smooth runs as well as noise, so every row filter gets chosen somewhere.
        for (int i = 0; i < rgba.Length / 2; i++) rgba[i] = (byte)(i / 7);
        // Makes the first pixel fully transparent; its colour bytes must still come back
        // unchanged.
        rgba[3] = 0;

        var (dw, dh, back) = Png.DecodePixels(Png.Encode(w, h, rgba));

        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(rgba, back);
    }

    /// <summary>
    /// Samples below 8 bits are packed from the high bit down, so 0b1000_0000 at 2 bits reads as
    /// palette entries 2 and 0. A grey key is a 16-bit value, so [0, 20] makes grey 20 transparent.
    /// Palette entries past the end of tRNS stay opaque, and 16-bit samples keep their high byte:
    /// 255, 9 becomes 255.
    /// </summary>
    public static TheoryData<string, int, int, byte[], byte[]?, byte[]?, byte[]> Formats => new()
    {
        // name, colour type, bit depth, one row of raw samples (2 pixels), palette, tRNS, expected RGBA
        { "grey 8", 0, 8, [0, 200], null, null, [0, 0, 0, 255, 200, 200, 200, 255] },
        { "grey 1-bit", 0, 1, [0b0100_0000], null, null, [0, 0, 0, 255, 255, 255, 255, 255] },
        { "grey with key", 0, 8, [10, 20], null, [0, 20], [10, 10, 10, 255, 20, 20, 20, 0] },
        { "rgb 8", 2, 8, [1, 2, 3, 250, 251, 252], null, null, [1, 2, 3, 255, 250, 251, 252, 255] },
        { "palette 8 with alpha", 3, 8, [1, 0], [9, 8, 7, 40, 50, 60], [128], [40, 50, 60, 255, 9, 8, 7, 128] },
        { "palette 2-bit", 3, 2, [0b1000_0000], [0, 0, 0, 1, 1, 1, 99, 98, 97], null, [99, 98, 97, 255, 0, 0, 0, 255] },
        { "grey alpha", 4, 8, [70, 10, 80, 255], null, null, [70, 70, 70, 10, 80, 80, 80, 255] },
        { "rgba 16", 6, 16, [1, 0, 2, 0, 3, 0, 4, 0, 255, 9, 254, 9, 253, 9, 252, 9], null, null, [1, 2, 3, 4, 255, 254, 253, 252] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_the_common_colour_formats(string name, int colorType, int depth, byte[] row, byte[]? palette, byte[]? trns, byte[] expected)
    {
        var file = PngBuilder.Build(2, 1, colorType, depth, [row], palette, trns);

        var (w, h, rgba) = Png.DecodePixels(file);

        Assert.True(w == 2 && h == 1, name);
        Assert.Equal(expected, rgba);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "signature", "bad signature" },
        { "truncated", "damaged" },
        { "checksum", "damaged" },
        { "no end", "damaged" },
        { "bad zlib", "damaged" },
        { "short data", "damaged" },
        { "bad filter", "damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_files_are_rejected_with_the_reason(string damage, string reason)
    {
        var good = Png.Encode(4, 4, new byte[64]);
        // The last 12 bytes are the IEND chunk, so cutting 20 also takes 8 bytes from the chunk
        // before it. The signature and IHDR chunk fill 33 bytes, so offset 43 lies in the body of
        // the next chunk and breaks its checksum. The default arm serves "bad filter", as PNG
        // knows only filters 0 to 4; a new kind of damage needs its own arm.
        byte[] bad = damage switch
        {
            "signature" => [.. good.Select((b, i) => i == 1 ? (byte)'X' : b)],
            "truncated" => good[..(good.Length - 20)],
            "checksum" => Flip(good, 33 + 10),
            "no end" => good[..(good.Length - 12)],
            "bad zlib" => PngBuilder.Build(1, 1, 6, 8, [[0, 0, 0, 0]], null, null, idatOverride: [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0x00]),
            "short data" => PngBuilder.Build(4, 4, 6, 8, [[0, 0, 0, 0]], null, null),
            _ => PngBuilder.Build(1, 1, 6, 8, [[0, 0, 0, 0]], null, null, filter: 9),
        };

        // Throws accepts this exact type only, so an end-of-stream or other exception escaping
        // from the decoder fails the test.
        var e = Assert.Throws<InvalidDataException>(() => Png.DecodePixels(bad));

        Assert.StartsWith("PNG:", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    [Fact]
    public void An_interlaced_file_decodes_like_any_other()
    {
        // A single pixel falls into the first Adam7 pass and leaves the others empty, so the raw
        // row is the same as in a plain file and Build needs no pass layout.
        var (w, h, rgba) = Png.DecodePixels(PngBuilder.Build(1, 1, 6, 8, [[9, 8, 7, 6]], null, null, interlace: 1));

        Assert.Equal((1, 1), (w, h));
        Assert.Equal([9, 8, 7, 6], rgba);
    }

    static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x55;
        return copy;
    }
}

/// <summary>Builds PNG files of any format for decoder tests (no filtering, one IDAT).</summary>
internal static class PngBuilder
{
    /// <summary>
    /// Each row must already be packed for the colour type and depth. The filter number is only
    /// written in front of the row, and idatOverride replaces the compressed data as it stands,
    /// still with a correct chunk checksum.
    /// </summary>
    public static byte[] Build(int w, int h, int colorType, int depth, byte[][] rows, byte[]? palette, byte[]? trns,
        int interlace = 0, int filter = 0, byte[]? idatOverride = null)
    {
        using var raw = new MemoryStream();
        foreach (var row in rows) { raw.WriteByte((byte)filter); raw.Write(row); }
        byte[] idat;
        if (idatOverride != null) idat = idatOverride;
        else
        {
            using var z = new MemoryStream();
            // The inner using closes the compressor before ToArray, because the last block and the
            // zlib checksum are written on closing.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
            idat = z.ToArray();
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)interlace;
        // PNG requires this order: the header first, and the palette before tRNS, with both before
        // the image data.
        Chunk(ms, "IHDR", ihdr);
        if (palette != null) Chunk(ms, "PLTE", palette);
        if (trns != null) Chunk(ms, "tRNS", trns);
        Chunk(ms, "IDAT", idat);
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(body);
        var crc = new byte[4];
        // The checksum covers the type and the body but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head[4..], .. body]));
        s.Write(crc);
    }

    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The chunk checksum of the PNG format.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Starting from all ones and inverting at the end gives 0 for empty input.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
