using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// The cascade: destroy the groups, let pieces fall and slide, refill, collect ingredients, repeat until still.
public partial class LevelManager
{
    public List<List<Item>> combinedItems = new();
    public bool thrivingBlockDestroyed;
    public bool ingredientFly;
    public GameObject?[] gratzWords { get => view.gratzWords; set => view.gratzWords = value; }
    public int latstMatchColor;

    // The cascade's waits, made once: routines may share a wait object, it holds no state of theirs.
    static class Waits
    {
        public static readonly WaitForSeconds Tenth = new(0.1f), Fifth = new(0.2f), Half = new(0.5f);
    }

    static WaitForSeconds Wait01 => Waits.Tenth;
    static WaitForSeconds Wait02 => Waits.Fifth;
    static WaitForSeconds Wait05 => Waits.Half;

    /// <summary>How long a praise word stays up.</summary>
    public float praiseSeconds { get => view.praiseSeconds; set => view.praiseSeconds = value; }

    Routine? praiseRoutine;

    /// <summary>Cascades running now. Two at once would fight over the same cells, so callers start one at a time.</summary>
    public int CascadesRunning { get; private set; }

    public IEnumerator FallingDown()
    {
        CascadesRunning++;
        bool nearEmptySquareDetected = false;
        int combo = 0;
        if (AI.THIS != null) AI.THIS.allowShowTip = false;
        yield return Wait01;
        while (true)
        {
            // A fresh list rather than clearing the old one: a second cascade may still be walking it.
            var groups = combineManager.GetCombine();
            combinedItems = groups;
            if (groups.Count > 0) combo++;
            foreach (var group in groups.ToArray())
                foreach (var item in group.ToArray())
                {
                    // Specials go one by one so their effects can be seen.
                    if (item.currentType != ItemsTypes.NONE) yield return Wait01;
                    item.DestroyItem(true, "", false);
                }

            var queued = destroyAnyway.ToArray();
            foreach (var item in queued) item.DestroyItem(true, "", true);
            destroyAnyway.Clear();

            if (lastDraggedItem != null)
            {
                if (lastDraggedItem.NextType != ItemsTypes.NONE) yield return Wait05;
                lastDraggedItem = null;
            }

            while (!IsAllDestoyFinished()) yield return Wait01;

            ApplyFalls();

            if (!nearEmptySquareDetected) yield return Wait02;

            CheckIngredient();

            ForEachCell(square =>
            {
                if (!square.IsNone() && square.item != null) square.item.StartFalling();
            });

            yield return Wait02;

            GenerateNewItems(true);
            StartCoroutine(RegenMatches(true));
            yield return Wait01;

            while (!IsAllItemsFallDown()) yield return Wait01;

            nearEmptySquareDetected = ApplySlides();

            while (!IsAllItemsFallDown()) yield return Wait01;

            if (destroyAnyway.Count > 0) nearEmptySquareDetected = true;

            if (GetMatches(FindSeparating.NONE, 3).Count > 0 || nearEmptySquareDetected)
            {
                yield return Wait01;
                continue;
            }
            break;
        }

        RemoveOrphans();
        if (!thrivingBlockDestroyed) GrowThriving();
        thrivingBlockDestroyed = false;

        // Before the outcome: a winning show's points are not the pair's.
        if (CascadesRunning == 1) EndPairTally();
        if (gameStatus == GameState.Playing && !ingredientFly) CheckWinLose();

        if (combo >= 3 && gameStatus == GameState.Playing)
        {
            ShowPraise();
            combo = 0;
        }

        latstMatchColor = -1;
        CheckItemsPositions();
        DragBlocked = false;
        CascadesRunning--;

        if (gameStatus == GameState.Playing) AI.THIS?.StartCheckPossibleCombines();
    }

    /// <summary>Every cell, columns left to right, each from the bottom row up.</summary>
    void ForEachCell(Action<Square> action)
    {
        for (int col = 0; col < maxCols; col++)
            for (int row = maxRows - 1; row >= 0; row--)
                if (GetSquare(col, row) is { } square) action(square);
    }

    // Every piece made for this board, in the order made (the order they stand in under the field); the
    // polls of the cascade and the bot ask this list instead of walking the whole scene.
    readonly List<Item> _pieces = new();

    internal void AddPiece(Item piece) => _pieces.Add(piece);
    internal void RemovePiece(Item piece) => _pieces.Remove(piece);

    /// <summary>Every piece object on the board, also those animating after leaving their cells.</summary>
    public List<Item> GetLiveItems()
    {
        var list = new List<Item>();
        foreach (var piece in _pieces)
            if (OnField(piece)) list.Add(piece);
        return list;
    }

    /// <summary>The pieces in the scene now (active, not removed), wherever they stand.</summary>
    internal List<Item> ActivePieces()
    {
        var list = new List<Item>();
        foreach (var piece in _pieces)
            if (!piece.IsDestroyed && piece.gameObject.activeInHierarchy) list.Add(piece);
        return list;
    }

    bool OnField(Item piece)
    {
        if (piece.IsDestroyed || GameField == null) return false;
        for (var t = piece.transform.parent; t != null; t = t.parent)
            if (t == GameField.transform) return true;
        return false;
    }

