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
    }

    /// <summary>Counts the state for every schedule entry that names it, and shows what falls due.</summary>
    public void CheckAdsEvents(GameState state)
    {
        foreach (var entry in adsEvents)
        {
            if (entry.gameEvent != state) continue;
            entry.calls++;
            if (entry.everyLevel > 0 && entry.calls % entry.everyLevel == 0) ShowAdByType(entry.adType);
        }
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
        if (Ads.IsReady(VideoPlacement)) Ads.Show(VideoPlacement);
        else if (Ads.IsReady(VideoFallback)) Ads.Show(VideoFallback);
    }

    public void ShowAds(bool orbit)
    {
        if (!orbit) return;
        Debug.Log("show Orbit Interstitial in " + StateName);
        Ads.ShowInterstitial(InterstitialLocation);
        Ads.CacheInterstitial(InterstitialLocation);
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
