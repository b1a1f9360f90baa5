using Tilefall.Engine;

namespace Tilefall;

/// <summary>"QuitLevel" and "QuitGame": the questions asked before leaving a level or the program.</summary>
public static class ConfirmPanels
{
    public static void Build(Transform canvas)
    {
        QuitLevel(canvas);
        QuitGame(canvas);
    }

    static void QuitLevel(Transform canvas)
    {
        var (_, level, lc) = PanelKit.Panel(canvas, "QuitLevel", "Quit level?", new Vector2(470, 420), closesOnBack: true);
        PanelKit.Label(level, "Info", "You will lose the life this level cost.", 28, PanelKit.Centre, new Vector2(0, 40), new Vector2(400, 90));
        PanelKit.Button(level, "Quit", "Quit", new Vector2(-105, -110), new Vector2(190, 90), () =>
        {
            lc.CloseMenu();
            Panels.Find("MenuPause")?.GetComponent<AnimationManager>()?.BackToMap();
        }, "ui_button_orange");
        PanelKit.Button(level, "Stay", "Stay", new Vector2(105, -110), new Vector2(190, 90), lc.CloseMenu);
        lc.defaultFocus = "Image/Stay"; // a stray Enter keeps the player where they are
    }

    /// <summary>Also on the start screen, whose back key leaves the program.</summary>
    public static void QuitGame(Transform canvas)
    {
        var (_, game, gc) = PanelKit.Panel(canvas, "QuitGame", "Leave Tilefall?", new Vector2(470, 400), closesOnBack: true);
        PanelKit.Label(game, "Info", "Your progress is saved.", 28, PanelKit.Centre, new Vector2(0, 30), new Vector2(400, 60));
        PanelKit.Button(game, "Quit", "Quit", new Vector2(-105, -100), new Vector2(190, 90), () =>
        {
            gc.PlaySoundButton();
            Application.Quit();
        }, "ui_button_orange");
        PanelKit.Button(game, "Stay", "Stay", new Vector2(105, -100), new Vector2(190, 90), gc.CloseMenu);
        gc.defaultFocus = "Image/Stay";
    }
}
