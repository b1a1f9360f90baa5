using System.Globalization;
using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>
/// The editor's screen: the palette on the left, the board (or the map preview) in the middle with the problems
/// under it, the level's settings and the measure on the right, the status line along the bottom. It draws the
/// session again whenever its version moves, and turns the pointer and the keys into the session's changes.
/// </summary>
public class EditorScreen : Behaviour
{
    const float BoardX = 250, BoardY = 16, BoardSide = 600;
    const float MapX = 250, MapY = 16, MapW = 600, MapH = 600;
    const int GoalRows = 4;

    static EditorSession S => EditorSession.Current!;

    GameObject _board = null!;
    readonly CellView[] _cells = new CellView[LevelDefinition.MaxBoardSize * LevelDefinition.MaxBoardSize];
    UIImage _hover = null!;
    readonly List<(Brush brush, Button button)> _palette = [];
    UIText _status = null!, _problems = null!, _title = null!;
    UIText _mode = null!, _cols = null!, _rows = null!, _limitKind = null!, _limit = null!, _colours = null!;
    readonly UIText[] _stars = new UIText[3];
    readonly GoalRow[] _goals = new GoalRow[GoalRows];
    Button _addOwn = null!, _addScore = null!, _mapToggle = null!, _apply = null!;
    UIImage _progress = null!;
    UIText _measureText = null!;

    // The map preview.
    GameObject _map = null!;
    readonly List<UIImage> _dots = [];
    readonly List<(UIImage ring, UIText number)> _nodes = [];
    UIImage _ownNode = null!, _snap = null!;
    UIText _ownNumber = null!, _mapHint = null!;
    readonly List<UIImage> _bands = [];
    readonly List<UIImage> _mapMask = [];
    MapPictureTiles? _tiles;
    readonly List<UIImage> _tileImages = [];
    float _mapCentreY;
    bool _dragging;
    const float MapScale = 62f;

    int _shownVersion = -1;
    bool _showMap;
    int _stroke; // 0 none, 1 painting, 2 clearing
    (int col, int row) _hoverCell = (-1, -1);
    int _lastMeasureDone = -1;

    sealed class CellView
    {
        public GameObject Root = null!;
        public UIImage Cell = null!, Block = null!, Piece = null!, Obstacle = null!;
    }

    sealed class GoalRow
    {
        public GameObject Root = null!;
        public UIText Kind = null!, Count = null!;
        public UIImage Icon = null!;
        public GameObject Pick = null!;
    }

    public void Build(Transform canvas)
    {
        EditorUi.Fill(canvas, "Backdrop", 0, 0, EditorScene.Reference.X, EditorScene.Reference.Y, Color.FromHex(0x1B1333));
        BuildMap(canvas);
        // The map's picture runs past its preview (the interface does not clip): what lies around covers it.
        var back = Color.FromHex(0x1B1333);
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
        _map.SetActive(false);
        foreach (var m in _mapMask) m.gameObject.SetActive(false);
    }

    void BuildPalette(Transform canvas)
    {
        EditorUi.Fill(canvas, "PaletteBack", 8, 16, 226, 836, EditorUi.Panel);
        _title = EditorUi.Label(canvas, "Title", "", 16, 20, 210, 50, 20, TextAnchor.MiddleCenter, UiKit.Gold);
        _title.wrap = true;
        EditorUi.Label(canvas, "PaletteHead", "Palette (keys 0-7)", 16, 72, 210, 26, 17, TextAnchor.MiddleCenter, EditorUi.Muted);
        float y = 100;
        foreach (var brush in Brush.All)
        {
            var b = EditorUi.Button(canvas, "Brush " + brush.Name, "", 16, y, 210, 50, () => Pick(brush));
            if (brush.Picture.Length > 0)
            {
                if (brush.IsObstacle || brush.Kind is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK) EditorUi.Picture(b.transform, "Under", 6, 4, 42, 42, "cell_1");
                if (brush.Kind == SquareTypes.DOUBLEBLOCK) EditorUi.Picture(b.transform, "Block", 6, 4, 42, 42, "block");
                EditorUi.Picture(b.transform, "Icon", 6, 4, 42, 42, brush.Picture);
            }
            else EditorUi.Fill(b.transform, "Icon", 8, 6, 38, 38, Color.FromHex(0x120C22));
            string key = ((int)brush.Shortcut - (int)Key.Alpha0).ToString(CultureInfo.InvariantCulture);
            EditorUi.Label(b.transform, "Name", $"{key}  {brush.Name}", 54, 0, 156, 50, 14);
            _palette.Add((brush, b));
            y += 54;
        }
        y += 8;
        EditorUi.Button(canvas, "Undo", "Undo", 16, y, 102, 46, () => Do(S.Undo), "ui_button_blue", 18);
        EditorUi.Button(canvas, "Redo", "Redo", 124, y, 102, 46, () => Do(S.Redo), "ui_button_blue", 18);
        y += 52;
        EditorUi.Button(canvas, "Save", "Save", 16, y, 210, 50, Save, "ui_button_green", 22);
        y += 56;
        EditorUi.Button(canvas, "Play", "Play", 16, y, 210, 50, () => EditorScene.Play(S), "ui_button_orange", 22);
        y += 56;
        EditorUi.Button(canvas, "Measure", "Measure", 16, y, 210, 50, Measure, "ui_button_orange", 22);
        y += 56;
        _mapToggle = EditorUi.Button(canvas, "MapToggle", "Map", 16, y, 210, 46, ToggleMap, "ui_button_blue", 20);
    }

