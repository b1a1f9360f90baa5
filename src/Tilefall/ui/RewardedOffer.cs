using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The rewarded-video offers of the panels (each panel says which reward its offer pays): whether one can be
/// shown, and the press that plays it.
/// </summary>
public static class RewardedOffer
{
    /// <summary>This game offers videos at all (not so with `--no-ads`).</summary>
    public static bool Offered() => InitScript.Instance is { enableHelioAds: true } && Advertising.Service is not NoAdService;

    /// <summary>
    /// When an offer held back by its limit may be shown again: its stamp plus one period. Null when the limit
    /// does not hold it back (no limit, still counting, or the period is over and the next display starts again).
    /// </summary>
    public static DateTime? LimitedUntil(RewardedAdsType type)
    {
        if (InitScript.Instance is not { } profile || profile.dailyRewardedFrequency == 0) return null;
        if (!StoredDate.TryParse(PlayerPrefs.GetString(StoredKeys.OfferCount(type).Name), out var stamp)) return null;
        var until = stamp + profile.dailyRewardedFrequencyTime switch
        {
            RewardedAdsTime.Day => TimeSpan.FromDays(1),
            RewardedAdsTime.Hour => TimeSpan.FromHours(1),
            _ => TimeSpan.FromMinutes(1),
        };
        return until > StoredDate.NowUtc ? until : null;
    }

    /// <summary>Videos are allowed and one is loaded.</summary>
    public static bool Ready() => InitScript.Instance is { enableHelioAds: true } profile && profile.GetRewardedHelioAdsReady();

    /// <summary>
    /// Readies a panel's offer button as the panel opens: the first time it gets its <see cref="RewardedButton"/>;
    /// every opening shows it, which counts one display against the offer limit, and it is hidden again when
    /// the limit is reached or no video is ready.
    /// </summary>
    public static void Prepare(GameObject video, RewardedAdsType offer)
    {
        // An offer says what it pays: the player decides on that, not on "a video".
        PanelKit.SetText(video, "Label", Says(offer));
        video.SetActive(true);
        if (video.GetComponent<RewardedButton>() == null)
        {
            var button = video.AddComponent<RewardedButton>();
            button.type = offer;
            button.SetEnabled();
        }
        if (!Ready()) video.SetActive(false);
    }

    /// <summary>The offer button's words: what watching to the end pays, with the amounts the game pays.</summary>
    public static string Says(RewardedAdsType offer)
    {
        switch (offer)
        {
            case RewardedAdsType.GetGems:
                int gems = InitScript.Instance?.rewardedGems ?? 0;
                return $"Video: +{PanelKit.Num(gems)} {(gems == 1 ? "gem" : "gems")}";
            case RewardedAdsType.GetLifes:
                return "Video: refill lives";
            default:
                var lm = LevelManager.THIS;
                if (lm == null) return "Video: keep playing";
                return lm.limitType == LIMIT.MOVES
                    ? $"Video: +{PanelKit.Num(lm.ExtraFailedMoves)} moves"
                    : $"Video: +{PanelKit.Num(lm.ExtraFailedSecs)} seconds";
        }
    }

    /// <summary>The offer's press: the video plays for the panel's reward.</summary>
    public static void Show(RewardedAdsType offer)
    {
        var profile = InitScript.Instance;
        if (profile == null) return;
        profile.currentReward = offer;
        profile.ShowRewardedAds();
    }
}

/// <summary>An offer button: hides itself whenever it would show an offer past its limit.</summary>
public class RewardedButton : Behaviour
{
    public RewardedAdsType type;
    public bool typeSet;

    public void CheckLimit()
    {
        if (InitScript.Instance?.RewardedReachedLimit(type) == true) gameObject.SetActive(false);
    }

    public void SetEnabled()
    {
        typeSet = true;
        CheckLimit();
    }

    protected override void OnEnable()
    {
        if (typeSet) CheckLimit();
    }
}
