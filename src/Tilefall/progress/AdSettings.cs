using System.Globalization;

namespace Tilefall;

/// <summary>What a schedule entry shows.</summary>
public enum AdType
{
    BeaconInterstitial = 0,
    OrbitInterstitial = 1,
    HelioAdsVideo = 2,
}

/// <summary>What a rewarded video pays; the names are also the stored keys of the offer counters.</summary>
public enum RewardedAdsType
{
    GetLifes = 0,
    GetGems = 1,
    GetGoOn = 2,
}

/// <summary>The period of the rewarded-offer limit.</summary>
public enum RewardedAdsTime
{
    Day = 0,
    Hour = 1,
    Minute = 2,
}

/// <summary>One entry of the interstitial schedule: every <see cref="everyLevel"/>-th entry into <see cref="gameEvent"/> shows <see cref="adType"/>.</summary>
public sealed class AdEvents
{
    public GameState gameEvent;
    public AdType adType;
    public int everyLevel;
    /// <summary>Entries counted in this run of the program.</summary>
    public int calls;
}

/// <summary>
/// The advertising and rating settings of the content folder ("Ads.txt"): the interstitial schedule, the
/// rewarded-offer limit, how often to ask for a rating and where the rating leads. The format is in docs/ads-format.md.
/// </summary>
public sealed record AdSettings
{
    public const string ResourcePath = "Ads";

    public IReadOnlyList<(GameState state, AdType type, int every)> Schedule { get; init; } = [];
    public int DailyRewardedFrequency { get; init; }
    public RewardedAdsTime DailyRewardedFrequencyTime { get; init; }
    public int ShowRateEvery { get; init; }
    public string RateUrl { get; init; } = "";
    /// <summary>No interstitial until the player has reached this level (1: from the start).</summary>
    public int InterstitialsFromLevel { get; init; } = 1;
    /// <summary>Minutes that must pass after an interstitial before the next one (0: no wait).</summary>
    public int InterstitialGapMinutes { get; init; }

    /// <summary>What the game uses when the file is missing or broken: fair to a player.</summary>
    public static readonly AdSettings Defaults = new()
    {
        Schedule = [(GameState.Map, AdType.OrbitInterstitial, 3)],
        DailyRewardedFrequency = 3,
        DailyRewardedFrequencyTime = RewardedAdsTime.Hour,
        ShowRateEvery = 5,
        InterstitialsFromLevel = 10,
        InterstitialGapMinutes = 5,
    };

    public List<AdEvents> NewSchedule()
    {
        var events = new List<AdEvents>();
        foreach (var e in Schedule) events.Add(new AdEvents { gameEvent = e.state, adType = e.type, everyLevel = e.every });
        return events;
    }

