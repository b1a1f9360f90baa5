namespace Tilefall.Engine;

/// <summary>What a host plays sounds with. Voices are handles to playing clips.</summary>
public interface IAudioBackend
{
    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1), looping or once, and returns its voice; 0 means
    /// nothing plays (a clip without a frame). A one-shot asked for again in the same frame may return the same voice.
    /// </summary>
    int Play(AudioClip clip, float volume, bool loop);
    /// <summary>As <see cref="Play(AudioClip, float, bool)"/>, the voice rising from silence over <paramref name="fadeIn"/> seconds.</summary>
    int Play(AudioClip clip, float volume, bool loop, float fadeIn) => Play(clip, volume, loop);
    /// <summary>Stops a voice (it fades out); an unknown or finished voice is ignored.</summary>
    void Stop(int voice);
    /// <summary>As <see cref="Stop(int)"/>, the voice fading out over <paramref name="fadeOut"/> seconds.</summary>
    void Stop(int voice, float fadeOut) => Stop(voice);
    /// <summary>Pauses a voice where it is, or resumes it; an unknown voice is ignored.</summary>
    void SetPaused(int voice, bool paused);
    /// <summary>Changes a voice's volume (0..1); an unknown voice is ignored.</summary>
    void SetVolume(int voice, float volume);
    /// <summary>Whether the voice still sounds: false once it ended, was stopped, or while it is paused.</summary>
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
    /// <summary>The mix it keeps time with; a subclass may render it.</summary>
    protected readonly Mixer Mixer = new();
    double _frames;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, 0f);
    /// <inheritdoc/>
    public virtual int Play(AudioClip clip, float volume, bool loop, float fadeIn) => Mixer.Play(clip, volume, loop, fadeIn);
    /// <inheritdoc/>
    public void Stop(int voice) => Mixer.Stop(voice);
    /// <inheritdoc/>
    public void Stop(int voice, float fadeOut) => Mixer.Stop(voice, fadeOut);
    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused) => Mixer.SetPaused(voice, paused);
    /// <inheritdoc/>
    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);
    /// <inheritdoc/>
    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    /// <summary>Ends the game frame in the mixer, then lets <paramref name="dt"/> seconds of real time pass through it (phase 6).</summary>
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
    /// <summary>One request to play.</summary>
    /// <param name="Clip">The clip's name.</param>
    /// <param name="Volume">The volume asked for, before the mixer's clamping.</param>
    /// <param name="Loop">Whether it was to loop.</param>
    /// <param name="Voice">The voice returned (the same as an earlier one for a copy in the same frame).</param>
    public sealed record Played(string Clip, float Volume, bool Loop, int Voice);

    List<float>? _mix;
    float[] _block = [];

    /// <summary>Every play request since the backend was made, in order, copies included.</summary>
    public List<Played> History { get; } = new();

    /// <summary>Names of the looping voices not stopped nor paused, in the order started.</summary>
    public IEnumerable<string> LoopingNow => Mixer.Voices().Where(v => v.Loop && !v.Paused).Select(v => v.Clip.Name);

    /// <summary>The voices started and not stopped: each clip's name, whether it loops and whether it is paused.</summary>
    public IEnumerable<(string Clip, bool Loop, bool Paused)> Voices => Mixer.Voices().Select(v => (v.Clip.Name, v.Loop, v.Paused));

    /// <summary>Plays as the silent backend does and records the request in <see cref="History"/>.</summary>
    public override int Play(AudioClip clip, float volume, bool loop, float fadeIn)
    {
        int id = base.Play(clip, volume, loop, fadeIn);
        History.Add(new Played(clip.Name, volume, loop, id));
        return id;
    }

    /// <summary>From now on every frame's sound is mixed as the device would play it.</summary>
    public void StartMixdown() => _mix ??= new List<float>();

    /// <summary>What was mixed since <see cref="StartMixdown"/>: stereo at <see cref="Rate"/>.</summary>
    public AudioClip Mixdown => new("mixdown", (_mix ?? throw new InvalidOperationException("no mixdown was started")).ToArray(), Mixer.Rate, 2);

    /// <summary>Output frames a second of the mix and of <see cref="Mixdown"/>.</summary>
    public int Rate => Mixer.Rate;

    /// <summary>Counts the frames off, or, once <see cref="StartMixdown"/> was called, mixes them and keeps the result.</summary>
    protected override void Pass(int frames)
    {
        if (_mix == null) { base.Pass(frames); return; }
        if (_block.Length < frames * 2) _block = new float[frames * 2];
        var block = _block.AsSpan(0, frames * 2);
        Mixer.Render(block);
        foreach (float s in block) _mix.Add(s);
    }
}

