using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The in-level display along the top: the level, the limit with its caption, the score and its bar with the star
/// markers, the goal icons, and the pause button. The limit and the score follow the level session's changes.
/// </summary>
public static class LevelHud
{
    public sealed record Parts(GameObject scoreTarget, GameObject ingredientsTarget, GameObject blocksTarget, GameObject[] stars);

    public static Parts Build(Transform canvas)
    {
        // Anchored by its top edge: the level view places it at (0, 0), or lower on very tall screens.
        var panel = UiKit.Node(canvas, "Panel", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(540, 190));
        UiKit.Rect(panel).pivot = new Vector2(0.5f, 1f);
        UiKit.Image(panel, GameArt.Get("ui_panel"), new Color(1, 1, 1, 0.92f), raycast: true);

        var level = UiKit.Node(panel.transform, "LevelBox", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 34));
        // Dark on the cream card: cream on cream was hard to read.
        UiKit.Text(level.transform, "Caption", "Level", 24, PanelKit.Centre, new Vector2(-22, 0), new Vector2(100, 34), PanelKit.Ink, outline: 0);
        UiKit.Text(level.transform, "Level", "", 24, PanelKit.Centre, new Vector2(42, 0), new Vector2(60, 34), PanelKit.Ink, TextAnchor.MiddleLeft, outline: 0)
            .gameObject.AddComponent<LevelLabel>();

        var limitBox = UiKit.Node(panel.transform, "LimitBox", new Vector2(0, 0.5f), new Vector2(80, -4), new Vector2(130, 120));
        UiKit.Image(limitBox, GameArt.Get("ui_button_round"), Color.FromHex(0x7E57C2), raycast: false);
        var caption = UiKit.Text(limitBox.transform, "Caption", "Moves", 20, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(120, 30), UiKit.Cream);
        caption.gameObject.AddComponent<MovesLabel>().caption = caption;
        var limit = UiKit.Text(limitBox.transform, "Limit", "", 46, PanelKit.Centre, new Vector2(0, -10), new Vector2(120, 60), Color.White, outline: 3);
        limit.outlineColor = LimitLabel.Outline;
        limit.gameObject.AddComponent<LimitLabel>();

        // The bar with its end marker stays between the limit (to x -125) and the goals (from x 127): a goal icon
        // over the third star hid the last threshold.
        const float barX = 2, barWidth = 200, marker = 34;
        UiKit.Text(panel.transform, "Score", "0", 34, PanelKit.Centre, new Vector2(barX, 22), new Vector2(barWidth, 44), UiKit.Gold, outline: 3)
            .gameObject.AddComponent<SessionLabel>().Bind(SessionValue.Score, s => s.Score);
        var bar = UiKit.Node(panel.transform, "Bar", PanelKit.Centre, new Vector2(barX, -14), new Vector2(barWidth, 26));
        UiKit.Image(bar, GameArt.Get("ui_bar_frame"), raycast: false);
        var fill = UiKit.Node(bar.transform, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(barWidth - 8, 18));
        UiKit.Rect(fill).pivot = new Vector2(0, 0.5f);
        UiKit.Rect(fill).anchoredPosition = new Vector2(4, 0);
        var fillImage = UiKit.Image(fill, GameArt.Get("ui_bar_fill"), raycast: false);
        fillImage.fillAmount = 0;
        var progress = bar.AddComponent<ProgressBarScript>();
        progress.slider = fillImage;
        var lit = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // A marker is an empty star at its threshold; its first child, the gold star, shows once it is earned.
            var star = UiKit.Node(bar.transform, "Star" + (i + 1), PanelKit.Centre, new Vector2(barWidth / 2, 0), new Vector2(marker, marker));
            UiKit.Image(star, GameArt.Get("ui_star_empty"), raycast: false);
            var gold = UiKit.Node(star.transform, "Lit", PanelKit.Centre, Vector2.Zero, new Vector2(marker, marker));
            UiKit.Image(gold, GameArt.Get("ui_star"), raycast: false);
            gold.SetActive(false);
            progress.stars[i] = star;
            lit[i] = gold;
        }

        var goals = UiKit.Node(panel.transform, "Goals", new Vector2(1, 0.5f), new Vector2(-78, -10), new Vector2(130, 130));
        var group = UiKit.Node(goals.transform, "Targets", PanelKit.Centre, Vector2.Zero, new Vector2(130, 130)).AddComponent<TargetsGroup>();
        group.flyTarget = true;
        group.columns = 2;
        var scoreTarget = UiKit.Stretched(goals.transform, "ScoreTarget");
        var ingredientsTarget = UiKit.Stretched(goals.transform, "IngredientsTarget");
        var blocksTarget = UiKit.Stretched(goals.transform, "BlocksTarget");

        LabelPanels.CompleteLabel(canvas);
        var events = panel.AddComponent<GUIEvents>();
        GUIEvents.RoundButton(panel.transform, "Pause", "ui_pause", new Vector2(1, 1), new Vector2(-36, -34), 60, events.Pause);
        return new Parts(scoreTarget, ingredientsTarget, blocksTarget, lit);
    }
}