    void BuildBoard(Transform canvas)
    {
        _board = EditorUi.Box(canvas, "Board", BoardX, BoardY, BoardSide, BoardSide);
        for (int i = 0; i < _cells.Length; i++)
        {
            var root = EditorUi.Box(_board.transform, "Cell" + i.ToString(CultureInfo.InvariantCulture), 0, 0, 10, 10);
            var v = new CellView { Root = root };
            v.Cell = Layer(root, "Cell");
            v.Block = Layer(root, "Block");
            v.Piece = Layer(root, "Piece");
            // A little smaller than in play, so the block layer under a piece still shows.
            var piece = UiKit.Rect(v.Piece.gameObject);
            (piece.anchorMin, piece.anchorMax) = (new Vector2(0.12f, 0.12f), new Vector2(0.88f, 0.88f));
            v.Obstacle = Layer(root, "Obstacle");
            _cells[i] = v;
        }
        _hover = UiKit.Image(EditorUi.Box(_board.transform, "Hover", 0, 0, 10, 10), null, new Color(1, 1, 1, 0.22f), raycast: false);

        static UIImage Layer(GameObject root, string name)
        {
            var go = new GameObject(name, root.transform);
            UiKit.Rect(go).Stretch();
            return UiKit.Image(go, null, raycast: false);
        }
    }

    void BuildMap(Transform canvas)
    {
        _map = EditorUi.Box(canvas, "MapPreview", MapX, MapY, MapW, MapH);
        UiKit.Image(_map, null, Color.FromHex(0x0E0A1C), raycast: false);
        var layout = S.Map.Layout;
        for (int i = 0; i < 8; i++)
            _bands.Add(UiKit.Image(EditorUi.Box(_map.transform, "Band" + i, 0, 0, MapW, 10), null, Color.White, raycast: false));
        // The map's own picture over the plain bands, where the game can paint it.
        _tiles = MapScene.Pictures?.Invoke(layout);
        for (int i = 0; i < (_tiles?.Count ?? 0); i++)
        {
            var img = UiKit.Image(EditorUi.Box(_map.transform, "Tile" + i, 0, 0, 10, 10), null, Color.White, raycast: false);
            img.enabled = false;
            _tileImages.Add(img);
        }
        for (int i = 0; i < layout.Points.Count; i++)
            _dots.Add(UiKit.Image(EditorUi.Box(_map.transform, "Road" + i, 0, 0, 16, 16), GameArt.Get("fx_particle"), Color.FromHex(0xFFF6E6), raycast: false));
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
        _mapCentreY = ClampView(S.Map.Point is { } p ? layout.Points[p].Y : layout.Points.Count > 0 ? layout.Points[Math.Min(layout.Points.Count - 1, 2 * (S.Number - 1))].Y : 0);
    }

