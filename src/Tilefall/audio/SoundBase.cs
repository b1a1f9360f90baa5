using Tilefall.Engine;

namespace Tilefall;

/// <summary>The sound bank: short effects played as overlapping one-shots on one output.</summary>
public class SoundBase : Bank<SoundBase>
{

    public AudioClip? click;
    public AudioClip?[] swish = Array.Empty<AudioClip?>();
    public AudioClip?[] drop = Array.Empty<AudioClip?>();
    public AudioClip? alert;
    public AudioClip? timeOut;
    public AudioClip?[] star = Array.Empty<AudioClip?>();
    public AudioClip?[] gameOver = Array.Empty<AudioClip?>();
    public AudioClip? cash;
    public AudioClip?[] destroy = Array.Empty<AudioClip?>();
    public AudioClip? boostBomb;
    public AudioClip? boostColorReplace;
    public AudioClip? explosion;
    public AudioClip? getStarIngr;
    public AudioClip? strippedExplosion;
    public AudioClip?[] complete = Array.Empty<AudioClip?>();
    public AudioClip? block_destroy;
    public AudioClip? wrongMatch;
    public AudioClip? noMatch;
    public AudioClip? appearStipedColorBomb;
    public AudioClip? appearPackage;
    public AudioClip? destroyPackage;
    public AudioClip? colorBombExpl;

    protected override void OnState(GameState state)
    {
        if (state == GameState.Win) PlayOneShot(complete, 1);
    }

    public void PlayOneShot(AudioClip? clip, float volume = 1f) => output.PlayOneShot(clip, volume);

    /// <summary>Element <paramref name="index"/> of a variant list, if there is one.</summary>
    public void PlayOneShot(AudioClip?[] clips, int index)
    {
        if (index >= 0 && index < clips.Length) output.PlayOneShot(clips[index]);
    }

    readonly Dictionary<AudioClip?[], (long frame, AudioClip? clip)> _pickedThisFrame = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A random variant; every piece popped in one frame gets the frame's first pick, which the output then plays
    /// once, louder, rather than several pops summing over full scale.
    /// </summary>
    public void PlayRandom(AudioClip?[] clips)
    {
        if (clips.Length == 0) return;
        // Drawn every time, so the game's random sequence does not depend on what was heard.
        var clip = clips[Rand.Range(0, clips.Length)];
        if (_pickedThisFrame.TryGetValue(clips, out var picked) && picked.frame == Time.frameCount) clip = picked.clip;
        else _pickedThisFrame[clips] = (Time.frameCount, clip);
        output.PlayOneShot(clip);
    }
}

/// <summary>
/// A sound or music bank: one output, kept across reloads of the play scene (a reloaded scene's duplicate removes
/// itself), and the kept one hears every change of the game state.
/// </summary>
public abstract class Bank<T> : Behaviour where T : Bank<T>
{
    sealed class Shared { public T? Instance; }
    static readonly WorldLocal<Shared> Local = new();
    /// <summary>The kept bank of the world.</summary>
    public static T? Instance { get => Local.Value.Instance; set => Local.Value.Instance = value; }
    public AudioSource output = null!;

    protected override void Awake()
    {
        output = Banks.StartUp(this);
        Instance = Banks.Keep((T)this, Instance);
        if (Instance == this) LevelManager.OnStateChange.Subscribe(OnState, StateListenerOrder.Music);
    }

    protected override void OnDestroy() => LevelManager.OnStateChange.Unsubscribe(OnState);

    protected abstract void OnState(GameState state);
}

/// <summary>What both banks do when they start: survive reloads, keep one of each.</summary>
public static partial class Banks
{
    public static AudioSource StartUp(Behaviour bank)
    {
        var output = bank.GetComponent<AudioSource>() ?? bank.gameObject.AddComponent<AudioSource>();
        // The bank stays a root object: keeping it across a reload keeps its whole tree, and under the
        // camera that kept the old camera too (two cameras after a retry). Our audio is not positional,
        // so following the listener changes nothing a player hears.
        GameObject.DontDestroyOnLoad(bank.gameObject);
        return output;
    }

    /// <summary>The bank to keep: the existing one (a reloaded scene's duplicate removes itself) or this one.</summary>
    public static T Keep<T>(T bank, T? existing) where T : Behaviour
    {
        if (existing == null || existing.IsDestroyed || existing == bank) return bank;
        EngineObject.Destroy(bank.gameObject);
        return existing;
    }
}

/// <summary>
/// The music bank: one looping track at a time, crossfaded into the next. The map plays the track of the region in
/// view, a level one of the level tracks (by its number); <see cref="music"/> holds them in the order
/// <see cref="MapTrack"/> and <see cref="LevelTrack"/> say: 0 the first region's map track, 1 the first level track.
/// </summary>
public class MusicBase : Bank<MusicBase>
{
    public AudioClip?[] music = Array.Empty<AudioClip?>();

    /// <summary>Level tracks, taken in turn by level number.</summary>
    public const int LevelTracks = 2;
    /// <summary>Seconds one track takes to give way to the next.</summary>
    public const float CrossFadeSeconds = 1.5f;

    /// <summary>Index in <see cref="music"/> of a map region's track (regions past the last reuse the first ones).</summary>
    public int MapTrack(int region)
    {
        int regions = Math.Max(1, music.Length - LevelTracks);
        region = ((region % regions) + regions) % regions;
        return region == 0 ? 0 : LevelTracks + region;
    }

    /// <summary>Index in <see cref="music"/> of a level's track (with fewer tracks than that, the first).</summary>
    public int LevelTrack(int level) => 1 + ((Math.Max(1, level) - 1) % Math.Clamp(music.Length - 1, 1, LevelTracks));

    int _region;
    bool _onMap;

    /// <summary>The map region in view: on the map its track takes over (crossfaded), and the map plays it from now on.</summary>
    public void SetMapRegion(int region)
    {
        if (region == _region) return;
        _region = region;
        if (_onMap) CrossFadeTo(MapTrack(region));
    }

    /// <summary>The map's track on the map (unless it opens a test level at once), a level track when a level is prepared.</summary>
    protected override void OnState(GameState state)
    {
        if (state == GameState.Map && !LevelManager.OpensTestLevel)
        {
            _onMap = true;
            CrossFadeTo(MapTrack(_region));
        }
        else if (state == GameState.PrepareGame)
        {
            _onMap = false;
            CrossFadeTo(LevelTrack(LevelManager.THIS?.currentLevel ?? 1));
        }
    }

    /// <summary>Stop, loop on, select the track, play.</summary>
    public void Play(int track)
    {
        output.Stop();
        output.loop = true;
        output.clip = Track(track);
        output.Play();
    }

    /// <summary>The track from its beginning, rising while the one playing fades out.</summary>
    public void CrossFadeTo(int track)
    {
        output.loop = true;
        output.clip = Track(track);
        output.CrossFade(CrossFadeSeconds);
    }

    AudioClip? Track(int track) => track >= 0 && track < music.Length ? music[track] : null;
}
