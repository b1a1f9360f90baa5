namespace Tilefall;

/// <summary>How a rewarded video ended; only <see cref="Finished"/> earns the reward.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// What the game asks of the advertising services: the video service's named placements
/// ("video", "defaultZone", "rewardedVideo", "rewardedVideoZone") and the interstitial network's locations.
/// </summary>
public interface IAdService
{
    /// <summary>Whether the placement has an advertisement loaded and could show it now.</summary>
    bool IsReady(string placement);

    /// <summary>Shows the placement if it is ready; no result is reported.</summary>
    void Show(string placement);

    /// <summary>Shows the placement and reports how it ended, later (after the video), or at once when it cannot show.</summary>
    void Show(string placement, Action<ShowResult> result);

    /// <summary>Shows the network's cached interstitial at a location, if it has one.</summary>
    void ShowInterstitial(string location);

    /// <summary>Asks the network to load the next interstitial for a location.</summary>
    void CacheInterstitial(string location);
}

/// <summary>The advertising service of the running game, set when the game is installed into a world.</summary>
public static class Advertising
{
    public static IAdService Service { get => Installed.Current.Ads; set => Installed.Current.Ads = value; }
}

/// <summary>No advertisements at all: nothing is ever ready, interstitials show nothing (the game's `--no-ads`).</summary>
public sealed class NoAdService : IAdService
{
    public static readonly NoAdService Instance = new();

    public bool IsReady(string placement) => false;
    public void Show(string placement) { }
    public void Show(string placement, Action<ShowResult> result) => result(ShowResult.Failed);
    public void ShowInterstitial(string location) { }
    public void CacheInterstitial(string location) { }
}
