using Tilefall.Engine;

namespace Tilefall;

/// <summary>"MenuFailed": why the level was lost and which goals were missing; Retry or back to the map.</summary>
public class MenuFailedPanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel<MenuFailedPanel>(canvas, "MenuFailed", "Level failed", new Vector2(500, 600));
        PanelKit.Label(card, "Reason", "", 32, PanelKit.Centre, new Vector2(0, 160), new Vector2(420, 44), PanelKit.Ink);
        PanelKit.Label(card, "Missing", "Goals not reached", 24, PanelKit.Centre, new Vector2(0, 110), new Vector2(420, 32), PanelKit.Muted);
        UiKit.Node(card, "Targets", PanelKit.Centre, new Vector2(0, 40), new Vector2(420, 100)).AddComponent<TargetsGroup>();
        PanelKit.Label(card, "Score", "", 28, PanelKit.Centre, new Vector2(0, -58), new Vector2(420, 40));
        PanelKit.Button(card, "Again", "Retry", new Vector2(0, -142), new Vector2(290, 96), c.Again, fontSize: 38);
        PanelKit.Button(card, "Play", "Back to map", new Vector2(0, -240), new Vector2(290, 86), c.Play, "ui_button_blue", 32);
        root.AddComponent<PanelView>().refresh = p =>
        {
            var lm = LevelManager.THIS;
            string reason = lm.Limit > 0 ? "You left the level." : lm.limitType == LIMIT.MOVES ? "Out of moves" : "Out of time";
            PanelKit.SetText(p, "Image/Reason", reason);
            bool goalsDone = lm.targetObject.Length > 0 && PanelKit.AllDone(lm.targetObject);
            PanelKit.SetText(p, "Image/Missing", goalsDone
                ? "Goals done, but a star needs " + PanelKit.Num(lm.star1) + " points"
                : "Goals not reached");
            PanelKit.SetText(p, "Image/Score", "Score " + PanelKit.Num(LevelManager.Score));
            int lives = InitScript.lifes;
            PanelKit.SetText(p, "Image/Again/Label", lives > 0 ? "Retry (1 life)" : "Retry");
        };
    }

    /// <summary>Back to the map.</summary>
    public void Play()
    {
        Sounds?.PlayOneShot(Sounds.click);
        CloseMenu(); // closing sets the map state
    }

    protected override void Closing() => LM.gameStatus = GameState.Map;

    /// <summary>Retry the level: a life spent, or the life shop when there is none.</summary>
    public void Again()
    {
        gameObject.SetActive(false);
        RestartLevel.Begin();
    }
}
