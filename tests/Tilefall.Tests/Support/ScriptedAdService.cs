namespace Tilefall.Tests.Support;

/// <summary>An advertising service whose readiness the test sets, that records what it showed, and reports results when told.</summary>
public sealed class ScriptedAdService : IAdService
{
    readonly List<Action<ShowResult>> _waiting = new();

    /// <summary>Placements (and "network:LOCATION" interstitials) that have an advertisement loaded.</summary>
    public HashSet<string> Ready { get; } = new(StringComparer.Ordinal);
    /// <summary>Everything shown, in order: placements by name, interstitials as "network:LOCATION".</summary>
    public List<string> Shown { get; } = new();
    public List<string> Cached { get; } = new();
    public int Waiting => _waiting.Count;

    public bool IsReady(string placement) => Ready.Contains(placement);

    public void Show(string placement)
    {
        if (IsReady(placement)) Shown.Add(placement);
    }

    public void Show(string placement, Action<ShowResult> result)
    {
        if (!IsReady(placement))
        {
            result(ShowResult.Failed);
            return;
        }
        Shown.Add(placement);
        _waiting.Add(result);
    }

    /// <summary>Ends every video being shown with this result.</summary>
    public void End(ShowResult result)
    {
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var r in waiting) r(result);
    }

    public void ShowInterstitial(string location)
    {
        if (IsReady("network:" + location)) Shown.Add("network:" + location);
    }

    public void CacheInterstitial(string location) => Cached.Add(location);
}
