using Tilefall.Engine;

namespace Tilefall;

/// <summary>"GemsShop": the balance and how gems are earned (the desktop game sells nothing for money).</summary>
public static class GemsShopPanel
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel(canvas, "GemsShop", "Gems", new Vector2(480, 580), closesOnBack: true);
        c.offer = RewardedAdsType.GetGems;
        PanelKit.Picture(card, "Gem", "ui_gem", new Vector2(-70, 150), new Vector2(96, 96));
        PanelKit.Label(card, "Gems", "", 50, PanelKit.Centre, new Vector2(60, 150), new Vector2(160, 64), PanelKit.Title, TextAnchor.MiddleLeft)
            .gameObject.AddComponent<ProfileNumberLabel>().Show(() => InitScript.Gems);
        PanelKit.Label(card, "Info", "", 25, PanelKit.Centre, new Vector2(0, 36), new Vector2(410, 150));
        PanelKit.Button(card, "Video", "Watch a video", new Vector2(0, -110), new Vector2(320, 86), c.ShowAds, "ui_button_blue", 30)
            .gameObject.SetActive(false);
        PanelKit.Button(card, "Ok", "OK", new Vector2(0, -215), new Vector2(220, 84), c.CloseMenu);
        PanelKit.CloseButton(card, c);
        root.AddComponent<GemsShopInfo>();
    }
}

/// <summary>
/// The shop's text about videos, kept true while it shows: the offer button is readied and checked against its
/// limit as the panel and then the button wake, so the text follows the button rather than guessing ahead of it.
/// </summary>
public class GemsShopInfo : Behaviour
{
    const string About = "Gems buy boosts, lives and extra moves. ";

    // What the text was made from; it is made again only when one of them changes.
    (bool offered, bool shown, DateTime? until)? _made;

    protected override void OnEnable() => _made = null;

    protected override void LateUpdate()
    {
        var state = (RewardedOffer.Offered(), transform.Find("Image/Video")?.gameObject.activeSelf == true,
            RewardedOffer.LimitedUntil(RewardedAdsType.GetGems));
        if (_made == state) return;
        _made = state;
        PanelKit.SetText(gameObject, "Image/Info", About + VideoNews(state));
    }

    // The display that reaches the limit still shows its button; only the next one is held back, and every
    // display counts, watched or not, so the text speaks of the limit rather than of videos watched.
    static string VideoNews((bool offered, bool shown, DateTime? until) state)
    {
        if (!state.offered) return "There are no videos in this game to earn more.";
        if (state.shown) return $"Watch a short video below to earn {PanelKit.Num(InitScript.Instance?.rewardedGems ?? 0)} more.";
        if (state.until is { } until) return $"More are earned by watching videos; the limit is reached until {When(until)}.";
        return "More are earned by watching videos; none is ready right now: try again in a little while.";
    }

    /// <summary>A moment in the player's own time: "13:05", "09:30 tomorrow", "30 Mar, 12:00".</summary>
    static string When(DateTime utc)
    {
        var now = World.Current.Clock.Now;
        var local = now + (utc - StoredDate.NowUtc);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string time = local.ToString("HH:mm", inv);
        if (local.Date == now.Date) return time;
        if (local.Date == now.Date.AddDays(1)) return time + " tomorrow";
        return $"{local.ToString("d MMM", inv)}, {time}";
    }
}
