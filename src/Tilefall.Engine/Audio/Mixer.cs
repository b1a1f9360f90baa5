namespace Tilefall.Engine;

/// <summary>
/// The game's own mix, the same on the desktop (the device's thread asks for frames) and in a headless host (each
/// frame's real time is mixed, or only counted off): every voice resampled to one output rate and summed in stereo,
/// then the <see cref="MasterStage"/>. A clip asked for again in the same game frame plays once, a little louder,
/// instead of piling copies up in phase; at most <see cref="MaxCopies"/> one-shots of a clip sound at once, the oldest
/// giving way. Nothing stops dead: a stopped, paused or displaced voice fades out over <see cref="Fade"/>, a loop
/// fades in, and volume changes glide over the same time. Safe to call from the game's thread while another renders.
/// </summary>
public sealed class Mixer
{
    /// <summary>Output frames a second unless a host asks for another.</summary>
    public const int DefaultRate = 44100;
    /// <summary>Most one-shots of one clip sounding at once; the next one releases the oldest.</summary>
    public const int MaxCopies = 8;
    /// <summary>Seconds a voice takes to fade in or out, and a volume change to glide (5 ms).</summary>
    public const float Fade = 0.005f;

    sealed class Voice
    {
        public required AudioClip Clip;
        public required int Id;
        public bool Loop;
        public float Volume;
        public int Copies = 1;
        public float Gain;
        public bool Paused, Stopping;
        public long Window;
        public long Order;
        public double Position; // in the clip's frames
        public float Step; // gain change a frame while fading; 0 for the mixer's own

        public float Target => Stopping || Paused ? 0f : Volume * Louder(Copies);
    }

    readonly object _gate = new();
    readonly Dictionary<int, Voice> _live = new();
    readonly List<Voice> _sounding = new();
    readonly bool _makeClips;
    readonly float _gainStep;
    int _next = 1;
    long _order, _window;

