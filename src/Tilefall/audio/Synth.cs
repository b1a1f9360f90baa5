namespace Tilefall.Audio;

/// <summary>Oscillator shapes; the square and saw are softened to keep them free of harsh aliasing.</summary>
internal enum Wave { Sine, Triangle, SoftSquare, SoftSaw }

/// <summary>Attack, exponential decay towards a sustain level, and a release taper at the note's end (seconds).</summary>
internal readonly record struct Env(float Attack, float Decay, float Sustain = 0f, float Release = 0.02f);

/// <summary>Steps an envelope one sample at a time, with the decay as a constant factor rather than exp per sample.</summary>
internal struct EnvRunner
{
    readonly float _sustain, _decayStep;
    readonly int _attack, _release, _length;
    float _decay;
    int _i;

    public EnvRunner(Env env, int rate, int length)
    {
        _sustain = env.Sustain;
        _attack = Math.Max(1, (int)(env.Attack * rate));
        _release = Math.Max(1, (int)(env.Release * rate));
        _decayStep = env.Decay > 0f ? MathF.Exp(-1f / (env.Decay * rate)) : 1f;
        _length = length;
        _decay = 1f;
        _i = 0;
    }

    public float Next()
    {
        float level;
        if (_i < _attack) level = _i / (float)_attack;
        else { level = _sustain + (1f - _sustain) * _decay; _decay *= _decayStep; }
        int left = _length - _i;
        if (left < _release) level *= left / (float)_release;
        _i++;
        return level;
    }
}

