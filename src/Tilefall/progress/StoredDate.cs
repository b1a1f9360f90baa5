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
