namespace Tilefall.Engine;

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
