using Tilefall.Engine;

namespace Tilefall;

/// <summary>"MenuPause": the game is paused while it shows; sound and music switches, resume, quit the level.</summary>
public static class MenuPausePanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "MenuPause", "Paused", new Vector2(480, 600));
        SettingsPanel.Switches(card, c, 130);
        PanelKit.Button(card, "Play", "Resume", new Vector2(0, -60), new Vector2(300, 96), c.Play, fontSize: 38);
        // Quitting costs the life spent on the level, so it asks first.
        PanelKit.Button(card, "Quit", "Quit level", new Vector2(0, -180), new Vector2(300, 90), () =>
        {
            c.PlaySoundButton();
            Panels.Show("QuitLevel");
        }, "ui_button_orange", 32);
    }
}
