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

/// <summary>The music bank: one looping track at a time (0 the map, 1 a level).</summary>
public class MusicBase : Bank<MusicBase>
{
    public AudioClip?[] music = Array.Empty<AudioClip?>();

    /// <summary>The map track on the map (unless it opens a test level at once), the level track when a level is prepared.</summary>
    protected override void OnState(GameState state)
    {
        if (state == GameState.Map && !LevelManager.OpensTestLevel) Play(0);
        else if (state == GameState.PrepareGame) Play(1);
    }

    /// <summary>Stop, loop on, select the track, play.</summary>
    public void Play(int track)
    {
        output.Stop();
        output.loop = true;
        output.clip = track >= 0 && track < music.Length ? music[track] : null;
        output.Play();
    }
}
