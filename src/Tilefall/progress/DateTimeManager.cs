using Tilefall.Engine;

namespace Tilefall;

/// <summary>Tests of a date stored under a key against the clock, for the rewarded-offer limits.</summary>
public static class DateTimeManager
{
    /// <summary>At least one whole day since the date under the key (true when the key holds no date).</summary>
    public static bool IsDayPassed(string dateTime) => Passed(dateTime, e => e.TotalDays);

    /// <summary>At least one hour in total (24 h 30 min counts).</summary>
    public static bool IsHourPassed(string dateTime) => Passed(dateTime, e => e.TotalHours);

    /// <summary>At least one minute in total (1 h 0 min 20 s counts).</summary>
    public static bool IsMinutesPassed(string dateTime) => Passed(dateTime, e => e.TotalMinutes);

    public static bool IsPeriodPassed(string dateTime) =>
        (InitScript.Instance?.dailyRewardedFrequencyTime ?? RewardedAdsTime.Minute) switch
        {
            RewardedAdsTime.Day => IsDayPassed(dateTime),
            RewardedAdsTime.Hour => IsHourPassed(dateTime),
            _ => IsMinutesPassed(dateTime),
        };

    public static void SetDateTimeNow(string dateTime)
    {
        PlayerPrefs.SetString(dateTime, StoredDate.Now());
        PlayerPrefs.Save();
    }

    /// <summary>The date under the key, or now when it holds none.</summary>
    public static DateTime GetLastDateTime(string dateTime)
    {
        var text = PlayerPrefs.GetString(dateTime);
        return text.Length == 0 ? StoredDate.NowUtc : StoredDate.ParseOrNow(text, dateTime);
    }

    // Once the period has passed, the key goes back to an integer counter of 0.
    static bool Passed(string key, Func<TimeSpan, double> units)
    {
        var text = PlayerPrefs.GetString(key);
        if (text.Length == 0) return true;
        if (!StoredDate.TryParse(text, out var since))
        {
            // An unreadable date counts from now; storing now lets the period end instead of blocking for ever.
            StoredDate.ParseOrNow(text, key);
            SetDateTimeNow(key);
            return false;
        }
        var elapsed = StoredDate.NowUtc - since;
        if (elapsed < TimeSpan.Zero)
        {
            // Stamped while the clock was ahead: the period runs from now, not from a date still to come.
            SetDateTimeNow(key);
            return false;
        }
        if (Math.Floor(units(elapsed)) < 1) return false;
        PlayerPrefs.SetInt(key, 0);
        return true;
    }
}