    /// <summary>Reads a settings text; a problem names the file and line and nothing of the text is used.</summary>
    public static AdSettings Parse(string text, string file)
    {
        var schedule = new List<(GameState, AdType, int)>();
        int frequency = Defaults.DailyRewardedFrequency;
        var period = Defaults.DailyRewardedFrequencyTime;
        int rateEvery = Defaults.ShowRateEvery;
        string rateUrl = "";
        int fromLevel = Defaults.InterstitialsFromLevel;
        int gap = Defaults.InterstitialGapMinutes;
        bool sawSchedule = false;
        foreach (var (number, words) in SettingsLines.Of(text))
        {
            AdSettingsException Problem(string what) => new(file, number, what);
            void Arity(int count)
            {
                if (words.Length != count)
                    throw Problem($"{words[0]} takes {count - 1} value{(count == 2 ? "" : "s")}, found {words.Length - 1}");
            }
            switch (words[0])
            {
                case "AD":
                    Arity(4);
                    sawSchedule = true;
                    schedule.Add((Named<GameState>(words[1], "game state", Problem), Named<AdType>(words[2], "advertisement kind", Problem),
                        Count(words[3], "AD's every", Problem)));
                    break;
                case "REWARDED_LIMIT":
                    Arity(3);
                    frequency = Count(words[1], "REWARDED_LIMIT's count", Problem);
                    period = Named<RewardedAdsTime>(words[2], "period", Problem);
                    break;
                case "RATE_EVERY":
                    Arity(2);
                    rateEvery = Count(words[1], "RATE_EVERY", Problem);
                    break;
                case "RATE_URL":
                    Arity(2);
                    if (!Uri.TryCreate(words[1], UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        throw Problem($"RATE_URL must be an http or https address, found '{Excerpt(words[1])}'");
                    rateUrl = uri.AbsoluteUri;
                    break;
                case "AD_FROM_LEVEL":
                    Arity(2);
                    fromLevel = Count(words[1], "AD_FROM_LEVEL", Problem);
                    if (fromLevel < 1) throw Problem("AD_FROM_LEVEL must be a level number from 1, found '0'");
                    break;
                case "AD_GAP_MINUTES":
                    Arity(2);
                    gap = Count(words[1], "AD_GAP_MINUTES", Problem);
                    if (gap > MaxGapMinutes) throw Problem($"AD_GAP_MINUTES must be a whole number from 0 to {MaxGapMinutes} (a week), found '{gap}'");
                    break;
                default:
                    throw Problem($"unknown setting '{Excerpt(words[0])}' (AD, AD_FROM_LEVEL, AD_GAP_MINUTES, REWARDED_LIMIT, RATE_EVERY or RATE_URL)");
            }
        }
        return new AdSettings
        {
            Schedule = sawSchedule ? schedule : [],
            DailyRewardedFrequency = frequency,
            DailyRewardedFrequencyTime = period,
            ShowRateEvery = rateEvery,
            RateUrl = rateUrl,
            InterstitialsFromLevel = fromLevel,
            InterstitialGapMinutes = gap,
        };
    }

    /// <summary>The longest wait between interstitials a file may ask for: a week.</summary>
    public const int MaxGapMinutes = 7 * 24 * 60;

    static T Named<T>(string word, string what, Func<string, AdSettingsException> problem) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (name == word) return Enum.Parse<T>(name);
        throw problem($"unknown {what} '{Excerpt(word)}' ({string.Join(", ", Enum.GetNames<T>())})");
    }

    /// <summary>The largest count a setting takes: more than any run of the program could reach.</summary>
    public const int MaxCount = 1_000_000;

    static int Count(string word, string what, Func<string, AdSettingsException> problem)
    {
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > MaxCount)
            throw problem($"{what} must be a whole number from 0 to {MaxCount}, found '{Excerpt(word)}'");
        return n;
    }

    static string Excerpt(string s)
    {
        var shown = s.Length > 40 ? s[..40] + "…" : s;
        var text = new System.Text.StringBuilder(shown.Length);
        foreach (char c in shown)
            if (char.IsControl(c)) text.Append($"\\u{(int)c:x4}");
            else text.Append(c);
        return text.ToString();
    }

    /// <summary>
    /// The settings of a content folder, or the defaults (with the problem logged) when they cannot be used: also
    /// when the file is there but cannot be read.
    /// </summary>
    public static AdSettings Load(Tilefall.Engine.ResourceStore resources, Action<string> warn)
    {
        var text = resources.LoadText(ResourcePath, out var problem);
        if (problem == null) return Load(_ => text, warn);
        warn(problem + "; the default advertising settings are used");
        return Defaults;
    }

    /// <summary>The settings of the content folder, or the defaults (with the problem logged) when they cannot be used.</summary>
    public static AdSettings Load(Func<string, string?> loadText, Action<string> warn)
    {
        var text = loadText(ResourcePath);
        if (text == null) return Defaults;
        try { return Parse(text, ResourcePath + ".txt"); }
        catch (AdSettingsException e)
        {
            warn(e.Message + "; the default advertising settings are used");
            return Defaults;
        }
    }
}

public sealed class AdSettingsException(string file, int line, string problem)
    : Exception($"{file}, line {line}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
}
