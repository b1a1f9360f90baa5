using Tilefall.Engine;

namespace Tilefall;

// The advertising schedule and the rate prompt live on the profile object; neither is built yet.
public partial class InitScript
{
    public void ShowRate() => Debug.Log("Rate prompt due (the store rating prompt is not built yet).");

    static bool _adsNoted;

    /// <summary>Hands each state change to the advertising schedule, which is not built yet.</summary>
    public void CheckAdsEvents(GameState state)
    {
        if (_adsNoted) return;
        _adsNoted = true;
        Debug.Log("Advertising schedule is not built: game state changes are not counted for advertisements.");
    }
}
