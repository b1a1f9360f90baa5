using System.Collections;
using Tilefall.Art;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>The two lessons the glove gives on the board: the swap, and how a special piece is made.</summary>
public enum HandLesson
{
    Swap,
    SpecialPiece,
}

/// <summary>
/// The hand lessons. On the first level, once the hint finder has a move, the board dims, the move's three pieces
/// and their cells are lifted above the dimming, a line of text says what to do and a glove slides the piece to
/// where it has to go; it stays until that swap is made (a press elsewhere nudges the glove; another swap the game
/// takes moves the lesson to the next move found). Once a run. Later, on the first level whose board offers a
/// line of four or five, a second lesson shows that move the same way: how a special piece is made, once per profile.
/// </summary>
public class TutorialManager : Behaviour
{
    /// <summary>Sorting order of the dimming layer: above resting cells (0) and pieces (2), below lifted ones (4, 6).</summary>
    public const int DimOrder = 3;
    /// <summary>The glove draws above the lifted pieces.</summary>
    public const int HandOrder = 8;

    public const string SwapText = "Swap the piece the hand shows: three of a kind in a line are cleared.";

    // Dismissal lasts for the world's life, so a reload of the play scene does not bring the lesson back.
    sealed class Shared { public bool Dismissed; }
    static readonly WorldLocal<Shared> Local = new();
    static bool _dismissed { get => Local.Value.Dismissed; set => Local.Value.Dismissed = value; }

    public List<Item> items = new();
    public GameObject? tutorial;
    /// <summary>The line under the heads-up display that says what to do.</summary>
    public UIText? text;

    public bool showed
    {
        get => _dismissed;
        set => _dismissed = value;
    }

    /// <summary>Which lesson is on the board, if one is.</summary>
    public HandLesson? Showing { get; private set; }

    /// <summary>The piece the glove moves, and the unit direction (up towards row 0) it moves it in.</summary>
    public Item? HandPiece { get; private set; }
    public Vector2 HandDirection { get; private set; }

    /// <summary>Game time of the last nudge: a press that was not on the lesson's pieces.</summary>
    public float NudgedAt { get; private set; } = float.NegativeInfinity;

    public int Nudges { get; private set; }

    // The two pieces the shown swap exchanges, and the move count when it was shown.
    Item? _other;
    int _shownAtMove;
    // The special-piece lesson looks once at each board at rest.
    int _lookedAtMove = -1;
    Routine? _waiting;

    /// <summary>A new world is a new run of the program.</summary>
    internal static void ResetRun() => _dismissed = false;

    protected override void OnEnable()
    {
        LevelManager.OnLevelLoaded.Subscribe(CheckNewTarget);
        LevelManager.OnStartPlay.Subscribe(DisableTutorial);
        LevelManager.OnMapState.Subscribe(HideLesson);
    }

    protected override void OnDisable()
    {
        LevelManager.OnLevelLoaded.Unsubscribe(CheckNewTarget);
        LevelManager.OnStartPlay.Unsubscribe(DisableTutorial);
        LevelManager.OnMapState.Unsubscribe(HideLesson);
        // The map hides the level (and this) before it says so.
        HideLesson();
    }

    public void CheckNewTarget()
    {
        _lookedAtMove = -1;
        if (LevelManager.THIS.currentLevel == 1 && !showed) _waiting = StartCoroutine(WaitForCombine());
    }

    public IEnumerator WaitForCombine()
    {
        // The hint finder starts each level without a move list and takes a fresh one when it searches.
        while (AI.THIS?.nextMoveItems == null) yield return null;
        items = AI.THIS.nextMoveItems;
        if (items.Count > 0 && LevelManager.THIS.currentLevel == 1 && !showed && LevelManager.THIS.gameStatus != GameState.Map)
            ShowStarsTutorial();
    }

