using Tilefall.Engine;

namespace Tilefall;

/// <summary>"LiveShop": lives left, when the next one comes, and a full refill for gems.</summary>
public class LiveShopPanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel<LiveShopPanel>(canvas, "LiveShop", "Lives", new Vector2(480, 560), closesOnBack: true);
        c.offer = RewardedAdsType.GetLifes;
        var shop = root.AddComponent<LifeShop>();
        PanelKit.Picture(card, "Heart", "ui_heart", new Vector2(0, 130), new Vector2(120, 120));
        UiKit.Text(card, "Lifes", "", 46, PanelKit.Centre, new Vector2(0, 128), new Vector2(120, 60), Color.White, outline: 3)
            .gameObject.AddComponent<ProfileNumberLabel>().Show(() => InitScript.lifes);
        // Counts down while open, like the bar's countdown: the player's question here is how long to wait.
        PanelKit.Label(card, "Info", "", 26, PanelKit.Centre, new Vector2(0, 20), new Vector2(420, 100))
            .gameObject.AddComponent<ProfileNumberLabel>()
            .Show(() => Profile.Current is var p && p.LifeMissing ? (int)MathF.Floor(Math.Max(0, p.Timer.Countdown)) : -1, InfoText);
        var buy = PanelKit.PriceButton(card, "BuyLife", "Refill", shop.CostIfRefill, new Vector2(0, -80), new Vector2(320, 100), () => { });
        buy.onClick.AddListener(() => c.BuyLife(buy.gameObject));
        PanelKit.Button(card, "Video", "Watch a video", new Vector2(0, -190), new Vector2(320, 86), c.ShowAds, "ui_button_blue", 30)
            .gameObject.SetActive(false);
        PanelKit.CloseButton(card, c);
    }

    /// <summary>The refill, for the gems on its button; too few open the gem shop.</summary>
    public void BuyLife(GameObject button)
    {
        Sounds?.PlayOneShot(Sounds.click);
        int price = PanelKit.ParseInt(PanelKit.GetText(button, "Price"), Name + " price");
        if (InitScript.Gems >= price)
        {
            if (InitScript.Instance?.BuyLives(price) == true) CloseMenu();
        }
        else Panels.Show("GemsShop");
    }

    public static string InfoText(int secondsToNextLife) => secondsToNextLife < 0
        ? "Your lives are full."
        : $"Next life in {LimitText.Clock(secondsToNextLife)} (one every {LifeMinutes()} minutes), or refill all {PanelKit.Num(Profile.Current.LifeCap)} now.";

    static string LifeMinutes() => PanelKit.Num((int)Profile.Current.LifePeriod / 60);
}

/// <summary>The refill's gem price, shown on its buy button when the shop opens.</summary>
public class LifeShop : Behaviour
{
    public int CostIfRefill = 12;

    protected override void OnEnable()
    {
        PanelKit.SetText(gameObject, "Image/BuyLife/Price", PanelKit.Num(CostIfRefill));
        // A refill at full lives would take the gems for nothing.
        bool full = !Profile.Current.LifeMissing;
        transform.Find("Image/BuyLife")?.gameObject.SetActive(LevelManager.THIS?.enableInApps != false && !full);
    }
}
