using Tilefall.Engine;

namespace Tilefall;

/// <summary>"GameComplete": the last level of the map is won; the player is congratulated and told more levels come.</summary>
public static class GameCompletePanel
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel(canvas, "GameComplete", "Congratulations!", new Vector2(500, 640), closesOnBack: true);
        for (int i = 1; i <= 3; i++)
            PanelKit.Picture(card, "Star" + i, "ui_star", new Vector2((i - 2) * 120, 150 + (i == 2 ? 24 : 0)), new Vector2(108, 108));
        PanelKit.Label(card, "Info", "", 30, PanelKit.Centre, new Vector2(0, 20), new Vector2(430, 110));
        PanelKit.Label(card, "Stars", "", 26, PanelKit.Centre, new Vector2(0, -70), new Vector2(430, 70), PanelKit.Muted);
        PanelKit.Label(card, "Updates", "More levels come with updates.", 26, PanelKit.Centre, new Vector2(0, -130), new Vector2(430, 40), PanelKit.Title);
        PanelKit.Button(card, "Ok", "Back to the map", new Vector2(0, -224), new Vector2(330, 96), c.CloseMenu, fontSize: 34);
        root.AddComponent<PanelView>().refresh = p =>
        {
            int levels = LevelsMap._instance?.GetMapLevels().Count ?? 0;
            int stars = 0;
            for (int level = 1; level <= levels; level++) stars += Math.Clamp(StoredKeys.Stars(level).Get(), 0, 3);
            PanelKit.SetText(p, "Image/Info", "You have played all " + PanelKit.Num(levels) + " levels of Tilefall!");
            PanelKit.SetText(p, "Image/Stars", "You hold " + PanelKit.Num(stars) + " of " + PanelKit.Num(levels * 3) + " stars."
                + (stars < levels * 3 ? " Play a level again for the stars it lacks." : ""));
        };
    }
}
