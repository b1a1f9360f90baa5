namespace Tilefall.Engine;

/// <summary>What a host plays sounds with. Voices are handles to playing clips.</summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame with real time, so simulated voices can end.</summary>
    void Update(float dt);
}

/// <summary>
/// Plays nothing but keeps time through the same mixer a device plays, so "is it still playing", copies in one
/// frame and the cap on copies answer the same as with a device.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    protected readonly Mixer Mixer = new();
    double _frames;

    public virtual int Play(AudioClip clip, float volume, bool loop) => Mixer.Play(clip, volume, loop);
    public void Stop(int voice) => Mixer.Stop(voice);
    public void SetPaused(int voice, bool paused) => Mixer.SetPaused(voice, paused);
    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    public void Update(float dt)
    {
        Mixer.EndFrame();
        _frames += Math.Max(0f, dt) * Mixer.Rate;
        int frames = (int)_frames;
        _frames -= frames;
        if (frames > 0) Pass(frames);
    }

    /// <summary>The frames of one game frame's time: counted off here, mixed where someone listens.</summary>
    protected virtual void Pass(int frames) => Mixer.Advance(frames);
}

/// <summary>
/// Records every clip asked for, for tests that assert what played; after <see cref="StartMixdown"/> it also mixes
/// what a player would hear, frame by frame, into <see cref="Mixdown"/>.
/// </summary>
public sealed class RecordingAudioBackend : SilentAudioBackend
{
    public sealed record Played(string Clip, float Volume, bool Loop, int Voice);

    List<float>? _mix;
    float[] _block = [];

    public List<Played> History { get; } = new();

    public IEnumerable<string> LoopingNow => Mixer.Voices().Where(v => v.Loop && !v.Paused).Select(v => v.Clip.Name);

    /// <summary>The voices started and not stopped: each clip's name, whether it loops and whether it is paused.</summary>
    public IEnumerable<(string Clip, bool Loop, bool Paused)> Voices => Mixer.Voices().Select(v => (v.Clip.Name, v.Loop, v.Paused));

    public override int Play(AudioClip clip, float volume, bool loop)
    {
        int id = base.Play(clip, volume, loop);
        History.Add(new Played(clip.Name, volume, loop, id));
        return id;
    }

    /// <summary>From now on every frame's sound is mixed as the device would play it.</summary>
    public void StartMixdown() => _mix ??= new List<float>();

    /// <summary>What was mixed since <see cref="StartMixdown"/>: stereo at <see cref="Rate"/>.</summary>
    public AudioClip Mixdown => new("mixdown", (_mix ?? throw new InvalidOperationException("no mixdown was started")).ToArray(), Mixer.Rate, 2);

    public int Rate => Mixer.Rate;

    protected override void Pass(int frames)
    {
        if (_mix == null) { base.Pass(frames); return; }
        if (_block.Length < frames * 2) _block = new float[frames * 2];
        var block = _block.AsSpan(0, frames * 2);
        Mixer.Render(block);
        foreach (float s in block) _mix.Add(s);
    }
}

public sealed class AudioSystem
{
    internal AudioSystem(IAudioBackend backend) => Backend = backend;
    public IAudioBackend Backend { get; }
    internal void Update(float dt) => Backend.Update(dt);
}

/// <summary>One audio output: a main clip (optionally looping) plus overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    readonly List<(int voice, float scale)> _oneShots = new();
    int _voice;
    float _volume = 1f;
    bool _paused;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    IAudioBackend Backend => World.Audio.Backend;
    float Effective => mute ? 0f : _volume;

    public bool isPlaying => _voice != 0 && Backend.IsPlaying(_voice);

    protected override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        Stop();
        if (clip == null) return;
        _voice = Backend.Play(clip, Effective, loop);
        _paused = false;
    }

    public void Stop()
    {
        if (_voice != 0) Backend.Stop(_voice);
        _voice = 0;
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        Backend.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        Backend.SetPaused(_voice, false);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        _oneShots.RemoveAll(v => !Backend.IsPlaying(v.voice));
        int voice = Backend.Play(oneShot, Effective * volumeScale, false);
        _oneShots.Add((voice, volumeScale));
    }

    void ApplyVolume()
    {
        if (!IsAttached || IsDestroyed) return;
        if (_voice != 0) Backend.SetVolume(_voice, Effective);
        foreach (var (voice, scale) in _oneShots) Backend.SetVolume(voice, Effective * scale);
    }

    protected override void OnDestroy()
    {
        Stop();
        foreach (var (voice, _) in _oneShots) Backend.Stop(voice);
        _oneShots.Clear();
    }
}
