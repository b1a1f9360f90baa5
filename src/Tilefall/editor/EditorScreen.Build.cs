/*
 * Creates the editor screen's objects once, at fixed places on the reference canvas, and keeps the
 * ones that change in fields. Build calls the four part builders in an order that decides what
 * lies over what. Many texts and pictures start blank or at a placeholder size, because Refresh
 * and the Show methods fill them from the session S later. Clicks go the other way: the button
 * handlers act on the session or the screen's own state, and a later redraw shows the result.
 * Stepper and Field make the value rows that BuildSettings repeats.
 */
using System.Globalization;
using Tilefall.Engine;

namespace Tilefall.Editor;

// Building the screen once: the palette, the board, the map preview and the settings with their fields.
public partial class EditorScreen
{
    /// <summary>
    /// S must be set before this runs, since BuildMap reads S.Map and S.Number at once. Children
    /// made later are drawn over earlier ones, so the order of the calls is the stacking order.
    /// </summary>
    public void Build(Transform canvas)
    {
        EditorUi.Fill(canvas, "Backdrop", 0, 0, EditorScene.Reference.X, EditorScene.Reference.Y, Color.FromHex(0x1B1333));
        BuildMap(canvas);
        // The map's picture runs past its preview (the interface does not clip): what lies around covers it.
        var back = Color.FromHex(0x1B1333);
        // Four strips frame the preview without overlapping: left and right take the full height,
        // top and bottom only the MapW between them. They must come after the map, to cover its
        // overflow, and before the palette, board and settings, which they would otherwise hide.
        _mapMask.Add(EditorUi.Fill(canvas, "MaskLeft", 0, 0, MapX, EditorScene.Reference.Y, back));
        _mapMask.Add(EditorUi.Fill(canvas, "MaskRight", MapX + MapW, 0, EditorScene.Reference.X - MapX - MapW, EditorScene.Reference.Y, back));
        _mapMask.Add(EditorUi.Fill(canvas, "MaskTop", MapX, 0, MapW, MapY, back));
        _mapMask.Add(EditorUi.Fill(canvas, "MaskBottom", MapX, MapY + MapH, MapW, EditorScene.Reference.Y - MapY - MapH, back));
        BuildPalette(canvas);
        BuildBoard(canvas);
        BuildSettings(canvas);
        EditorUi.Fill(canvas, "ProblemsBack", BoardX, 630, BoardSide, 220, EditorUi.PanelDark);
        _problems = EditorUi.Label(canvas, "Problems", "", BoardX + 10, 636, BoardSide - 20, 208, 16, TextAnchor.UpperLeft);
        _problems.wrap = true;
        EditorUi.Fill(canvas, "StatusBack", 0, 860, EditorScene.Reference.X, 40, EditorUi.PanelDark);
        _status = EditorUi.Label(canvas, "Status", "", 12, 860, EditorScene.Reference.X - 24, 40, 18);
        // The screen opens on the board. The masks are children of the canvas, not of _map, so
        // hiding _map alone would leave them showing.
        _map.SetActive(false);
        foreach (var m in _mapMask) m.gameObject.SetActive(false);
    }

