using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The advertising service of a campaign: the desktop's simulated one, told apart by what it shows. Every
/// interstitial that reaches the screen and every rewarded video watched to its end is counted, so the campaign
/// measures whatever schedule the game keeps rather than a copy of its rules.
/// </summary>
public sealed class CampaignAdService : IAdService
{
    readonly SimulatedAdService _inner;

    public CampaignAdService(int seed) : this(new SimulatedAdService(seed)) { }

    public CampaignAdService(SimulatedAdService inner) => _inner = inner;

    /// <summary>Raised as an interstitial (a network interstitial or a video) comes onto the screen.</summary>
    public event Action? InterstitialShown;

    /// <summary>Raised when a rewarded video has been watched to its end (before the game pays its reward).</summary>
    public event Action? RewardedWatched;

    public bool IsShowing => _inner.IsShowing;

    public bool IsReady(string placement) => _inner.IsReady(placement);

    public void Show(string placement) => Interstitial(() => _inner.Show(placement));

    public void Show(string placement, Action<ShowResult> result)
    {
        if (!placement.StartsWith("rewarded", StringComparison.Ordinal))
        {
            Interstitial(() => _inner.Show(placement, result));
            return;
        }
        _inner.Show(placement, outcome =>
        {
            if (outcome == ShowResult.Finished) RewardedWatched?.Invoke();
            result(outcome);
        });
    }

    public void ShowInterstitial(string location) => Interstitial(() => _inner.ShowInterstitial(location));

    public void CacheInterstitial(string location) => _inner.CacheInterstitial(location);

    // A placement that was not ready shows nothing: only what came onto the screen counts.
    void Interstitial(Action show)
    {
        bool before = _inner.IsShowing;
        show();
        if (!before && _inner.IsShowing) InterstitialShown?.Invoke();
    }
}

/// <summary>
/// A wall clock that moves with the world's frames: the campaign's hours pass in seconds, and everything dated
/// (the life countdown's catch-up, the rewarded offers' limits) sees them pass as a player would.
/// </summary>
public sealed class FrameClock : IClock
{
    readonly DateTime _start;

    public FrameClock(DateTime start) => _start = start;

    /// <summary>The world whose real time the clock follows; until it is set the clock stands at its start.</summary>
    public World? World { get; set; }

    public DateTime Now => _start + TimeSpan.FromSeconds(World?.Time.realtimeSinceStartup ?? 0);
}
