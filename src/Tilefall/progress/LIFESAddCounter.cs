using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The countdown to the next life as text, or "Full": it shows the profile's life timer (<see cref="LifeTimer"/>,
/// which counts whatever the scene shows) and changes only when the profile says something changed.
/// </summary>
public class LIFESAddCounter : ProfileListener
{
    public UIText? text;

    /// <summary>Seconds one life takes: the profile's period.</summary>
    public float TotalTimeForRestLife => Profile.Current.LifePeriod;

    /// <summary>Whether the life timer is counting (it has caught up on the time away).</summary>
    public bool startTimer => Profile.Current.Timer.Running;

    /// <summary>The life timer's catch-up on time away: false when it refilled every life.</summary>
    public bool CheckPassedTime() => Profile.Current.Timer.CatchUp();

    /// <summary>Advances the life timer by <paramref name="tick"/> seconds.</summary>
    public void TimeCount(float tick) => Profile.Current.Timer.Count(tick);

    /// <summary>Starts the countdown again from a whole period.</summary>
    public void ResetTimer() => Profile.Current.Timer.SetCountdown(Profile.Current.LifePeriod);

    // The text shown last, by whole second and form: the hours setting can change while the second stands.
    (int seconds, bool withHours) _shown = (int.MinValue, false);

    protected override void OnBound() => Show();

    protected override void OnProfileChanged(ProfileChange change) => Show();

    void Show()
    {
        var profile = Bound;
        text ??= GetComponent<UIText>();
        if (text == null || profile == null || !profile.Loaded) return;
        int seconds = profile.LifeMissing ? (int)MathF.Floor(Math.Max(0, profile.Timer.Countdown)) : -1;
        bool withHours = profile.LifePeriodHours > 0;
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
