using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Shows what the rules tell the screen (<see cref="ScreenEvents"/>): the panels they ask for, a paid reward, the
/// boost shop for an empty boost, a special pair's total; and answers whether a panel stands over the game. One on "CanvasGlobal".
/// </summary>
public class ScreenListener : Behaviour
{
    protected override void Awake()
    {
        ScreenEvents.BackKey += OnBackKey;
        ScreenEvents.PlayingInBackground += OnPlayingInBackground;
        ScreenEvents.LevelRefused += OnLevelRefused;
        ScreenEvents.LevelPrepared += OnLevelPrepared;
        ScreenEvents.BoostShopAsked += OnBoostShopAsked;
        ScreenEvents.RewardPaying += OnRewardPaying;
        ScreenEvents.RewardPaid += OnRewardPaid;
        ScreenEvents.ProfileLoaded += OnProfileLoaded;
        ScreenEvents.LevelChosen += OnLevelChosen;
        ScreenEvents.LifeShopAsked += OnLifeShopAsked;
        ScreenEvents.PairScored += OnPairScored;
        ScreenEvents.PanelOpen = AnyPanelOpen;
        ScreenEvents.LevelChoiceBlocked = LevelChoiceBlocked;
    }

    protected override void OnDestroy()
    {
        ScreenEvents.BackKey -= OnBackKey;
        ScreenEvents.PlayingInBackground -= OnPlayingInBackground;
        ScreenEvents.LevelRefused -= OnLevelRefused;
        ScreenEvents.LevelPrepared -= OnLevelPrepared;
        ScreenEvents.BoostShopAsked -= OnBoostShopAsked;
        ScreenEvents.RewardPaying -= OnRewardPaying;
        ScreenEvents.RewardPaid -= OnRewardPaid;
        ScreenEvents.ProfileLoaded -= OnProfileLoaded;
        ScreenEvents.LevelChosen -= OnLevelChosen;
        ScreenEvents.LifeShopAsked -= OnLifeShopAsked;
        ScreenEvents.PairScored -= OnPairScored;
    }

    static bool AnyPanelOpen() => AnimationManager.AnyOpen();

    // A level is not chosen from the map while its play panel, a shop or the settings are showing.
    static readonly string[] BlockingPanels = { "MenuPlay", "GemsShop", "LiveShop", "Settings" };

    static bool LevelChoiceBlocked()
    {
        foreach (var name in BlockingPanels)
            if (Panels.Find(name) is { activeSelf: true }) return true;
        return false;
    }

    /// <summary>Every panel starts hidden; a problem keeping progress is told once a session.</summary>
    void OnProfileLoaded()
    {
        var global = World.FindIncludingInactive("CanvasGlobal");
        if (global == null) return;
        var children = global.transform.Children;
        var panels = new Transform[children.Count];
        for (int i = 0; i < panels.Length; i++) panels[i] = children[i];
        foreach (var panel in panels) panel.gameObject.SetActive(false);
        if (global.GetComponent<SaveNotice>() == null) global.AddComponent<SaveNotice>();
    }

    static void OnLevelChosen() => Panels.Show("MenuPlay");

    static void OnLifeShopAsked() => Panels.Show("LiveShop");

    /// <summary>Unless an open panel took the key: leaving the program from the map asks first; play pauses.</summary>
    static void OnBackKey(GameState state)
    {
        if (AnimationManager.BackKeyUsedFrame == Time.frameCount || AnimationManager.AnyOpen()) return;
        if (state == GameState.Map) { AnimationManager.TakeBackKey(); Panels.Show("QuitGame"); }
        else if (state == GameState.Playing) { AnimationManager.TakeBackKey(); Panels.Show("MenuPause"); }
    }

    static void OnPlayingInBackground()
    {
        if (!Panels.IsOpen("MenuPause")) Panels.Show("MenuPause");
    }

    static void OnPairScored(int points, Cell dragged, Cell other) => PairScorePopup.Show(points, dragged, other);

    static void OnLevelRefused() => Panels.Show("LevelError");

    // What the level brings that is new to the player comes before its banner.
    static void OnLevelPrepared(LevelManager level) => IntroductionPanel.BeforeBanner(level);

    static void OnBoostShopAsked(BoostType boost, BoostIcon? icon) => Panels.Find("BoostShop")?.GetComponent<BoostShop>()?.SetBoost(boost, icon);

    /// <summary>The "Reward" display with picture 0 (gems) or 1 (lives).</summary>
    static void OnRewardPaying(RewardedAdsType reward, int amount)
    {
        if (reward == RewardedAdsType.GetLifes) ShowReward(1, "Lives refilled");
        else if (reward == RewardedAdsType.GetGems) ShowReward(0, "+" + PanelKit.Num(amount) + (amount == 1 ? " gem" : " gems"));
    }

    static void OnRewardPaid(RewardedAdsType reward)
    {
        switch (reward)
        {
            case RewardedAdsType.GetLifes: CloseOfferPanel("LiveShop"); break;
            case RewardedAdsType.GetGems: CloseOfferPanel("GemsShop"); break;
            // The failure panel's continue, paid for by the video instead of gems.
            case RewardedAdsType.GetGoOn: Panels.Find("PreFailed")?.GetComponent<PreFailedPanel>()?.GoOnFailed(); break;
        }
    }

    static void ShowReward(int picture, string caption)
    {
        var panel = Panels.Find("Reward");
        if (panel == null) return;
        panel.GetComponentInChildren<RewardIcon>(true)?.SetIconSprite(picture, caption);
        panel.SetActive(true);
    }

    static void CloseOfferPanel(string name)
    {
        var panel = Panels.Find(name);
        if (panel?.GetComponent<AnimationManager>() is { } menu) menu.CloseMenu();
        else panel?.SetActive(false);
    }
}
