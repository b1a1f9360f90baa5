using Tilefall.Engine;

namespace Tilefall;

/// <summary>What the panels ask of the player profile, in one place.</summary>
public static class Economy
{
    static InitScript? P => InitScript.Instance;

    public static int Lives => P?.Lifes ?? 0;
    public static int CapOfLife => P?.CapOfLife ?? 5;
    public static int Gems => PlayerPrefs.GetInt("Gems");
    /// <summary>Time one life takes to come back.</summary>
    public static int SecondsPerLife => 15 * 60 + 60;

    public static void SpendLife(int count)
    {
        if (P != null && P.Lifes >= 1) P.Lifes -= count;
    }

    public static void RestoreLifes()
    {
        if (P != null) P.Lifes = P.CapOfLife;
    }

    public static void SpendGems(int count)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.cash);
        PlayerPrefs.SetInt("Gems", Gems - count);
        PlayerPrefs.Save();
    }

    public static void BuyBoost(BoostType type, int price, int count)
    {
        PlayerPrefs.SetInt(type.ToString(), count);
        PlayerPrefs.Save();
    }

    public static int BoostStock(BoostType type) => PlayerPrefs.GetInt(type.ToString());

    public static void SpendBoost(BoostType type) => P?.SpendBoost(type);

    /// <summary>Starts the opened level again: a life spent, or the life shop when none is left.</summary>
    public static void RestartLevel()
    {
        var lm = LevelManager.THIS;
        if (Lives >= 1)
        {
            SpendLife(1);
            lm.gameStatus = GameState.PrepareGame;
        }
        else
        {
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
            lm.gameStatus = GameState.Map;
            if (Lives < CapOfLife) Panels.Show("LiveShop");
        }
    }

    public static void OpenRateUrl() => Debug.Log("The store page is not set for the desktop build.");

    /// <summary>Flips a sound or music switch shown by its "off" indicator and stores it.</summary>
    public static void FlipSwitch(GameObject off, string key, AudioSource? output)
    {
        bool turnOn = off.activeSelf;
        if (output != null) output.volume = turnOn ? 1 : 0;
        off.SetActive(!turnOn);
        PlayerPrefs.SetInt(key, turnOn ? 1 : 0);
        PlayerPrefs.Save();
    }
}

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
