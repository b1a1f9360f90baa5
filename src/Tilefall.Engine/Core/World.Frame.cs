using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tilefall.Engine;

/// <summary>The frame loop: one <see cref="Step"/> runs every stage of a frame in its fixed order.</summary>
public sealed partial class World
{
    readonly List<Behaviour> _startQueue = new();
    // Each per-frame pass visits only the behaviours whose type has that hook: most have one or none.
    readonly HookList _fixedUpdaters = new(), _updaters = new(), _lateUpdaters = new();

    /// <summary>
    /// One frame of <paramref name="unscaledDt"/> seconds of real time. The order is relied on by game timing:
    /// 1 input edges, 2 fixed steps due from game time (each followed by the routines waiting for it), 3 start hooks
    /// and per-frame steps, 4 routines waiting for a frame, seconds or a condition, 5 animations, 6 late steps and
    /// <paramref name="draw"/>, 7 end-of-frame routines, 8 removals (then a scene load asked for). Game time advances
    /// by the real time, capped at <see cref="TimeState.maximumDeltaTime"/>, times the time scale.
    /// </summary>
    public void Step(float unscaledDt, Action? draw = null)
    {
        MakeCurrent();
        if (unscaledDt < 0) unscaledDt = 0;
        var time = Time;
        time.frameCount++;
        time.unscaledDeltaTime = unscaledDt;
        time.realtimeSinceStartup += unscaledDt;
        float scaled = Math.Min(unscaledDt, time.maximumDeltaTime) * time.timeScale;
        time.deltaTime = scaled;

        // 1. input edges
        Input.BeginFrame();
        Ui.ProcessPointer();

        time.timeAsDouble += scaled;

        // 2. fixed steps due, from scaled time
        time.FixedAccumulator += scaled;
        int fixedSteps = 0;
        while (time.FixedAccumulator >= time.fixedDeltaTime - 1e-7 && fixedSteps++ < 20)
        {
            time.FixedAccumulator -= time.fixedDeltaTime;
            time.inFixedStep = true;
            ForEachBehaviour(_fixedUpdaters, static b => b.CallFixedUpdate(), "FixedUpdate");
            Physics.Step(time.fixedDeltaTime);
            time.inFixedStep = false;
            Routines.RunFixed();
        }

        // delayed removals that came due
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at > time.timeAsDouble) continue;
            var obj = _delayed[i].obj;
            _delayed.RemoveAt(i);
            Destroy(obj);
        }

        // 3. start hooks, then per-frame steps
        RunStarts();
        ForEachBehaviour(_updaters, static b => b.CallUpdate(), "Update");

        // 4. routines waiting for a frame, seconds or a condition
        Routines.RunFrame();

        // 5. animations
        Animations.Advance(scaled, unscaledDt);

        // 6. late steps, then drawing
        ForEachBehaviour(_lateUpdaters, static b => b.CallLateUpdate(), "LateUpdate");
        Audio.Update(unscaledDt);
        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { ReportException(e, "drawing"); }
        }

        // 7. end of frame
        Routines.RunEndOfFrame();

        // 8. removals
        FlushRemovals();
        Scenes.RunPendingLoad();
    }

    internal void FlushRemovals()
    {
        for (int guard = 0; guard < 8 && _removeQueue.Count > 0; guard++)
        {
            var batch = _removeQueue.ToArray();
            _removeQueue.Clear();
            foreach (var o in batch) Remove(o);
        }
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var b in batch)
        {
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue; // started when it is next enabled
            b.Started = true;
            Safe(b, static x => x.CallStart(), "Start");
        }
    }

    void ForEachBehaviour(HookList list, Action<Behaviour> hook, string what)
    {
        foreach (var b in list.Snapshot())
        {
            if (!b.Started || b.IsDestroyed || !b.EnabledCalled) continue;
            try { hook(b); }
            catch (Exception e) { ReportException(e, $"{what} of {b.GetType().Name} on {b.gameObject.name}"); }
        }
    }

    void AddToHooks(Behaviour b)
    {
        var hooks = FrameHooks.Of(b.GetType());
        if ((hooks & FrameHook.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((hooks & FrameHook.Update) != 0) _updaters.Add(b);
        if ((hooks & FrameHook.LateUpdate) != 0) _lateUpdaters.Add(b);
    }

    void RemoveFromHooks(Behaviour b)
    {
        var hooks = FrameHooks.Of(b.GetType());
        if ((hooks & FrameHook.FixedUpdate) != 0) _fixedUpdaters.Remove(b);
        if ((hooks & FrameHook.Update) != 0) _updaters.Remove(b);
        if ((hooks & FrameHook.LateUpdate) != 0) _lateUpdaters.Remove(b);
    }
}

/// <summary>
/// The behaviours of one per-frame hook, in the order they were added. A pass walks a copy, so behaviours added
/// or removed during it take effect from the next pass; the copy is made again only after the list changed.
/// </summary>
sealed class HookList
{
    readonly List<Behaviour> _members = new();
    // Removals wait here until the next copy: a cascade removes hundreds in a frame, and taking each out of
    // the list at once shifted the whole list every time.
    readonly HashSet<Behaviour> _leaving = new(ReferenceEqualityComparer.Instance);
    readonly Predicate<Behaviour> _isLeaving;
    Behaviour[] _copy = [];
    int _copied;
    bool _changed;

    public HookList() => _isLeaving = _leaving.Contains;

    public void Add(Behaviour b)
    {
        TakeOutLeaving();
        _members.Add(b);
        _changed = true;
    }

    public void Remove(Behaviour b)
    {
        if (_leaving.Add(b)) _changed = true;
    }

    void TakeOutLeaving()
    {
        if (_leaving.Count == 0) return;
        _members.RemoveAll(_isLeaving);
        _leaving.Clear();
    }

    public ReadOnlySpan<Behaviour> Snapshot()
    {
        if (_changed)
        {
            TakeOutLeaving();
            // Passes never nest, so the copy a finished pass walked can be refilled.
            if (_copy.Length < _members.Count) _copy = new Behaviour[Math.Max(_members.Count, _copy.Length * 2)];
            else Array.Clear(_copy, _members.Count, _copied - Math.Min(_copied, _members.Count));
            _members.CopyTo(_copy);
            _copied = _members.Count;
            _changed = false;
        }
        return _copy.AsSpan(0, _copied);
    }
}

[Flags]
enum FrameHook { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

/// <summary>Which per-frame hooks a behaviour type overrides, looked up once per type.</summary>
static class FrameHooks
{
    const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHook> ByType = new();

    public static FrameHook Of([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (ByType.TryGetValue(type, out var hooks)) return hooks;
        hooks = (Overrides(type, "FixedUpdate") ? FrameHook.FixedUpdate : 0)
                | (Overrides(type, "Update") ? FrameHook.Update : 0)
                | (Overrides(type, "LateUpdate") ? FrameHook.LateUpdate : 0);
        return ByType.GetOrAdd(type, hooks);
    }

    // Asked of the type itself, not walked up its bases: the hooks are protected, so the lookup sees the most derived
    // override, and the trimmer keeps the methods of every behaviour type (Behaviour carries the annotation).
    static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var m = type.GetMethod(name, Flags, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour) && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}