    /// <summary>
    /// Lays the left column downwards with a running y, so a row that is added or made taller
    /// pushes down what follows, and the panel behind it ends at 852 (16 + 836). Each brush button
    /// goes into _palette with its brush, which is how Refresh finds the one to paint orange.
    /// </summary>
    void BuildPalette(Transform canvas)
    {
        EditorUi.Fill(canvas, "PaletteBack", 8, 16, 226, 836, EditorUi.Panel);
        _title = EditorUi.Label(canvas, "Title", "", 16, 20, 210, 50, 20, TextAnchor.MiddleCenter, UiKit.Gold);
        _title.wrap = true;
        EditorUi.Label(canvas, "PaletteHead", "Palette (keys 0-7, V H K B)", 16, 72, 210, 24, 16, TextAnchor.MiddleCenter, EditorUi.Muted);
        float y = 98;
        foreach (var brush in Brush.Cells)
        {
            // A foreach variable is new on each turn, so each handler keeps its own brush. The
            // caption is empty because icon and name are laid on the button as children of their
            // own.
            var b = EditorUi.Button(canvas, "Brush " + brush.Name, "", 16, y, 210, 38, () => Pick(brush));
            if (brush.Picture.Length > 0)
            {
                // Obstacles and block brushes get a floor tile beneath their picture, and the
                // double block a single block between the two. The later picture covers the
                // earlier, so the order of these calls matters.
                if (brush.IsObstacle || brush.Kind is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK) EditorUi.Picture(b.transform, "Under", 6, 3, 32, 32, "cell_1");
                if (brush.Kind == SquareTypes.DOUBLEBLOCK) EditorUi.Picture(b.transform, "Block", 6, 3, 32, 32, "block");
                EditorUi.Picture(b.transform, "Icon", 6, 3, 32, 32, brush.Picture);
            }
            else EditorUi.Fill(b.transform, "Icon", 8, 5, 28, 28, Color.FromHex(0x120C22));
            EditorUi.Label(b.transform, "Name", $"{brush.KeyName}  {brush.Name}", 44, 0, 166, 38, 14);
            _palette.Add((brush, b));
            y += 40;
        }
        // The special pieces, two a row, drawn in the colour they will be placed in.
        for (int i = 0; i < Brush.Pieces.Length; i++)
        {
            var brush = Brush.Pieces[i];
            // Columns start at x 16 and 123, rows are 44 apart: i = 3 lands at x 123, y + 44. The
            // handler captures brush and not i, which all the handlers would share and which would
            // have run to the end before any click.
            var b = EditorUi.Button(canvas, "Brush " + brush.Name, "", 16 + (i % 2) * 107, y + (i / 2) * 44, 103, 42, () => Pick(brush));
            // Colour 0 is only the first picture; ShowSettings goes through _pieceIcons and draws
            // each piece in S.PieceColour.
            _pieceIcons.Add((brush, EditorUi.Picture(b.transform, "Icon", 4, 5, 32, 32, brush.PieceSprite(0))));
            var label = EditorUi.Label(b.transform, "Name", $"{brush.KeyName} {brush.Name}", 38, 0, 63, 42, 12);
            label.wrap = true;
            _palette.Add((brush, b));
        }
        // Two rows of 44, room for four pieces. This step does not follow Brush.Pieces.Length, so
        // a fifth piece needs a larger number here or its button lands on the colour row.
        y += 88;
        EditorUi.Label(canvas, "ColourLabel", "C colour", 16, y, 70, 34, 15);
        EditorUi.Button(canvas, "ColourPrev", "<", 86, y, 30, 34, () => StepPieceColour(-1), "ui_button_blue", 16);
        // The icon and the word after it share the space between the arrows: ShowSettings shows
        // the icon for a colour from 0 up, and the word "any" for a negative one.
        _colourIcon = EditorUi.Picture(canvas, "ColourIcon", 120, y + 1, 32, 32, "piece_0");
        _colourName = EditorUi.Label(canvas, "ColourName", "", 116, y, 74, 34, 14, TextAnchor.MiddleCenter);
        EditorUi.Button(canvas, "ColourNext", ">", 194, y, 30, 34, () => StepPieceColour(1), "ui_button_blue", 16);
        y += 38;
        var ingredient = EditorUi.Button(canvas, "Ingredient", "", 16, y, 210, 36, PickIngredient);
        EditorUi.Picture(ingredient.transform, "Icon", 6, 3, 30, 30, "ingredient_0");
        EditorUi.Label(ingredient.transform, "Name", "I  ingredient (a goal)", 44, 0, 166, 36, 14);
        y += 42;
        EditorUi.Button(canvas, "Undo", "Undo", 16, y, 102, 40, () => Do(S.Undo), "ui_button_blue", 18);
        EditorUi.Button(canvas, "Redo", "Redo", 124, y, 102, 40, () => Do(S.Redo), "ui_button_blue", 18);
        y += 44;
        EditorUi.Button(canvas, "Save", "Save", 16, y, 210, 42, Save, "ui_button_green", 20);
        y += 46;
        // The text Play returns is dropped here, because a refusal is also put in S.Message, which
        // ShowStatus prints.
        EditorUi.Button(canvas, "Play", "Play", 16, y, 210, 42, () => EditorScene.Play(S), "ui_button_orange", 20);
        y += 46;
        EditorUi.Button(canvas, "Measure", "Measure", 16, y, 210, 42, Measure, "ui_button_orange", 20);
        y += 46;
        _mapToggle = EditorUi.Button(canvas, "MapToggle", "Map", 16, y, 210, 40, ToggleMap, "ui_button_blue", 20);
    }

