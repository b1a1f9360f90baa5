/*
 * Builds the gem panel: a balance, an explanatory text, a video button and two ways to close it.
 * The balance and the explanation are created empty; a Counter_ component is attached to the
 * first, and the refresh callback writes the second.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>"GemsShop": the balance and how gems are earned (the desktop game sells nothing for money).</summary>
public static class GemsShopPanel
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel(canvas, "GemsShop", "Gems", new Vector2(480, 580));
        PanelKit.Picture(card, "Gem", "ui_gem", new Vector2(-70, 150), new Vector2(96, 96));
        PanelKit.Label(card, "Gems", "", 50, PanelKit.Centre, new Vector2(60, 150), new Vector2(160, 64), PanelKit.Title, TextAnchor.MiddleLeft)
            .gameObject.AddComponent<Counter_>();
        PanelKit.Label(card, "Info", "", 25, PanelKit.Centre, new Vector2(0, 36), new Vector2(410, 150));
        // The button is built inactive, so it stays out of sight until something activates it.
        PanelKit.Button(card, "Video", "Watch a video", new Vector2(0, -110), new Vector2(320, 86), c.ShowAds, "ui_button_blue", 30)
            .gameObject.SetActive(false);
        PanelKit.Button(card, "Ok", "OK", new Vector2(0, -215), new Vector2(220, 84), c.CloseMenu);
        PanelKit.CloseButton(card, c);
        // The text is found by its path, so renaming the "Info" label breaks the update. Readiness
        // is asked anew on each refresh, which picks the closing sentence.
        root.AddComponent<PanelView>().refresh = p => PanelKit.SetText(p, "Image/Info",
            "Gems buy boosts, lives and extra moves. You got gems to start with; more are earned by watching a short video. " +
            (RewardedOffer.Ready() ? "One is ready below." : "No video is ready right now: try again in a little while."));
    }
}