/// <summary>The world's sound: its backend, told once a frame (phase 6) how much real time passed.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(IAudioBackend backend) => Backend = backend;
    /// <summary>What plays the sound, from <see cref="WorldOptions.Audio"/>; audio sources talk to it directly.</summary>
    public IAudioBackend Backend { get; }
    internal void Update(float dt) => Backend.Update(dt);
}

/// <summary>One audio output: a main clip (optionally looping) plus overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// The scale is kept with each voice so that a later volume change can work out its volume
    /// again.
    /// </summary>
    readonly List<(int voice, float scale)> _oneShots = new();
    /// <summary>
    /// 0 when nothing was started or after Stop. It keeps its value when a clip ends by itself, so
    /// isPlaying also asks the backend.
    /// </summary>
    int _voice;
    float _volume = 1f;
    bool _paused;

    /// <summary>The main clip <see cref="Play"/> starts; changing it does not change what is playing.</summary>
    public AudioClip? clip { get; set; }
    /// <summary>Whether the main clip loops; read when <see cref="Play"/> starts it.</summary>
    public bool loop { get; set; }
    /// <summary>Plays the main clip when the source wakes; must be set before that (on an inactive object, or a component added ready-made).</summary>
    public bool playOnAwake { get; set; }
    /// <summary>Silences what it plays from the next <see cref="Play"/>, one-shot or <see cref="volume"/> change; a voice already sounding keeps its volume until then.</summary>
    public bool mute { get; set; }

    /// <summary>0..1 (clamped); changing it changes the main clip and the one-shots still sounding at once.</summary>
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

    /// <summary>Whether the main clip is sounding: false before <see cref="Play"/>, once a main clip that does not loop has ended, after <see cref="Stop"/> and while paused. One-shots do not count.</summary>
    public bool isPlaying => _voice != 0 && Backend.IsPlaying(_voice);

    /// <summary>Plays the main clip when <see cref="playOnAwake"/> is set.</summary>
    protected override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    /// <summary>Starts the main clip from its beginning, stopping the one playing; with no clip it only stops.</summary>
    public void Play()
    {
        // Ends the previous voice first, since its handle is about to be overwritten and could not
        // be stopped afterwards. This happens even when there is no clip to start.
        Stop();
        if (clip == null) return;
        _voice = Backend.Play(clip, Effective, loop);
        _paused = false;
    }

    /// <summary>
    /// Starts the main clip from its beginning, rising over <paramref name="seconds"/> while the one playing fades out
    /// over the same time (it no longer counts as playing); with no clip it only fades the one playing out.
    /// </summary>
    public void CrossFade(float seconds)
    {
        if (_voice != 0) Backend.Stop(_voice, seconds);
        _voice = 0;
        if (clip == null) return;
        _voice = Backend.Play(clip, Effective, loop, seconds);
        _paused = false;
    }

    /// <summary>Stops the main clip (it fades out); one-shots play on.</summary>
    public void Stop()
    {
        if (_voice != 0) Backend.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Holds the main clip where it is; nothing when none plays or it is already paused.</summary>
    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        Backend.SetPaused(_voice, true);
    }

    /// <summary>Resumes the main clip held by <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        Backend.SetPaused(_voice, false);
    }

    /// <summary>Plays a clip once over whatever plays, at <see cref="volume"/> × <paramref name="volumeScale"/>; null does nothing. It stops only when it ends or the source is destroyed.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        // Forgets one-shots that have ended, so the list does not grow with every sound played.
        _oneShots.RemoveAll(v => !Backend.IsPlaying(v.voice));
        // A volume of 0.5 and a scale of 0.8 play at 0.4. One-shots overlap the main clip and are
        // not touched by Stop or Pause.
        int voice = Backend.Play(oneShot, Effective * volumeScale, false);
        _oneShots.Add((voice, volumeScale));
    }

    void ApplyVolume()
    {
        // Off the world there is no voice to adjust; the stored volume is used by the next Play.
        if (!IsAttached || IsDestroyed) return;
        if (_voice != 0) Backend.SetVolume(_voice, Effective);
        foreach (var (voice, scale) in _oneShots) Backend.SetVolume(voice, Effective * scale);
    }

    /// <summary>Stops the main clip and every one-shot still sounding.</summary>
    protected override void OnDestroy()
    {
        // Voices live in the backend, so a looping clip would play on after its source is gone
        // unless stopped here.
        Stop();
        foreach (var (voice, _) in _oneShots) Backend.Stop(voice);
        _oneShots.Clear();
    }
}
