using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The life countdown and its text: while lives are below the cap, one comes back each time the countdown
/// reaches one second. Time spent away (program closed, in the background, display hidden) is caught up
/// when the display becomes active.
/// </summary>
public class LIFESAddCounter : Behaviour
{
    public UIText? text;
    /// <summary>Seconds one life takes; replaced at start by the profile's configuration.</summary>
    public float TotalTimeForRestLife = 900;
    public bool startTimer;

    // The text shown last, by whole second and form: the hours setting can change while the second stands.
    (int seconds, bool withHours) _shown = (int.MinValue, false);

    static InitScript? Profile => InitScript.Instance;

    protected override void Start()
    {
        text ??= GetComponent<UIText>();
        if (Profile != null) TotalTimeForRestLife = Profile.RegenerationPeriod;
    }

    protected override void OnEnable() => startTimer = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) InitScript.DateOfExit = LifeClock.AccountedUntil();
        else startTimer = false;
    }

    protected override void OnApplicationQuit() => InitScript.DateOfExit = LifeClock.AccountedUntil();

    protected override void Update()
    {
        var profile = Profile;
        if (profile == null) return;
        if (!startTimer)
        {
            InitScript.DateOfRestLife = World.Clock.Now;
            if (InitScript.lifes < profile.CapOfLife && CheckPassedTime()) startTimer = true;
        }
        if (startTimer && LifeClock.TakeFrame()) TimeCount(Time.unscaledDeltaTime);
        ShowCountdown(profile);
    }

    /// <summary>The catch-up: false when the time away refilled every life, true when the countdown runs on.</summary>
    public bool CheckPassedTime()
    {
        var profile = Profile!;
        if (!StoredDate.TryParse(InitScript.DateOfExit, out _))
        {
            StoredDate.ParseOrNow(InitScript.DateOfExit, "DateOfExit");
            InitScript.DateOfExit = StoredDate.Now();
        }
        var now = StoredDate.NowUtc;
        double elapsed = (now - LifeClock.Since()).TotalSeconds;
        LifeClock.MarkCounted(now);
        LifeClock.Store();
        int missing = profile.CapOfLife - InitScript.lifes;
        if (elapsed > TotalTimeForRestLife * missing)
        {
            profile.RestoreLifes();
            InitScript.RestLifeTimer = 0;
            return false;
        }
        var (lives, timer) = LifeRegeneration.CatchUp(InitScript.lifes, profile.CapOfLife, InitScript.RestLifeTimer, TotalTimeForRestLife, elapsed);
        if (lives > InitScript.lifes) profile.AddLife(lives - InitScript.lifes);
        InitScript.RestLifeTimer = timer;
        return true;
    }

    /// <summary>Advances the countdown by one frame's time; adds a life when it reaches one second.</summary>
    public void TimeCount(float tick)
    {
        var profile = Profile!;
        if (InitScript.RestLifeTimer <= 0) ResetTimer();
        InitScript.RestLifeTimer -= tick;
        if (InitScript.RestLifeTimer <= 1 && InitScript.lifes < profile.CapOfLife)
        {
            profile.AddLife(1);
            ResetTimer();
        }
    }

    public void ResetTimer() => InitScript.RestLifeTimer = TotalTimeForRestLife;

    void ShowCountdown(InitScript profile)
    {
        if (text == null) return;
        int seconds = InitScript.lifes < profile.CapOfLife ? (int)MathF.Floor(Math.Max(0, InitScript.RestLifeTimer)) : -1;
        bool withHours = profile.TotalTimeForRestLifeHours > 0;
        if ((seconds, withHours) == _shown) return;
        _shown = (seconds, withHours);
        text.enabled = true;
        if (seconds < 0)
        {
            text.text = LifeRegeneration.FullText;
            return;
        }
        text.text = LifeRegeneration.CountdownText(seconds, withHours);
        InitScript.timeForReps = text.text;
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