    void BuildSettings(Transform canvas)
    {
        const float x = 864, w = 328;
        EditorUi.Fill(canvas, "SettingsBack", x - 6, 16, w + 4, 836, EditorUi.Panel);
        float y = 22;
        EditorUi.Label(canvas, "SettingsHead", "Level settings", x, y, w, 28, 20, TextAnchor.MiddleCenter, UiKit.Gold);
        y += 34;
        _mode = Stepper(canvas, "Goal kind", x, y, () => StepMode(-1), () => StepMode(1));
        y += 40;
        _cols = Stepper(canvas, "Columns", x, y, () => Resize(-1, 0), () => Resize(1, 0), (e, n) => e.Resize(n, e.Rows));
        y += 40;
        _rows = Stepper(canvas, "Rows", x, y, () => Resize(0, -1), () => Resize(0, 1), (e, n) => e.Resize(e.Cols, n));
        y += 40;
        EditorUi.Label(canvas, "LimitKindLabel", "Limit kind", x, y, 120, 34, 18);
        var kind = EditorUi.Button(canvas, "LimitKind", " ", x + 130, y, 196, 34, ToggleLimitKind, "ui_button_blue", 18);
        _limitKind = EditorUi.LabelOf(kind);
        y += 40;
        _limit = Stepper(canvas, "Limit", x, y, () => StepLimit(-1), () => StepLimit(1), (e, n) => e.SetLimit(e.Level.limitType, n));
        y += 40;
        _colours = Stepper(canvas, "Colours", x, y, () => Set(e => e.SetColours(e.Level.colorLimit - 1)), () => Set(e => e.SetColours(e.Level.colorLimit + 1)),
            (e, n) => e.SetColours(n));
        y += 40;
        for (int i = 0; i < 3; i++)
        {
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
            row.Pick = EditorUi.Box(row.Root.transform, "Pick", 92, 2, 84, 34);
            EditorUi.Button(row.Pick.transform, "Prev", "<", 0, 0, 26, 34, () => StepGoalKind(goal, -1), "ui_button_blue", 16);
            row.Icon = EditorUi.Picture(row.Pick.transform, "Icon", 28, 1, 32, 32, "piece_0");
            EditorUi.Button(row.Pick.transform, "Next", ">", 60, 0, 26, 34, () => StepGoalKind(goal, 1), "ui_button_blue", 16);
            EditorUi.Button(row.Root.transform, "Less", "-", 180, 2, 30, 34, () => StepGoal(goal, -1), "ui_button_blue", 18);
            row.Count = Field(row.Root.transform, "Count", 210, 2, 62, 34, 16, (e, n) => goal < e.Goals.Count ? e.SetGoalCount(goal, n) : "no such goal");
            EditorUi.Button(row.Root.transform, "More", "+", 272, 2, 30, 34, () => StepGoal(goal, 1), "ui_button_blue", 18);
            EditorUi.Button(row.Root.transform, "Remove", "x", 304, 4, 24, 30, () => Set(e => e.RemoveGoal(goal)), "ui_button_orange", 15);
            _goals[i] = row;
            y += 42;
        }
        _addOwn = EditorUi.Button(canvas, "AddOwn", " ", x, y, 160, 34, () => Set(e => e.AddGoal(e.Level.target)), "ui_button_green", 16);
        _addScore = EditorUi.Button(canvas, "AddScore", "+ score goal", x + 166, y, 160, 34, () => Set(e => e.AddGoal(Target.SCORE)), "ui_button_green", 16);
        y += 46;
        EditorUi.Label(canvas, "MeasureHead", "Measure (greedy bot)", x, y, w, 26, 18, TextAnchor.MiddleCenter, UiKit.Gold);
        y += 28;
        EditorUi.Fill(canvas, "ProgressBack", x, y, w, 14, EditorUi.PanelDark);
        _progress = EditorUi.Fill(canvas, "Progress", x, y, w, 14, EditorUi.Good);
        _progress.fillAmount = 0;
        y += 18;
        _measureText = EditorUi.Label(canvas, "MeasureText", "", x, y, w, 96, 16, TextAnchor.UpperLeft);
        _measureText.wrap = true;
        y += 98;
        _apply = EditorUi.Button(canvas, "ApplyStars", "Apply suggested stars", x, y, w, 36, () => { S.ApplySuggestedStars(); }, "ui_button_green", 17);
    }

