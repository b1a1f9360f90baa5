using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Where a life comes back. While lives are below the cap a countdown of one period runs, and a life is given each
/// time it reaches one second. It is stepped once a frame by <see cref="LifeTimerTick"/>, whatever the scene shows;
/// time away (program closed, in the background) is caught up from the wall clock when the profile is read and
/// when the program comes back to the foreground. The profile owns it; the labels only show it.
/// </summary>
public sealed class LifeTimer
{
    readonly Profile _profile;
    // False until the time away has been caught up; a catch-up that refills every life leaves it false.
    bool _running;
    DateTime _countedUntil;
    long _countedFrame = -1;
    // The latest moment ever counted, kept in the store: time before it is never counted again, so a clock
    // put back and then forward again pays nothing for hours already paid.
    DateTime _latest;

    internal LifeTimer(Profile profile) => _profile = profile;

    /// <summary>Seconds left until the next life.</summary>
    public float Countdown { get; private set; }

    /// <summary>Whether the time away has been caught up and the frames count the countdown down.</summary>
    public bool Running => _running;

    /// <summary>The moment from which the countdown measures time away, as stored date text (UTC).</summary>
    public string DateOfExit { get; private set; } = "";

    /// <summary>The moment of the last frame before the countdown started.</summary>
    public DateTime DateOfRestLife { get; private set; }

    public void SetCountdown(float seconds)
    {
        Countdown = seconds;
        _profile.RaiseCountdown();
    }

    public void SetDateOfExit(string stored) => DateOfExit = stored;

    /// <summary>Reads the stored countdown (never above one period: the period may have been shortened since) and dates.</summary>
    internal void Load()
    {
        var t = StoredKeys.RestLifeTimer.Get();
        Countdown = Math.Clamp(float.IsFinite(t) ? t : 0, 0, Math.Max(0, _profile.LifePeriod));
        DateOfExit = StoredKeys.DateOfExit.Get();
        Debug.Log("DateOfExit " + (DateOfExit.Length > 0 ? DateOfExit : "(none)"));
        // A reloaded scene keeps the later of the stored latest moment and the one in memory.
        if (StoredDate.TryParse(StoredKeys.LatestMoment.Get(), out var stored)) See(stored);
        _running = false;
    }

    /// <summary>Back in the foreground: the time spent in the background is caught up on the next frame.</summary>
    public void Resume() => _running = false;

