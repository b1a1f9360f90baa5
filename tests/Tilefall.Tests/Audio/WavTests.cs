/*
 * Checks the WAV reader against the writer and against bytes laid out by hand. The round trip goes
 * through Wav.Encode and back, while the table-driven tests feed Wav.Decode with output from
 * WavBuilder, so a mistake shared by encoder and decoder still shows. Format writes the body of a
 * fmt chunk, Riff frames chunks into a file, and Build joins the two with a data chunk. The damage
 * cases call those parts separately to leave out or spoil a single piece.
 */
using System.Buffers.Binary;
using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall.Tests.Audio;

public class WavTests
{
    [Fact]
    public void Sixteen_bit_round_trip_keeps_samples_rate_and_channels()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.123f };
        var clip = new AudioClip("t", samples, 32000, channels: 2);

        var back = Wav.Decode(Wav.Encode(clip));

        Assert.Equal((32000, 2), (back.SampleRate, back.Channels));
        Assert.Equal(samples.Length, back.Samples.Length);
        // Sixteen bits cannot hold 0.123 exactly, but one step is about 0.00003, so the values
        // still agree to three decimals.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 3);
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128: 255 gives (255 - 128) / 128 and 0 gives -1. Wider
    /// PCM is signed and little-endian, so 0, 0, 0x40 is 0x400000 of 0x800000, or 0.5. The float -2
    /// must come back as -1, because decoding limits samples to full scale.
    /// </summary>
    public static TheoryData<string, ushort, ushort, byte[], float[]> Encodings => new()
    {
        // name, format tag, bits, sample bytes, expected samples
        { "pcm 8", 1, 8, [128, 255, 0], [0f, 127 / 128f, -1f] },
        { "pcm 24", 1, 24, [0, 0, 0x40, 0, 0, 0xC0], [0.5f, -0.5f] },
        { "pcm 32", 1, 32, [0, 0, 0, 0x40], [0.5f] },
        { "float 32", 3, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-2f)], [0.25f, -1f] },
        { "float 64", 3, 64, BitConverter.GetBytes(-0.75), [-0.75f] },
        { "extensible pcm 16", 0xFFFE, 16, [0, 0x40, 0, 0xC0], [0.5f, -0.5f] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Reads_pcm_and_float_encodings(string name, ushort format, ushort bits, byte[] data, float[] expected)
    {
        var clip = Wav.Decode(WavBuilder.Build(format, 1, 22050, bits, data), name);

        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 4);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "not riff", "RIFF" },
        { "no fmt", "format chunk" },
        { "no data", "data chunk" },
        { "truncated data", "truncated" },
        { "adpcm", "encoding" },
        { "five channels", "channel" },
        { "bad block size", "block size" },
        { "empty", "no samples" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_files_are_rejected_with_the_reason(string damage, string reason)
    {
        // Each input breaks one thing, so the message can be tied to it. The truncated file is 44
        // header bytes plus 100 of data cut to 80, leaving 36 bytes where the chunk promises 100.
        // A block size of 3 contradicts mono 16-bit, which needs 2. The last arm serves "empty",
        // and a misspelt name would land there too.
        byte[] bad = damage switch
        {
            "not riff" => "RIFX0000WAVE"u8.ToArray(),
            "no fmt" => Riff(("data", [0, 0])),
            "no data" => Riff(("fmt ", Fmt(1, 1, 22050, 16))),
            "truncated data" => WavBuilder.Build(1, 1, 22050, 16, new byte[100])[..80],
            "adpcm" => WavBuilder.Build(2, 1, 22050, 4, new byte[10]),
            "five channels" => WavBuilder.Build(1, 5, 22050, 16, new byte[20]),
            "bad block size" => Riff(("fmt ", Fmt(1, 1, 22050, 16, blockAlign: 3)), ("data", new byte[6])),
            _ => WavBuilder.Build(1, 1, 22050, 16, []),
        };

        // Assert.Throws accepts this exact exception type only; a subclass or an index error from
        // reading too far fails the test.
        var e = Assert.Throws<InvalidDataException>(() => Wav.Decode(bad));

        Assert.StartsWith("WAV:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    static byte[] Fmt(ushort format, ushort channels, int rate, ushort bits, int? blockAlign = null) =>
        WavBuilder.Format(format, channels, rate, bits, blockAlign ?? channels * Math.Max(1, bits / 8));

    static byte[] Riff(params (string Tag, byte[] Body)[] chunks) => WavBuilder.Riff(chunks);
}

internal static class WavBuilder
{
    public static byte[] Build(ushort format, ushort channels, int rate, ushort bits, byte[] data) =>
        Riff(("fmt ", Format(format, channels, rate, bits, channels * Math.Max(1, bits / 8))), ("data", data));

    public static byte[] Format(ushort format, ushort channels, int rate, ushort bits, int blockAlign)
    {
        // The extensible tag only says that the real encoding stands later in the chunk, so the
        // body grows from 16 to 40 bytes.
        bool ext = format == 0xFFFE;
        var f = new byte[ext ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        // Bytes per second: 22050 frames of 2 bytes give 44100.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), bits);
        if (ext)
        {
            // Counts the bytes after this size field: 40 - 18 = 22.
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(18), bits);
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(24), 1); // PCM sub-format
        }
        return f;
    }

    public static byte[] Riff(params (string Tag, byte[] Body)[] chunks)
    {
        using var ms = new MemoryStream();
        ms.Write("RIFF"u8);
        // Holds the place of the size field, which is known only once the chunks are written and
        // is filled in below.
        ms.Write(new byte[4]);
        ms.Write("WAVE"u8);
        foreach (var (tag, body) in chunks)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(tag));
            var len = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(len, body.Length);
            ms.Write(len);
            ms.Write(body);
            // Chunks start on even offsets. The pad byte is not counted in the length: three 8-bit
            // samples store length 3 but take 4 bytes.
            if (body.Length % 2 == 1) ms.WriteByte(0);
        }
        var bytes = ms.ToArray();
        // The RIFF size leaves out the tag and the size field itself, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
