namespace Tilefall.Engine;

/// <summary>Playback of one clip on one object: time, wrapping and events.</summary>
internal sealed class ClipPlayback
{
    public AnimationClip? Clip;
    public float Time;
    public bool Playing;
    bool _startPending;
    // The objects the clip's curves drive, found by path once per clip rather than every frame.
    internal readonly List<GameObject?> Targets = new();
    internal AnimationClip? TargetsOf;

    public void Start(AnimationClip clip)
    {
        Clip = clip;
        Time = 0;
        Playing = true;
        _startPending = true;
    }

    public bool Finished => Clip != null && Time >= Clip.length;

    /// <summary>Moves the clip on, samples it, fires the events passed. False when it ended.</summary>
    public void Advance(GameObject target, float dt)
    {
        var clip = Clip;
        if (clip == null || !Playing) return;
        float length = clip.length;
        float from = Time;
        bool start = _startPending;
        _startPending = false;
        if (start) from = -1e-6f;
        float to = Time + dt;

        switch (clip.wrapMode)
        {
            case WrapMode.Loop when length > 0:
            {
                float t = to;
                float f = from;
                int guard = 0;
                while (t >= length && guard++ < 100)
                {
                    clip.FireEvents(target, f, length, start);
                    if (target.IsDestroyed || Clip != clip || !Playing) return;
                    start = false;
                    t -= length;
                    f = -1e-6f;
                }
                Time = t;
                clip.Sample(target, t, this);
                clip.FireEvents(target, f, t, start && guard == 0);
                break;
            }
            case WrapMode.PingPong when length > 0:
            {
                Time = to;
                float cycle = to % (2 * length);
                clip.Sample(target, cycle <= length ? cycle : 2 * length - cycle, this);
                break;
            }
            default:
            {
                bool ends = to >= length;
                Time = ends ? length : to;
                clip.Sample(target, Time, this);
                clip.FireEvents(target, from, Time, start);
                if (ends && clip.wrapMode == WrapMode.Once && Clip == clip && Time >= length) Playing = false;
                break;
            }
        }
    }
}

/// <summary>
/// Plays named clips on its object, one at a time (the classic clip player). Clips advance in phase 5 of the frame
/// by game time (or real time with <see cref="unscaledTime"/>) times <see cref="speed"/>, only while the object is
/// active and the player enabled; a clip's events fire as its time passes them, also when nothing is drawn.
/// </summary>
public sealed class Animation : Behaviour, IWorldComponent
{
    readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    internal readonly ClipPlayback Playback = new();

    /// <summary>The default clip: the first added, unless set.</summary>
    public AnimationClip? clip { get; set; }
    /// <summary>Plays the default clip at the player's start hook (the first frame after it is created).</summary>
    public bool playAutomatically { get; set; } = true;
    /// <summary>Multiplies the time a clip moves on by (1 normal, 0 holds it).</summary>
    public float speed { get; set; } = 1f;
    /// <summary>When true clips follow real time, so they go on while the game is paused (time scale 0).</summary>
    public bool unscaledTime { get; set; }

    /// <summary>Joins the world's players: from then on it advances in phase 5 while active and enabled.</summary>
    protected override void Awake() => World.Animations.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Animations.Remove(this);

    /// <summary>Plays the default clip when <see cref="playAutomatically"/> is set and no clip is playing yet.</summary>
    protected override void Start()
    {
        if (playAutomatically && clip != null && !Playback.Playing) Play(clip.name);
    }

    /// <summary>Adds a clip under <paramref name="name"/> (the clip's own name when null), replacing one of that name; the first clip added becomes the default. Returns the player.</summary>
    public Animation AddClip(AnimationClip c, string? name = null)
    {
        _clips[name ?? c.name] = c;
        clip ??= c;
        return this;
    }

    /// <summary>The clip added under the name, or null.</summary>
    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// Starts the named clip (the default one for null) from its beginning, replacing the one playing; it moves on
    /// from the next phase 5, where events at time 0 fire too. False when there is no such clip.
    /// </summary>
    public bool Play(string? name = null)
    {
        var c = name == null ? clip : GetClip(name);
        if (c == null) return false;
        Playback.Start(c);
        return true;
    }

    /// <summary>Stops where it is: the pose stays and no further event fires.</summary>
    public void Stop() => Playback.Playing = false;

    /// <summary>A clip is playing; a clip that plays once stops at its end, a looping one never does.</summary>
    public bool isPlaying => Playback.Playing;

    /// <summary>Whether the clip playing is the one named (by the clip's own name).</summary>
    public bool IsPlaying(string name) => Playback.Playing && Playback.Clip?.name == name;

    /// <summary>Jumps the current clip to a time and shows that pose.</summary>
    public void Sample(float time)
    {
        if (Playback.Clip == null) return;
        Playback.Time = time;
        Playback.Clip.Sample(gameObject, time, Playback);
    }

    internal void Advance(float scaled, float unscaled) =>
        Playback.Advance(gameObject, (unscaledTime ? unscaled : scaled) * speed);
}
