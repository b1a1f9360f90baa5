using Tilefall.Art;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The game without a mouse. Tab (Shift+Tab back) and the arrows move between the buttons that can be pressed, Enter
/// or Space presses the one ringed; Escape is the back key as everywhere. While the board is in play, or the map
/// shows with no panel over it, the arrows belong to a cursor there instead, and Tab passes through it on its way
/// round the buttons: on the board Enter or Space picks the piece under the cursor and an arrow then swaps it with
/// that neighbour (the tap's swap, so the drag's rule), on the map Enter chooses the level under it.
/// </summary>
public class KeyboardPlay : Behaviour
{
    /// <summary>Seconds an arrow is held before it repeats, and between repeats.</summary>
    const float RepeatDelay = 0.4f, RepeatEvery = 0.11f;

    Key _heldArrow;
    float _heldFor;
    KeyCursor? _cursor;
    /// <summary>The board cell under the cursor (column, row).</summary>
    int _col = -1, _row = -1;
    /// <summary>The level under the map's cursor; 0 until the map is first reached by key.</summary>
    int _mapLevel;

    /// <summary>The board cursor's cell (column, row); -1 each until the board is first reached by key.</summary>
    public (int col, int row) BoardCell => (_col, _row);

    /// <summary>The level the map's cursor stands on (0 when it has not been shown).</summary>
    public int MapLevel => _mapLevel;

    /// <summary>Whether the keys are in use: a key that moves or presses turns it on, a press of the pointer off.</summary>
    public bool Active { get; private set; }

    static readonly Key[] Arrows = [Key.Left, Key.Right, Key.Up, Key.Down];

    protected override void Awake()
    {
        var go = new GameObject("KeyCursor", transform);
        _cursor = go.AddComponent<KeyCursor>();
    }

    enum Behind { Nothing, Board, Map }

    protected override void Update()
    {
        var ui = World.Ui;
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) Active = false;
        // Each level starts its cursor in the middle, each return to the map on the marker's level.
        var state = LevelManager.THIS?.gameStatus;
        if (state == GameState.Map) _col = _row = -1;
        else if (state != null) _mapLevel = 0;

        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool tab = Input.GetKeyDown(Key.Tab);
        // In a developer session Space reshuffles the board, so there only Enter presses.
        bool press = Input.GetKeyDown(Key.Enter) || (Input.GetKeyDown(Key.Space) && !TilefallGame.DeveloperKeys);
        var arrow = ArrowThisFrame();
        if (!Active && !tab && !press && arrow == Key.None)
        {
            // The pointer's player: nothing to follow or show (and no interface search each frame).
            _cursor?.Hide();
            _panelWasUp = false;
            return;
        }
        var behind = WhatIsBehind();

        // A panel that opens takes the keys to its own first button, as a player expects of a dialogue; once the
        // panels are gone they go back to the button they were on before.
        var topPanel = AnimationManager.TopPanel();
        if (Active && ui.Focused == null && topPanel?.DefaultFocus() is { } start) ui.Focus(start);
        if (topPanel == null && _panelWasUp && ui.Focused == null) ui.Focus(_beforePanels);
        _panelWasUp = topPanel != null;