    public void ShowStarsTutorial()
    {
        var ai = AI.THIS;
        Show(HandLesson.Swap, ai?.tipItem, ai?.vDirection ?? Vector2.Zero, SwapText);
    }

    void Show(HandLesson lesson, Item? piece, Vector2 direction, string line)
    {
        Showing = lesson;
        HandPiece = piece;
        HandDirection = direction;
        _other = piece?.square is { } from
            ? LevelManager.THIS.GetSquare(from.col + Math.Sign(direction.X), from.row - Math.Sign(direction.Y))?.item
            : null;
        _shownAtMove = LevelManager.THIS.moveID;
        tutorial?.SetActive(true);
        if (text != null)
        {
            text.text = line;
            text.color = Color.White;
            text.gameObject.SetActive(true);
        }
        ChangeLayerNum(4);
    }

    /// <summary>Cells of the move's pieces draw at <paramref name="num"/>, the pieces two above; 0 puts them back.</summary>
    public void ChangeLayerNum(int num)
    {
        foreach (var item in items)
        {
            if (!item.Alive() || item.gameObject.IsDestroying) continue;
            if (item.square?.background is { } cell)
            {
                // Cells normally draw on the board layer under every piece; lifted, they join the pieces' layer
                // so the dimming can sit between them and the rest of the board.
                cell.sortingLayerName = num > 0 ? SortingLayerNames.Items : SortingLayerNames.Board;
                cell.sortingOrder = num;
            }
            item.sprRenderer.sortingOrder = num + 2;
        }
    }

    /// <summary>A press on the board while a lesson shows: one away from the lesson's pieces nudges the glove.</summary>
    public void DisableTutorial()
    {
        if (Showing == null) return;
        var pressed = LevelManager.THIS.PieceKeyPicked ?? PieceUnderPointer();
        if (pressed != null && items.Contains(pressed)) return;
        Nudges++;
        NudgedAt = Time.time;
        if (text != null) text.color = UiKit.Gold;
    }