    /// <summary>
    /// Makes the cell objects up front, at a placeholder 10 by 10. The index into _cells is row *
    /// LevelDefinition.MaxBoardSize + col, which ShowBoard relies on when it places the cells in
    /// use and hides the others, so resizing a level creates no cells.
    /// </summary>
    void BuildBoard(Transform canvas)
    {
        _board = EditorUi.Box(canvas, "Board", BoardX, BoardY, BoardSide, BoardSide);
        for (int i = 0; i < _cells.Length; i++)
        {
            var root = EditorUi.Box(_board.transform, "Cell" + i.ToString(CultureInfo.InvariantCulture), 0, 0, 10, 10);
            var v = new CellView { Root = root };
            // The layers stack in the order they are made: floor, block, piece, obstacle. Changing
            // the order would, for example, put a wire behind the piece it holds.
            v.Cell = Layer(root, "Cell");
            v.Block = Layer(root, "Block");
            v.Piece = Layer(root, "Piece");
            // A little smaller than in play, so the block layer under a piece still shows.
            var piece = UiKit.Rect(v.Piece.gameObject);
            (piece.anchorMin, piece.anchorMax) = (new Vector2(0.12f, 0.12f), new Vector2(0.88f, 0.88f));
            v.Obstacle = Layer(root, "Obstacle");
            _cells[i] = v;
        }
        // Frame, arrows and hover tint are made after the cells so that they lie over them.
        _frame = EditorUi.Box(_board.transform, "Frame", 0, 0, BoardSide, BoardSide);
        for (int i = 0; i < _arrows.Length; i++)
            _arrows[i] = UiKit.Image(EditorUi.Box(_board.transform, "Exit" + i.ToString(CultureInfo.InvariantCulture), 0, 0, 10, 10), GameArt.Get("ingredient_arrow"), raycast: false);
        _hover = UiKit.Image(EditorUi.Box(_board.transform, "Hover", 0, 0, 10, 10), null, new Color(1, 1, 1, 0.22f), raycast: false);

        static UIImage Layer(GameObject root, string name)
        {
            // Stretched over its root, so a layer follows when ShowBoard moves and sizes the cell.
            var go = new GameObject(name, root.transform);
            UiKit.Rect(go).Stretch();
            return UiKit.Image(go, null, raycast: false);
        }
    }

