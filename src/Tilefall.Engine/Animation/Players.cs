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

/// <summary>How a transition's condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>The trigger is armed; taking the transition disarms it.</summary>
    Trigger,
    /// <summary>The value is not 0 (a true boolean).</summary>
    If,
    /// <summary>The value is 0 (a false boolean, or never set).</summary>
    IfNot,
    /// <summary>The value equals the threshold exactly.</summary>
    Equals,
    /// <summary>The value differs from the threshold.</summary>
    NotEqual,
    /// <summary>The value is above the threshold.</summary>
    Greater,
    /// <summary>The value is below the threshold.</summary>
    Less
}

/// <summary>One test a transition needs.</summary>
/// <param name="Parameter">Name of the animator parameter tested.</param>
/// <param name="Mode">How it is tested.</param>
/// <param name="Threshold">What <see cref="ConditionMode.Equals"/>, <see cref="ConditionMode.NotEqual"/>, <see cref="ConditionMode.Greater"/> and <see cref="ConditionMode.Less"/> compare with.</param>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A move to another state, taken at phase 5 when all its conditions hold (and, with exit time, once the clip ended).</summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state it enters; for an unknown name its triggers are spent and the state stays.</summary>
    public required string To { get; init; }
    /// <summary>Every one must hold; with none (and no exit time) the transition is always taken.</summary>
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

/// <summary>A state of a controller: the clip it plays and where it can go next.</summary>
public sealed class AnimatorState
{
    /// <summary>The name it is entered and reported by.</summary>
    public required string Name { get; init; }
    /// <summary>The clip played from its start on entering; null plays nothing and counts as ended at once.</summary>
    public AnimationClip? Clip { get; init; }
    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; init; } = 1f;
    /// <summary>Tested in order after the controller's <see cref="AnimatorController.AnyState"/> ones; the first that passes is taken.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();
}

/// <summary>States with clips and the transitions between them, defined in code per template.</summary>
public sealed class AnimatorController
{
    // Copied on write: looked up every frame without a lock, grown (rarely) under one.
    volatile Dictionary<string, int> _parameters = new(StringComparer.Ordinal);
    readonly object _grow = new();

    /// <summary>The states by name.</summary>
    public Dictionary<string, AnimatorState> States { get; } = new(StringComparer.Ordinal);
    /// <summary>Transitions tried from every state first, except one into the state it is already in.</summary>
    public List<AnimatorTransition> AnyState { get; } = new();
    /// <summary>The state an animator enters at its first phase 5: the first added unless set.</summary>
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

    /// <summary>Adds a state (replacing one of the same name) and returns it; the first added becomes the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState { Name = name, Clip = clip, Speed = speed };
        States[name] = s;
        DefaultState ??= name;
        return s;
    }

    /// <summary>Adds a transition from state <paramref name="from"/> ("Any" for <see cref="AnyState"/>) to <paramref name="to"/>; throws when <paramref name="from"/> is not a state yet. Returns the controller.</summary>
    public AnimatorController Transition(string from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { To = to };
        t.Conditions.AddRange(conditions);
        (from == "Any" ? AnyState : States[from].Transitions).Add(t);
        return this;
    }

    /// <summary>Adds a transition taken as soon as <paramref name="from"/>'s clip has ended; throws when <paramref name="from"/> is not a state yet. Returns the controller.</summary>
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

    /// <summary>The states it runs; null runs nothing. Parameters set before or under another controller carry over by name.</summary>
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

    /// <summary>Multiplies the time the current state's clip moves on by, on top of the state's own speed.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>When true the clips follow real time, so they go on while the game is paused.</summary>
    public bool unscaledTime { get; set; }

    /// <summary>Joins the world's players: from then on it runs in phase 5 while active and enabled.</summary>
    protected override void Awake() => World.Animations.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Animations.Remove(this);

    /// <summary>Name of the state it is in; null until its first phase 5 (or <see cref="Play"/>).</summary>
    public string? currentState => _state?.Name;
    /// <summary>Whether it is in the named state now.</summary>
    public bool IsInState(string name) => _state?.Name == name;
    /// <summary>How far the current clip is, 0 at the start and 1 at the end (a loop restarts from 0); 1 with no clip or a zero length.</summary>
    public float normalizedTime => _state?.Clip is { } c && c.length > 0 ? Playback.Time / c.length : 1f;

    /// <summary>Arms a trigger until a transition that needs it is taken (at the next phase 5) or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(name, true);
    /// <summary>Disarms a trigger that was set and not yet spent.</summary>
    public void ResetTrigger(string name) => SetTrigger(name, false);
    /// <summary>Sets a parameter to a whole number (stored as a float, like every parameter).</summary>
    public void SetInteger(string name, int value) => SetFloat(name, value);
    /// <summary>A parameter truncated to a whole number; 0 when never set.</summary>
    public int GetInteger(string name) => (int)GetFloat(name);
    /// <summary>Sets a parameter to 1 or 0.</summary>
    public void SetBool(string name, bool value) => SetFloat(name, value ? 1 : 0);
    /// <summary>Whether a parameter is not 0; false when never set.</summary>
    public bool GetBool(string name) => GetFloat(name) != 0;

    /// <summary>Sets a parameter; transitions are tested again at the next phase 5.</summary>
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

    /// <summary>A parameter's value; 0 when never set.</summary>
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

/// <summary>Advances every clip player and animator in phase 5, in the order they woke, each by its own time and speed.</summary>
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
