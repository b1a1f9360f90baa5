using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Family of the move pattern being tested.</summary>
public enum CombineType
{
    LShape = 0,
    VShape = 1,
}

/// <summary>
/// The hint finder: looks for one swap that makes a line of three (or, failing that, sets off a special pair), shows
/// it to an idle player over and over, and has the board regenerated when no move is left.
/// </summary>
public class AI : Behaviour
{
    sealed class Shared { public AI? THIS; }
    static readonly WorldLocal<Shared> Local = new();
    /// <summary>The world's hint finder (one per world).</summary>
    public static AI? THIS { get => Local.Value.THIS; set => Local.Value.THIS = value; }

    public bool gotTip;
    public bool allowShowTip;
    public int tipID;
    public int corCount;
    /// <summary>The pieces of the move found; none until the level's first search takes a fresh list.</summary>
    public List<Item>? nextMoveItems;
    /// <summary>Where the piece to move has to go, in world terms: up is towards row 0.</summary>
    public Vector2 vDirection;
    public CombineType combineType;
    public Item? tipItem;

    int maxRow, maxCol;

    static readonly WaitForSeconds OneSecond = new(1f);
    static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    /// <summary>One line pattern: the piece to move M, the two it lines up with, and M's direction (offsets from T).</summary>
    readonly record struct LinePattern(int Mc, int Mr, int Ac, int Ar, int Bc, int Br, Vector2 Dir);

    static readonly LinePattern[] LinePatterns =
    {
        new(0, 1, -1, 0, -2, 0, Up),
        new(0, -1, -1, 0, -2, 0, Down),
        new(0, 1, 1, 0, 2, 0, Up),
        new(0, -1, 1, 0, 2, 0, Down),
        new(1, 0, 0, -1, 0, -2, Left),
        new(1, 0, 0, 1, 0, 2, Left),
        new(-1, 0, 0, -1, 0, -2, Right),
        new(-1, 0, 0, 1, 0, 2, Right),
        new(-1, 0, 1, 0, 2, 0, Right),
        new(1, 0, -1, 0, -2, 0, Left),
        new(0, -1, 0, 1, 0, 2, Down),
        new(0, 1, 0, -1, 0, -2, Up),
    };

    // The search fills this list; the move found is published in nextMoveItems. A published list never changes
    // afterwards (the lesson keeps the one it was shown), so a new list is made only when the move differs.
    readonly List<Item> _search = new(4);
    List<Item> Moves => _search;

    protected override void Awake()
    {
        THIS = this;
        LevelManager.OnEnterGame.Subscribe(ForgetMove);
    }

    protected override void OnDestroy() => LevelManager.OnEnterGame.Unsubscribe(ForgetMove);

    // A move found on the last board means nothing on the next one.
    void ForgetMove() => nextMoveItems = null;

    public void StartCheckPossibleCombines() => StartCoroutine(CheckPossibleCombines());

    /// <summary>
    /// A second after it starts, looks for a move: shows the one found a second later and looks again, or has the
    /// board regenerated when none is left. One routine goes round for as long as nobody moves, so a board at rest
    /// makes nothing new.
    /// </summary>
    public IEnumerator CheckPossibleCombines()
    {
        while (true)
        {
            yield return OneSecond;
            allowShowTip = true;
            gotTip = false;
            while (LevelManager.THIS == null) yield return WaitForEndOfFrame.Instance;
            var lm = LevelManager.THIS;
            while (lm.gameStatus != GameState.Playing) yield return WaitForEndOfFrame.Instance;
            // Taken after the waits: a level prepared meanwhile may have another size.
            maxRow = lm.maxRows;
            maxCol = lm.maxCols;

            if (!lm.DragBlocked)
            {
                if (lm.gameStatus != GameState.Playing)
                {
                    Moves.Clear();
                    Publish();
                    yield break;
                }
                bool found = FindMove();
                var shown = Publish();
                if (found)
                {
                    lm.MoveFound();
                    // The hint. Only one is pending at a time; a move made meanwhile, or a piece of the move gone,
                    // ends it, and with it the search until the next move starts one.
                    gotTip = true;
                    corCount++;
                    if (corCount >= 2)
                    {
                        corCount--;
                        yield break;
                    }
                    if (lm.DragBlocked && !allowShowTip)
                    {
                        corCount--;
                        yield break;
                    }
                    tipID = lm.moveID;
                    yield return OneSecond;
                    // A move made meanwhile cancels the hint while its pieces still move. Not asked through allowShowTip: a search
                    // started before the move sets that again in the middle of the move's cascade.
                    if (lm.DragBlocked && tipID != lm.moveID)
                    {
                        corCount--;
                        yield break;
                    }
                    foreach (var item in shown)
                        if (!Exists(item))
                        {
                            corCount--;
                            yield break;
                        }
                    foreach (var item in shown) item.anim?.SetTrigger("tip");
                    yield return null;
                    corCount--;
                    continue;
                }
                if (!lm.DragBlocked && !gotTip) lm.NoMatches();
            }

            yield return WaitForEndOfFrame.Instance;
            if (lm.DragBlocked) yield break;
        }
    }

