using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// The game's sound output while the sound device is not open yet: the game is built on another thread while the
/// window and then the device open. Voices started before the device arrives wait here (and count as playing unless paused) and
/// are started on it by <see cref="Attach"/>; after that every call goes through. Like the world it serves, it is
/// used by one thread at a time: the building thread, then, after the handover, the window's.
/// </summary>
sealed class LateAudio : IAudioBackend
{
    sealed class Waiting
    {
        public required AudioClip Clip;
        public float Volume;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<int, Waiting> _waiting = new();
    // Voices started before the device came, by their number here, and their number on the device.
    readonly Dictionary<int, int> _moved = new();
    IAudioBackend? _device;
    // Numbers above this are the device's own, shifted past the ones handed out before it came.
    int _shift;

    public bool Attached => _device != null;

    /// <summary>Starts on the device whatever was started before it (sounds and music), as they were left.</summary>
    public void Attach(IAudioBackend device)
    {
        if (_device != null) throw new InvalidOperationException("the sound device is attached already");
        _device = device;
        foreach (var (id, v) in _waiting)
        {
            int on = device.Play(v.Clip, v.Volume, v.Loop);
            if (on == 0) continue;
            if (v.Paused) device.SetPaused(on, true);
            _moved[id] = on;
        }
        _waiting.Clear();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_device is { } device)
        {
            int on = device.Play(clip, volume, loop);
            return on == 0 ? 0 : on + _shift;
        }
        int id = ++_shift;
        _waiting[id] = new Waiting { Clip = clip, Volume = volume, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (_device == null) _waiting.Remove(voice);
        else if (Device(voice, forget: true) is int on) _device.Stop(on);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_device == null) { if (_waiting.TryGetValue(voice, out var v)) v.Paused = paused; }
        else if (Device(voice) is int on) _device.SetPaused(on, paused);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_device == null) { if (_waiting.TryGetValue(voice, out var v)) v.Volume = volume; }
        else if (Device(voice) is int on) _device.SetVolume(on, volume);
    }

    public bool IsPlaying(int voice) =>
        _device == null ? _waiting.TryGetValue(voice, out var v) && !v.Paused : Device(voice) is int on && _device.IsPlaying(on);

    public void Update(float dt) => _device?.Update(dt);

    int? Device(int voice, bool forget = false)
    {
        if (voice > _shift) return voice - _shift;
        if (!_moved.TryGetValue(voice, out int on)) return null;
        if (forget) _moved.Remove(voice);
        return on;
    }
}
