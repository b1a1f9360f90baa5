/*
 * Runs the editor's input loop over the level held by `EditorSession.Current`. Each frame takes
 * the keys first, then the pointer for the map or the board, and then calls `Refresh` if the
 * session's `Version` differs from `_shownVersion`; an edit is thus drawn in the frame that made
 * it. Buttons and keys mostly edit through `S.Change`, which records one undo step per accepted
 * change. Painting writes to `S.Edit` directly between `BeginStroke` and `EndStroke`, so a whole
 * drag is one step. Whatever alters the view without moving `Version` sets `_shownVersion` to -1
 * to force a redraw.
 */
using System.Globalization;
using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>
/// The editor's screen: the palette on the left, the board (or the map preview) in the middle with the problems
/// under it, the level's settings and the measure on the right, the status line along the bottom. It draws the
/// session again whenever its version moves, and turns the pointer and the keys into the session's changes.
/// </summary>
public partial class EditorScreen : Behaviour
{
    const float BoardX = 250, BoardY = 16, BoardSide = 600;
    const float MapX = 250, MapY = 16, MapW = 600, MapH = 600;
    const int GoalRows = 4;

    /// <summary>
    /// The session must be set before this screen runs, as nothing here tests for null.
    /// </summary>
    static EditorSession S => EditorSession.Current!;

    GameObject _board = null!;
    readonly CellView[] _cells = new CellView[LevelDefinition.MaxBoardSize * LevelDefinition.MaxBoardSize];
    UIImage _hover = null!;
    readonly List<(Brush brush, Button button)> _palette = [];
    UIText _status = null!, _problems = null!, _title = null!;
    UIText _mode = null!, _cols = null!, _rows = null!, _limitKind = null!, _limit = null!, _colours = null!;
    readonly UIText[] _stars = new UIText[3];
    readonly GoalRow[] _goals = new GoalRow[GoalRows];
    Button _addOwn = null!, _addScore = null!, _mapToggle = null!, _apply = null!, _hard = null!;
    readonly List<(Brush brush, UIImage icon)> _pieceIcons = [];
    UIImage _colourIcon = null!;
    UIText _colourName = null!;
    readonly UIImage[] _arrows = new UIImage[LevelDefinition.MaxBoardSize];
    GameObject _frame = null!;
    readonly List<UIImage> _framePieces = [];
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

    /// <summary>
    /// The session's version starts at 0 and counts up, so -1 matches none and forces a redraw.
    /// </summary>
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

    (UIText text, UIImage back, Func<EditedLevel, int, string?> apply)? _typing;
    string _typed = "";