    /// <summary>
    /// Makes the map's parts from back to front: bands, painted tiles, road dots, other levels'
    /// nodes, snap ring, the level's own node and the hint. Apart from the hint they wait for
    /// ShowMap to place them, as their positions depend on how far the view is scrolled.
    /// </summary>
    void BuildMap(Transform canvas)
    {
        _map = EditorUi.Box(canvas, "MapPreview", MapX, MapY, MapW, MapH);
        UiKit.Image(_map, null, Color.FromHex(0x0E0A1C), raycast: false);
        var layout = S.Map.Layout;
        // The pool is fixed at eight, and ShowMap gives one band to each region, so a layout with
        // more than eight regions needs a larger number here.
        for (int i = 0; i < 8; i++)
            _bands.Add(UiKit.Image(EditorUi.Box(_map.transform, "Band" + i, 0, 0, MapW, 10), null, Color.White, raycast: false));
        // The map's own picture over the plain bands, where the game can paint it.
        _tiles = MapScene.Pictures?.Invoke(layout);
        // With no Pictures function set, _tiles is null, no images are made and the plain bands
        // stay visible. The images start disabled and without a sprite, because ShowMap paints a
        // tile when it first comes into view.
        for (int i = 0; i < (_tiles?.Count ?? 0); i++)
        {
            var img = UiKit.Image(EditorUi.Box(_map.transform, "Tile" + i, 0, 0, 10, 10), null, Color.White, raycast: false);
            img.enabled = false;
            _tileImages.Add(img);
        }
        for (int i = 0; i < layout.Points.Count; i++)
            _dots.Add(UiKit.Image(EditorUi.Box(_map.transform, "Road" + i, 0, 0, 16, 16), GameArt.Get("fx_particle"), Color.FromHex(0xFFF6E6), raycast: false));
        // One node for each road point. They belong to no particular level: ShowMap hands them out
        // from the front to the levels in view.
        for (int i = 0; i < layout.Points.Count; i++)
        {
            var ring = UiKit.Image(EditorUi.Box(_map.transform, "Node" + i, 0, 0, 34, 34), GameArt.Get("ui_button_round"), Color.White, raycast: false);
            var number = EditorUi.Label(ring.transform, "Number", "", 0, 0, 34, 34, 15, TextAnchor.MiddleCenter);
            UiKit.Rect(number.gameObject).Stretch();
            _nodes.Add((ring, number));
        }
        _snap = UiKit.Image(EditorUi.Box(_map.transform, "Snap", 0, 0, 52, 52), GameArt.Get("fx_ring"), UiKit.Gold, raycast: false);
        _ownNode = UiKit.Image(EditorUi.Box(_map.transform, "OwnNode", 0, 0, 48, 48), GameArt.Get("ui_button_round"), UiKit.Gold, raycast: false);
        _ownNumber = EditorUi.Label(_ownNode.transform, "Number", S.Number.ToString(CultureInfo.InvariantCulture), 0, 0, 48, 48, 20, TextAnchor.MiddleCenter);
        UiKit.Rect(_ownNumber.gameObject).Stretch();
        _mapHint = EditorUi.Label(_map.transform, "Hint", "", 10, 8, MapW - 20, 30, 17, TextAnchor.MiddleLeft, UiKit.Cream);
        // Opens the view at the level's own node. Without one it looks at road point 2 * (number -
        // 1), held to the last point: level 5 opens at point 8, or at point 6 on a road of seven
        // points. An empty road gives 0, and ClampView then keeps the view within the map.
        _mapCentreY = ClampView(S.Map.Point is { } p ? layout.Points[p].Y : layout.Points.Count > 0 ? layout.Points[Math.Min(layout.Points.Count - 1, 2 * (S.Number - 1))].Y : 0);
    }

