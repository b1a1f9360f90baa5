namespace Tilefall.Engine;

/// <summary>Mono or stereo PCM samples in -1..1, interleaved.</summary>
public sealed class AudioClip
{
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

    public string Name { get; }
    public float[] Samples => Volatile.Read(ref _samples) ?? Make();
    /// <summary>Whether the samples exist yet (a deferred clip makes them on first read).</summary>
    public bool HasSamples => Volatile.Read(ref _samples) != null;
    /// <summary>Samples over all channels (known before a deferred clip is made).</summary>
    public int SampleCount { get; }
    public int SampleRate { get; }
    public int Channels { get; }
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