    /// <summary>The keys while a field is typed into; true when they went to it.</summary>
    bool TypeKeys()
    {
        if (_typing is not { } field) return false;
        // Relies on the ten digit keys having consecutive values. Seven digits at most, so the
        // largest entry, 9999999, fits an int.
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.Alpha0 + d) && _typed.Length < 7) _typed += (char)('0' + d);
        if (Input.GetKeyDown(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        // Escape closes the field and drops what was typed; Enter on an empty field does the same.
        bool done = Input.GetKeyDown(Key.Escape);
        if (Input.GetKeyDown(Key.Enter))
        {
            // A refused number still closes the field; `Change` leaves the reason in `S.Message`.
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
        // True on the closing frame too, so the key that ended the typing can't also fire a
        // shortcut.
        return true;
    }

    // ---- actions ----

    void Pick(Brush brush)
    {
        S.Brush = brush;
        S.Message = $"Brush: {brush.Name}";
        _shownVersion = -1;
    }

    void StepPieceColour(int d)
    {
        // -1 (drawn at the start) and the level's colours, round and round.
        int kinds = S.Edit.Level.colorLimit + 1;
        // Shifts -1 up to 0, wraps, and shifts back. With 5 colours `kinds` is 6: from 4 a step of
        // 1 gives 6 % 6 - 1 = -1, and from -1 a step of -1 gives 5 - 1 = 4. Adding `kinds` is
        // needed because % keeps the minus sign.
        S.PieceColour = ((S.PieceColour + 1 + d) % kinds + kinds) % kinds - 1;
        S.Message = S.PieceColour < 0 ? "Pieces placed from now take a colour drawn at the start" : $"Pieces placed from now are of colour {S.PieceColour}";
        _shownVersion = -1;
    }

    void PickIngredient()
    {
        S.Message = S.Edit.Level.target == Target.INGREDIENT
            ? "Ingredients are goals, not cells: they drop in from the top and leave at the arrows; set them in the goals on the right"
            : "Ingredients are goals, not cells: make the goal kind ingredients, and they drop in from the top and leave at the arrows";
        _shownVersion = -1;
    }

    static void ToggleHard() => Set(e =>
    {
        e.SetHard(!e.Level.hard);
        return null;
    });

    /// <summary>
    /// Undo or redo with nothing left changes the message but not the version, hence the forced
    /// redraw whatever the action returns.
    /// </summary>
    void Do(Func<bool> action)
    {
        action();
        _shownVersion = -1;
    }

    static void Set(Func<EditedLevel, string?> change) => S.Change(change);

    /// <summary>
    /// Either Shift key makes the step ten times larger; the sign is kept.
    /// </summary>
    static int Step(int small) => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? small * 10 : small;

    static void StepMode(int d) => Set(e =>
    {
        // Cycles through target values 0 to 3; the + 4 lets a step of -1 from 0 land on 3.
        e.SetMode((Target)(((int)e.Level.target + d + 4) % 4));
        return null;
    });

    static void Resize(int dc, int dr) => Set(e => e.Resize(e.Cols + dc, e.Rows + dr));

    /// <summary>
    /// The number stays as it is when the kind flips; `SetLimit` may refuse the pair.
    /// </summary>
    static void ToggleLimitKind() => Set(e => e.SetLimit(e.Level.limitType == LIMIT.MOVES ? LIMIT.TIME : LIMIT.MOVES, e.Level.Limit));

    /// <summary>
    /// Moves go by 1 and time by 5, or by 10 and 50 with Shift.
    /// </summary>
    static void StepLimit(int d) => Set(e => e.SetLimit(e.Level.limitType, e.Level.Limit + Step(d) * (e.Level.limitType == LIMIT.TIME ? 5 : 1)));

    static void StepStar(int star, int d) => Set(e =>
    {
        int[] stars = [e.Level.star1, e.Level.star2, e.Level.star3];
        return e.SetStar(star, stars[star] + Step(d) * 100);
    });

    static void StepGoal(int goal, int d) => Set(e =>
    {
        // A row may have no goal behind it. Returning a text makes `Change` refuse, so no undo
        // step is recorded.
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
        // `S.Save` has set a message with the number of problems; the first problem is appended to
        // it.
        if (problem != null) S.Message += ": " + problem;
        _shownVersion = -1;
    }

    void Measure()
    {
        S.StartMeasure();
        _lastMeasureDone = -1;
    }

    /// <summary>
    /// Board and map are shown one at a time, and `_showMap` also decides which pointer handler
    /// `Update` calls.
    /// </summary>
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
                // Blocks this thread until the games end or 120 seconds pass, then goes on either
                // way.
                SpinWait.SpinUntil(() => S.Measure!.Finished, TimeSpan.FromSeconds(120));
                break;
        }
        // The session outlives the screen, so a request left standing would be carried out again
        // by the next screen.
        S.DevPanel = null;
    }

    protected override void Update()
    {
        Keys();
        if (_showMap) MapPointer();
        else BoardPointer();
        if (_shownVersion != S.Version) Refresh();
        // Comes after `Refresh`, so the typed digits and the cursor mark stand over whatever a
        // redraw put in the field.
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
            // Leaves even when no Ctrl shortcut matched, so Ctrl+C does not step the piece colour.
            return;
        }
        foreach (var brush in Brush.All)
            if (Input.GetKeyDown(brush.Shortcut)) Pick(brush);
        if (Input.GetKeyDown(Key.C)) StepPieceColour(shift ? -1 : 1);
        if (Input.GetKeyDown(Key.I)) PickIngredient();
        if (Input.GetKeyDown(Key.P)) EditorScene.Play(S);
        if (Input.GetKeyDown(Key.M)) Measure();
        if (Input.GetKeyDown(Key.Tab)) ToggleMap();
    }

    (int col, int row) CellAt(Vector2 screen)
    {
        var rect = UiKit.Rect(_board).ScreenRect();
        if (rect is not { } r) return (-1, -1);
        var e = S.Edit;
        var (side, boardLeft, boardTop) = Layout(e);
        // Screen units per board unit: a box shown 900 wide gives 1.5. Layout sizes must be
        // multiplied by it before they are compared with the pointer.
        float scale = r.size.X / BoardSide;
        float left = r.topLeft.X + boardLeft * scale, top = r.topLeft.Y + boardTop * scale;
        // Floor, not a bare cast: a pointer 0.4 cells left of the board must give column -1, while
        // a cast would cut it to 0 and hit the first column.
        int col = (int)MathF.Floor((screen.X - left) / (side * scale)), row = (int)MathF.Floor((screen.Y - top) / (side * scale));
        return e.Inside(col, row) ? (col, row) : (-1, -1);
    }

    /// <summary>A cell's side and the board's top-left corner in the board's box; an ingredient level keeps room under it for the exit arrows.</summary>
    static (float side, float left, float top) Layout(EditedLevel e)
    {
        float below = e.Level.target == Target.INGREDIENT ? ArrowRoom : 0;
        // The longer direction decides, counting frame room on both sides. A 9 by 9 board gets 600
        // / 9.6 = 62.5 per cell; with ingredients it gets 600 / 10.25, about 58.5.
        float side = BoardSide / Math.Max(e.Cols + 2 * FrameRoom, e.Rows + 2 * FrameRoom + below);
        return (side, (BoardSide - side * e.Cols) / 2, (BoardSide - side * (e.Rows + below)) / 2);
    }

    /// <summary>How far below its exit cell an arrow reaches, in cells, as the game lays it (0.8 down, 0.7 high).</summary>
    const float ArrowRoom = 0.8f + 0.35f - 0.5f;
    /// <summary>How far the frame runs outside the rim cells, in cells.</summary>
    const float FrameRoom = 0.3f;

    void BoardPointer()
    {
        var at = CellAt(Input.mousePosition);
        if (at != _hoverCell)
        {
            _hoverCell = at;
            _shownVersion = -1;
        }
        // A button lying over the board keeps a press from starting a stroke, but does not
        // interrupt one already under way.
        bool overButton = World.Ui.Raycast(Input.mousePosition)?.GetComponentInParent<Button>() != null;
        if (_stroke == 0 && at.col >= 0 && !overButton)
        {
            if (Input.GetMouseButtonDown(0)) _stroke = 1;
            else if (Input.GetMouseButtonDown(1)) _stroke = 2;
            // The undo snapshot has to be taken before the first cell is painted below, in this
            // same frame.
            if (_stroke != 0) S.BeginStroke();
        }
        // Dragging off the board pauses the stroke; coming back with the button still held resumes
        // it.
        if (_stroke != 0 && at.col >= 0)
        {
            bool changed = _stroke == 1 ? S.Edit.Paint(at.col, at.row, S.Brush, S.PieceColour) : S.Edit.Clear(at.col, at.row);
            // `Paint` and `Clear` bypass `Change`, so the version must be bumped here. The message
            // comparison stops a held button from forcing a redraw each frame over the same
            // refusal.
            if (changed) S.Changed();
            else if (_stroke == 1 && S.Brush.IsPiece && S.Edit.PieceProblem(at.col, at.row, S.Brush, S.PieceColour) is { } problem && S.Message != "Refused: " + problem)
            {
                S.Message = "Refused: " + problem;
                _shownVersion = -1;
            }
        }
        // Stroke 1 maps to mouse button 0 and stroke 2 to button 1. The test ignores the cell, so
        // a release outside the board also ends the stroke and records its undo step.
        if (_stroke != 0 && !Input.GetMouseButton(_stroke - 1))
        {
            S.EndStroke();
            _stroke = 0;
        }
    }

}
