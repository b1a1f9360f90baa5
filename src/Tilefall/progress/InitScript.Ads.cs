using Tilefall.Engine;

namespace Tilefall;

// The advertising schedule, the rewarded offers and the rate prompt live on the profile object: when an
// advertisement falls due and what a watched video pays are rules; what the player sees of a reward is ui/'s.
public partial class InitScript
{
    /// <summary>Placements of the video service: interstitial videos, then rewarded ones, each with its fallback.</summary>
    public const string VideoPlacement = "video", VideoFallback = "defaultZone";
    public const string RewardedPlacement = "rewardedVideo", RewardedFallback = "rewardedVideoZone";
    /// <summary>The interstitial network's one location.</summary>
    public const string InterstitialLocation = "Default";

    /// <summary>The interstitial schedule, in list order; counts start again with every run of the program.</summary>
    public List<AdEvents> adsEvents = new();

    /// <summary>No interstitial until the player has reached this level: the first levels are for learning the game.</summary>
    public int adsFromLevel = 1;
    /// <summary>Minutes after an interstitial before another may show; the moment is kept across runs.</summary>
    public int adsGapMinutes;

    // From a win until the next level is on the board: the player is on the way to the next level and an
    // interstitial there would be the price of winning.
    bool _afterWin;

    // A rewarded video is on its way: a second press of an offer must not start (and pay) another.
    bool _rewardInFlight;

    static IAdService Ads => Advertising.Service;

    static string StateName => LevelManager.THIS != null ? LevelManager.THIS.gameStatus.ToString() : "";

    /// <summary>Reads the content folder's advertising settings (the defaults when it has none or a broken one).</summary>
    void ApplyAdSettings()
    {
        var settings = AdSettings.Load(World.Current.Resources, Debug.LogWarning);
        adsEvents = settings.NewSchedule();
        dailyRewardedFrequency = settings.DailyRewardedFrequency;
        dailyRewardedFrequencyTime = settings.DailyRewardedFrequencyTime;
        ShowRateEvery = settings.ShowRateEvery;
        RateURL = settings.RateUrl;
        adsFromLevel = settings.InterstitialsFromLevel;
        adsGapMinutes = settings.InterstitialGapMinutes;
    }

    /// <summary>
    /// Counts the state for every schedule entry that names it, and shows what falls due unless it is held back
    /// (<see cref="InterstitialHeldBack"/>). A held-back entry is counted all the same and waits for its next turn.
    /// </summary>
    public void CheckAdsEvents(GameState state)
    {
        if (state == GameState.Win) _afterWin = true;
        foreach (var entry in adsEvents)
        {
            if (entry.gameEvent != state) continue;
            entry.calls++;
            if (entry.everyLevel <= 0 || entry.calls % entry.everyLevel != 0) continue;
            if (entry.adType != AdType.BeaconInterstitial && InterstitialHeldBack() is { } why)
                Debug.Log($"{entry.adType} in {state} held back: {why}");
            else ShowAdByType(entry.adType);
        }
        // The next level's board is up: what follows is play, no longer the way there.
        if (state == GameState.WaitForPopup) _afterWin = false;
    }

    /// <summary>Why an interstitial that falls due now must not show, or null when it may.</summary>
    public string? InterstitialHeldBack()
    {
        if (_afterWin) return "the player is on the way from a win to the next level";
        int reached = FurthestLevel();
        if (reached < adsFromLevel) return $"the player has reached level {reached}, none before level {adsFromLevel}";
        if (adsGapMinutes > 0 && LastInterstitial() is { } last)
        {
            var since = StoredDate.NowUtc - last;
            if (since < TimeSpan.FromMinutes(adsGapMinutes))
                return $"the last one was {Math.Max(0, since.TotalMinutes):0.#} minutes ago, {adsGapMinutes} must pass";
        }
        return null;
    }

    /// <summary>The furthest level the player has opened on the map: the first one after the unbroken run of won levels.</summary>
    public static int FurthestLevel()
    {
        int level = 1;
        while (!LevelsMap.IsLevelLocked(level + 1)) level++;
        return level;
    }

    /// <summary>
    /// When the last interstitial was shown, or null when none was (or the stored moment is damaged, which is
    /// logged). A moment still to come (the clock was put back) counts as now, so the wait ends in time.
    /// </summary>
    static DateTime? LastInterstitial()
    {
        var key = StoredKeys.LastInterstitial;
        var text = key.Get();
        // The store is typed: a number under the key reads as no text.
        if (!StoredDate.TryParse(text, out var when))
        {
            if (World.Current.Prefs.HasKey(key.Name))
            {
                Debug.LogWarning($"{key.Name} holds {(text.Length == 0 ? "no text" : "'" + LevelFormatException.Excerpt(text) + "'")}, not a date: taken as no interstitial shown yet");
                PlayerPrefs.DeleteKey(key.Name);
            }
            return null;
        }
        if (when > StoredDate.NowUtc)
        {
            StampInterstitial();
            return StoredDate.NowUtc;
        }
        return when;
    }

    static void StampInterstitial()
    {
        StoredKeys.LastInterstitial.Set(StoredDate.Now());
        PlayerPrefs.Save();
    }