    protected override void LateUpdate()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        if (Showing is { } lesson)
        {
            // The level ended or is about to: the lesson goes, ungiven, rather than dim the panels' board.
            if (lm.gameStatus is GameState.PreFailed or GameState.GameOver or GameState.PreWinAnimations or GameState.Win)
            {
                HideLesson();
                return;
            }
            if (text != null && Time.time - NudgedAt > 0.6f && text.color != Color.White) text.color = Color.White;
            if (lm.moveID != _shownAtMove) Moved(lm, lesson);
            // A boost took one of the pieces: the lesson moves on to a move that is still there.
            else if (!items.TrueForAll(i => i.Alive() && !i.destroying)) Retarget(lesson);
            return;
        }
        LookForSpecialMove(lm);
    }

    void Moved(LevelManager lm, HandLesson lesson)
    {
        bool shown = _other != null &&
                     (lm.lastDraggedItem == HandPiece && lm.lastSwitchedItem == _other || lm.lastDraggedItem == _other && lm.lastSwitchedItem == HandPiece);
        if (!shown)
        {
            Retarget(lesson);
            return;
        }
        EndLesson();
        if (lesson == HandLesson.SpecialPiece) Lessons.MarkTaught(Lesson.SpecialPiece);
        else showed = true;
    }

    void EndLesson()
    {
        ChangeLayerNum(0);
        tutorial?.SetActive(false);
        text?.gameObject.SetActive(false);
        Showing = null;
    }

    /// <summary>Another swap was made: the lesson waits for the board to rest and shows the next move of its kind.</summary>
    void Retarget(HandLesson lesson)
    {
        EndLesson();
        if (_waiting != null) StopCoroutine(_waiting);
        _waiting = lesson == HandLesson.SpecialPiece ? null : StartCoroutine(NextHintedMove());
        _lookedAtMove = -1;
    }

    IEnumerator NextHintedMove()
    {
        while (true)
        {
            var lm = LevelManager.THIS;
            if (lm.gameStatus == GameState.Map || showed) yield break;
            if (AtRest(lm) && AI.THIS is { nextMoveItems: { Count: > 0 } list, tipItem: { } tip } && list.Contains(tip) &&
                list.TrueForAll(i => i.Alive() && !i.destroying && i.square?.item == i))
            {
                items = list;
                ShowStarsTutorial();
                yield break;
            }
            yield return null;
        }
    }

    static bool AtRest(LevelManager lm) =>
        lm.gameStatus == GameState.Playing && !lm.DragBlocked && lm.IsAllItemsFallDown() && lm.IsAllDestoyFinished();

    /// <summary>
    /// The special-piece lesson, on a level after the first reached through the map, until it has been given: at
    /// each rest of the board, the first swap (columns, then rows) that lines up four or five plain pieces.
    /// </summary>
    void LookForSpecialMove(LevelManager lm)
    {
        if (lm.currentLevel < 2 || _lookedAtMove == lm.moveID || !AtRest(lm)) return;
        _lookedAtMove = lm.moveID;
        if (LevelMakersEntry.Now || Lessons.IsTaught(Lesson.SpecialPiece)) return;
        if (SpecialMove(lm) is not { } swap || lm.PieceOn(swap.From) is not { } dragged) return;
        items = new List<Item> { dragged };
        for (int k = 0; k < swap.DraggedCount; k++)
        {
            var (col, row) = swap.DraggedLine.Cell(k);
            if (new Cell(col, row) != swap.To && lm.GetSquare(col, row)?.item is { } piece) items.Add(piece);
        }
        var direction = new Vector2(swap.To.Col - swap.From.Col, swap.From.Row - swap.To.Row);
        Show(HandLesson.SpecialPiece, dragged, direction, swap.DraggedCount >= 5
            ? "Five in a line leave a colour bomb: swap the piece the hand shows."
            : "Four in a line leave a striped piece: swap the piece the hand shows.");
    }

    /// <summary>A swap the game keeps whose dragged piece lines up four or more plain pieces; four before five.</summary>
    public static SwapEvaluation? SpecialMove(LevelManager lm)
    {
        SwapEvaluation? best = null;
        var board = lm.BoardModel();
        for (int col = 0; col < lm.maxCols; col++)
            for (int row = 0; row < lm.maxRows; row++)
            {
                if (!board.Exists(col, row)) continue;
                var from = new Cell(col, row);
                foreach (var (dc, dr) in Neighbours)
                {
                    var to = new Cell(col + dc, row + dr);
                    if (!board.Exists(to.Col, to.Row) || !SwapEvaluation.CanStart(board, from, to)) continue;
                    if (SwapEvaluation.Of(board, from, to) is not { } swap || !swap.IsKept(handBoost: false) || !swap.DraggedMakesSpecial) continue;
                    if (swap.Pair != SwapPair.None || swap.Dragged.Kind != ItemsTypes.NONE || swap.Other.Kind != ItemsTypes.NONE) continue;
                    if (swap.DraggedCount > 5) continue;
                    if (swap.DraggedCount == 4) return swap;
                    best ??= swap;
                }
            }
        return best;
    }

    static readonly (int dc, int dr)[] Neighbours = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    static Item? PieceUnderPointer()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        return Physics2D.OverlapPoint(new Vector2(world.X, world.Y))?.GetComponent<Item>();
    }

    /// <summary>
    /// Leaving the level without making the shown swap (Escape, then Quit) must not take the dimming and the glove
    /// along to the map and the next level. The lesson stays ungiven, so it comes again.
    /// </summary>
    public void HideLesson()
    {
        if (_waiting != null)
        {
            StopCoroutine(_waiting);
            _waiting = null;
        }
        if (tutorial == null || Showing == null && !tutorial.activeSelf) return;
        EndLesson();
    }

    /// <summary>
    /// The lesson's objects: the manager, its overlay (dimming sheet and glove), hidden until shown, and its line of
    /// text on the level's canvas, under the heads-up display.
    /// </summary>
    public static TutorialManager Build(Transform parent)
    {
        var go = new GameObject("TutorialManager", parent);
        var manager = go.AddComponent<TutorialManager>();
        var overlay = new GameObject("Tutorial", go.transform);
        var dimGo = new GameObject("Dim", overlay.transform);
        var dim = dimGo.AddComponent<SpriteRenderer>();
        dim.sprite = GameArt.Get(ArtNames.TutorialSheet);
        dim.color = new Color(0.05f, 0.02f, 0.12f, 0.66f);
        dim.sortingLayerName = SortingLayerNames.Items;
        dim.sortingOrder = DimOrder;
        dimGo.AddComponent<CoverView>();
        var handGo = new GameObject("Hand", overlay.transform);
        var hand = handGo.AddComponent<SpriteRenderer>();
        hand.sprite = GameArt.Get(ArtNames.TutorialHand);
        hand.sortingLayerName = SortingLayerNames.Items;
        hand.sortingOrder = HandOrder;
        handGo.AddComponent<HandTutorial>().tutorialManager = manager;
        manager.tutorial = overlay;
        overlay.SetActive(false);
        if (parent.Find("Canvas") is { } canvas)
        {
            manager.text = UiKit.Text(canvas, "LessonText", "", 28, new Vector2(0.5f, 1), new Vector2(0, -228), new Vector2(500, 76), Color.White, outline: 3);
            manager.text.wrap = true;
            manager.text.gameObject.SetActive(false);
        }
        return manager;
    }
}