        if (tab || press || arrow != Key.None)
        {
            bool wasActive = Active;
            Active = true;
            ui.FocusVisible = true;
            if (tab) ui.FocusNext(shift, throughNone: behind != Behind.Nothing);
            else if (ui.Focused != null)
            {
                // The first key after the mouse only shows where the focus is, unless it presses.
                if (press && ui.PressFocused() && behind == Behind.Board && LevelManager.THIS?.ActivatedBoost.type is { } armed && armed != BoostType.None)
                    ui.Focus(null); // a boost armed: the keys go to the board, where it is to be used
                else if (wasActive) ui.FocusToward(ArrowVector(arrow, screen: true));
            }
            else if (behind == Behind.Board) OnBoard(arrow, press, wasActive);
            else if (behind == Behind.Map) OnMap(arrow, press, wasActive);
            else
            {
                // Nothing focused and nothing behind: the keys start on the top panel's button (none for a banner
                // without one, whatever shows beside it), or with no panel up on the screen's first.
                var panel = AnimationManager.TopPanel();
                var first = panel != null ? panel.DefaultFocus() : FirstButton(ui);
                ui.Focus(first);
                if (press) ui.PressFocused();
            }
        }
        if (AnimationManager.TopPanel() == null) _beforePanels = ui.Focused;
        ShowCursor(behind);
    }

    bool _panelWasUp;
    Button? _beforePanels;

    static Button? FirstButton(UiSystem ui)
    {
        var all = ui.FocusableButtons();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>What the arrows move when no button has the focus.</summary>
    static Behind WhatIsBehind()
    {
        var lm = LevelManager.THIS;
        if (lm == null || Scenes.ActiveScene != GameScene.Name || AnimationManager.TopPanel() != null) return Behind.Nothing;
        if (lm.gameStatus == GameState.Playing && lm.Level != null && lm.Level.activeInHierarchy) return Behind.Board;
        if (lm.gameStatus == GameState.Map && LevelsMap._instance is { } map && map.gameObject.activeInHierarchy && !MapCamera.ModalShowing())
            return Behind.Map;
        return Behind.Nothing;
    }

    /// <summary>An arrow pressed this frame, or repeating while held.</summary>
    Key ArrowThisFrame()
    {
        foreach (var k in Arrows)
            if (Input.GetKeyDown(k))
            {
                _heldArrow = k;
                _heldFor = 0;
                return k;
            }
        if (_heldArrow == Key.None) return Key.None;
        if (!Input.GetKey(_heldArrow))
        {
            _heldArrow = Key.None;
            return Key.None;
        }
        float before = _heldFor;
        _heldFor += Time.unscaledDeltaTime;
        if (_heldFor < RepeatDelay) return Key.None;
        // One repeat each time the held time passes another step beyond the delay.
        return (int)((before - RepeatDelay) / RepeatEvery) != (int)((_heldFor - RepeatDelay) / RepeatEvery) || before < RepeatDelay
            ? _heldArrow : Key.None;
    }

    static Vector2 ArrowVector(Key arrow, bool screen) => arrow switch
    {
        Key.Left => new Vector2(-1, 0),
        Key.Right => new Vector2(1, 0),
        Key.Up => new Vector2(0, screen ? -1 : 1),
        _ => new Vector2(0, screen ? 1 : -1),
    };

    // ---- the board ----

    void OnBoard(Key arrow, bool press, bool wasActive)
    {
        var lm = LevelManager.THIS;
        if (!PlaceOnBoard(lm) || !wasActive) return; // the first key shows the cursor where it stands
        if (press)
        {
            if (lm.GetSquare(_col, _row)?.item is { } piece) lm.KeyPick(piece);
            return;
        }
        if (arrow == Key.None) return;
        var d = ArrowVector(arrow, screen: true);
        int dc = (int)d.X, dr = (int)d.Y; // rows count downwards, as the screen's y
        if (lm.selectedItem is { } picked && picked.square != null && picked.square.col == _col && picked.square.row == _row)
        {
            if (lm.KeySwap(dc, dr)) { _col += dc; _row += dr; }
            return;
        }
        // Over the holes in the board's shape to the next cell that has one.
        for (int c = _col + dc, r = _row + dr; c >= 0 && r >= 0 && c < lm.maxCols && r < lm.maxRows; c += dc, r += dr)
            if (IsCell(lm, c, r)) { _col = c; _row = r; return; }
    }

    static bool IsCell(LevelManager lm, int col, int row) =>
        lm.GetSquare(col, row) is { } sq && sq.type != SquareTypes.NONE;

    /// <summary>Keeps the cursor on a cell of this board: the picked piece's, else the middle one nearest.</summary>
    bool PlaceOnBoard(LevelManager lm)
    {
        if (_col >= 0 && _row >= 0 && _col < lm.maxCols && _row < lm.maxRows && IsCell(lm, _col, _row)) return true;
        float bestDist = float.MaxValue;
        float mc = (lm.maxCols - 1) / 2f, mr = (lm.maxRows - 1) / 2f;
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
            {
                if (!IsCell(lm, c, r)) continue;
                float d = (c - mc) * (c - mc) + (r - mr) * (r - mr);
                if (d < bestDist) { bestDist = d; _col = c; _row = r; }
            }
        return bestDist < float.MaxValue;
    }

    // ---- the map ----

    void OnMap(Key arrow, bool press, bool wasActive)
    {
        var map = LevelsMap._instance!;
        var levels = map.GetMapLevels();
        if (levels.Count == 0) return;
        if (_mapLevel < 1 || _mapLevel > levels[^1].Number) _mapLevel = map.CharacterLevel?.Number ?? levels[0].Number;
        // Enter needs no look first: the cursor starts on the marker's level, which the player sees.
        if (press)
        {
            map.GetLevel(_mapLevel)?.Choose(byKey: true);
            return;
        }
        if (wasActive && arrow != Key.None)
        {
            // The road climbs the map: up and right go on to the next level, down and left back.
            int step = arrow is Key.Up or Key.Right ? 1 : -1;
            _mapLevel = Math.Clamp(_mapLevel + step, levels[0].Number, levels[^1].Number);
        }
        if (map.GetLevel(_mapLevel) is { } node && MapCamera.Instance is { } cam)
            cam.SetPosition(new Vector2(node.transform.position.X, node.transform.position.Y));
    }

    // ---- the cursor's picture ----

    void ShowCursor(Behind behind)
    {
        if (_cursor == null) return;
        var lm = LevelManager.THIS;
        bool shown = Active && World.Ui.Focused == null;
        if (shown && behind == Behind.Board && _col >= 0 && lm.GetSquare(_col, _row) is { } sq && IsCell(lm, _col, _row))
        {
            bool picked = lm.selectedItem is { } p && p.square == sq;
            _cursor.Show(sq.transform.position, Pitch(lm), SortingLayerNames.Items, picked);
        }
        else if (shown && behind == Behind.Map && _mapLevel > 0 && LevelsMap._instance?.GetMapLevels().Find(l => l.Number == _mapLevel) is { } node)
            _cursor.Show(node.transform.position, MapScene.NodeSize * 1.25f, SortingLayerNames.Items, false);
        else _cursor.Hide();
    }

    static float Pitch(LevelManager lm)
    {
        var a = lm.GetSquare(0, 0);
        var b = lm.GetSquare(1, 0);
        return a != null && b != null ? Vector3.Distance(a.transform.position, b.transform.position) : lm.squareWidth;
    }
}