    public void ShowAdByType(AdType adType)
    {
        switch (adType)
        {
            case AdType.HelioAdsVideo:
                if (enableHelioAds) ShowVideo();
                break;
            case AdType.OrbitInterstitial:
                if (enableOrbitAds) ShowAds(true);
                break;
            case AdType.BeaconInterstitial:
                break;
        }
    }

    public void ShowVideo()
    {
        Debug.Log("show Helio ads video in " + StateName);
        string? placement = Ads.IsReady(VideoPlacement) ? VideoPlacement : Ads.IsReady(VideoFallback) ? VideoFallback : null;
        if (placement == null) return;
        Ads.Show(placement);
        StampInterstitial();
    }

    public void ShowAds(bool orbit)
    {
        if (!orbit) return;
        Debug.Log("show Orbit Interstitial in " + StateName);
        Ads.ShowInterstitial(InterstitialLocation);
        Ads.CacheInterstitial(InterstitialLocation);
        // The network does not say whether it had one cached: the wait counts from the asking.
        StampInterstitial();
    }

    public bool GetRewardedHelioAdsReady()
    {
        rewardedVideoZone = RewardedPlacement;
        if (Ads.IsReady(rewardedVideoZone)) return true;
        rewardedVideoZone = RewardedFallback;
        return Ads.IsReady(rewardedVideoZone);
    }

    /// <summary>
    /// Shows a rewarded video for <see cref="currentReward"/>; the reward is paid once, when the video reports it
    /// was watched to the end, whatever happened to the panel that offered it meanwhile.
    /// </summary>
    public void ShowRewardedAds()
    {
        Debug.Log("show Helio Rewarded ads video in " + StateName);
        if (_rewardInFlight) return;
        var reward = currentReward;
        if (!GetRewardedHelioAdsReady())
        {
            NoReward(reward);
            return;
        }
        _rewardInFlight = true;
        Ads.Show(rewardedVideoZone, result =>
        {
            _rewardInFlight = false;
            if (result != ShowResult.Finished)
            {
                NoReward(reward);
                return;
            }
            currentReward = reward;
            CheckRewardedAds();
        });
    }

    // The failure panel closes as its video starts; without the continue the level is lost rather than left
    // waiting in a state with no panel to leave it by.
    static void NoReward(RewardedAdsType reward)
    {
        if (reward == RewardedAdsType.GetGoOn && LevelManager.THIS is { gameStatus: GameState.PreFailed } lm)
            lm.gameStatus = GameState.GameOver;
    }

    public void CheckRewardedAds()
    {
        switch (currentReward)
        {
            case RewardedAdsType.GetLifes:
                ScreenEvents.RaiseRewardPaying(RewardedAdsType.GetLifes, 0);
                RestoreLifes();
                ScreenEvents.RaiseRewardPaid(RewardedAdsType.GetLifes);
                break;
            case RewardedAdsType.GetGems:
                ScreenEvents.RaiseRewardPaying(RewardedAdsType.GetGems, rewardedGems);
                AddGems(rewardedGems);
                ScreenEvents.RaiseRewardPaid(RewardedAdsType.GetGems);
                break;
            case RewardedAdsType.GetGoOn:
                // The failure panel's continue, paid for by the video instead of gems.
                ScreenEvents.RaiseRewardPaid(RewardedAdsType.GetGoOn);
                break;
        }
    }

    /// <summary>
    /// Whether an offer button must stay hidden. Each display that is allowed counts against the limit; the
    /// display that reaches it stamps the moment instead, and the count starts again once a period has passed.
    /// </summary>
    public bool RewardedReachedLimit(RewardedAdsType type)
    {
        if (dailyRewardedFrequency == 0) return false;
        var counter = StoredKeys.OfferCount(type);
        int i = (int)type;
        dailyRewardedShown[i] = counter.Get();
        if (!DateTimeManager.IsPeriodPassed(counter.Name)) return true;
        if (dailyRewardedFrequency >= 1 && dailyRewardedShown[i] >= dailyRewardedFrequency)
        {
            // A count kept from a higher limit has no moment stamped and would hide the offer for good:
            // the limit is reached now, and the offer comes back a period from now.
            DateTimeManager.SetDateTimeNow(counter.Name);
            return true;
        }
        dailyRewardedShown[i]++;
        counter.Set(dailyRewardedShown[i]);
        if (dailyRewardedShown[i] >= dailyRewardedFrequency) DateTimeManager.SetDateTimeNow(counter.Name);
        PlayerPrefs.Save();
        return false;
    }

    /// <summary>Shows the rate prompt; never without a store address to send the player to.</summary>
    public void ShowRate()
    {
        if (RateURL.Length == 0 || rate == null) return;
        rate.SetActive(true);
    }

    /// <summary>The rate prompt's accept button: opens the store page (http and https only) and never asks again.</summary>
    public void GoRate()
    {
        if (RateURL.Length > 0) Application.OpenURL(RateURL);
        StoredKeys.Rated.Set(1);
        PlayerPrefs.Save();
        rate?.SetActive(false);
    }
}
