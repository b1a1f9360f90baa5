using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Dates kept as text in the store: UTC in the round-trip ISO 8601 form, read with the invariant culture, so a
/// change of culture or of the daylight-saving offset cannot move or break them. Every "now" comes from the
/// engine's clock.
/// </summary>
public static class StoredDate
{
    sealed class Shared { public readonly HashSet<string> Reported = new(StringComparer.Ordinal); }
    static readonly WorldLocal<Shared> Local = new();
    // Logged once per world: a new world starts afresh.
    static HashSet<string> Reported => Local.Value.Reported;

    public static DateTime NowUtc => World.Current.Clock.Now.ToUniversalTime();

    public static string Now() => Format(NowUtc);

    public static string Format(DateTime when) => when.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>False for empty text, text that is no date, and the zero date.</summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed)) return false;
        utc = parsed.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(parsed, DateTimeKind.Utc) : parsed.ToUniversalTime();
        return utc.Year > 1;
    }

    /// <summary>The stored date, or now when the text is empty, unreadable or the zero date (logged once per text).</summary>
    public static DateTime ParseOrNow(string? text, string what)
    {
        if (TryParse(text, out var utc)) return utc;
        var shown = string.IsNullOrEmpty(text) ? "(empty)" : text;
        if (Reported.Add(what + "\n" + shown))
            Debug.Log($"{what}: stored date {shown} is not a date; counting from now.");
        return NowUtc;
    }

    internal static void Reset()
    {
        Reported.Clear();
    }
}

/// <summary>
/// Up to which moment the life countdown has been brought up to date. Displays that count frames move it on
/// every frame, so a catch-up never counts the same time twice (two displays, or a display shown again),
/// and a countdown step runs at most once per frame however many displays are showing.
/// </summary>
public static class LifeClock
{
    sealed class Shared
    {
        public DateTime CountedUntil;
        public long CountedFrame = -1;
        // The latest moment ever counted, kept in the store: time before it is never counted again, so a clock
        // put back and then forward again pays nothing for hours already paid.
        public DateTime Latest;
    }
    static readonly WorldLocal<Shared> Local = new();

    static Shared S => Local.Value;
    static DateTime _countedUntil { get => S.CountedUntil; set => S.CountedUntil = value; }
    static long _countedFrame { get => S.CountedFrame; set => S.CountedFrame = value; }

    public static void Reset()
    {
        _countedUntil = default;
        _countedFrame = -1;
        S.Latest = default;
        StoredDate.Reset();
    }

    /// <summary>Takes in the stored latest moment (a reloaded scene keeps the later of it and the one in memory).</summary>
    public static void Load()
    {
        if (StoredDate.TryParse(StoredKeys.LatestMoment.Get(), out var stored)) See(stored);
    }

    /// <summary>Writes the latest moment counted to the store; the next save keeps it.</summary>
    public static void Store()
    {
        if (S.Latest != default) StoredKeys.LatestMoment.Set(StoredDate.Format(S.Latest));
    }

    static void See(DateTime utc)
    {
        if (utc > S.Latest) S.Latest = utc;
    }

    /// <summary>True the first time a display asks in a frame; that display advances the countdown.</summary>
    public static bool TakeFrame()
    {
        if (_countedFrame == Time.frameCount) return false;
        _countedFrame = Time.frameCount;
        MarkCounted(StoredDate.NowUtc);
        return true;
    }

    public static void MarkCounted(DateTime utc)
    {
        _countedUntil = utc;
        See(utc);
    }

    /// <summary>The latest of the stored leaving moment, the last counted moment and the latest moment ever counted.</summary>
    public static DateTime Since()
    {
        var exit = StoredDate.ParseOrNow(InitScript.DateOfExit, "DateOfExit");
        var since = _countedUntil > exit ? _countedUntil : exit;
        return S.Latest > since ? S.Latest : since;
    }

    /// <summary>
    /// The date text to store on leaving: now when nothing is owed (lives full), otherwise the moment up to
    /// which the countdown has been counted.
    /// </summary>
    public static string AccountedUntil()
    {
        var profile = InitScript.Instance;
        if (profile == null || InitScript.lifes >= profile.CapOfLife) return StoredDate.Now();
        var since = Since();
        var now = StoredDate.NowUtc;
        return StoredDate.Format(since > now ? now : since);
    }
}