    /// <summary>One frame: catches up first if needed, then counts the frame's real time down.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (!_profile.Loaded) return;
        if (!_running)
        {
            DateOfRestLife = World.Current.Clock.Now;
            if (_profile.LifeMissing && CatchUp()) _running = true;
        }
        if (_running && TakeFrame()) Count(unscaledDeltaTime);
    }

    /// <summary>The catch-up: false when the time away refilled every life, true when the countdown runs on.</summary>
    public bool CatchUp()
    {
        var p = _profile;
        if (!StoredDate.TryParse(DateOfExit, out _))
        {
            StoredDate.ParseOrNow(DateOfExit, "DateOfExit");
            DateOfExit = StoredDate.Now();
        }
        var now = StoredDate.NowUtc;
        double elapsed = (now - Since()).TotalSeconds;
        MarkCounted(now);
        StoreLatest();
        float period = p.LifePeriod;
        int missing = p.LifeCap - p.Lives;
        if (elapsed > period * missing)
        {
            p.RestoreLives();
            SetCountdown(0);
            return false;
        }
        var (lives, timer) = LifeRegeneration.CatchUp(p.Lives, p.LifeCap, Countdown, period, elapsed);
        if (lives > p.Lives) p.AddLife(lives - p.Lives);
        SetCountdown(timer);
        return true;
    }

    /// <summary>Advances the countdown by <paramref name="tick"/> seconds; gives a life when it reaches one second.</summary>
    public void Count(float tick)
    {
        var p = _profile;
        float period = p.LifePeriod;
        if (Countdown <= 0) Countdown = period;
        Countdown -= tick;
        if (Countdown <= 1 && p.LifeMissing)
        {
            p.AddLife(1);
            Countdown = period;
        }
        p.RaiseCountdown();
    }

    // A countdown step runs at most once a frame.
    bool TakeFrame()
    {
        long frame = World.Current.Time.frameCount;
        if (_countedFrame == frame) return false;
        _countedFrame = frame;
        MarkCounted(StoredDate.NowUtc);
        return true;
    }

    void MarkCounted(DateTime utc)
    {
        _countedUntil = utc;
        See(utc);
    }

    void See(DateTime utc)
    {
        if (utc > _latest) _latest = utc;
    }

    void StoreLatest()
    {
        if (_latest != default) StoredKeys.LatestMoment.Set(StoredDate.Format(_latest));
    }

    /// <summary>The latest of the stored leaving moment, the last counted moment and the latest moment ever counted.</summary>
    DateTime Since()
    {
        var exit = StoredDate.ParseOrNow(DateOfExit, "DateOfExit");
        var since = _countedUntil > exit ? _countedUntil : exit;
        return _latest > since ? _latest : since;
    }

    /// <summary>
    /// The date text to store on leaving: now when nothing is owed (lives full), otherwise the moment up to
    /// which the countdown has been counted.
    /// </summary>
    string AccountedUntil()
    {
        if (!_profile.Loaded || !_profile.LifeMissing) return StoredDate.Now();
        var since = Since();
        var now = StoredDate.NowUtc;
        return StoredDate.Format(since > now ? now : since);
    }

    /// <summary>Writes the leaving moment and the latest moment counted to the store; the caller saves.</summary>
    internal void StoreLeaving()
    {
        DateOfExit = AccountedUntil();
        StoredKeys.DateOfExit.Set(DateOfExit);
        StoreLatest();
    }
}

/// <summary>Steps the current world's life timer once a frame, kept across scene loads.</summary>
public sealed class LifeTimerTick : Behaviour
{
    public const string Name = "LifeTimer";

    /// <summary>Makes the world's one ticking object unless it has it already.</summary>
    public static void Ensure()
    {
        var world = World.Current;
        if (world.FindIncludingInactive(Name) is { } found && found.GetComponent<LifeTimerTick>() != null) return;
        var go = new GameObject(Name);
        go.AddComponent<LifeTimerTick>();
        GameObject.DontDestroyOnLoad(go);
    }

    protected override void Update() => Profile.Current.Timer.Tick(Time.unscaledDeltaTime);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Profile.Current.Timer.Resume();
    }
}

/// <summary>The arithmetic of the life countdown, apart from the objects that run it.</summary>
public static class LifeRegeneration
{
    public const string FullText = "   Full";

    /// <summary>
    /// Lives and countdown after <paramref name="elapsed"/> seconds away, exactly as if the countdown had run
    /// on: a life each time it reaches one second, then a full period again. At the cap it keeps running and
    /// wrapping without adding lives.
    /// </summary>
    public static (int lives, float timer) CatchUp(int lives, int cap, float timer, float period, double elapsed)
    {
        double t = timer <= 0 ? period : Math.Min(timer, period);
        // A clock moved back counts as no time at all: the countdown never grows past a period.
        double left = Math.Max(0, elapsed);
        while (lives < cap && left >= t - 1)
        {
            left -= Math.Max(0, t - 1);
            lives++;
            t = period;
        }
        t -= left;
        if (period > 0)
            while (t <= 0) t += period;
        return (lives, (float)t);
    }

    /// <summary>"mm:ss", or "hh:mm:ss" when the period has hours; minutes go past 59 without hours.</summary>
    public static string CountdownText(int seconds, bool withHours)
    {
        if (withHours)
        {
            int h = seconds / 3600, m = (seconds - h * 3600) / 60, s = seconds - h * 3600 - m * 60;
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
        }
        int min = seconds / 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", min, seconds - min * 60);
    }
}