    /// <summary>A labelled value with − and + beside it, typed into when clicked if it takes a number; returns the value's text.</summary>
    UIText Stepper(Transform canvas, string label, float x, float y, Action less, Action more, Func<EditedLevel, int, string?>? typed = null)
    {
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
        var back = UiKit.Image(go, null, new Color(1, 1, 1, 0.08f));
        var text = EditorUi.Label(go.transform, "Text", "", 0, 0, w, h, size, TextAnchor.MiddleCenter);
        UiKit.Rect(text.gameObject).Stretch();
        go.AddComponent<Button>().onClick.AddListener(() =>
        {
            _typing = (text, back, apply);
            _typed = "";
            S.Message = "Type a number, Enter to set it, Escape to leave it";
            _shownVersion = -1;
        });
        return text;
    }

    (UIText text, UIImage back, Func<EditedLevel, int, string?> apply)? _typing;
    string _typed = "";

    /// <summary>The keys while a field is typed into; true when they went to it.</summary>
    bool TypeKeys()
    {
        if (_typing is not { } field) return false;
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.Alpha0 + d) && _typed.Length < 7) _typed += (char)('0' + d);
        if (Input.GetKeyDown(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        bool done = Input.GetKeyDown(Key.Escape);
        if (Input.GetKeyDown(Key.Enter))
        {
            if (_typed.Length > 0 && int.TryParse(_typed, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) S.Change(e => field.apply(e, n));
            done = true;
        }
        if (done)
        {
            // The back key is the field's this time, not the screen's.
            AnimationManager.TakeBackKey();
            _typing = null;
            field.back.color = new Color(1, 1, 1, 0.08f);
            _shownVersion = -1;
        }
        return true;
    }

    // ---- actions ----

    void Pick(Brush brush)
    {
        S.Brush = brush;
        S.Message = $"Brush: {brush.Name}";
        _shownVersion = -1;
    }

    void Do(Func<bool> action)
    {
        action();
        _shownVersion = -1;
    }

    static void Set(Func<EditedLevel, string?> change) => S.Change(change);

    static int Step(int small) => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? small * 10 : small;

    static void StepMode(int d) => Set(e =>
    {
        e.SetMode((Target)(((int)e.Level.target + d + 4) % 4));
        return null;
    });

    static void Resize(int dc, int dr) => Set(e => e.Resize(e.Cols + dc, e.Rows + dr));

    static void ToggleLimitKind() => Set(e => e.SetLimit(e.Level.limitType == LIMIT.MOVES ? LIMIT.TIME : LIMIT.MOVES, e.Level.Limit));

    static void StepLimit(int d) => Set(e => e.SetLimit(e.Level.limitType, e.Level.Limit + Step(d) * (e.Level.limitType == LIMIT.TIME ? 5 : 1)));

    static void StepStar(int star, int d) => Set(e =>
    {
        int[] stars = [e.Level.star1, e.Level.star2, e.Level.star3];
        return e.SetStar(star, stars[star] + Step(d) * 100);
    });

    static void StepGoal(int goal, int d) => Set(e =>
    {
        if (goal >= e.Goals.Count) return "no such goal";
        var g = e.Goals[goal];
        return e.SetGoalCount(goal, g.targetCount + Step(d) * (g.type == Target.SCORE ? 100 : 1));
    });

    static void StepGoalKind(int goal, int d) => Set(e =>
    {
        if (goal >= e.Goals.Count) return "no such goal";
        var g = e.Goals[goal];
        int kinds = g.type == Target.COLLECT ? e.Level.colorLimit : 2;
        int pick = EditedLevel.KindOf(g);
        // Past a colour another goal has, to the next free one.
        for (int k = 1; k < kinds; k++)
        {
            int next = ((pick + d * k) % kinds + kinds) % kinds;
            if (e.SetGoalKind(goal, next) == null) return null;
        }
        return g.type is Target.COLLECT or Target.INGREDIENT ? "no other choice is free" : $"a {g.type} goal has nothing to choose";
    });

    void Save()
    {
        var problem = S.Save();
        if (problem != null) S.Message += ": " + problem;
        _shownVersion = -1;
    }

    void Measure()
    {
        S.StartMeasure();
        _lastMeasureDone = -1;
    }

    void ToggleMap()
    {
        _showMap = !_showMap;
        _map.SetActive(_showMap);
        foreach (var m in _mapMask) m.gameObject.SetActive(_showMap);
        _board.SetActive(!_showMap);
        S.Message = _showMap ? "Drag the gold node along the road (or click a point of it); the wheel scrolls the map" : "Back to the board";
        _shownVersion = -1;
    }

    // ---- each frame ----

    protected override void Start()
    {
        switch (S.DevPanel)
        {
            case "Map":
                ToggleMap();
                break;
            case "Play":
                EditorScene.Play(S);
                break;
            case "Measure":
                // A screenshot run steps a fixed number of frames: it waits here for the games instead.
                Measure();
                SpinWait.SpinUntil(() => S.Measure!.Finished, TimeSpan.FromSeconds(120));
                break;
        }
        S.DevPanel = null;
    }

    protected override void Update()
    {
        Keys();
        if (_showMap) MapPointer();
        else BoardPointer();
        if (_shownVersion != S.Version) Refresh();
        if (_typing is { } typing)
        {
            typing.text.text = _typed + "_";
            typing.back.color = new Color(1, 0.84f, 0.29f, 0.35f);
        }
        ShowMeasure();
        ShowStatus();
    }

    void Keys()
    {
        if (TypeKeys()) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (ctrl)
        {
            if (Input.GetKeyDown(Key.Z)) Do(shift ? S.Redo : S.Undo);
            else if (Input.GetKeyDown(Key.Y)) Do(S.Redo);
            else if (Input.GetKeyDown(Key.S)) Save();
            return;
        }
        foreach (var brush in Brush.All)
            if (Input.GetKeyDown(brush.Shortcut)) Pick(brush);
        if (Input.GetKeyDown(Key.P)) EditorScene.Play(S);
        if (Input.GetKeyDown(Key.M)) Measure();
        if (Input.GetKeyDown(Key.Tab)) ToggleMap();
    }

    (int col, int row) CellAt(Vector2 screen)
    {
        var rect = UiKit.Rect(_board).ScreenRect();
        if (rect is not { } r) return (-1, -1);
        var e = S.Edit;
        float side = BoardSide / Math.Max(e.Cols, e.Rows);
        float scale = r.size.X / BoardSide;
        float left = r.topLeft.X + (BoardSide - side * e.Cols) / 2 * scale, top = r.topLeft.Y + (BoardSide - side * e.Rows) / 2 * scale;
        int col = (int)MathF.Floor((screen.X - left) / (side * scale)), row = (int)MathF.Floor((screen.Y - top) / (side * scale));
        return e.Inside(col, row) ? (col, row) : (-1, -1);
    }

    void BoardPointer()
    {
        var at = CellAt(Input.mousePosition);
        if (at != _hoverCell)
        {
            _hoverCell = at;
            _shownVersion = -1;
        }
        bool overButton = World.Ui.Raycast(Input.mousePosition)?.GetComponentInParent<Button>() != null;
        if (_stroke == 0 && at.col >= 0 && !overButton)
        {
            if (Input.GetMouseButtonDown(0)) _stroke = 1;
            else if (Input.GetMouseButtonDown(1)) _stroke = 2;
            if (_stroke != 0) S.BeginStroke();
        }
        if (_stroke != 0 && at.col >= 0)
        {
            bool changed = _stroke == 1 ? S.Edit.Paint(at.col, at.row, S.Brush) : S.Edit.Clear(at.col, at.row);
            if (changed) S.Changed();
        }
        if (_stroke != 0 && !Input.GetMouseButton(_stroke - 1))
        {
            S.EndStroke();
            _stroke = 0;
        }
    }

    // ---- the map ----

    Vector2 MapToPreview(Vector2 world)
    {
        var b = S.Map.Layout.Bounds;
        return new Vector2(MapW / 2 + (world.X - (b.Left + b.Right) / 2) * MapScale, MapH / 2 - (world.Y - _mapCentreY) * MapScale);
    }

    internal Vector2? PreviewToMap(Vector2 screen)
    {
        var rect = UiKit.Rect(_map).ScreenRect();
        if (rect is not { } r) return null;
        float scale = r.size.X / MapW;
        var local = (screen - r.topLeft) / scale;
        if (local.X < 0 || local.Y < 0 || local.X > MapW || local.Y > MapH) return null;
        var b = S.Map.Layout.Bounds;
        return new Vector2((local.X - MapW / 2) / MapScale + (b.Left + b.Right) / 2, _mapCentreY - (local.Y - MapH / 2) / MapScale);
    }

    float ClampView(float y)
    {
        var b = S.Map.Layout.Bounds;
        float half = MapH / 2 / MapScale;
        return b.Height <= 2 * half ? (b.Top + b.Bottom) / 2 : Math.Clamp(y, b.Bottom + half, b.Top - half);
    }

    void MapPointer()
    {
        var layout = S.Map.Layout;
        var at = PreviewToMap(Input.mousePosition);
        if (at != null && Input.mouseScrollDelta != 0)
        {
            _mapCentreY = ClampView(_mapCentreY + Input.mouseScrollDelta * 1.5f);
            _shownVersion = -1;
        }
        if (at is { } down && Input.GetMouseButtonDown(0)) _dragging = true;
        if (_dragging)
        {
            _shownVersion = -1;
            if (!Input.GetMouseButton(0))
            {
                _dragging = false;
                if (at is { } drop && S.Map.NearestFree(drop) is { } point) S.PlaceNode(point);
            }
        }
    }

    void ShowMap()
    {
        var layout = S.Map.Layout;
        var b = layout.Bounds;
        float top = _mapCentreY + MapH / 2 / MapScale, bottom = _mapCentreY - MapH / 2 / MapScale;
        for (int i = 0; i < _bands.Count; i++)
        {
            bool has = i < layout.Regions.Count;
            _bands[i].gameObject.SetActive(has);
            if (!has) continue;
            float from = layout.Regions[i].FromY, to = i + 1 < layout.Regions.Count ? layout.Regions[i + 1].FromY : b.Top;
            float y0 = MapToPreview(new Vector2(0, to)).Y, y1 = MapToPreview(new Vector2(0, from)).Y;
            y0 = Math.Clamp(y0, 0, MapH);
            y1 = Math.Clamp(y1, 0, MapH);
            var left = MapToPreview(new Vector2(b.Left, 0)).X;
            EditorUi.Move(_bands[i].gameObject, left, y0, b.Width * MapScale, Math.Max(0, y1 - y0));
            _bands[i].color = Theme(layout.Regions[i].Theme);
        }
        for (int i = 0; i < _tileImages.Count; i++)
        {
            var (centre, size) = _tiles!.Placement(i);
            bool seen = centre.Y + size.Y / 2 > bottom && centre.Y - size.Y / 2 < top;
            var img = _tileImages[i];
            if (seen && img.sprite == null) img.sprite = _tiles.Paint(i);
            img.enabled = seen;
            if (!seen) continue;
            var tl = MapToPreview(new Vector2(centre.X - size.X / 2, centre.Y + size.Y / 2));
            EditorUi.Move(img.gameObject, tl.X, tl.Y, size.X * MapScale, size.Y * MapScale);
        }
        for (int i = 0; i < _dots.Count; i++)
        {
            bool inside = i < layout.Points.Count && layout.Points[i].Y > bottom - 0.3f && layout.Points[i].Y < top + 0.3f;
            _dots[i].gameObject.SetActive(inside);
            if (!inside) continue;
            var p = MapToPreview(layout.Points[i]);
            EditorUi.Move(_dots[i].gameObject, p.X - 8, p.Y - 8, 16, 16);
        }
        int used = 0;
        foreach (var (level, point) in layout.Levels)
        {
            if (level == S.Number || point >= layout.Points.Count) continue;
            var pos = layout.Points[point];
            if (pos.Y < bottom - 0.5f || pos.Y > top + 0.5f || used >= _nodes.Count) continue;
            var (ring, number) = _nodes[used++];
            ring.gameObject.SetActive(true);
            var p = MapToPreview(pos);
            EditorUi.Move(ring.gameObject, p.X - 17, p.Y - 17, 34, 34);
            number.text = level.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = used; i < _nodes.Count; i++) _nodes[i].ring.gameObject.SetActive(false);

        Vector2? own = S.Map.Point is { } at ? layout.Points[at] : null;
        var pointer = PreviewToMap(Input.mousePosition);
        int? snap = _dragging && pointer is { } ptr ? S.Map.NearestFree(ptr) : null;
        _snap.gameObject.SetActive(snap != null);
        if (snap is { } s)
        {
            var p = MapToPreview(layout.Points[s]);
            EditorUi.Move(_snap.gameObject, p.X - 26, p.Y - 26, 52, 52);
        }
        Vector2? shown = _dragging && pointer is { } drag ? MapToPreview(drag) : own is { } o ? MapToPreview(o) : null;
        _ownNode.gameObject.SetActive(shown != null);
        if (shown is { } n) EditorUi.Move(_ownNode.gameObject, n.X - 24, n.Y - 24, 48, 48);
        _mapHint.text = S.Map.Point is { } placed
            ? $"Level {S.Number} on point {placed} of {layout.Points.Count} (x {layout.Points[placed].X:0.00}, y {layout.Points[placed].Y:0.00})"
            : $"Level {S.Number} has no node yet: click or drag on the road to place it";
    }

    static Color Theme(string theme) => theme switch
    {
        "meadow" => Color.FromHex(0x3F7A3A),
        "beach" => Color.FromHex(0xC9A864),
        "forest" => Color.FromHex(0x24553A),
        "candy" => Color.FromHex(0xB85C9E),
        "snow" => Color.FromHex(0x8FB3C9),
        "lava" => Color.FromHex(0x7A2E22),
        _ => Color.FromHex(0x444444),
    };

    // ---- drawing the session ----

    void Refresh()
    {
        _shownVersion = S.Version;
        var e = S.Edit;
        _title.text = $"Level {S.Number}{(S.Unsaved ? " *" : "")}";
        foreach (var (brush, button) in _palette)
            button.GetComponent<UIImage>()!.sprite = GameArt.Get(brush == S.Brush ? "ui_button_orange" : "ui_button_blue");
        _mapToggle.GetComponent<UIImage>()!.sprite = GameArt.Get(_showMap ? "ui_button_orange" : "ui_button_blue");
        EditorUi.LabelOf(_mapToggle).text = _showMap ? "Board (Tab)" : "Map (Tab)";
        ShowBoard(e);
        if (_showMap) ShowMap();
        ShowSettings(e);
        ShowProblems();
    }

    void ShowBoard(EditedLevel e)
    {
        float side = BoardSide / Math.Max(e.Cols, e.Rows);
        float left = (BoardSide - side * e.Cols) / 2, top = (BoardSide - side * e.Rows) / 2;
        for (int i = 0; i < _cells.Length; i++)
        {
            var v = _cells[i];
            int col = i % LevelDefinition.MaxBoardSize, row = i / LevelDefinition.MaxBoardSize;
            bool used = col < e.Cols && row < e.Rows;
            v.Root.SetActive(used);
            if (!used) continue;
            EditorUi.Move(v.Root, left + col * side, top + row * side, side, side);
            var cell = e.Cell(col, row);
            bool hole = cell.block == SquareTypes.NONE;
            // The chequer, blocks under the piece and obstacles over it, as the board is laid in play.
            Show(v.Cell, hole ? null : (col + row) % 2 == 0 ? "cell_1" : "cell_0");
            Show(v.Block, cell.block switch { SquareTypes.BLOCK => "block", SquareTypes.DOUBLEBLOCK => "block_double", _ => null });
            bool fills = cell.obstacle is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING;
            int colour = (col + 2 * row) % Math.Max(1, e.Level.colorLimit);
            Show(v.Piece, hole || fills ? null : "piece_" + colour.ToString(CultureInfo.InvariantCulture));
            v.Piece.color = new Color(1, 1, 1, 0.85f);
            Show(v.Obstacle, cell.obstacle switch
            {
                SquareTypes.WIREBLOCK => "wire",
                SquareTypes.SOLIDBLOCK => "solid_block",
                SquareTypes.UNDESTROYABLE => "undestroyable_block",
                SquareTypes.THRIVING => "thriving_block",
                _ => null,
            });
        }
        bool hovering = _hoverCell.col >= 0 && e.Inside(_hoverCell.col, _hoverCell.row);
        _hover.gameObject.SetActive(hovering);
        if (hovering) EditorUi.Move(_hover.gameObject, left + _hoverCell.col * side, top + _hoverCell.row * side, side, side);
    }

    static void Show(UIImage img, string? sprite)
    {
        img.enabled = sprite != null;
        if (sprite != null) img.sprite = GameArt.Get(sprite);
    }

    void ShowSettings(EditedLevel e)
    {
        var l = e.Level;
        _mode.text = l.target switch { Target.SCORE => "score", Target.COLLECT => "collect", Target.INGREDIENT => "ingredients", _ => "blocks" };
        _cols.text = e.Cols.ToString(CultureInfo.InvariantCulture);
        _rows.text = e.Rows.ToString(CultureInfo.InvariantCulture);
        _limitKind.text = l.limitType == LIMIT.MOVES ? "moves" : "seconds";
        _limit.text = l.Limit.ToString(CultureInfo.InvariantCulture) + (l.limitType == LIMIT.MOVES ? " moves" : " s");
        _colours.text = l.colorLimit.ToString(CultureInfo.InvariantCulture);
        _stars[0].text = l.star1.ToString(CultureInfo.InvariantCulture);
        _stars[1].text = l.star2.ToString(CultureInfo.InvariantCulture);
        _stars[2].text = l.star3.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < GoalRows; i++)
        {
            var row = _goals[i];
            bool has = i < e.Goals.Count;
            row.Root.SetActive(has);
            if (!has) continue;
            var g = e.Goals[i];
            row.Kind.text = g.type switch { Target.SCORE => "score", Target.COLLECT => "collect", Target.INGREDIENT => "ingredient", _ => "blocks" };
            row.Pick.SetActive(g.type is Target.COLLECT or Target.INGREDIENT);
            row.Icon.sprite = GameArt.Get(g.type == Target.COLLECT ? "piece_" + g.color.ToString(CultureInfo.InvariantCulture) : "ingredient_" + EditedLevel.KindOf(g).ToString(CultureInfo.InvariantCulture));
            row.Count.text = g.targetCount.ToString(CultureInfo.InvariantCulture);
        }
        bool ownAddable = l.target != Target.SCORE;
        _addOwn.gameObject.SetActive(ownAddable);
        EditorUi.LabelOf(_addOwn).text = "+ " + _mode.text + " goal";
    }

    void ShowProblems()
    {
        var notes = new List<string>();
        var problems = S.Problems(notes);
        var lines = new List<string>();
        if (problems.Count == 0) lines.Add("check-levels finds no problem: the level can be saved.");
        else lines.Add($"check-levels would name {problems.Count} problem{(problems.Count > 1 ? "s" : "")} (saving waits for them):");
        foreach (var p in problems) lines.Add("- " + p);
        foreach (var n in notes) lines.Add("- " + n);
        _problems.text = string.Join("\n", lines);
        _problems.color = problems.Count == 0 ? EditorUi.Good : EditorUi.Bad;
    }

    void ShowMeasure()
    {
        var m = S.Measure;
        if (m == null)
        {
            if (_lastMeasureDone != -2) _measureText.text = $"Measure (M) plays {EditorSession.MeasureGames} games with the greedy bot in the background.";
            _lastMeasureDone = -2;
            _apply.gameObject.SetActive(false);
            return;
        }
        int done = m.Done;
        if (done == _lastMeasureDone && !m.Finished) return;
        _lastMeasureDone = done;
        _progress.fillAmount = (float)done / m.Games;
        var s = m.Summary();
        var ic = CultureInfo.InvariantCulture;
        string rate = s.Games == 0 ? "no game yet" : string.Format(ic, "won {0} of {1}: {2:0}% (95% interval {3:0}-{4:0}%)", s.Wins, s.Games, s.WinRate * 100, s.Low * 100, s.High * 100);
        string left = s.MovesLeftOnWin is { } ml ? string.Format(ic, "{0:0.0} {1} left on a win", ml, S.Edit.Level.limitType == LIMIT.MOVES ? "moves" : "seconds") : "no win yet";
        string stars = s.SuggestedStars is { } st ? string.Format(ic, "stars suggested: {0}/{1}/{2}", st[0], st[1], st[2]) : "";
        string state = m.Failure != null ? "failed: " + m.Failure : m.Finished ? "done" : $"playing {done}/{m.Games}";
        if (m.Finished && S.Message.StartsWith("Measuring", StringComparison.Ordinal)) S.Message = $"Measured {s.Games} games";
        _measureText.text = $"{state}\n{rate}\n{left}\n{stars}";
        _apply.gameObject.SetActive(m.Finished && s.SuggestedStars != null);
    }

    void ShowStatus()
    {
        string cell = _hoverCell.col >= 0 && S.Edit.Inside(_hoverCell.col, _hoverCell.row)
            ? $"({_hoverCell.col}, {_hoverCell.row}) {Brush.Describe(S.Edit.Cell(_hoverCell.col, _hoverCell.row))} \"{(int)S.Edit.Cell(_hoverCell.col, _hoverCell.row).block}{(int)S.Edit.Cell(_hoverCell.col, _hoverCell.row).obstacle}\""
            : S.Origin;
        _status.text = $"{cell}   |   brush: {S.Brush.Name}   |   {S.Message}";
    }
}
