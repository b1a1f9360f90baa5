/*
 * Builds boost icons and returns them to the caller. Build lays out the bar and calls Icon for
 * each entry of InGame, while Icon can also place a single icon under another parent. Icon makes
 * the node tree, attaches the BoostIcon that takes the presses, and gets its picture name from
 * BoostArt. No state is kept here between calls: a new icon starts with a count of "0" and its
 * armed, check and lock nodes hidden.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Boost icons: the in-level bar along the bottom of the screen, and single icons for the play panel.</summary>
public static class BoostBar
{
    /// <summary>In bar order; the first two share a place, as a level shows only the one that fits its limit.</summary>
    public static readonly BoostType[] InGame = { BoostType.ExtraMoves, BoostType.ExtraTime, BoostType.Bomb, BoostType.Random_color, BoostType.Hand };

    /// <summary>
    /// The returned icons keep the indexes of InGame, so element 2 is the Bomb icon. The info
    /// button is not among them.
    /// </summary>
    public static BoostIcon[] Build(Transform canvas)
    {
        var bar = UiKit.Node(canvas, "Boosts", new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(540, 112));
        UiKit.Image(bar, GameArt.Get("ui_panel"), new Color(1, 1, 1, 0.92f));
        var icons = new BoostIcon[InGame.Length];
        for (int i = 0; i < InGame.Length; i++)
        {
            // Entries 0 and 1 both get slot 0, and entries 2, 3 and 4 get slots 1, 2 and 3, so x
            // runs -196, -196, -84, 28, 140. The shared pair must therefore stay at the front of
            // InGame.
            int slot = Math.Max(0, i - 1);
            icons[i] = Icon(bar.transform, InGame[i], new Vector2(-196 + slot * 112, 4), 92);
        }
        var info = PanelKit.Button(bar.transform, "Info", "?", new Vector2(-40, 4), new Vector2(56, 56), () =>
        {
            // Without a SoundBase the ?. skips the whole call, argument included, and the panel
            // still opens.
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
            Panels.Show("BoostInfo");
        }, "ui_button_round", 30, new Vector2(1, 0.5f));
        _ = info;
        return icons;
    }

    /// <summary>An icon with its "Indicator" (holding "Plus" and "Image" with "Check" and "Count") and "Lock".</summary>
    public static BoostIcon Icon(Transform parent, BoostType type, Vector2 position, float size)
    {
        var node = UiKit.Node(parent, type.ToString(), PanelKit.Centre, position, new Vector2(size, size));
        // At 1.18 times the icon size this reaches past the edges: a 92 icon gets a square of
        // 108.56.
        var armed = UiKit.Node(node.transform, "Armed", PanelKit.Centre, Vector2.Zero, new Vector2(size * 1.18f, size * 1.18f));
        UiKit.Image(armed, GameArt.Get("boost_armed"), raycast: false);
        armed.AddComponent<Pulse>();
        armed.SetActive(false);
        UiKit.Image(node, GameArt.Get(BoostArt.Icon(type)));
        var icon = node.AddComponent<BoostIcon>();
        icon.type = type;
        // Presses are meant for the node's own picture, so the pictures laid over it pass raycast:
        // false.
        node.AddComponent<Button>().onClick.AddListener(icon.ActivateBoost);

        // Offsets and sizes are fractions of the icon size, so the layout holds at other sizes; at
        // 92 the indicator is 40.48 wide.
        var indicator = UiKit.Node(node.transform, "Indicator", new Vector2(1, 0), new Vector2(-size * 0.12f, size * 0.12f), new Vector2(size * 0.44f, size * 0.44f));
        var badge = UiKit.Node(indicator.transform, "Image", PanelKit.Centre, Vector2.Zero, new Vector2(size * 0.44f, size * 0.44f));
        UiKit.Image(badge, GameArt.Get("boost_badge"), raycast: false);
        var check = UiKit.Node(badge.transform, "Check", PanelKit.Centre, Vector2.Zero, new Vector2(size * 0.36f, size * 0.36f));
        UiKit.Image(check, GameArt.Get("ui_check"), raycast: false);
        check.SetActive(false);
        icon.boostCount = UiKit.Text(badge.transform, "Count", "0", size * 0.26f, PanelKit.Centre, new Vector2(0, 1), new Vector2(size * 0.44f, size * 0.44f), Color.White, outline: 2);
        // Over the count badge: an empty stock shows the plus instead of a 0.
        var plus = UiKit.Node(indicator.transform, "Plus", PanelKit.Centre, Vector2.Zero, new Vector2(size * 0.44f, size * 0.44f));
        UiKit.Image(plus, GameArt.Get("boost_plus"), raycast: false);
        var lockNode = UiKit.Node(node.transform, "Lock", PanelKit.Centre, Vector2.Zero, new Vector2(size, size));
        UiKit.Image(lockNode, GameArt.Get("boost_locked"), raycast: false);
        lockNode.SetActive(false);
        return icon;
    }
}

/// <summary>Picture names of the boosts.</summary>
public static class BoostArt
{
    /// <summary>
    /// A type without its own arm gets the badge picture instead of an exception.
    /// </summary>
    public static string Icon(BoostType type) => type switch
    {
        BoostType.ExtraMoves => "boost_extra_moves",
        BoostType.Packages => "boost_packages",
        BoostType.Stripes => "boost_stripes",
        BoostType.ExtraTime => "boost_extra_time",
        BoostType.Bomb => "boost_bomb",
        BoostType.Colorful_bomb => "boost_colorful_bomb",
        BoostType.Hand => "boost_hand",
        BoostType.Random_color => "boost_random_color",
        _ => "boost_badge",
    };
}