    /// <summary>Lets every piece with room below it fall, from cell to cell only; the visible fall comes later.</summary>
    void ApplyFalls()
    {
        var moves = new List<(Cell From, Cell To)>();
        FallPlanner.Fall(BoardModel(), moves);
        foreach (var (from, to) in moves) PieceOn(from)!.CheckNeedToFall(SquareOf(to)!);
    }

    /// <summary>One pass of diagonal slides; the pieces that slid start falling at once. True if any slid.</summary>
    bool ApplySlides()
    {
        var moves = new List<(Cell From, Cell To)>();
        bool slid = FallPlanner.Slides(BoardModel(), moves);
        foreach (var (from, to) in moves) PieceOn(from)!.SlideTo(SquareOf(to)!);
        return slid;
    }

    public void GenerateNewItems(bool falling = true)
    {
        foreach (var cell in FallPlanner.RefillCells(BoardModel(), falling)) SquareOf(cell)!.GenItem(falling);
    }

    /// <summary>Recolours new pieces that came out in lines, so a refill never hands out free matches.</summary>
    public IEnumerator RegenMatches(bool onlyFalling = false)
    {
        if (gameStatus == GameState.RegenLevel) yield return Wait05;
        if (onlyFalling) this.onlyFalling = true;
        else GenerateNewItems(false);

        // New pieces choose their colours in their first frame, which comes after that frame's fixed steps.
        yield return null;
        yield return WaitForFixedUpdate.Instance;

        var model = BoardModel();
        var recoloured = new List<Cell>();
        var target = new RecolourTarget(this);
        // A guard against a level whose colours cannot avoid lines at all; real boards settle in a few rounds.
        for (int round = 0; round < 1000; round++)
            if (!RefillColours.Recolour(model, GameRandom.Instance, recoloured, target))
                break;

        yield return WaitForFixedUpdate.Instance;

        SetPreBoosts();
        this.onlyFalling = false;
        if (gameStatus == GameState.RegenLevel) gameStatus = GameState.Playing;
        if (!onlyFalling) DragBlocked = false;
        AI.THIS?.StartCheckPossibleCombines();
    }

    /// <summary>The scene's pieces take the refill's new colours as they are chosen.</summary>
    sealed class RecolourTarget(LevelManager board) : IRecolourTarget
    {
        public bool Take(Cell at, int colour) => board.PieceOn(at)!.TakeColour(colour, false);
    }

    /// <summary>Queues every ingredient standing on the lowest cell of its column.</summary>
    public void CheckIngredient()
    {
        foreach (var cell in FallPlanner.BottomIngredients(BoardModel())) destroyAnyway.Add(PieceOn(cell)!);
    }

    /// <summary>Per column, the lowest cell that is not a hole.</summary>
    public List<Square> GetBottomRow()
    {
        var list = new List<Square>(maxCols);
        for (int col = 0; col < maxCols; col++)
            for (int row = maxRows - 1; row >= 0; row--)
                if (GetSquare(col, row) is { } square && !square.IsNone())
                {
                    list.Add(square);
                    break;
                }
        return list;
    }

    public bool IsAllItemsFallDown()
    {
        // The pre-win sequence fires specials while pieces still fall; it must not wait for them.
        if (gameStatus == GameState.PreWinAnimations) return true;
        foreach (var item in _pieces)
            if (item.falling && OnField(item)) return false;
        return true;
    }

    public void CheckItemsPositions()
    {
        foreach (var square in squaresArray)
            if (square?.item is { } item) item.transform.position = Item.RestPosition(square);
    }

    /// <summary>A piece its cell no longer points to would stand over another one; it goes.</summary>
    void RemoveOrphans()
    {
        foreach (var item in GetLiveItems())
            if (!item.destroying && item.square?.item != item) EngineObject.Destroy(item.gameObject);
    }

    /// <summary>The first thriving block (by column, bottom up) with a plain neighbour on a plain cell takes it over.</summary>
    void GrowThriving()
    {
        for (int col = 0; col < maxCols; col++)
            for (int row = maxRows - 1; row >= 0; row--)
            {
                var square = GetSquare(col, row);
                if (square == null || square.type != SquareTypes.THRIVING) continue;
                foreach (var n in square.GetAllNeghbors())
                {
                    if (n.type != SquareTypes.EMPTY || n.item == null || n.item.currentType != ItemsTypes.NONE) continue;
                    CreateObstacles(n.col, n.row, n.gameObject, SquareTypes.THRIVING);
                    return;
                }
            }
    }

    void ShowPraise()
    {
        if (gratzWords.Length == 0) return;
        var word = gratzWords[Rand.Range(0, gratzWords.Length)];
        if (word == null) return;
        if (praiseRoutine is { IsDone: false }) StopCoroutine(praiseRoutine);
        foreach (var w in gratzWords) w?.SetActive(false);
        praiseRoutine = StartCoroutine(PraiseCor(word));
    }

    IEnumerator PraiseCor(GameObject word)
    {
        word.SetActive(true);
        yield return new WaitForSeconds(praiseSeconds);
        word.SetActive(false);
    }
}
