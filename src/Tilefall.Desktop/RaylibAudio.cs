using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// Plays the engine's clips on the sound device. One-shots are sounds with a few aliases per clip, so the
/// same effect can overlap itself; loops are streams fed from the clip and wrapped around, so music and
/// ambience loop without a gap. Voice handles stay valid until stopped; a finished one-shot's handle
/// answers "not playing".
/// </summary>
sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    const int MaxOverlap = 8;
    const int StreamChunkFrames = 4096;

    /// <summary>A clip on the device: its sound and the aliases that share its samples.</summary>
    sealed class ClipSounds
    {
        public required AudioClip Clip;
        public readonly List<Sound> Slots = new();
        public readonly List<int> Owners = new(); // voice playing each slot, 0 for none
    }

    sealed class Voice
    {
        public required AudioClip Clip;
        public ClipSounds? Sounds;
        public int Slot;
        public AudioStream Stream;
        public int StreamFrame;
        public bool Loop;
        public bool Paused;
        public long Started;
    }

    readonly Log _log;
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<ClipSounds> _clips = new();
    readonly List<int> _ended = new();
    readonly float[] _chunk;
    int _next = 1;
    long _plays;

    RaylibAudio(Log log)
    {
        _log = log;
        _chunk = new float[StreamChunkFrames * 2];
    }

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; playing silently.");
            return null;
        }
        // Larger stream buffers ride out a slow frame without a crackle.
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        log.Info("Sound device opened.");
        return new RaylibAudio(log);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length < clip.Channels) return 0;
        int id = _next++;
        var voice = new Voice { Clip = clip, Loop = loop, Started = ++_plays };
        if (loop) StartStream(voice, volume);
        else if (!StartSound(voice, id, volume)) return 0;
        _voices[id] = voice;
        return id;
    }

    bool StartSound(Voice voice, int id, float volume)
    {
        var sounds = SoundsOf(voice.Clip);
        if (sounds == null) return false;
        int slot = FreeSlot(sounds);
        voice.Sounds = sounds;
        voice.Slot = slot;
        sounds.Owners[slot] = id;
        var sound = sounds.Slots[slot];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return true;
    }

    /// <summary>A slot nobody plays; a new alias while under the cap; else the oldest one-shot of the clip gives way.</summary>
    int FreeSlot(ClipSounds s)
    {
        for (int i = 0; i < s.Slots.Count; i++)
            if (s.Owners[i] == 0 || !_voices.ContainsKey(s.Owners[i])) return i;
        if (s.Slots.Count < MaxOverlap)
        {
            s.Slots.Add(Raylib.LoadSoundAlias(s.Slots[0]));
            s.Owners.Add(0);
            return s.Slots.Count - 1;
        }
        int oldest = 0;
        for (int i = 1; i < s.Slots.Count; i++)
            if (_voices[s.Owners[i]].Started < _voices[s.Owners[oldest]].Started) oldest = i;
        Raylib.StopSound(s.Slots[oldest]);
        _voices.Remove(s.Owners[oldest]);
        return oldest;
    }

    ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSounds known && known.Clip == clip) return known;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            // Raylib's first field is the frame count (samples per channel), whatever its binding calls it.
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Sound {clip.Name} could not be loaded.");
            return null;
        }
        var s = new ClipSounds { Clip = clip };
        s.Slots.Add(sound);
        s.Owners.Add(0);
        _clips.Add(s);
        clip.HostHandle = s;
        return s;
    }

    void StartStream(Voice voice, float volume)
    {
        var clip = voice.Clip;
        voice.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        Raylib.SetAudioStreamVolume(voice.Stream, volume);
        // Both halves of the stream's buffer are filled before it starts.
        Feed(voice);
        Raylib.PlayAudioStream(voice.Stream);
    }

    /// <summary>Tops up a looping stream with the clip's samples, wrapping at its end.</summary>
    void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        int frames = samples.Length / channels;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(v.Stream); guard++)
        {
            for (int f = 0; f < StreamChunkFrames; f++)
            {
                int src = v.StreamFrame * channels;
                for (int c = 0; c < channels; c++) _chunk[f * channels + c] = samples[src + c];
                if (++v.StreamFrame >= frames) v.StreamFrame = 0;
            }
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunkFrames);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Loop)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else if (Owns(v, voice))
        {
            Raylib.StopSound(v.Sounds!.Slots[v.Slot]);
            v.Sounds.Owners[v.Slot] = 0;
        }
    }

    static bool Owns(Voice v, int id) => v.Sounds != null && v.Sounds.Owners[v.Slot] == id;

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.Loop)
        {
            if (paused) Raylib.PauseAudioStream(v.Stream);
            else Raylib.ResumeAudioStream(v.Stream);
        }
        else if (paused) Raylib.PauseSound(v.Sounds!.Slots[v.Slot]);
        else Raylib.ResumeSound(v.Sounds!.Slots[v.Slot]);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.Loop) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Sounds!.Slots[v.Slot], volume);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update(float dt)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            if (v.Loop) Feed(v);
            else if (!Raylib.IsSoundPlaying(v.Sounds!.Slots[v.Slot])) _ended.Add(id);
        }
        foreach (var id in _ended)
        {
            var v = _voices[id];
            _voices.Remove(id);
            if (Owns(v, id)) v.Sounds!.Owners[v.Slot] = 0;
        }
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _clips)
        {
            // Aliases share the first sound's samples, so they go first.
            for (int i = s.Slots.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(s.Slots[i]);
            Raylib.UnloadSound(s.Slots[0]);
            if (s.Clip.HostHandle == s) s.Clip.HostHandle = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
