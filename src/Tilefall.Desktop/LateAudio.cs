using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// The game's sound output while the sound device is not open yet: the game is built on another thread while the
/// window and then the device open. Voices started before the device arrives wait here (and count as playing unless paused) and
/// are started on it by <see cref="Attach"/>; after that every call goes through. A voice whose clip is not made yet
/// (the music is made after the first frame) waits here too, its clip made on another thread, and starts at the
/// first <see cref="Update"/> after. Like the world it serves, it is used by one thread at a time: the building
/// thread, then, after the handover, the window's.
/// </summary>
sealed class LateAudio : IAudioBackend
{
    sealed class Waiting
    {
        public required AudioClip Clip;
        public float Volume;
        public bool Loop;
        public bool Paused;
        public float FadeIn;
    }

    readonly Dictionary<int, Waiting> _waiting = new();
    // Voices that waited here, by their number here, and their number on the device.
    readonly Dictionary<int, int> _moved = new();
    readonly List<int> _ready = new();
    IAudioBackend? _device;
    // Numbers above this are the device's own, shifted past the ones handed out before it came.
    int _shift;
    // Voices that wait for their clip after the device came are numbered below zero.
    int _lateIds;

    public bool Attached => _device != null;

    /// <summary>Starts on the device whatever was started before it (sounds and music), as they were left.</summary>
    public void Attach(IAudioBackend device)
    {
        if (_device != null) throw new InvalidOperationException("the sound device is attached already");
        _device = device;
        StartReady();
    }

    public int Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, 0f);

    public int Play(AudioClip clip, float volume, bool loop, float fadeIn)
    {
        if (_device is { } device && clip.HasSamples)
        {
            int on = device.Play(clip, volume, loop, fadeIn);
            return on == 0 ? 0 : on + _shift;
        }
        int id = _device == null ? ++_shift : --_lateIds;
        _waiting[id] = new Waiting { Clip = clip, Volume = volume, Loop = loop, FadeIn = fadeIn };
        // Made here, a long clip would hold the game's thread.
        if (!clip.HasSamples) Task.Run(() => _ = clip.Samples);
        return id;
    }

    public void Stop(int voice) => Stop(voice, 0f);

    public void Stop(int voice, float fadeOut)
    {
        if (_waiting.Remove(voice)) return;
        if (_device != null && Device(voice, forget: true) is int on) _device.Stop(on, fadeOut);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_waiting.TryGetValue(voice, out var v)) v.Paused = paused;
        else if (_device != null && Device(voice) is int on) _device.SetPaused(on, paused);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_waiting.TryGetValue(voice, out var v)) v.Volume = volume;
        else if (_device != null && Device(voice) is int on) _device.SetVolume(on, volume);
    }

    public bool IsPlaying(int voice) =>
        _waiting.TryGetValue(voice, out var v) ? !v.Paused : _device != null && Device(voice) is int on && _device.IsPlaying(on);

    public void Update(float dt)
    {
        if (_device == null) return;
        if (_waiting.Count > 0) StartReady();
        _device.Update(dt);
    }

    /// <summary>Starts on the device the waiting voices whose clips are made, as they were left.</summary>
    void StartReady()
    {
        _ready.Clear();
        foreach (var (id, v) in _waiting)
            if (v.Clip.HasSamples) _ready.Add(id);
        foreach (int id in _ready)
        {
            var v = _waiting[id];
            _waiting.Remove(id);
            int on = _device!.Play(v.Clip, v.Volume, v.Loop, v.FadeIn);
            if (on == 0) continue;
            if (v.Paused) _device.SetPaused(on, true);
            _moved[id] = on;
        }
    }

    int? Device(int voice, bool forget = false)
    {
        if (voice > _shift) return voice - _shift;
        if (!_moved.TryGetValue(voice, out int on)) return null;
        if (forget) _moved.Remove(voice);
        return on;
    }
}
