/*
 * Builds the map screen in code and keeps its level buttons in step with the stored stars. Build
 * creates the canvas and one node per level, and records each node's widgets in a list. Refresh
 * walks that list whenever the component is enabled, so stars won meanwhile appear when the map is
 * shown again. A click goes through Choose, which opens the level's panel only if IsOpen allows
 * it.
 */
using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>The level map: a winding path of level buttons; stars unlock the next level.</summary>
public class LevelsMapView : Behaviour
{
    /// <summary>
    /// Read only while Build runs; a later change does not add or remove nodes on a map already
    /// built.
    /// </summary>
    public static int LevelCount { get; set; } = 12;

    readonly List<(int level, Button button, UIText label, UIImage[] stars, UIImage icon)> _nodes = new();

    public static GameObject Build()
    {
        var root = UiKit.Canvas("LevelsMap", 5);
        var view = root.AddComponent<LevelsMapView>();
        var bg = UiKit.Stretched(root.transform, "Background");
        UiKit.Image(bg, GameArt.Get("backdrop_1"), raycast: false);
        UiKit.Text(root.transform, "Title", "Tilefall", 64, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(500, 90), UiKit.Gold, outline: 4);
        LifeDisplay.Build(root.transform, new Vector2(0.5f, 1), new Vector2(0, -140));
        SettingsPanel.BuildOpenButton(root.transform, new Vector2(1, 0), new Vector2(-95, 50));

        for (int i = 0; i < LevelCount; i++)
        {
            // Declared inside the loop so each click listener captures its own number; capturing i
            // would give them all its final value.
            int level = i + 1;
            int row = i / 3, col = i % 3;
            if (row % 2 == 1) col = 2 - col; // the path snakes back and forth
            // Level 4 has i = 3, so row 1 and col 0 mirrored to 2: x = 150, y = -385, directly
            // below level 3.
            var pos = new Vector2(-150 + col * 150, -220 - row * 165 + (col == 1 ? 20 : 0));
            var node = UiKit.Node(root.transform, "Level" + level, new Vector2(0.5f, 1), pos, new Vector2(110, 110));
            var icon = UiKit.Image(node, GameArt.Get("ui_button_round"));
            var button = node.AddComponent<Button>();
            button.onClick.AddListener(() => Choose(level));
            var label = UiKit.Text(node.transform, "Number", level.ToString(CultureInfo.InvariantCulture), 44, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(100, 60), Color.White, outline: 3);
            var stars = new UIImage[3];
            for (int s = 0; s < 3; s++)
            {
                var st = UiKit.Node(node.transform, "Star" + (s + 1), new Vector2(0.5f, 0), new Vector2((s - 1) * 34, -4 + (s == 1 ? -6 : 0)), new Vector2(34, 34));
                stars[s] = UiKit.Image(st, GameArt.Get("ui_star_empty"), raycast: false);
            }
            view._nodes.Add((level, button, label, stars, icon));
        }
        return root;
    }

    /// <summary>Stars stored for a level.</summary>
    public static int StarsOf(int level) => StoredKeys.Stars(level).Get();

    public static bool IsOpen(int level) => level == 1 || StarsOf(level - 1) > 0;

    static void Choose(int level)
    {
        // Checks the stored stars again at the click, whatever state the last Refresh left the
        // button in.
        if (!IsOpen(level)) return;
        InitScript.Instance?.OpenLevelPanel(level);
    }

    protected override void OnEnable() => Refresh();

    void Refresh()
    {
        foreach (var (level, button, label, stars, icon) in _nodes)
        {
            bool open = IsOpen(level);
            button.interactable = open;
            icon.color = open ? Color.White : new Color(0.55f, 0.55f, 0.6f);
            label.color = open ? Color.White : new Color(0.8f, 0.8f, 0.85f);
            int got = StarsOf(level);
            for (int s = 0; s < 3; s++)
            {
                // With got = 2, slots 0 and 1 are filled and slot 2 is empty.
                stars[s].sprite = GameArt.Get(got > s ? "ui_star" : "ui_star_empty");
                stars[s].enabled = open;
            }
        }
    }
}
