using Tilefall.Engine;

namespace Tilefall;

/// <summary>The bar over the map: lives with the time to the next one and gems (the settings button is the map bar's).</summary>
public static class MapHud
{
    public static GameObject Build(Transform map)
    {
        var canvas = UiKit.Canvas("MapHud", 8);
        canvas.transform.SetParent(map, false);
        LifeDisplay.Build(canvas.transform, new Vector2(0, 1), new Vector2(14 + LifeDisplay.Size.X / 2, -48));
        return canvas;
    }
}
