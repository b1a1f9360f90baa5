using Tilefall.Engine;

namespace Tilefall;

/// <summary>The bar over the map: lives with the time to the next one and gems (the settings button is the map bar's).</summary>
public static class MapHud
{
    /// <summary>Height of the band at the top, in reference units.</summary>
    public const float BandHeight = 96;

    public static GameObject Build(Transform map)
    {
        var canvas = UiKit.Canvas("MapHud", 8);
        canvas.transform.SetParent(map, false);
        // The bar and the settings button stand on a band across the top: the map runs out of sight at its
        // edge, as at the window's, instead of passing under the buttons. It takes presses, so a node
        // half under it is not opened through it.
        var band = UiKit.Node(canvas.transform, "Band", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, BandHeight));
        var rect = UiKit.Rect(band);
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        UiKit.Image(band, null, Color.FromHex(0x3B2A6B));
        var bar = LifeDisplay.Build(canvas.transform, new Vector2(0, 1), new Vector2(14 + LifeDisplay.Size.X / 2, -48));
        // The bar is where a player looks for more: its hearts open the life shop (when a life is missing), its
        // gems the gem shop. The whole bar takes the press, so a level node behind it is not opened by mistake.
        bar.GetComponent<UIImage>()!.raycastTarget = true;
        Tappable(bar.transform.Find("Lives")!.gameObject, () =>
        {
            if (Profile.Current.LifeMissing) Panels.Show("LiveShop");
        });
        Tappable(bar.transform.Find("Gems")!.gameObject, () => Panels.Show("GemsShop"));
        return canvas;
    }

    static void Tappable(GameObject go, Action open)
    {
        go.GetComponent<UIImage>()!.raycastTarget = true;
        go.AddComponent<Button>().onClick.AddListener(() =>
        {
            // Not over another panel (the play panel has its own life display).
            if (AnimationManager.AnyOpen()) return;
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
            open();
        });
    }
}