    /// <summary>
    /// Lays the right column with a running y, like the palette. The value texts that Stepper
    /// returns are kept in fields for ShowSettings; nothing here writes the level's values into
    /// them.
    /// </summary>
    void BuildSettings(Transform canvas)
    {
        const float x = 864, w = 328;
        EditorUi.Fill(canvas, "SettingsBack", x - 6, 16, w + 4, 836, EditorUi.Panel);
        float y = 22;
        EditorUi.Label(canvas, "SettingsHead", "Level settings", x, y, w, 28, 20, TextAnchor.MiddleCenter, UiKit.Gold);
        y += 34;
        // No function for typed numbers is passed, so Stepper makes a plain label here and the
        // kind changes only by the two buttons.
        _mode = Stepper(canvas, "Goal kind", x, y, () => StepMode(-1), () => StepMode(1));
        y += 40;
        _cols = Stepper(canvas, "Columns", x, y, () => Resize(-1, 0), () => Resize(1, 0), (e, n) => e.Resize(n, e.Rows));
        y += 40;
        _rows = Stepper(canvas, "Rows", x, y, () => Resize(0, -1), () => Resize(0, 1), (e, n) => e.Resize(e.Cols, n));
        y += 40;
        EditorUi.Label(canvas, "LimitKindLabel", "Limit kind", x, y, 120, 34, 18);
        // ShowSettings writes the caption from the level's limit type, through the label fetched
        // below.
        var kind = EditorUi.Button(canvas, "LimitKind", " ", x + 130, y, 92, 34, ToggleLimitKind, "ui_button_blue", 18);
        _limitKind = EditorUi.LabelOf(kind);
        _hard = EditorUi.Button(canvas, "Hard", " ", x + 228, y, 98, 34, ToggleHard, "ui_button_blue", 18);
        y += 40;
        _limit = Stepper(canvas, "Limit", x, y, () => StepLimit(-1), () => StepLimit(1), (e, n) => e.SetLimit(e.Level.limitType, n));
        y += 40;
        // The handlers read colorLimit at the click, not while building, so each step starts from
        // the value the level has then.
        _colours = Stepper(canvas, "Colours", x, y, () => Set(e => e.SetColours(e.Level.colorLimit - 1)), () => Set(e => e.SetColours(e.Level.colorLimit + 1)),
            (e, n) => e.SetColours(n));
        y += 40;
        for (int i = 0; i < 3; i++)
        {
            // The copy is needed because all handlers made in a for loop share one i, which is 3
            // once the loop ends; each would then step a fourth star. The goal rows below copy
            // their index for the same reason.
            int star = i;
            _stars[i] = Stepper(canvas, $"Star {i + 1} score", x, y, () => StepStar(star, -1), () => StepStar(star, 1), (e, n) => e.SetStar(star, n));
            y += 40;
        }
        EditorUi.Label(canvas, "GoalsHead", "Goals (Shift: steps of 10)", x, y, w, 26, 18, TextAnchor.MiddleCenter, UiKit.Gold);
        y += 30;
        for (int i = 0; i < GoalRows; i++)
        {
            int goal = i;
            var row = new GoalRow { Root = EditorUi.Box(canvas, "Goal" + i, x, y, w, 38) };
            UiKit.Image(row.Root, null, EditorUi.PanelDark, raycast: false);
            row.Kind = EditorUi.Label(row.Root.transform, "Kind", "", 6, 0, 90, 38, 15);
            // Arrows and icon sit in a box of their own so that ShowSettings can hide them
            // together for goals with nothing to pick.
            row.Pick = EditorUi.Box(row.Root.transform, "Pick", 92, 2, 84, 34);
            EditorUi.Button(row.Pick.transform, "Prev", "<", 0, 0, 26, 34, () => StepGoalKind(goal, -1), "ui_button_blue", 16);
            row.Icon = EditorUi.Picture(row.Pick.transform, "Icon", 28, 1, 32, 32, "piece_0");
            EditorUi.Button(row.Pick.transform, "Next", ">", 60, 0, 26, 34, () => StepGoalKind(goal, 1), "ui_button_blue", 16);
            EditorUi.Button(row.Root.transform, "Less", "-", 180, 2, 30, 34, () => StepGoal(goal, -1), "ui_button_blue", 18);
            // The index is checked when the number is set, because the goal may have been removed
            // since typing began. The text returned is the reason for refusing.
            row.Count = Field(row.Root.transform, "Count", 210, 2, 62, 34, 16, (e, n) => goal < e.Goals.Count ? e.SetGoalCount(goal, n) : "no such goal");
            EditorUi.Button(row.Root.transform, "More", "+", 272, 2, 30, 34, () => StepGoal(goal, 1), "ui_button_blue", 18);
            EditorUi.Button(row.Root.transform, "Remove", "x", 304, 4, 24, 30, () => Set(e => e.RemoveGoal(goal)), "ui_button_orange", 15);
            _goals[i] = row;
            y += 42;
        }
        // Adds a goal of whatever kind the level has at the click. ShowSettings writes that kind
        // into the caption and hides the button on score levels.
        _addOwn = EditorUi.Button(canvas, "AddOwn", " ", x, y, 160, 34, () => Set(e => e.AddGoal(e.Level.target)), "ui_button_green", 16);
        _addScore = EditorUi.Button(canvas, "AddScore", "+ score goal", x + 166, y, 160, 34, () => Set(e => e.AddGoal(Target.SCORE)), "ui_button_green", 16);
        y += 46;
        EditorUi.Label(canvas, "MeasureHead", "Measure (greedy bot)", x, y, w, 26, 18, TextAnchor.MiddleCenter, UiKit.Gold);
        y += 28;
        EditorUi.Fill(canvas, "ProgressBack", x, y, w, 14, EditorUi.PanelDark);
        // Laid over its darker back at full width; ShowMeasure sets fillAmount to the share of
        // games played, so 10 of 40 fills a quarter.
        _progress = EditorUi.Fill(canvas, "Progress", x, y, w, 14, EditorUi.Good);
        _progress.fillAmount = 0;
        y += 18;
        _measureText = EditorUi.Label(canvas, "MeasureText", "", x, y, w, 96, 16, TextAnchor.UpperLeft);
        _measureText.wrap = true;
        y += 98;
        // ShowMeasure keeps this hidden until a finished measure has stars to suggest.
        _apply = EditorUi.Button(canvas, "ApplyStars", "Apply suggested stars", x, y, w, 36, () => { S.ApplySuggestedStars(); }, "ui_button_green", 17);
    }

