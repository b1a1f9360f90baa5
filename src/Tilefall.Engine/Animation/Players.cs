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
        Playback.Clip.Sample(gameObject, time, Playback);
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

    // The conditions' parameters as indices into the controller's table, resolved on first use.
    int[] _indices = [];
    AnimatorState? _target;

    internal ReadOnlySpan<int> Indices(AnimatorController controller)
    {
        if (_indices.Length != Conditions.Count)
        {
            var indices = new int[Conditions.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = controller.Parameter(Conditions[i].Parameter);
            _indices = indices;
        }
        return _indices;
    }

    internal AnimatorState? Target(AnimatorController controller)
    {
        if (_target == null || _target.Name != To) _target = controller.States.GetValueOrDefault(To);
        return _target;
    }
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
    // Copied on write: looked up every frame without a lock, grown (rarely) under one.
    volatile Dictionary<string, int> _parameters = new(StringComparer.Ordinal);
    readonly object _grow = new();

    public Dictionary<string, AnimatorState> States { get; } = new(StringComparer.Ordinal);
    public List<AnimatorTransition> AnyState { get; } = new();
    public string? DefaultState { get; set; }

    /// <summary>
    /// The index of a parameter name in this controller's table, added on first use. Animators keep their
    /// values by these indices, so the per-frame transition test never looks a name up.
    /// </summary>
    internal int Parameter(string name)
    {
        // Controllers are shared by every animator of a template, in any world.
        if (_parameters.TryGetValue(name, out int i)) return i;
        lock (_grow)
        {
            var table = _parameters;
            if (table.TryGetValue(name, out i)) return i;
            var grown = new Dictionary<string, int>(table, StringComparer.Ordinal) { [name] = i = table.Count };
            _parameters = grown;
            return i;
        }
    }

    internal IEnumerable<(string Name, int Index)> Parameters() => _parameters.Select(p => (p.Key, p.Value)).ToArray();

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

/// <summary>
/// Runs an <see cref="AnimatorController"/>: triggers, integer, boolean and float parameters, speed.
/// Transitions are tested only when something they depend on changed (a parameter, the state, the clip
/// reaching its end), since most animators sit in one state for most frames.
/// </summary>
public sealed class Animator : Behaviour, IWorldComponent
{
    // Values and triggers by the controller's parameter index; names set before a controller is given wait here.
    float[] _values = [];
    bool[] _triggers = [];
    Dictionary<string, float>? _early;
    HashSet<string>? _earlyTriggers;
    AnimatorController? _controller;
    bool _dirty = true;
    // Whether the clip had ended when the transitions were last tested: exit transitions wait for that.
    bool _testedDone;
    internal readonly ClipPlayback Playback = new();
    AnimatorState? _state;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            // Keep what was set, by name, across a change of controller.
            var values = new Dictionary<string, float>(_early ?? new(), StringComparer.Ordinal);
            var triggers = new HashSet<string>(_earlyTriggers ?? new(), StringComparer.Ordinal);
            if (_controller != null)
                foreach (var (name, i) in _controller.Parameters())
                {
                    if (i < _values.Length && _values[i] != 0) values[name] = _values[i];
                    if (i < _triggers.Length && _triggers[i]) triggers.Add(name);
                }
            _controller = value;
            _values = [];
            _triggers = [];
            _early = null;
            _earlyTriggers = null;
            foreach (var (name, v) in values) SetFloat(name, v);
            foreach (var name in triggers) SetTrigger(name);
            _dirty = true;
        }
    }

    public float speed { get; set; } = 1f;
    public bool unscaledTime { get; set; }

    protected override void Awake() => World.Animations.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Animations.Remove(this);

    public string? currentState => _state?.Name;
    public bool IsInState(string name) => _state?.Name == name;
    public float normalizedTime => _state?.Clip is { } c && c.length > 0 ? Playback.Time / c.length : 1f;

    /// <summary>Arms a trigger until a transition that needs it is taken (at the next phase 5) or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(name, true);
    public void ResetTrigger(string name) => SetTrigger(name, false);
    public void SetInteger(string name, int value) => SetFloat(name, value);
    public int GetInteger(string name) => (int)GetFloat(name);
    public void SetBool(string name, bool value) => SetFloat(name, value ? 1 : 0);
    public bool GetBool(string name) => GetFloat(name) != 0;

    public void SetFloat(string name, float value)
    {
        _dirty = true;
        if (_controller == null)
        {
            (_early ??= new(StringComparer.Ordinal))[name] = value;
            return;
        }
        int i = Index(name);
        if (i >= _values.Length) Array.Resize(ref _values, i + 8);
        _values[i] = value;
    }

    public float GetFloat(string name)
    {
        if (_controller == null) return _early?.GetValueOrDefault(name) ?? 0;
        int i = Index(name);
        return i < _values.Length ? _values[i] : 0;
    }

    // The last name asked for and its index: scripts ask for the same parameter every frame, and a name's index
    // in a controller never changes.
    string? _lastName;
    AnimatorController? _lastNameController;
    int _lastIndex;

    int Index(string name)
    {
        var controller = _controller!;
        if (ReferenceEquals(name, _lastName) && ReferenceEquals(controller, _lastNameController)) return _lastIndex;
        int i = controller.Parameter(name);
        _lastName = name;
        _lastNameController = controller;
        _lastIndex = i;
        return i;
    }

    void SetTrigger(string name, bool on)
    {
        _dirty = true;
        if (_controller == null)
        {
            if (on) (_earlyTriggers ??= new(StringComparer.Ordinal)).Add(name);
            else _earlyTriggers?.Remove(name);
            return;
        }
        int i = Index(name);
        if (i >= _triggers.Length) Array.Resize(ref _triggers, i + 8);
        _triggers[i] = on;
    }


    /// <summary>Enters the state now and starts its clip from the beginning; unknown names do nothing.</summary>
    public void Play(string stateName)
    {
        if (controller == null || !controller.States.TryGetValue(stateName, out var s)) return;
        Enter(s);
    }

    void Enter(AnimatorState s)
    {
        _state = s;
        _dirty = true;
        if (s.Clip != null) Playback.Start(s.Clip);
        else Playback.Playing = false;
    }

    bool Done => Playback.Finished || !Playback.Playing;

    internal void Advance(float scaled, float unscaled)
    {
        if (controller == null) return;
        if (_state == null)
        {
            if (controller.DefaultState == null) return;
            Enter(controller.States[controller.DefaultState]);
        }
        if (_dirty || Done != _testedDone)
        {
            int hops = 0;
            while (hops < 4 && TryTransition()) hops++;
            _testedDone = Done;
            // Still moving after the most hops a frame takes: go on next frame.
            _dirty = hops == 4;
        }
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
        if (t.HasExitTime && !Done) return false;
        var indices = t.Indices(_controller!);
        var conditions = t.Conditions;
        for (int k = 0; k < indices.Length; k++)
        {
            var c = conditions[k];
            int i = indices[k];
            float v = i < _values.Length ? _values[i] : 0;
            bool ok = c.Mode switch
            {
                ConditionMode.Trigger => i < _triggers.Length && _triggers[i],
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
        var indices = t.Indices(_controller!);
        for (int k = 0; k < indices.Length; k++)
            if (t.Conditions[k].Mode == ConditionMode.Trigger && indices[k] < _triggers.Length) _triggers[indices[k]] = false;
        if (t.Target(_controller!) is { } s) Enter(s);
    }
}

public sealed class AnimationSystem
{
    readonly World _world;
    readonly HookList _players = new();

    internal AnimationSystem(World world) => _world = world;

    internal void Add(Behaviour b) => _players.Add(b);
    internal void Remove(Behaviour b) => _players.Remove(b);

    internal void Advance(float scaled, float unscaled)
    {
        foreach (var b in _players.Snapshot())
        {
            // Enabled-called is active and enabled: the world calls OnEnable and OnDisable exactly as a behaviour
            // becomes and stops being both, so no walk up the object's parents is needed (the frame hooks rely
            // on the same flag).
            if (!b.EnabledCalled || !b.enabled || b.IsDestroyed) continue;
            try
            {
                if (b is Animation a) a.Advance(scaled, unscaled);
                else if (b is Animator an) an.Advance(scaled, unscaled);
            }
            catch (Exception e) { _world.ReportException(e, $"animation on {b.gameObject.name}"); }
        }
    }
}
