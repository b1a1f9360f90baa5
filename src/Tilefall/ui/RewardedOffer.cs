using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The rewarded-video offers of the panels. No video service is connected yet, so no offer is ever ready and
/// every "Video" button stays hidden; <see cref="Ready"/> is the one call that decides it.
/// </summary>
public static class RewardedOffer
{
    public const string GoOn = "GetGoOn", Lifes = "GetLifes", Gems = "GetGems";

    public static bool Ready(string offer) => false;

    /// <summary>Shows or hides a panel's offer button.</summary>
    public static void Prepare(GameObject video, string panel) => video.SetActive(Ready(OfferOf(panel)));

    public static void Show(string panel) => Debug.Log($"No rewarded video is ready for {panel}.");

    static string OfferOf(string panel) => panel switch
    {
        "PreFailed" => GoOn,
        "LiveShop" => Lifes,
        _ => Gems,
    };
}