    /// <summary>A labelled value with − and + beside it, typed into when clicked if it takes a number; returns the value's text.</summary>
    UIText Stepper(Transform canvas, string label, float x, float y, Action less, Action more, Func<EditedLevel, int, string?>? typed = null)
    {
        // The row's parts end at x + 326 (286 + 40), just inside the 328 width BuildSettings uses.
        // The label is also the stem of the objects' names, so each row needs its own.
        EditorUi.Label(canvas, label + "Label", label, x, y, 130, 34, 18);
        EditorUi.Button(canvas, label + "Less", "-", x + 130, y, 40, 34, less, "ui_button_blue", 20);
        var value = typed != null ? Field(canvas, label + "Value", x + 172, y, 112, 34, 18, typed)
            : EditorUi.Label(canvas, label + "Value", "", x + 172, y, 112, 34, 18, TextAnchor.MiddleCenter);
        EditorUi.Button(canvas, label + "More", "+", x + 286, y, 40, 34, more, "ui_button_blue", 20);
        return value;
    }

    /// <summary>A number field: a click puts it in typing, digits and Backspace edit it, Enter sets it (or says why not), Escape leaves it.</summary>
    UIText Field(Transform parent, string name, float x, float y, float w, float h, float size, Func<EditedLevel, int, string?> apply)
    {
        var go = EditorUi.Box(parent, name, x, y, w, h);
        // This faint back keeps the default raycast setting, unlike the decorative images, since
        // the field has to take the click.
        var back = UiKit.Image(go, null, new Color(1, 1, 1, 0.08f));
        var text = EditorUi.Label(go.transform, "Text", "", 0, 0, w, h, size, TextAnchor.MiddleCenter);
        UiKit.Rect(text.gameObject).Stretch();
        go.AddComponent<Button>().onClick.AddListener(() =>
        {
            // One field is in typing at a time: a click on another replaces the tuple, and digits
            // typed so far are dropped without being applied. The tuple carries the text and back
            // to draw on and the function that will take the number.
            _typing = (text, back, apply);
            _typed = "";
            S.Message = "Type a number, Enter to set it, Escape to leave it";
            // Refresh stores S.Version here, so -1 marks the screen as out of date and gets it
            // redrawn although the level has not changed.
            _shownVersion = -1;
        });
        return text;
    }
}
