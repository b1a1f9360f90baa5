using Tilefall.Engine;

namespace Tilefall;

/// <summary>"GemsShop": the balance and how gems are earned (the desktop game sells nothing for money).</summary>
public static class GemsShopPanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "GemsShop", "Gems", new Vector2(480, 560));
        PanelKit.Picture(card, "Gem", "ui_gem", new Vector2(-60, 130), new Vector2(96, 96));
        PanelKit.Label(card, "Gems", "", 50, PanelKit.Centre, new Vector2(50, 130), new Vector2(160, 64), PanelKit.Title, TextAnchor.MiddleLeft)
            .gameObject.AddComponent<Counter_>();
        PanelKit.Label(card, "Info", "Gems buy boosts, lives and extra moves. You were given gems to start with; more are earned by watching a short video when one is offered. No video is ready right now.",
            26, PanelKit.Centre, new Vector2(0, -10), new Vector2(410, 150));
        PanelKit.Button(card, "Video", "Watch a video", new Vector2(0, -150), new Vector2(320, 86), c.ShowAds, "ui_button_blue", 30)
            .gameObject.SetActive(false);
        PanelKit.Button(card, "Ok", "OK", new Vector2(0, -180), new Vector2(220, 86), c.CloseMenu);
        PanelKit.CloseButton(card, c);
    }
}
