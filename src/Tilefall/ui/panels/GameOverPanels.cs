using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// "MenuPreGameOver" (continue for the controller's continue price) and "MenuGameOver". Nothing in the game opens
/// them; a scene may.
/// </summary>
public class MenuPreGameOverPanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel<MenuPreGameOverPanel>(canvas, "MenuPreGameOver", "Continue?", new Vector2(480, 440));
        PanelKit.Label(card, "Info", "Carry on playing this level.", 28, PanelKit.Centre, new Vector2(0, 60), new Vector2(400, 70));
        // The price is the controller's, shown when the panel opens.
        PanelKit.PriceButton(card, "Play", "Play", 0, new Vector2(0, -50), new Vector2(300, 96), c.Play);
        PanelKit.CloseButton(card, c);
    }

    protected override void Opening()
    {
        if (LevelManager.THIS is { } lm) PanelKit.SetText(gameObject, "Image/Play/Price", PanelKit.Num(lm.FailedCost));
    }

    /// <summary>Carry on for gems; too few open the gem shop.</summary>
    public void Play()
    {
        Sounds?.PlayOneShot(Sounds.click);
        var lm = LM;
        if (InitScript.Gems >= lm.FailedCost)
        {
            InitScript.Instance?.SpendGems(lm.FailedCost);
            lm.gameStatus = GameState.WaitAfterClose;
            gameObject.SetActive(false);
        }
        else
        {
            Sounds?.PlayOneShot(Sounds.click);
            Panels.Show("GemsShop");
        }
    }

    /// <summary>Declining the continue is the game over, shown on the level's canvas.</summary>
    protected override void Closing()
    {
        Sounds?.PlayOneShot(Sounds.gameOver, 1);
        LM.Level?.transform.Find("Canvas/MenuGameOver")?.gameObject.SetActive(true);
        gameObject.SetActive(false);
    }
}

public static class MenuGameOverPanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "MenuGameOver", "Game over", new Vector2(460, 360));
        PanelKit.Label(card, "Info", "Better luck next time!", 30, PanelKit.Centre, new Vector2(0, 20), new Vector2(400, 60));
        PanelKit.Button(card, "Map", "Back to map", new Vector2(0, -90), new Vector2(290, 90), c.BackToMap, "ui_button_blue", 32);
    }
}