/// <summary>
/// The lesson's glove: slides from the piece to move towards its target, then starts again, while visible; a
/// nudge shakes it for a moment.
/// </summary>
public class HandTutorial : Behaviour
{
    public TutorialManager? tutorialManager;
    float speed = 1;

    static readonly Vector2 FingerOffset = new(0.5f, -1f);
    const float NudgeSeconds = 0.4f;

    protected override void OnEnable() => StartCoroutine(MoveHand());

    IEnumerator MoveHand()
    {
        speed = 1;
        var tip = tutorialManager?.HandPiece;
        if (tutorialManager == null || !tip.Alive()) yield break;
        var at = tip.transform.position;
        transform.position = at;
        var startPos = new Vector2(at.X, at.Y) + FingerOffset;
        var endPos = new Vector2(at.X, at.Y) + tutorialManager.HandDirection + FingerOffset;
        float distance = Vector2.Distance(startPos, endPos);
        float startTime = Time.time;
        float fraction = 0;
        while (fraction < 1)
        {
            fraction = distance > 0 ? (Time.time - startTime) * speed / distance : 1;
            var p = Blend.Lerp(startPos, endPos, Math.Min(fraction, 1));
            // A nudge: a quick shake across the way the glove goes.
            float since = Time.time - tutorialManager.NudgedAt;
            if (since is >= 0 and < NudgeSeconds)
            {
                var across = new Vector2(-tutorialManager.HandDirection.Y, tutorialManager.HandDirection.X);
                p += across * (0.18f * MathF.Sin(since * 40f) * (1 - since / NudgeSeconds));
            }
            transform.position = new Vector3(p.X, p.Y, 0);
            yield return WaitForFixedUpdate.Instance;
        }
        yield return WaitForFixedUpdate.Instance;
        StartCoroutine(MoveHand());
    }
}

/// <summary>Stretches a sprite over the camera's whole view, wherever the camera is and however large its view.</summary>
public class CoverView : Behaviour
{
    SpriteRenderer? _sr;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || _sr == null) return;
        float h = cam.orthographicSize * 2 + 0.5f;
        _sr.size = new Vector2(h * cam.aspect + 0.5f, h);
        var p = cam.transform.position;
        transform.position = new Vector3(p.X, p.Y, 0);
    }
}
