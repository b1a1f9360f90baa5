/*
 * Builds the panel that explains the boosts and supplies the wording for it. Build walks a fixed
 * list of boost types and gives each a row with its icon and a text joined from BoostInfo's Title
 * and Describe. The boost shop takes its title and descriptions from the same two methods, so a
 * wording change shows in both places. Amounts are read from the game's own settings when a text
 * is made, and the rows here are written once, during Build.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>"BoostInfo": every boost with its icon and what it does.</summary>
public static class BoostInfoPanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "BoostInfo", "Boosts", new Vector2(510, 860), closesOnBack: true);
        // The order here is the order of the rows, top to bottom; a boost left out gets no row.
        BoostType[] all = { BoostType.ExtraMoves, BoostType.ExtraTime, BoostType.Bomb, BoostType.Random_color, BoostType.Hand,
            BoostType.Packages, BoostType.Stripes, BoostType.Colorful_bomb };
        for (int i = 0; i < all.Length; i++)
        {
            // Rows step down by 80: the first sits at 300, the eighth at 300 - 7 * 80 = -260. A
            // ninth would land at -340, on top of the OK button at -362.
            float y = 300 - i * 80;
            PanelKit.Picture(card, "Icon" + i, BoostArt.Icon(all[i]), new Vector2(-180, y), new Vector2(66, 66));
            PanelKit.Label(card, "Text" + i, BoostInfo.Title(all[i]) + ": " + BoostInfo.Describe(all[i]), 20, PanelKit.Centre,
                new Vector2(32, y), new Vector2(340, 76), PanelKit.Ink, TextAnchor.MiddleLeft);
        }
        PanelKit.Button(card, "Ok", "OK", new Vector2(0, -362), new Vector2(200, 80), c.CloseMenu);
        PanelKit.CloseButton(card, c);
    }
}

/// <summary>Names and explanations of the boosts, for the shop and the information panel.</summary>
public static class BoostInfo
{
    public static string Title(BoostType type) => type switch
    {
        BoostType.ExtraMoves => "Extra moves",
        BoostType.ExtraTime => "Extra time",
        BoostType.Bomb => "Bomb",
        BoostType.Random_color => "Colour swap",
        BoostType.Hand => "Free swap",
        BoostType.Packages => "Packages",
        BoostType.Stripes => "Stripes",
        BoostType.Colorful_bomb => "Colour bomb",
        _ => "Boost",
    };

    static string Moves => PanelKit.Num(LevelManager.ExtraMovesBoost);
    static string Seconds => PanelKit.Num(LevelManager.ExtraSecondsBoost);

    static string Placed(BoostType type) => PanelKit.Num(BoostIcon.PiecesPlaced(type));

    /// <summary>
    /// An unlisted type gives an empty text, while Title falls back to "Boost". The plural and
    /// singular wording is fixed, so it has to suit the number PiecesPlaced returns.
    /// </summary>
    public static string Describe(BoostType type) => type switch
    {
        BoostType.ExtraMoves => $"{Moves} more moves ({Seconds} more seconds on a timed level), at once.",
        BoostType.ExtraTime => $"{Seconds} more seconds ({Moves} more moves on a move level), at once.",
        BoostType.Bomb => "Tap it, then tap a piece to blow it up.",
        BoostType.Random_color => "Tap it, then tap a piece: the pieces around it change colour.",
        BoostType.Hand => "Your next swap counts even without a match, and costs no move.",
        BoostType.Packages => $"Tick it before a level: {Placed(type)} pieces start as packages.",
        BoostType.Stripes => $"Tick it before a level: {Placed(type)} pieces start striped.",
        BoostType.Colorful_bomb => $"Tick it before a level: {Placed(type)} piece starts as a colour bomb.",
        _ => "",
    };
}