/// <summary>Small synthesis kit working on plain float buffers.</summary>
internal static class Synth
{
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    const int TableSize = 4096;
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }

    /// <summary>Table sine of a phase in cycles; far cheaper than MathF.Sin and clean enough for music.</summary>
    public static float Sin(float phase)
    {
        float p = (phase - MathF.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = p - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float Osc(Wave w, float phase)
    {
        // phase in cycles
        switch (w)
        {
            case Wave.Triangle:
            {
                float p = phase - MathF.Floor(phase);
                return 1f - 4f * MathF.Abs(p - 0.5f);
            }
            case Wave.SoftSquare:
            {
                // A clipped sine: tanh-like curve without the cost of tanh.
                float x = 3f * Sin(phase);
                return x / (1f + MathF.Abs(x)) * 1.1f;
            }
            case Wave.SoftSaw:
                // First four harmonics of a saw: bright but smooth.
                return (Sin(phase) + Sin(2f * phase) * 0.5f + Sin(3f * phase) * 0.333f + Sin(4f * phase) * 0.25f) * 0.6f;
            default: return Sin(phase);
        }
    }

    /// <summary>
    /// Adds a tone whose pitch glides exponentially from f0 to f1 over the glide time. When
    /// <paramref name="wrap"/> is set, samples past the end continue at the start (for loops).
    /// </summary>
    public static void Tone(float[] buf, int rate, float start, float duration, float f0, float f1, float glide,
        Wave wave, Env env, float gain, float vibratoHz = 0f, float vibratoDepth = 0f, bool wrap = false)
    {
        int s0 = (int)(start * rate), n = (int)(duration * rate);
        float dt = 1f / rate;
        int glideN = (int)(glide * rate);
        // Pitch and decay are stepped by constant factors instead of pow/exp per sample.
        float fStep = glideN > 0 ? MathF.Pow(f1 / f0, 1f / glideN) : 1f;
        float f = glideN > 0 ? f0 : f1;
        var e = new EnvRunner(env, rate, n);
        float phase = 0f, vibPhase = 0f;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            float level = e.Next();
            float fi = f;
            if (vibratoDepth > 0f)
            {
                vibPhase += vibratoHz * dt;
                fi *= 1f + vibratoDepth * Sin(vibPhase) * MathF.Min(1f, i * dt / 0.15f);
            }
            phase += fi * dt;
            if (phase > 1024f) phase -= 1024f;
            buf[idx] += Osc(wave, phase) * level * gain;
            if (i < glideN) f *= fStep;
        }
    }

    public static void Tone(float[] buf, int rate, float start, float duration, float freq, Wave wave, Env env, float gain, bool wrap = false) =>
        Tone(buf, rate, start, duration, freq, freq, 0f, wave, env, gain, wrap: wrap);

    /// <summary>A struck bell or glockenspiel: inharmonic partials that die away at different speeds.</summary>
    public static void Bell(float[] buf, int rate, float start, float duration, float freq, float gain, bool wrap = false)
    {
        Tone(buf, rate, start, duration, freq, Wave.Sine, new Env(0.002f, duration * 0.35f, 0f, 0.03f), gain, wrap);
        Tone(buf, rate, start, duration, freq * 2.76f, Wave.Sine, new Env(0.001f, duration * 0.12f, 0f, 0.03f), gain * 0.35f, wrap);
        Tone(buf, rate, start, duration, freq * 5.4f, Wave.Sine, new Env(0.001f, duration * 0.05f, 0f, 0.02f), gain * 0.15f, wrap);
    }

    /// <summary>Filtered noise burst. The band-pass centre glides from c0 to c1 (Hz); q sets how narrow it is.</summary>
    public static void Noise(float[] buf, int rate, float start, float duration, float c0, float c1, float q, Env env, float gain, ref uint seed, bool wrap = false)
    {
        int s0 = (int)(start * rate), n = (int)(duration * rate);
        var f = new Biquad();
        var e = new EnvRunner(env, rate, n);
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            // Coefficients change slowly, so refresh them every few samples.
            if ((i & 31) == 0)
            {
                float t = i / (float)n;
                f.SetBandPass(c0 * MathF.Pow(c1 / c0, t), q, rate);
            }
            float white = NextNoise(ref seed);
            buf[idx] += f.Process(white) * e.Next() * gain;
        }
    }

    public static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    /// <summary>RBJ band-pass biquad (constant peak gain).</summary>
    internal struct Biquad
    {
        float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void SetBandPass(float centre, float q, int rate)
        {
            centre = Math.Clamp(centre, 20f, rate * 0.45f);
            float w = MathF.Tau * centre / rate;
            float alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2f * MathF.Cos(w) / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>One-pole low-pass over the whole buffer, to round off brightness.</summary>
    public static void LowPass(float[] buf, int rate, float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / rate), y = 0f;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>Low-pass for a loop: the filter is first run once around so its state at the seam matches.</summary>
    public static void LowPassLoop(float[] buf, int rate, float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / rate), y = 0f;
        foreach (float v in buf) y += a * (v - y);
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>Feedback echo, for a sense of room; the buffer must leave space for the tail.</summary>
    public static void Echo(float[] buf, int rate, float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * rate));
        for (int i = d; i < buf.Length; i++) buf[i] += buf[i - d] * feedback;
    }

    /// <summary>Scales the peak to the target and fades both ends so the clip starts and stops on silence.</summary>
    public static float[] Finish(float[] buf, int rate, float peak = 0.85f, float fadeIn = 0.003f, float fadeOut = 0.012f)
    {
        RemoveDc(buf);
        int fi = Math.Max(1, (int)(fadeIn * rate)), fo = Math.Max(1, (int)(fadeOut * rate));
        for (int i = 0; i < fi && i < buf.Length; i++) buf[i] *= i / (float)fi;
        for (int i = 0; i < fo && i < buf.Length; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
        Normalize(buf, peak);
        return buf;
    }

    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Gentle high-pass at a few hertz so a clip has no offset to thump at its ends.</summary>
    static void RemoveDc(float[] buf)
    {
        float prevX = 0f, prevY = 0f;
        const float r = 0.9995f;
        for (int i = 0; i < buf.Length; i++)
        {
            float y = buf[i] - prevX + r * prevY;
            prevX = buf[i];
            prevY = y;
            buf[i] = y;
        }
    }
}
