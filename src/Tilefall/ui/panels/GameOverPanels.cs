/*
 * Builds two end-of-level panels: one offers to carry on for gems or be closed, the other just
 * leads back to the map. The buttons call handlers on the controller that PanelKit.Panel returns,
 * so no game logic lives here.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>"MenuPreGameOver" (continue for 12 gems) and "MenuGameOver". Nothing in the game opens them; a scene may.</summary>
public static class MenuPreGameOverPanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "MenuPreGameOver", "Continue?", new Vector2(480, 440));
        PanelKit.Label(card, "Info", "Carry on playing this level.", 28, PanelKit.Centre, new Vector2(0, 60), new Vector2(400, 70));
        // The same Play handler serves Resume on the pause panel and "Back to map" on the failed
        // panel, so a change to it reaches those buttons too.
        var play = PanelKit.PriceButton(card, "Play", "Play", 12, new Vector2(0, -50), new Vector2(300, 96), c.Play);
        _ = play;
        PanelKit.CloseButton(card, c);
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