    /// <summary>An empty mix; throws for a rate under 1000.</summary>
    /// <param name="rate">Output frames a second (stereo); every clip is resampled to it.</param>
    /// <param name="makeClips">
    /// Whether rendering may make a clip's samples; off where rendering runs on the device's thread, which must
    /// not stop to synthesize (a clip not made yet plays silent there, keeping its time).
    /// </param>
    public Mixer(int rate = DefaultRate, bool makeClips = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1000);
        Rate = rate;
        _makeClips = makeClips;
        Master = new MasterStage(rate);
        _gainStep = 1f / (Fade * rate);
    }

    /// <summary>Output frames a second.</summary>
    public int Rate { get; }
    /// <summary>The gain and limiter every rendered block goes through last.</summary>
    public MasterStage Master { get; }

    /// <summary>How much louder one voice plays for <paramref name="copies"/> asked for at once: +1.5 dB a doubling, at most +6 dB.</summary>
    public static float Louder(int copies) => MathF.Min(2f, 1f + 0.25f * MathF.Log2(copies));

    /// <summary>Starts a voice; 0 for a clip with no frame.</summary>
    public int Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, 0f);

    /// <summary>
    /// Starts a voice that rises from silence over <paramref name="fadeIn"/> seconds (at least <see cref="Fade"/>;
    /// a one-shot with none starts on its own attack); 0 for a clip with no frame.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop, float fadeIn)
    {
        if (clip.SampleCount < clip.Channels) return 0;
        volume = Math.Clamp(volume, 0f, 1f);
        lock (_gate)
        {
            if (!loop && SameFrame(clip) is { } again)
            {
                again.Copies++;
                again.Volume = MathF.Max(again.Volume, volume);
                return again.Id;
            }
            if (!loop) MakeRoomFor(clip);
            var voice = new Voice { Clip = clip, Id = _next++, Loop = loop, Volume = volume, Window = _window, Order = _order++ };
            // One-shots start on their own attack; a loop may start anywhere in its wave.
            voice.Gain = loop || fadeIn > 0 ? 0f : voice.Target;
            voice.Step = StepFor(fadeIn);
            _live[voice.Id] = voice;
            _sounding.Add(voice);
            return voice.Id;
        }
    }

    Voice? SameFrame(AudioClip clip)
    {
        foreach (var v in _live.Values)
            if (v.Clip == clip && !v.Loop && !v.Paused && v.Window == _window) return v;
        return null;
    }

    void MakeRoomFor(AudioClip clip)
    {
        Voice? oldest = null;
        int count = 0;
        foreach (var v in _live.Values)
        {
            if (v.Clip != clip || v.Loop) continue;
            count++;
            if (oldest == null || v.Order < oldest.Order) oldest = v;
        }
        if (count >= MaxCopies) Release(oldest!);
    }

    void Release(Voice v)
    {
        _live.Remove(v.Id);
        v.Stopping = true;
    }

    /// <summary>Releases the voice: it fades out over <see cref="Fade"/> and no longer counts as playing; unknown voices are ignored.</summary>
    public void Stop(int voice) => Stop(voice, 0f);

    /// <summary>Releases the voice as <see cref="Stop(int)"/> does, fading it out over <paramref name="fadeOut"/> seconds (at least <see cref="Fade"/>).</summary>
    public void Stop(int voice, float fadeOut)
    {
        lock (_gate)
            if (_live.TryGetValue(voice, out var v))
            {
                Release(v);
                v.Step = StepFor(fadeOut);
            }
    }

    float StepFor(float seconds) => seconds > Fade ? 1f / (seconds * Rate) : 0f;

    /// <summary>Pauses (fading out, keeping its place) or resumes (fading in) a voice; unknown voices are ignored.</summary>
    public void SetPaused(int voice, bool paused)
    {
        lock (_gate)
            if (_live.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    /// <summary>Sets a voice's volume, clamped to 0..1; it glides there over <see cref="Fade"/>. Unknown voices are ignored.</summary>
    public void SetVolume(int voice, float volume)
    {
        lock (_gate)
            if (_live.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Whether the voice is live and not paused: false once it ran out, was stopped or released for a newer copy.</summary>
    public bool IsPlaying(int voice)
    {
        lock (_gate) return _live.TryGetValue(voice, out var v) && !v.Paused;
    }

    /// <summary>The clips of the voices started and not stopped, with whether each loops and is paused.</summary>
    public List<(AudioClip Clip, bool Loop, bool Paused)> Voices()
    {
        lock (_gate) return _live.Values.OrderBy(v => v.Order).Select(v => (v.Clip, v.Loop, v.Paused)).ToList();
    }

    /// <summary>The game's frame is over: what it asks for next is a new play, not a copy.</summary>
    public void EndFrame()
    {
        lock (_gate) _window++;
    }

    /// <summary>Lets <paramref name="frames"/> output frames pass without making a sound (no samples are read).</summary>
    public void Advance(int frames)
    {
        lock (_gate)
        {
            for (int i = _sounding.Count - 1; i >= 0; i--)
            {
                var v = _sounding[i];
                v.Gain = v.Target;
                if (v.Stopping) { _sounding.RemoveAt(i); continue; }
                if (v.Paused) continue;
                if (Step(v, frames)) End(i);
            }
        }
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (interleaved left, right), master stage included.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_gate)
        {
            for (int i = _sounding.Count - 1; i >= 0; i--)
            {
                var v = _sounding[i];
                if (v.Gain == 0f && v.Target == 0f)
                {
                    if (v.Stopping) { _sounding.RemoveAt(i); continue; }
                    if (v.Paused) continue;
                }
                if (!v.Clip.HasSamples && !_makeClips)
                {
                    v.Gain = v.Target;
                    if (Step(v, frames)) End(i);
                    continue;
                }
                if (MixInto(stereo, v, frames)) End(i);
            }
        }
        Master.Process(stereo);
    }

    void End(int index)
    {
        var v = _sounding[index];
        _sounding.RemoveAt(index);
        if (_live.TryGetValue(v.Id, out var live) && live == v) _live.Remove(v.Id);
    }

    double StepOf(Voice v) => v.Clip.SampleRate / (double)Rate;

    /// <summary>Moves a voice on by output frames; true when a one-shot has run out.</summary>
    bool Step(Voice v, int frames)
    {
        int length = v.Clip.SampleCount / v.Clip.Channels;
        v.Position += frames * StepOf(v);
        if (v.Loop) { v.Position %= length; return false; }
        return v.Position >= length;
    }

    /// <summary>Adds one voice, interpolating its clip linearly; true when a one-shot has run out.</summary>
    bool MixInto(Span<float> stereo, Voice v, int frames)
    {
        var samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        int length = samples.Length / channels;
        double step = StepOf(v), pos = v.Position;
        float gain = v.Gain, target = v.Target;
        float gainStep = v.Step > 0 ? v.Step : _gainStep;
        // A long fade follows a quarter sine rather than a straight line: two tracks crossfading keep their summed
        // power, where straight lines would dip by 3 dB halfway.
        float top = v.Step > 0 ? MathF.Max(v.Volume * Louder(v.Copies), 1e-6f) : 0f;
        for (int f = 0; f < frames; f++)
        {
            if (gain != target)
                gain = gain < target ? MathF.Min(target, gain + gainStep) : MathF.Max(target, gain - gainStep);
            else if (gain == 0f && (v.Stopping || v.Paused)) break;
            int at = (int)pos;
            if (at >= length)
            {
                if (!v.Loop) { v.Position = pos; v.Gain = gain; return true; }
                pos -= length;
                at -= length;
            }
            float t = (float)(pos - at);
            int next = at + 1;
            if (next >= length) next = v.Loop ? 0 : -1;
            float l = Sample(samples, at, next, 0, channels, t);
            float r = channels == 2 ? Sample(samples, at, next, 1, 2, t) : l;
            float applied = top > 0 ? top * MathF.Sin(MathF.Min(1f, gain / top) * (MathF.PI / 2)) : gain;
            stereo[2 * f] += l * applied;
            stereo[2 * f + 1] += r * applied;
            pos += step;
        }
        v.Gain = gain;
        // A fade in is over once it arrives: later changes of volume glide as quickly as any other.
        if (gain == target && !v.Stopping) v.Step = 0f;
        if (v.Loop) pos %= length;
        v.Position = pos;
        return !v.Loop && pos >= length;
    }

    static float Sample(float[] s, int at, int next, int channel, int channels, float t)
    {
        float a = s[at * channels + channel];
        float b = next < 0 ? 0f : s[next * channels + channel];
        return a + (b - a) * t;
    }
}
