using Tilefall.Engine;

namespace Tilefall;

/// <summary>"LevelError": a level that cannot be played (its text could not be read, or its board never has a move) says why.</summary>
public static class LevelErrorPanel
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel(canvas, "LevelError", "Level can't be played", new Vector2(490, 420), closesOnBack: true);
        PanelKit.Label(card, "Info", "", 22, PanelKit.Centre, new Vector2(0, 10), new Vector2(430, 190));
        PanelKit.Button(card, "Ok", "OK", new Vector2(0, -140), new Vector2(200, 84), c.CloseMenu);
        root.AddComponent<PanelView>().refresh = p => PanelKit.SetText(p, "Image/Info", LevelManager.THIS.levelLoadError ?? "");
    }
}
