using System.Collections;

namespace Tilefall.Engine;

/// <summary>
/// A running cooperative routine: an iterator the scheduler resumes at the frame phase its last yield names (see
/// the waits). It ends when the iterator does, when <see cref="Stop"/> is called, when its owner is destroyed or
/// its object deactivated, and when it throws (the exception is logged and the frame goes on).
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator Body;
    internal readonly Behaviour? Owner;
    internal readonly RoutineScheduler Scheduler;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal bool ConditionWanted;
    internal Routine? Awaited;
    internal List<Routine>? Waiters;

    internal Routine(RoutineScheduler scheduler, Behaviour? owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        Body = body;
    }

    /// <summary>The routine ended, by itself or stopped; a finished routine never runs again.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Ends the routine where it waits; routines waiting for it end too, without resuming.</summary>
    public void Stop() => Scheduler.Finish(this, resumeWaiters: false);

    internal enum WaitKind { None, NextFrame, Seconds, RealSeconds, Condition, EndOfFrame, FixedStep, Routine }
}

/// <summary>Runs routines at the frame phases their waits name.</summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    List<Routine> _frame = new();
    List<Routine> _frameNext = new();
    List<Routine> _endOfFrame = new();
    List<Routine> _endOfFrameNext = new();
    List<Routine> _fixed = new();
    List<Routine> _fixedNext = new();
    // Finished routines stay in the list (skipped) until the next frame takes them out together, keeping the
    // order the stops walk in; taking each out at once shifted the whole list.
    readonly List<Routine> _all = new();
    int _finishedInAll;
    bool _inEndOfFrame;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines running (waiting somewhere) now.</summary>
    public int Count => _all.Count - _finishedInAll;

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(this, owner, body);
        if (owner != null && (owner.IsDestroyed || !owner.gameObject.activeInHierarchy))
        {
            // Like an inactive object in most engines: the routine never runs.
            _world.Log.Warning($"Routine not started: {owner.gameObject.name} is inactive.");
            r.IsDone = true;
            return r;
        }
        _all.Add(r);
        if (owner != null) owner.gameObject.RunningRoutines++;
        Advance(r);
        return r;
    }

    /// <summary>Steps the routine until it waits; files it under the phase of its wait.</summary>
    void Advance(Routine r)
    {
        if (r.IsDone) return;
        object? yielded;
        try
        {
            if (!r.Body.MoveNext())
            {
                Finish(r, resumeWaiters: true);
                return;
            }
            yielded = r.Body.Current;
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"routine of {r.Owner?.gameObject.name ?? "world"}");
            Finish(r, resumeWaiters: true);
            return;
        }
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                _frameNext.Add(r);
                break;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.Seconds;
                r.ResumeAt = _world.Time.timeAsDouble + w.Seconds;
                _frameNext.Add(r);
                break;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.ResumeAt = _world.Time.realtimeSinceStartup + w.Seconds;
                _frameNext.Add(r);
                break;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = w.Condition;
                r.ConditionWanted = true;
                _frameNext.Add(r);
                break;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = w.Condition;
                r.ConditionWanted = false;
                _frameNext.Add(r);
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                (_inEndOfFrame ? _endOfFrameNext : _endOfFrame).Add(r);
                break;
            case WaitForFixedUpdate:
                r.Kind = Routine.WaitKind.FixedStep;
                _fixedNext.Add(r);
                break;
            case Routine other:
                WaitOn(r, other);
                break;
            case IEnumerator nested:
                WaitOn(r, Start(r.Owner, nested));
                break;
            default:
                // Unknown yields count as one frame, as most engines do.
                r.Kind = Routine.WaitKind.NextFrame;
                _frameNext.Add(r);
                break;
        }
    }

    void WaitOn(Routine r, Routine other)
    {
        if (other.IsDone)
        {
            r.Kind = Routine.WaitKind.NextFrame;
            _frameNext.Add(r);
            return;
        }
        r.Kind = Routine.WaitKind.Routine;
        r.Awaited = other;
        (other.Waiters ??= new List<Routine>()).Add(r);
    }

    internal void Finish(Routine r, bool resumeWaiters)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Kind = Routine.WaitKind.None;
        _finishedInAll++;
        if (r.Owner != null) r.Owner.gameObject.RunningRoutines--;
        if (r.Body is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception e) { _world.ReportException(e, "routine cleanup"); }
        }
        var waiters = r.Waiters;
        r.Waiters = null;
        if (waiters == null) return;
        foreach (var w in waiters)
        {
            if (w.IsDone || w.Awaited != r) continue;
            w.Awaited = null;
            // A finished inner routine resumes its caller at once, in the same frame.
            if (resumeWaiters) Advance(w);
            else Finish(w, resumeWaiters: false);
        }
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.gameObject.RunningRoutines == 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (i >= _all.Count) continue;
            var r = _all[i];
            if (r.Owner == owner) Finish(r, resumeWaiters: false);
        }
    }

    internal void StopAllOf(GameObject go)
    {
        if (go.RunningRoutines == 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (i >= _all.Count) continue;
            var r = _all[i];
            if (r.Owner != null && r.Owner.gameObject == go) Finish(r, resumeWaiters: false);
        }
    }

    internal void RunFrame()
    {
        if (_finishedInAll > 0)
        {
            _all.RemoveAll(static r => r.IsDone);
            _finishedInAll = 0;
        }
        (_frame, _frameNext) = (_frameNext, _frame);
        var list = _frame;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDone) continue;
            if (!Ready(r))
            {
                _frameNext.Add(r);
                continue;
            }
            Advance(r);
        }
        list.Clear();
    }

    bool Ready(Routine r)
    {
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame: return true;
            case Routine.WaitKind.Seconds: return _world.Time.timeAsDouble >= r.ResumeAt - 1e-9;
            case Routine.WaitKind.RealSeconds: return _world.Time.realtimeSinceStartup >= r.ResumeAt - 1e-9;
            case Routine.WaitKind.Condition:
                try { return r.Condition!() == r.ConditionWanted; }
                catch (Exception e)
                {
                    _world.ReportException(e, "routine wait condition");
                    Finish(r, resumeWaiters: true);
                    return false;
                }
            default: return false;
        }
    }

    internal void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        var list = _endOfFrame;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone) Advance(r);
        }
        list.Clear();
        (_endOfFrame, _endOfFrameNext) = (_endOfFrameNext, _endOfFrame);
        _inEndOfFrame = false;
    }

    internal void RunFixed()
    {
        (_fixed, _fixedNext) = (_fixedNext, _fixed);
        var list = _fixed;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone) Advance(r);
        }
        list.Clear();
    }

    internal void Clear()
    {
        foreach (var r in _all.ToArray()) Finish(r, resumeWaiters: false);
        _all.RemoveAll(static r => r.IsDone);
        _finishedInAll = 0;
        _frame.Clear(); _frameNext.Clear(); _endOfFrame.Clear(); _endOfFrameNext.Clear(); _fixed.Clear(); _fixedNext.Clear();
    }
}
