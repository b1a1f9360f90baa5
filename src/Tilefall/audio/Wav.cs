/*
 * Converts between WAV bytes and an AudioClip of interleaved float samples. Decode first walks the
 * chunks, noting only the format fields and the range of the data, then checks them together and
 * scales the samples to -1..1, so the two chunks may come in either order. Encode goes the other
 * way and writes a plain 44-byte header followed by 16-bit samples. Neither keeps any state
 * between calls.
 */
using System.Buffers.Binary;
using Tilefall.Engine;

namespace Tilefall.Audio;

/// <summary>
/// Minimal WAV reader (PCM 8/16/24/32-bit and IEEE float 32/64-bit, mono or stereo, plain or
/// extensible header) and 16-bit PCM writer. Damaged files raise <see cref="InvalidDataException"/>.
/// </summary>
public static class Wav
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Decode(byte[] data, string name = "wav")
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !Tag(span, 0, "RIFF") || !Tag(span, 8, "WAVE")) throw Bad("not a RIFF/WAVE file");

        int pos = 12;
        // -1 marks a format not seen yet; it cannot clash with a real code, which is read as an
        // unsigned 16-bit number.
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ReadOnlySpan<byte> samples = default;
        // Needed beside samples, because an empty data chunk and an absent one both leave an empty
        // span.
        bool haveData = false;
        while (pos + 8 <= span.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            int body = pos + 8;
            // body is at most span.Length here, so the unsigned comparison holds, and a size that
            // passes it also fits the int casts below.
            if (size > (uint)(span.Length - body)) throw Bad($"chunk '{System.Text.Encoding.ASCII.GetString(span.Slice(pos, 4))}' is truncated");
            var chunk = span.Slice(body, (int)size);
            if (Tag(span, pos, "fmt "))
            {
                if (size < 16) throw Bad("format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Read as signed: a rate above int.MaxValue turns negative and fails the range
                // check further down.
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) throw Bad("extensible format chunk is too short");
                    // The extensible header only wraps the real encoding, whose code is the first
                    // two bytes of the sub-format field at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
            }
            else if (Tag(span, pos, "data"))
            {
                samples = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }

        if (format < 0) throw Bad("missing format chunk");
        if (!haveData) throw Bad("missing data chunk");
        if (format != FormatPcm && format != FormatFloat) throw Bad($"unsupported encoding {format} (only PCM and float)");
        if (channels is < 1 or > 2) throw Bad($"unsupported channel count {channels}");
        if (rate is < 1000 or > 384000) throw Bad($"unsupported sample rate {rate}");
        bool okBits = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!okBits) throw Bad($"unsupported sample size of {bits} bits");
        int bytes = bits / 8;
        // For example, 16-bit stereo needs 2 * 2 = 4 bytes per frame.
        if (blockAlign != bytes * channels) throw Bad("block size does not match the sample format");
        // Counts samples over both channels and drops an incomplete sample, then an incomplete
        // frame: 11 bytes of 16-bit stereo give 5 samples, cut to 4.
        int count = samples.Length / bytes;
        count -= count % channels;
        if (count == 0) throw Bad("no samples");

        var o = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = samples.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. The 24-bit
            // case shifts left and back to copy bit 23 into the sign: bytes FF FF FF become -1,
            // not 16777215.
            float v = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
            // Float files may hold overs or garbage; keep the mixer's range.
            o[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, o, rate, channels);
    }

    /// <summary>Writes a 16-bit PCM WAV.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var o = new byte[44 + n * 2];
        var s = o.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 + n * 2 - 8. The data is always even
        // in length, so no padding byte is needed.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + n * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], n * 2);
        for (int i = 0; i < n; i++)
        {
            // Clamping comes before the cast, which would wrap: a sample of 2 gives 65534, and as
            // a short that is -2.
            short v = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return o;
    }

    /// <summary>
    /// The length test comes first, so a tag that would run past the end is a mismatch and not an
    /// exception.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> s, int at, string tag) =>
        s.Length >= at + 4 && s[at] == tag[0] && s[at + 1] == tag[1] && s[at + 2] == tag[2] && s[at + 3] == tag[3];

    static InvalidDataException Bad(string why) => new("WAV: " + why);
}
