using Tilefall.Engine;

namespace Tilefall;

/// <summary>The bar over the map: lives with the time to the next one and gems (the settings button is the map bar's).</summary>
public static class MapHud
{
    public static GameObject Build(Transform map)
    {
        var canvas = UiKit.Canvas("MapHud", 8);
        canvas.transform.SetParent(map, false);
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
