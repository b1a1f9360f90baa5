namespace Tilefall.Engine;

/// <summary>Playback of one clip on one object: time, wrapping and events.</summary>
internal sealed class ClipPlayback
{
    public AnimationClip? Clip;
    public float Time;
    public bool Playing;
    bool _startPending;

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
                clip.Sample(target, t);
                clip.FireEvents(target, f, t, start && guard == 0);
                break;
            }
            case WrapMode.PingPong when length > 0:
            {
                Time = to;
                float cycle = to % (2 * length);
                clip.Sample(target, cycle <= length ? cycle : 2 * length - cycle);
                break;
            }
            default:
            {
                bool ends = to >= length;
                Time = ends ? length : to;
                clip.Sample(target, Time);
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
    public float speed { get; set; } = 1f;
    public bool unscaledTime { get; set; }

    protected override void Awake() => World.Animations.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Animations.Remove(this);

    protected override void Start()
    {
        if (playAutomatically && clip != null && !Playback.Playing) Play(clip.name);
    }

    public Animation AddClip(AnimationClip c, string? name = null)
    {
        _clips[name ?? c.name] = c;
        clip ??= c;
        return this;
    }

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

    public bool IsPlaying(string name) => Playback.Playing && Playback.Clip?.name == name;

    /// <summary>Jumps the current clip to a time and shows that pose.</summary>
    public void Sample(float time)
    {
        if (Playback.Clip == null) return;
        Playback.Time = time;
        Playback.Clip.Sample(gameObject, time);
    }

    internal void Advance(float scaled, float unscaled) =>
        Playback.Advance(gameObject, (unscaledTime ? unscaled : scaled) * speed);
}

public enum ConditionMode { Trigger, If, IfNot, Equals, NotEqual, Greater, Less }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

public sealed class AnimatorTransition
{
    public required string To { get; init; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Only once the current clip has played to its end.</summary>
    public bool HasExitTime { get; init; }
}

public sealed class AnimatorState
{
    public required string Name { get; init; }
    public AnimationClip? Clip { get; init; }
    public float Speed { get; init; } = 1f;
    public List<AnimatorTransition> Transitions { get; } = new();
}

/// <summary>States with clips and the transitions between them, defined in code per template.</summary>
public sealed class AnimatorController
{
    public Dictionary<string, AnimatorState> States { get; } = new(StringComparer.Ordinal);
    public List<AnimatorTransition> AnyState { get; } = new();
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState { Name = name, Clip = clip, Speed = speed };
        States[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorController Transition(string from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { To = to };
        t.Conditions.AddRange(conditions);
        (from == "Any" ? AnyState : States[from].Transitions).Add(t);
        return this;
    }

    public AnimatorController ExitTransition(string from, string to)
    {
        States[from].Transitions.Add(new AnimatorTransition { To = to, HasExitTime = true });
        return this;
    }
}

/// <summary>Runs an <see cref="AnimatorController"/>: triggers, integer, boolean and float parameters, speed.</summary>
public sealed class Animator : Behaviour, IWorldComponent
{
    readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    internal readonly ClipPlayback Playback = new();
    AnimatorState? _state;

    public AnimatorController? controller { get; set; }
    public float speed { get; set; } = 1f;
    public bool unscaledTime { get; set; }

    protected override void Awake() => World.Animations.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Animations.Remove(this);

    public string? currentState => _state?.Name;
    public bool IsInState(string name) => _state?.Name == name;
    public float normalizedTime => _state?.Clip is { } c && c.length > 0 ? Playback.Time / c.length : 1f;

    /// <summary>Arms a trigger until a transition that needs it is taken (at the next phase 5) or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public void SetInteger(string name, int value) => _values[name] = value;
    public int GetInteger(string name) => (int)_values.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => _values[name] = value ? 1 : 0;
    public bool GetBool(string name) => _values.GetValueOrDefault(name) != 0;
    public void SetFloat(string name, float value) => _values[name] = value;
    public float GetFloat(string name) => _values.GetValueOrDefault(name);

    /// <summary>Enters the state now and starts its clip from the beginning; unknown names do nothing.</summary>
    public void Play(string stateName)
    {
        if (controller == null || !controller.States.TryGetValue(stateName, out var s)) return;
        Enter(s);
    }

    void Enter(AnimatorState s)
    {
        _state = s;
        if (s.Clip != null) Playback.Start(s.Clip);
        else Playback.Playing = false;
    }

    internal void Advance(float scaled, float unscaled)
    {
        if (controller == null) return;
        if (_state == null)
        {
            if (controller.DefaultState == null) return;
            Enter(controller.States[controller.DefaultState]);
        }
        for (int hops = 0; hops < 4 && TryTransition(); hops++) { }
        float dt = (unscaledTime ? unscaled : scaled) * speed * (_state?.Speed ?? 1f);
        Playback.Advance(gameObject, dt);
    }

    bool TryTransition()
    {
        foreach (var t in controller!.AnyState)
            if (t.To != _state?.Name && Passes(t)) { Take(t); return true; }
        if (_state == null) return false;
        foreach (var t in _state.Transitions)
            if (Passes(t)) { Take(t); return true; }
        return false;
    }

    bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && !(Playback.Finished || !Playback.Playing)) return false;
        foreach (var c in t.Conditions)
        {
            float v = _values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.Trigger => _triggers.Contains(c.Parameter),
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Mode == ConditionMode.Trigger) _triggers.Remove(c.Parameter);
        if (controller!.States.TryGetValue(t.To, out var s)) Enter(s);
    }
}

public sealed class AnimationSystem
{
    readonly World _world;
    readonly List<Behaviour> _players = new();
    readonly List<Behaviour> _iter = new();

    internal AnimationSystem(World world) => _world = world;

    internal void Add(Behaviour b) => _players.Add(b);
    internal void Remove(Behaviour b) => _players.Remove(b);

    internal void Advance(float scaled, float unscaled)
    {
        _iter.Clear();
        _iter.AddRange(_players);
        foreach (var b in _iter)
        {
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (b is Animation a) a.Advance(scaled, unscaled);
                else if (b is Animator an) an.Advance(scaled, unscaled);
            }
            catch (Exception e) { _world.ReportException(e, $"animation on {b.gameObject.name}"); }
        }
    }
}
