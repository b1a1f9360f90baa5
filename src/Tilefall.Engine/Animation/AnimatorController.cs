namespace Tilefall.Engine;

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