    /// <summary>The search's result as nextMoveItems: the list already there when it holds the same pieces, else a new one.</summary>
    List<Item> Publish()
    {
        if (nextMoveItems is { } last && last.Count == _search.Count)
        {
            bool same = true;
            for (int i = 0; i < last.Count && same; i++) same = ReferenceEquals(last[i], _search[i]);
            if (same) return last;
        }
        return nextMoveItems = new List<Item>(_search);
    }

    /// <summary>The first line move in the order colours, columns, rows, else the first special pair; fills the move, tipItem and vDirection.</summary>
    bool FindMove()
    {
        Moves.Clear();
        int colours = ColourCount();
        for (int k = 0; k < colours; k++)
            for (int c = 0; c < maxCol; c++)
                for (int r = 0; r < maxRow; r++)
                {
                    var t = GetSquare(r, c);
                    if (t == null || t.type == SquareTypes.WIREBLOCK || t.item == null) continue;
                    vDirection = Vector2.Zero;
                    combineType = CombineType.LShape;
                    foreach (var p in LinePatterns)
                    {
                        if (LineHolds(t, c, r, k, p))
                        {
                            tipItem = Moves[0];
                            vDirection = p.Dir;
                            return true;
                        }
                        Moves.Clear();
                    }
                    combineType = CombineType.VShape;
                    if (GapHolds(t, c, r, k)) return true;
                    Moves.Clear();
                }
        return FindPairMove();
    }

    /// <summary>
    /// Two neighbouring special pieces (a colour bomb and any piece but an ingredient, say) whose swap the game keeps
    /// for the pair alone: a move although no line comes of it, so a board with one is not dead. Columns left to
    /// right, rows top to bottom, each cell with its right and then its lower neighbour.
    /// </summary>
    bool FindPairMove()
    {
        var board = LevelManager.THIS.BoardModel();
        for (int c = 0; c < maxCol; c++)
            for (int r = 0; r < maxRow; r++)
            {
                var a = GetSquare(r, c);
                if (a == null) continue;
                for (int n = 0; n < 2; n++)
                {
                    var b = n == 0 ? GetSquare(r, c + 1) : GetSquare(r + 1, c);
                    if (b == null) continue;
                    Cell from = new(a.col, a.row), to = new(b.col, b.row);
                    if (!SwapEvaluation.CanStart(board, from, to)) continue;
                    if (SwapEvaluation.Of(board, from, to) is not { Pair: not SwapPair.None } swap || !swap.IsKept(handBoost: false)) continue;
                    Moves.Add(a.item!);
                    Moves.Add(b.item!);
                    tipItem = a.item;
                    vDirection = n == 0 ? Right : Down;
                    return true;
                }
            }
        return false;
    }

    bool LineHolds(Square t, int c, int r, int k, LinePattern p)
    {
        if (!OnBoard(c + p.Mc, r + p.Mr) || !OnBoard(c + p.Ac, r + p.Ar) || !OnBoard(c + p.Bc, r + p.Br)) return false;
        CheckSquare(GetSquare(r + p.Mr, c + p.Mc), k, true);
        CheckSquare(GetSquare(r + p.Ar, c + p.Ac), k, false);
        CheckSquare(GetSquare(r + p.Br, c + p.Bc), k, false);
        return Moves.Count == 3 && t.CanGoInto();
    }

    static readonly (int dc, int dr)[] Neighbours = { (0, 1), (0, -1), (-1, 0), (1, 0) };
    // Reused by every cell of every search: the search runs again each time the hint is shown.
    readonly List<(Square cell, int dc, int dr)> _found = new(4);

    /// <summary>Three of T's four neighbours have the colour: the odd one out moves into T.</summary>
    bool GapHolds(Square t, int c, int r, int k)
    {
        var found = _found;
        found.Clear();
        foreach (var (dc, dr) in Neighbours)
        {
            var n = GetSquare(r + dr, c + dc);
            if (n?.item != null && n.item.color == k)
            {
                Moves.Add(n.item);
                found.Add((n, dc, dr));
            }
        }
        if (found.Count != 3 || !t.CanGoInto()) return false;
        int vertical = 0;
        foreach (var f in found)
            if (f.dc == 0) vertical++;
        var mover = found[0];
        foreach (var f in found)
            if (vertical == 2 ? f.dc != 0 : f.dc == 0)
            {
                mover = f;
                break;
            }
        if (mover.cell.type == SquareTypes.WIREBLOCK) return false;
        tipItem = mover.cell.item;
        vDirection = vertical == 2
            ? (mover.dc > 0 ? Left : Right)
            : (mover.dr < 0 ? Down : Up);
        return true;
    }

    bool OnBoard(int col, int row) => col >= 0 && row >= 0 && col < maxCol && row < maxRow;

    int ColourCount()
    {
        var lm = LevelManager.THIS;
        foreach (var square in lm.squaresArray)
            if (square?.item != null) return square.item.items.Length;
        return lm.colorLimit;
    }

    public void CheckSquare(Square? square, int COLOR, bool moveThis)
    {
        if (square?.item == null || square.item.color != COLOR) return;
        if (moveThis && square.type == SquareTypes.WIREBLOCK) return;
        Moves.Add(square.item);
    }

    public Square? GetSquare(int row, int col) => LevelManager.THIS.GetSquare(col, row);

    static bool Exists(Item item) => item.Alive() && !item.gameObject.IsDestroying;
}
