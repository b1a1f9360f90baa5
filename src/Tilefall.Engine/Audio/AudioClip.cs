namespace Tilefall.Engine;

/// <summary>Mono or stereo PCM samples in -1..1, interleaved.</summary>
public sealed class AudioClip
{
    /// <summary>A clip over samples made beforehand; throws for a rate of 0 or less or a channel count other than 1 or 2.</summary>
    /// <param name="name">The name it is played and reported by.</param>
    /// <param name="samples">Samples in -1..1, interleaved left, right for stereo; kept, not copied.</param>
    /// <param name="sampleRate">Frames a second; the mixer resamples it to its own rate.</param>
    /// <param name="channels">1 (mono, played on both sides) or 2.</param>
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// A clip of a known length whose samples are made the first time someone reads them: a host without a
    /// sound device never pays for a clip nobody hears, while the clip still lasts as long.
    /// </summary>
    /// <param name="name">The name it is played and reported by.</param>
    /// <param name="sampleCount">Samples over all channels; reading throws if <paramref name="make"/> returns another number.</param>
    /// <param name="make">Makes the samples, once, on the first read (on whichever thread reads first).</param>
    /// <param name="sampleRate">Frames a second.</param>
    /// <param name="channels">1 or 2.</param>
    public AudioClip(string name, int sampleCount, Func<float[]> make, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        _make = make;
        SampleRate = sampleRate;
        Channels = channels;
    }

    float[]? _samples;
    Func<float[]>? _make;

    /// <summary>The name it was made with (sound names, file names), for lookups, logs and tests.</summary>
    public string Name { get; }
    /// <summary>The samples, interleaved by channel, in -1..1; made on first read for a deferred clip.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Make();
    /// <summary>Whether the samples exist yet (a deferred clip makes them on first read).</summary>
    public bool HasSamples => Volatile.Read(ref _samples) != null;
    /// <summary>Samples over all channels (known before a deferred clip is made).</summary>
    public int SampleCount { get; }
    /// <summary>Frames a second.</summary>
    public int SampleRate { get; }
    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }
    /// <summary>Duration in seconds, known without making the samples.</summary>
    public float Length => SampleCount / (float)(SampleRate * Channels);

    float[] Make()
    {
        lock (this)
        {
            if (_samples is { } done) return done;
            var made = _make!();
            if (made.Length != SampleCount)
                throw new InvalidOperationException($"clip '{Name}' was made {made.Length} samples long instead of its declared {SampleCount}");
            Volatile.Write(ref _samples, made);
            _make = null;
            return made;
        }
    }
}