/// <summary>A square frame over the cell or map node the keys stand on; it breathes while a piece is picked.</summary>
public class KeyCursor : Behaviour
{
    static readonly Color Gold = new(1f, 0.86f, 0.25f, 1f);
    readonly SpriteRenderer[] _bars = new SpriteRenderer[8];

    protected override void Awake()
    {
        for (int i = 0; i < _bars.Length; i++)
        {
            var go = new GameObject("Bar" + i, transform);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = GameArt.Get(ArtNames.TutorialSheet);
            // Dark bars (0..3) under light ones (4..7): the frame reads on light and dark cells alike.
            sr.color = i < 4 ? new Color(0.12f, 0.05f, 0.25f, 0.9f) : Gold;
            sr.sortingOrder = i < 4 ? 40 : 41;
            sr.enabled = false;
            _bars[i] = sr;
        }
    }

    public void Show(Vector3 centre, float size, string layer, bool picked)
    {
        float s = picked ? 1 + 0.05f * MathF.Sin((float)Time.realtimeSinceStartup * 8f) : 1f;
        float half = size * s / 2;
        for (int i = 0; i < _bars.Length; i++)
        {
            bool dark = i < 4;
            // Picked, the frame thickens and turns white: the piece is held and the next arrow swaps it.
            float w = dark ? (picked ? 0.24f : 0.17f) : (picked ? 0.15f : 0.09f);
            float h = half + (dark ? 0.02f : -0.01f);
            var sr = _bars[i];
            if (!dark) sr.color = picked ? Color.White : Gold;
            sr.sortingLayerName = layer;
            sr.enabled = true;
            int side = i % 4;
            bool across = side < 2; // top and bottom bars run across
            sr.size = across ? new Vector2(2 * h + w, w) : new Vector2(w, 2 * h + w);
            var offset = side switch
            {
                0 => new Vector3(0, h, 0),
                1 => new Vector3(0, -h, 0),
                2 => new Vector3(-h, 0, 0),
                _ => new Vector3(h, 0, 0),
            };
            sr.transform.position = new Vector3(centre.X + offset.X, centre.Y + offset.Y, centre.Z - 0.5f);
        }
    }

    public void Hide()
    {
        foreach (var sr in _bars) sr.enabled = false;
    }
}
