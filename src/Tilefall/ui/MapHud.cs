using Tilefall.Engine;

namespace Tilefall;

/// <summary>The bar over the map: lives with the time to the next one, gems, and the settings button.</summary>
public static class MapHud
{
    public static GameObject Build(Transform map)
    {
        var canvas = UiKit.Canvas("MapHud", 8);
        canvas.transform.SetParent(map, false);
        var top = new Vector2(0, 1);
        LifeDisplay.Build(canvas.transform, top, new Vector2(14 + LifeDisplay.Size.X / 2, -48));
        var settings = UiKit.Button(canvas.transform, "Settings", "", new Vector2(1, 1), new Vector2(-52, -48), new Vector2(76, 76),
            () => World.Current.FindIncludingInactive("CanvasGlobal/Settings")?.SetActive(true), sprite: "ui_button_round");
        var cog = UiKit.Node(settings.transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
        UiKit.Image(cog, GameArt.Get("ui_gear"), raycast: false).preserveAspect = true;
        return canvas;
    }
}
