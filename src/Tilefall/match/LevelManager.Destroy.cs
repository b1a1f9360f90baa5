using System.Collections;
using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

// Board-wide destruction, the explosion pool, the stripe visual and the floating score.
public partial class LevelManager
{
    /// <summary>The scoring's values and its pictures (the names below forward to it).</summary>
    public readonly Scoring scoring = new();

    public string popupScore { get => scoring.popupScore; set => scoring.popupScore = value; }
    public int scoreForItem { get => scoring.scoreForItem; set => scoring.scoreForItem = value; }
    public int scoreForBlock { get => scoring.scoreForBlock; set => scoring.scoreForBlock = value; }
    public int scoreForWireBlock { get => scoring.scoreForWireBlock; set => scoring.scoreForWireBlock = value; }
    public int scoreForSolidBlock { get => scoring.scoreForSolidBlock; set => scoring.scoreForSolidBlock = value; }
    public int scoreForThrivingBlock { get => scoring.scoreForThrivingBlock; set => scoring.scoreForThrivingBlock = value; }
    public GameObject?[] itemExplPool { get => scoring.itemExplPool; set => scoring.itemExplPool = value; }
    public bool showPopupScores { get => scoring.showPopupScores; set => scoring.showPopupScores = value; }
    public string stripesEffect { get => scoring.stripesEffect; set => scoring.stripesEffect = value; }
    public Color[] scoresColors { get => scoring.scoresColors; set => scoring.scoresColors = value; }
    public Color[] scoresColorsOutline { get => scoring.scoresColorsOutline; set => scoring.scoresColorsOutline = value; }

    static string ScoreCanvasName => Scoring.ScoreCanvasName;

    /// <summary>Removes every plain piece for a new board; special pieces and ingredients stay.</summary>
    public void DestroyItems(bool withoutEffects)
    {
        foreach (var piece in ActivePieces())
        {
            if (piece.currentType != ItemsTypes.NONE) continue;
            if (withoutEffects) piece.SmoothDestroy();
            else piece.DestroyItem(false, "", false);
        }
    }

    /// <summary>Two colour bombs: the board is swept column by column outwards from <paramref name="col"/>.</summary>
    public void DestroyDoubleBomb(int col)
    {
        StartCoroutine(DestroyDoubleBombCor(col));
        StartCoroutine(DestroyDoubleBombCorBack(col));
    }

    static WaitForSeconds SweepStep => Scoring.SweepStep;

    IEnumerator DestroyDoubleBombCor(int col)
    {
        for (int c = col; c < maxCols; c++)
        {
            SweepColumn(c);
            yield return SweepStep;
        }
        // The side that finishes last starts the cascade.
        if (DestroyPlanner.RightSweepEndsLast(maxCols, col)) FindMatches();
    }

    IEnumerator DestroyDoubleBombCorBack(int col)
    {
        for (int c = col - 1; c >= 0; c--)
        {
            SweepColumn(c);
            yield return SweepStep;
        }
        if (!DestroyPlanner.RightSweepEndsLast(maxCols, col)) FindMatches();
    }

    void SweepColumn(int c)
    {
        foreach (var piece in PiecesOn(DestroyPlanner.Sweep(BoardModel(), c)))
            if (piece.Alive()) piece.DestroyItem(true, "", true);
    }

    /// <summary>
    /// The pieces on cells the planner named, in its order (a cell named twice, twice), taken before any of them
    /// goes: a chain can put a new piece on a named cell.
    /// </summary>
    internal List<Item> PiecesOn(List<Cell> cells)
    {
        var pieces = new List<Item>(cells.Count);
        foreach (var cell in cells)
            if (PieceOn(cell) is { } piece) pieces.Add(piece);
        return pieces;
    }

    /// <summary>
    /// The board model with only what a layer hit reads made current: the kinds and layers of a cell and its four
    /// neighbours. A destroyed piece asks this, so the cascade does not read the whole board for every piece.
    /// </summary>
    internal BoardModel LayerModel(Cell at)
    {
        if (_model == null || _model.Cols != maxCols || _model.Rows != maxRows) return BoardModel();
        ReadCell(at.Col, at.Row);
        ReadCell(at.Col, at.Row + 1);
        ReadCell(at.Col, at.Row - 1);
        ReadCell(at.Col - 1, at.Row);
        ReadCell(at.Col + 1, at.Row);
        return _model;
    }

    void ReadCell(int col, int row)
    {
        if (!_model!.InBounds(col, row)) return;
        ref var cell = ref _model.At(col, row);
        var square = GetSquare(col, row);
        cell.Exists = square != null;
        cell.Type = square?.type ?? SquareTypes.NONE;
        cell.Layers = square?.block.Count ?? 0;
    }

