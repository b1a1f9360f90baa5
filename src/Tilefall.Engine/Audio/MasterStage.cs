namespace Tilefall.Engine;

/// <summary>
/// The last stage before the device: a fixed master gain for headroom, then a look-ahead peak limiter that keeps
/// every sample at or under <see cref="Ceiling"/>. The limiter sees a peak <see cref="LookAhead"/> before it
/// plays and lowers the gain smoothly over that time (a held minimum of the gains each sample needs, averaged
/// over the same window, so the gain at each sample is never above what that sample needs), then lets it back
/// up over <see cref="Release"/>. Works on interleaved stereo frames.
/// </summary>
public sealed class MasterStage
{
    /// <summary>Clips peak near full scale each; a few of them together still fit.</summary>
    public const float Gain = 0.5f;
    /// <summary>About −1.2 dBFS: under −1 dBFS with room for a resampler's ripple downstream.</summary>
    public const float Ceiling = 0.87f;
    /// <summary>Seconds the limiter sees ahead and holds the sound back (2 ms): it ramps the gain down over this time before a peak.</summary>
    public const float LookAhead = 0.002f;
    /// <summary>Seconds over which the gain comes back up after a peak (80 ms, exponential).</summary>
    public const float Release = 0.08f;

    readonly int _window;
    // The frames waiting to play, as a ring.
    readonly float[] _delayL, _delayR;
    // Sliding minimum of the needed gains: a ring of (frame, gain) pairs kept increasing from the front.
    readonly long[] _minAt;
    readonly float[] _minGain;
    int _minFront, _minCount;
    // Running average of the held gain.
    readonly float[] _held;
    double _heldSum;
    readonly float _releaseStep;
    float _envelope = 1f;
    long _frame;

    /// <summary>A stage for <paramref name="rate"/> frames a second, starting silent and at full gain.</summary>
    public MasterStage(int rate)
    {
        _window = Math.Max(2, (int)(LookAhead * rate));
        _delayL = new float[_window];
        _delayR = new float[_window];
        _minAt = new long[_window + 1];
        _minGain = new float[_window + 1];
        _held = new float[_window];
        Array.Fill(_held, 1f);
        _heldSum = _window;
        _releaseStep = 1f - MathF.Exp(-1f / (Release * rate));
    }

    /// <summary>The frames the limiter holds back before they play.</summary>
    public int Latency => _window - 1;

    /// <summary>
    /// Applies the gain and the limiter in place to interleaved stereo frames (an odd last sample is left as is). The
    /// output lags the input by <see cref="Latency"/> frames; state carries over from one call to the next.
    /// </summary>
    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i] * Gain, r = stereo[i + 1] * Gain;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;

            int slot = (int)(_frame % _window);
            PushNeed(need);
            float hold = _minGain[_minFront];
            _envelope = hold < _envelope ? hold : _envelope + (hold - _envelope) * _releaseStep;
            _heldSum += _envelope - _held[slot];
            _held[slot] = _envelope;
            float gain = (float)(_heldSum / _window);

            // The frame that leaves the delay is the oldest of the window every held gain was taken over.
            int outSlot = (int)((_frame + 1) % _window);
            _delayL[slot] = l;
            _delayR[slot] = r;
            stereo[i] = Math.Clamp(_delayL[outSlot] * gain, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(_delayR[outSlot] * gain, -Ceiling, Ceiling);
            _frame++;
        }
    }

    void PushNeed(float need)
    {
        int cap = _minAt.Length;
        while (_minCount > 0 && _minGain[(_minFront + _minCount - 1) % cap] >= need) _minCount--;
        int back = (_minFront + _minCount) % cap;
        _minAt[back] = _frame;
        _minGain[back] = need;
        _minCount++;
        if (_minAt[_minFront] <= _frame - _window)
        {
            _minFront = (_minFront + 1) % cap;
            _minCount--;
        }
    }
}
