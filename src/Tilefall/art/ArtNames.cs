namespace Tilefall.Art;

/// <summary>
/// Stable names of the generated pictures. An override file NAME.png in the override folder replaces
/// the picture of that name.
/// </summary>
public static class ArtNames
{
    /// <summary>Number of piece colours that have pictures.</summary>
    public const int ColorCount = 6;

    /// <summary>Plain piece of a colour: "piece_0" … "piece_5" (red heart, yellow star, green leaf, blue drop, purple diamond, teal hexagon).</summary>
    public static string Piece(int color) => $"piece_{color}";
    /// <summary>Striped piece with bands across it left to right (clears a row).</summary>
    public static string StripedHorizontal(int color) => $"piece_{color}_striped_h";
    /// <summary>Striped piece with bands running top to bottom (clears a column).</summary>
    public static string StripedVertical(int color) => $"piece_{color}_striped_v";
    /// <summary>Package (gift box) of a colour.</summary>
    public static string Package(int color) => $"piece_{color}_package";
    /// <summary>Colour-assist outline of a colour's silhouette, drawn over its plain and striped pieces.</summary>
    public static string AssistOutline(int color) => $"assist_outline_{color}";
    /// <summary>Ingredient picture: 0 is an acorn, 1 a pair of cherries.</summary>
    public static string Ingredient(int index) => $"ingredient_{index}";

    public const string ColorBomb = "color_bomb";

    /// <summary>Cell backgrounds of the two chequer tones (1.2 units square, tiling).</summary>
    public const string Cell0 = "cell_0";
    public const string Cell1 = "cell_1";
    /// <summary>Block layer under a piece, and the look of the second layer of a double block.</summary>
    public const string Block = "block";
    public const string BlockDouble = "block_double";
    /// <summary>Wire cage drawn over a piece.</summary>
    public const string Wire = "wire";
    public const string SolidBlock = "solid_block";
    public const string UndestroyableBlock = "undestroyable_block";
    public const string ThrivingBlock = "thriving_block";

    /// <summary>
    /// Board frame pieces. At rotation 0 (degrees, counter-clockwise): the edge is a vertical bar 1.2
    /// units long with its stroke centred; the outer corner frames the bottom and right sides of its
    /// cell with its stroke 0.41 units from the centre; the inner corner frames the left and top sides
    /// of a hole with its stroke 0.395 units from the centre.
    /// </summary>
    public const string OutlineEdge = "outline_edge";
    public const string OutlineInnerCorner = "outline_inner_corner";
    public const string OutlineOuterCorner = "outline_outer_corner";
    /// <summary>The edge lying across, and a corner by its quadrant (qx 1 right, qy 1 down): the frame pieces turned, for the level editor.</summary>
    public const string OutlineEdgeAcross = "outline_edge_across";
    public static string OutlineCorner(bool outer, int qx, int qy) =>
        $"outline_{(outer ? "outer" : "inner")}_corner_{(qy < 0 ? "top" : "bottom")}_{(qx < 0 ? "left" : "right")}";
    /// <summary>Short frame turn centred on its corner; at rotation 0 its arms run 0.62 units up and left.</summary>

    /// <summary>Arrow pointing down under the last row of an ingredient level.</summary>
    public const string IngredientArrow = "ingredient_arrow";
    /// <summary>"+5" badge of a bonus-time piece.</summary>
    public const string Marker5Sec = "marker_5sec";

    /// <summary>Effects, drawn white or near white so they can be tinted.</summary>
    public const string FxStar = "fx_star";
    public const string FxParticle = "fx_particle";
    public const string FxStripe = "fx_stripe";
    public const string FxSpark = "fx_spark";
    public const string FxRing = "fx_ring";
    public const string FxFlash = "fx_flash";

    /// <summary>Interface pictures, 100 pixels per unit.</summary>
    public const string UiButtonGreen = "ui_button_green";
    public const string UiButtonOrange = "ui_button_orange";
    public const string UiButtonBlue = "ui_button_blue";
    public const string UiButtonRound = "ui_button_round";
    public const string UiPanel = "ui_panel";
    public const string UiStar = "ui_star";
    public const string UiStarEmpty = "ui_star_empty";
    /// <summary>The score goal's picture, as goal lists name it.</summary>
    public const string TargetScore = "target_score";
    public const string UiBarFrame = "ui_bar_frame";
    public const string UiBarFill = "ui_bar_fill";
    public const string UiGem = "ui_gem";
    public const string UiHeart = "ui_heart";
    public const string UiCheck = "ui_check";
    public const string UiCross = "ui_cross";
    public const string UiLock = "ui_lock";

    /// <summary>Pointing glove of the first-level lesson; its fingertip is up and to the left of its centre.</summary>
    public const string TutorialHand = "tutorial_hand";
    /// <summary>Plain white sheet, stretched and tinted by the lesson's dimming layer.</summary>
    public const string TutorialSheet = "tutorial_sheet";

    /// <summary>The level map: node buttons (open, locked), the glow under the marker's level, the player's marker.</summary>
    public const string MapNode = "map_node";
    public const string MapNodeLocked = "map_node_locked";
    public const string MapNodeGlow = "map_node_glow";
    public const string MapMarker = "map_marker";
    /// <summary>The red tag under a hard level's node (and on its play panel), with "Hard" written over it.</summary>
    public const string MapHardBadge = "map_hard_badge";
    /// <summary>Clouds over the road beyond the last level made so far.</summary>
    public const string MapClouds = "map_clouds";
    /// <summary>Ribbon with 0 to 3 of its three stars gold: "map_solid_stars_0" … "map_solid_stars_3".</summary>
    public static string MapSolidStars(int earned) => $"map_solid_stars_{earned}";
    /// <summary>Goal badge of a node: "map_goal_0" score, 1 collect, 2 ingredients, 3 blocks, 4 a timed level.</summary>
    public static string MapGoal(int kind) => $"map_goal_{kind}";

    /// <summary>Level backdrop override names: "backdrop_0" … "backdrop_3".</summary>
    public static string Backdrop(int index) => $"backdrop_{index}";
}
