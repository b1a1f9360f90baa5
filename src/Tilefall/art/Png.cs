using System.Buffers.Binary;
using System.IO.Compression;
using Tilefall.Engine;

namespace Tilefall.Art;

/// <summary>
/// Minimal PNG reader and writer. Reads non-interlaced greyscale, RGB, palette, grey+alpha and RGBA
/// images (1–8 bit where the format allows, 16-bit by keeping the high byte); writes RGBA8.
/// Damaged files raise <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class Png
{
    static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    const int MaxSide = 16384;

    public static byte[] Encode(Texture2D texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    /// <summary>Encodes top-down RGBA8 pixels.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));

        int stride = width * 4;
        var raw = new byte[height * (stride + 1)];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            var prev = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            // Pick the filter with the smallest sum of signed residuals, the usual cheap heuristic.
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = prev.IsEmpty ? 0 : prev[i];
                    int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
                    byte v = (byte)(row[i] - Predict(type, a, b, c));
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore) { bestScore = score; bestType = type; candidate.CopyTo(best, 0); }
            }
            int o = y * (stride + 1);
            raw[o] = bestType;
            best.CopyTo(raw, o + 1);
        }

        using var zipped = new MemoryStream();
        using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var ms = new MemoryStream();
        ms.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", zipped.ToArray());
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static Texture2D Decode(byte[] data, string name = "png")
    {
        var (w, h, px) = DecodePixels(data);
        return new Texture2D(name, w, h, px);
    }

    /// <summary>Decodes to width, height and top-down RGBA8 pixels.</summary>
    public static (int Width, int Height, byte[] Rgba) DecodePixels(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw Bad("not a PNG file (bad signature)");

        int pos = 8;
        int width = 0, height = 0, depth = 0, colorType = -1;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        while (pos < data.Length)
        {
            if (pos + 12 > data.Length) throw Bad("file is truncated inside a chunk header");
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12L + len > data.Length) throw Bad("file is truncated inside a chunk");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            if (Crc32(data.Slice(pos + 4, 4 + len)) != crc)
                throw Bad($"checksum mismatch in chunk {System.Text.Encoding.ASCII.GetString(type)}");
            string t = System.Text.Encoding.ASCII.GetString(type);
            pos += 12 + len;

            if (colorType < 0 && t != "IHDR") throw Bad("first chunk is not IHDR");
            switch (t)
            {
                case "IHDR":
                    if (len != 13) throw Bad("IHDR has the wrong length");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colorType = body[9];
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw Bad($"unsupported size {width}x{height}");
                    if (body[10] != 0 || body[11] != 0) throw Bad("unknown compression or filter method");
                    if (body[12] != 0) throw Bad("interlaced images are not supported");
                    if (!ValidDepth(colorType, depth)) throw Bad($"invalid colour type {colorType} with bit depth {depth}");
                    break;
                case "PLTE":
                    if (len % 3 != 0 || len == 0 || len > 768) throw Bad("palette has an invalid length");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    trns = body.ToArray();
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            if (sawEnd) break;
        }
        if (colorType < 0) throw Bad("missing IHDR");
        if (!sawEnd) throw Bad("missing IEND (file is truncated)");
        if (idat.Length == 0) throw Bad("no image data");
        if (colorType == 3 && palette is null) throw Bad("palette image without a palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        int bitsPerPixel = channels * depth;
        int stride = (width * bitsPerPixel + 7) / 8;
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(long)height * (stride + 1)];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) throw Bad("image data is truncated");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("PNG:"))
        {
            throw Bad("image data is corrupt: " + e.Message);
        }

        Unfilter(raw, height, stride, bpp);
        return (width, height, ToRgba(raw, width, height, stride, depth, colorType, palette, trns));
    }

    static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    static void Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            byte type = raw[o];
            if (type > 4) throw Bad($"unknown row filter {type} on row {y}");
            int p = o - (stride + 1);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? raw[o + 1 + i - bpp] : 0;
                int b = y > 0 ? raw[p + 1 + i] : 0;
                int c = y > 0 && i >= bpp ? raw[p + 1 + i - bpp] : 0;
                raw[o + 1 + i] = (byte)(raw[o + 1 + i] + Predict(type, a, b, c));
            }
        }
    }

    static int Predict(int type, int a, int b, int c) => type switch
    {
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        4 => Paeth(a, b, c),
        _ => 0,
    };

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] ToRgba(byte[] raw, int w, int h, int stride, int depth, int colorType, byte[]? palette, byte[]? trns)
    {
        var o = new byte[w * h * 4];
        int maxVal = (1 << Math.Min(depth, 8)) - 1;
        for (int y = 0; y < h; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                switch (colorType)
                {
                    case 0:
                    {
                        int raw16 = Sample(raw, row, x, depth, 0, 1, out int v);
                        byte g = (byte)(v * 255 / maxVal);
                        o[i] = o[i + 1] = o[i + 2] = g;
                        o[i + 3] = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == raw16 ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        Sample(raw, row, x, depth, 0, 1, out int idx);
                        if (idx * 3 + 2 >= palette!.Length) throw Bad($"palette index {idx} out of range");
                        o[i] = palette[idx * 3]; o[i + 1] = palette[idx * 3 + 1]; o[i + 2] = palette[idx * 3 + 2];
                        o[i + 3] = trns != null && idx < trns.Length ? trns[idx] : (byte)255;
                        break;
                    }
                    case 2:
                    {
                        int r16 = Sample(raw, row, x, depth, 0, 3, out int r);
                        int g16 = Sample(raw, row, x, depth, 1, 3, out int g);
                        int b16 = Sample(raw, row, x, depth, 2, 3, out int b);
                        o[i] = (byte)r; o[i + 1] = (byte)g; o[i + 2] = (byte)b;
                        bool keyed = trns is { Length: >= 6 }
                            && BinaryPrimitives.ReadUInt16BigEndian(trns) == r16
                            && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == g16
                            && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == b16;
                        o[i + 3] = keyed ? (byte)0 : (byte)255;
                        break;
                    }
                    case 4:
                        Sample(raw, row, x, depth, 0, 2, out int gv);
                        Sample(raw, row, x, depth, 1, 2, out int av);
                        o[i] = o[i + 1] = o[i + 2] = (byte)gv; o[i + 3] = (byte)av;
                        break;
                    case 6:
                        for (int ch = 0; ch < 4; ch++) { Sample(raw, row, x, depth, ch, 4, out int cv); o[i + ch] = (byte)cv; }
                        break;
                }
            }
        }
        return o;
    }

    /// <summary>Reads one channel; returns the full-precision value (for transparency keys) and the 8-bit or packed value.</summary>
    static int Sample(byte[] raw, int row, int x, int depth, int channel, int channels, out int value)
    {
        switch (depth)
        {
            case 8:
                value = raw[row + x * channels + channel];
                return value;
            case 16:
            {
                int j = row + (x * channels + channel) * 2;
                value = raw[j];
                return (raw[j] << 8) | raw[j + 1];
            }
            default:
            {
                int bit = x * depth;
                int shift = 8 - depth - (bit & 7);
                value = (raw[row + (bit >> 3)] >> shift) & ((1 << depth) - 1);
                return value;
            }
        }
    }

    static InvalidDataException Bad(string why) => new("PNG: " + why);

    static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        var crcInput = new byte[4 + body.Length];
        head[4..].CopyTo(crcInput);
        body.CopyTo(crcInput, 4);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
