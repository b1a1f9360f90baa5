using Tilefall.Engine;

namespace Tilefall;

/// <summary>"MenuPause": the game is paused while it shows; sound and music switches, resume, quit the level.</summary>
public class MenuPausePanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel<MenuPausePanel>(canvas, "MenuPause", "Paused", new Vector2(480, 600));
        SettingsPanel.Switches(card, 130);
        PanelKit.Button(card, "Play", "Resume", new Vector2(0, -60), new Vector2(300, 96), c.Play, fontSize: 38);
        // Quitting costs the life spent on the level, so it asks first.
        PanelKit.Button(card, "Quit", "Quit level", new Vector2(0, -180), new Vector2(300, 90), () =>
        {
            c.PlaySoundButton();
            Panels.Show("QuitLevel");
        }, "ui_button_orange", 32);
    }

    protected override void Opening() => SettingsPanel.ShowSwitches(this);

    /// <summary>The game pauses once the panel has popped up.</summary>
    protected override void Shown()
    {
        if (LM.gameStatus == GameState.Playing) LM.gameStatus = GameState.Pause;
    }

    /// <summary>A player expects the key that paused the game to resume it.</summary>
    protected override void OnBack()
    {
        if (LM.gameStatus is GameState.Pause or GameState.WaitAfterClose) Play();
    }

    /// <summary>Resume.</summary>
    public void Play()
    {
        Sounds?.PlayOneShot(Sounds.click);
        CloseMenu();
        LM.gameStatus = GameState.Playing;
    }
}
