/*
 * Sounds go from an AudioSource on an object, through the world's AudioSystem, to a backend that
 * hands back an integer voice for each clip started. The source keeps those voices and uses them
 * to stop, pause or change volume later. The silent backend simulates playback by adding up frame
 * time, so Update has to run for its voices to end; the recording one also logs each start.
 */
namespace Tilefall.Engine;

/// <summary>What a host plays sounds with. Voices are handles to playing clips.</summary>
public interface IAudioBackend
{
    /// <summary>
    /// The returned voice must not be 0, which AudioSource uses for "no voice".
    /// </summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame with real time, so simulated voices can end.</summary>
    void Update(float dt);
}

/// <summary>Plays nothing but keeps time, so "is it still playing" answers the same as with a device.</summary>
public class SilentAudioBackend : IAudioBackend
{
    protected sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume;
        public bool Loop;
        public bool Paused;
        /// <summary>
        /// Time played so far, in the same unit as the clip's Length; it stands still while paused.
        /// </summary>
        public float Position;
    }

    /// <summary>
    /// A voice is present from Play until it is stopped or ends. Calls with an id no longer here do
    /// nothing, so callers may hold on to old ones.
    /// </summary>
    protected readonly Dictionary<int, Voice> Voices = new();
    /// <summary>
    /// Starts at 1 to keep 0 free as "no voice".
    /// </summary>
    int _next = 1;

    public virtual int Play(AudioClip clip, float volume, bool loop)
    {
        int id = _next++;
        Voices[id] = new Voice { Clip = clip, Volume = volume, Loop = loop };
        return id;
    }

    public virtual void Stop(int voice) => Voices.Remove(voice);
    public void SetPaused(int voice, bool paused) { if (Voices.TryGetValue(voice, out var v)) v.Paused = paused; }
    public void SetVolume(int voice, float volume) { if (Voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    /// <summary>
    /// A paused voice answers false although it is still held and can go on.
    /// </summary>
    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update(float dt)
    {
        // Created only when a voice ends, so most frames allocate nothing.
        List<int>? ended = null;
        foreach (var (id, v) in Voices)
        {
            if (v.Paused) continue;
            v.Position += dt;
            // With a length of 1 and steps of 0.4, the position reaches 1.2 at the third update
            // and the voice ends. Looping voices stay until stopped.
            if (!v.Loop && v.Position >= v.Clip.Length) (ended ??= new()).Add(id);
        }
        if (ended != null) foreach (var id in ended) Voices.Remove(id);
    }
}

/// <summary>Records every clip started, for tests that assert what played.</summary>
public sealed class RecordingAudioBackend : SilentAudioBackend
{
    public sealed record Played(string Clip, float Volume, bool Loop, int Voice);

    public List<Played> History { get; } = new();

    /// <summary>
    /// Evaluated when enumerated, so a stored result shows the voices of that later moment.
    /// </summary>
    public IEnumerable<string> LoopingNow => Voices.Values.Where(v => v.Loop && !v.Paused).Select(v => v.Clip.Name);

    public override int Play(AudioClip clip, float volume, bool loop)
    {
        int id = base.Play(clip, volume, loop);
        // Entries stay after their voice ends, in the order the clips were started.
        History.Add(new Played(clip.Name, volume, loop, id));
        return id;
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
        // Ends the previous voice first, since its handle is about to be overwritten and could not
        // be stopped afterwards. This happens even when there is no clip to start.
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

    protected override void OnDestroy()
    {
        // Voices live in the backend, so a looping clip would play on after its source is gone
        // unless stopped here.
        Stop();
        foreach (var (voice, _) in _oneShots) Backend.Stop(voice);
        _oneShots.Clear();
    }
}