    /// <summary>
    /// True when no live piece is still in its destroy animation. A reported piece counts as finished only once its
    /// routine has run to the end: until then it may still damage its cell or put a special piece on it, and a fall
    /// into that cell must not come first.
    /// </summary>
    public bool IsAllDestoyFinished()
    {
        foreach (var piece in _pieces)
            if (piece.destroying && (!piece.animationFinished || !piece.gameObject.IsDestroying)
                && !piece.IsDestroyed && piece.gameObject.activeInHierarchy) return false;
        return true;
    }

    /// <summary>Adds to the score and the goals, and shows the gain over the board.</summary>
    public void PopupScore(int value, Vector3 pos, int color)
    {
        AddScore(value);
        if (!showPopupScores) return;
        var popup = GameObject.Instantiate(popupScore, pos);
        var text = popup.GetComponentInChildren<TextRenderer>(true);
        if (text != null)
        {
            text.text = value.ToString(CultureInfo.InvariantCulture);
            if (color >= 0 && color < scoresColors.Length)
            {
                text.color = scoresColors[color];
                if (color < scoresColorsOutline.Length) text.outlineColor = scoresColorsOutline[color];
            }
        }
        popup.transform.SetParent(ScoreCanvas().transform);
        popup.transform.position = pos;
        popup.transform.localScale = Vector3.One / 1.5f;
        EngineObject.Destroy(popup, 0.3f);
    }

    /// <summary>A special pair went off: from here its points and its cascade's are summed.</summary>
    internal void StartPairTally(Cell dragged, Cell other) => scoring.pair = new PairTally(Session.Score, dragged, other);

    /// <summary>The pair's cascade is over: the screen is told the whole gain, once.</summary>
    void EndPairTally()
    {
        if (scoring.pair is not { } pair) return;
        scoring.pair = null;
        if (gameStatus == GameState.Playing) ScreenEvents.RaisePairScored(Session.Score - pair.ScoreBefore, pair.Dragged, pair.Other);
    }

    /// <summary>The layer floating scores live on; created with the first one if the scene has none.</summary>
    internal GameObject ScoreCanvas()
    {
        // Kept once found: looking it up by name walked the whole scene for every floating score.
        if (!_scoreCanvas.Alive())
            _scoreCanvas = World.Current.FindIncludingInactive(ScoreCanvasName) ?? new GameObject(ScoreCanvasName);
        return _scoreCanvas;
    }

    GameObject? _scoreCanvas { get => scoring._scoreCanvas; set => scoring._scoreCanvas = value; }

    /// <summary>A free explosion from the pool, busy for one second; none when all are busy.</summary>
    public GameObject? GetExplFromPool()
    {
        foreach (var entry in itemExplPool)
        {
            if (!entry.Alive()) continue;
            var sr = entry.GetComponent<SpriteRenderer>();
            if (sr == null || sr.enabled) continue;
            sr.enabled = true;
            StartCoroutine(ReleaseExpl(entry, sr));
            return entry;
        }
        return null;
    }

    static IEnumerator ReleaseExpl(GameObject entry, SpriteRenderer sr)
    {
        yield return new WaitForSeconds(1f);
        if (!entry.Alive()) yield break;
        var animator = entry.GetComponent<Animator>();
        if (animator != null)
        {
            animator.SetTrigger("stop");
            animator.SetInteger("color", ItemExplAnimations.IdleColor);
        }
        sr.enabled = false;
    }

    /// <summary>The flash along a striped piece's row (or column).</summary>
    public void StrippedShow(GameObject obj, bool horrizontal)
    {
        var stripe = GameObject.Instantiate(stripesEffect, obj.transform.position);
        if (!horrizontal) stripe.transform.rotation = 90;
        EngineObject.Destroy(stripe, 1f);
    }

    /// <summary>A piece on a cell that a thriving block takes over goes at once, without score or goal.</summary>
    void DestroyThrivingVictim(Item item)
    {
        item.destroying = true;
        if (item.square != null && item.square.item == item) item.square.item = null;
        EngineObject.Destroy(item.gameObject);
    }
}

/// <summary>What pieces and blocks are worth and how a gain is shown: the floating score, its colours, the explosion pool, the stripe visual.</summary>
public sealed class Scoring
{
    public string popupScore = Templates.PopupScore;
    public int scoreForItem = 10;
    public int scoreForBlock = 100;
    public int scoreForWireBlock = 100;
    public int scoreForSolidBlock = 100;
    public int scoreForThrivingBlock = 100;
    public GameObject?[] itemExplPool = new GameObject?[20];
    public bool showPopupScores = true;
    public string stripesEffect = Templates.StripesEffect;
    public Color[] scoresColors = Array.Empty<Color>();
    public Color[] scoresColorsOutline = Array.Empty<Color>();
    public const string ScoreCanvasName = "CanvasScore";
    public static readonly WaitForSeconds SweepStep = new(0.3f);
    public GameObject? _scoreCanvas;
    /// <summary>The special pair whose cascade is still running; null when none is.</summary>
    public PairTally? pair;
}

/// <summary>A special pair being summed: the score when it went off and the two swapped cells.</summary>
public readonly record struct PairTally(int ScoreBefore, Cell Dragged, Cell Other);
