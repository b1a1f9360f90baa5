/*
 * Finds lines of one colour, decides which special piece a group earns, and destroys pieces with
 * their effects. GetMatches asks cell after cell for one straight line, while GetCombine scans
 * whole rows and columns, joins crossing runs and leaves the earned kind in a piece's NextType.
 * The destroy routine reads NextType to put a special piece in the freed cell. Striped pieces and
 * packages hit further pieces through DestroyItem, whose destroying flag keeps such chains from
 * looping.
 */
using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// Interim stand-ins for match detection, group analysis and destruction, which land separately.
// They keep the shapes the cascade, the swap and the hint finder call, and behave simply but truthfully:
// straight runs of three or more, L and T groups, pieces that free their cells, score, and fire their effects.

public enum FindSeparating
{
    NONE = 0,
    /// <summary>
    /// Row only: FindMatchesAround skips the column arm, and VERTICAL skips the row arm.
    /// </summary>
    HORIZONTAL = 1,
    VERTICAL = 2,
}

public partial class Square
{
    /// <summary>The straight line through this cell's piece: its column if long enough, else its row.</summary>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3, Hashtable? countedSquaresGlobal = null)
    {
        var result = new List<Item>();
        // The piece is tested against its own colour, so only the other conditions count: a bomb,
        // an ingredient, a dying piece or, under onlyFalling, one not just created finds no line.
        if (item == null || !InterimMatch.IsPartner(item, item.color)) return result;
        // With NONE the column wins even over a longer row: a column of 3 crossing a row of 5
        // returns the 3 column pieces.
        if (separating != FindSeparating.HORIZONTAL)
        {
            var run = InterimMatch.Run(this, 0, 1);
            if (run.Count >= matches) return run;
        }
        if (separating != FindSeparating.VERTICAL)
        {
            var run = InterimMatch.Run(this, 1, 0);
            if (run.Count >= matches) return run;
        }
        return result;
    }
}

static class InterimMatch
{
    static LevelManager LM => LevelManager.THIS;

    public static bool IsPartner(Item? item, int colour) =>
        item != null && !item.destroying && item.color == colour &&
        item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT) &&
        (!LM.onlyFalling || item.justCreatedItem);

    /// <summary>The run of partners through a cell along one axis, from its first cell to its last.</summary>
    public static List<Item> Run(Square start, int dc, int dr)
    {
        // The start cell must hold a piece; FindMatchesAround checks this before calling.
        int colour = start.item!.color;
        int c = start.col, r = start.row;
        // Steps back to the first partner, then collects forwards, so the result is the same from
        // any cell of the run. With partners in columns 2 to 4 and a start at 3, c drops to 2 and
        // the list holds 2, 3, 4.
        while (IsPartner(LM.GetSquare(c - dc, r - dr)?.item, colour)) { c -= dc; r -= dr; }
        var run = new List<Item>();
        for (var sq = LM.GetSquare(c, r); sq != null && IsPartner(sq.item, colour); sq = LM.GetSquare(sq.col + dc, sq.row + dr))
            run.Add(sq.item!);
        return run;
    }
}

public partial class LevelManager
{
    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        // The field and the return value are the same list, so a caller that changes one changes
        // both.
        newCombines = new List<List<Item>>();
        var seen = new HashSet<Item>();
        for (int col = 0; col < maxCols; col++)
            for (int row = 0; row < maxRows; row++)
            {
                var square = GetSquare(col, row);
                // A piece already in a line starts no other, but a later line may still include
                // it, as when an unseen piece of a row finds a run through a column's corner.
                if (square?.item == null || seen.Contains(square.item)) continue;
                var line = square.FindMatchesAround(separating, matches);
                if (line.Count < matches) continue;
                newCombines.Add(line);
                seen.UnionWith(line);
            }
        return newCombines;
    }

    public void DestroyItems(bool withoutEffects)
    {
        foreach (var item in GetLiveItems())
        {
            // Special pieces stay on the board; only plain ones are cleared.
            if (item.currentType != ItemsTypes.NONE) continue;
            if (withoutEffects) item.SmoothDestroy();
            else item.DestroyItem(false, "", false);
        }
    }

    /// <summary>Sweeps the board column by column outwards from <paramref name="col"/>; the side that ends last cascades.</summary>
    public void DestroyDoubleBomb(int col)
    {
        // The two end conditions are opposites, so just one sweep cascades. With 9 columns and col
        // 2, the right sweep takes columns 2 to 8 and cascades, while the left takes 1 and 0.
        StartCoroutine(Sweep(col, maxCols - 1, 1, maxCols - 1 - col >= col));
        StartCoroutine(Sweep(col - 1, 0, -1, maxCols - 1 - col < col));
    }

    IEnumerator Sweep(int from, int to, int step, bool cascadeAtEnd)
    {
        // The sign of step picks the end test. For col 0 the left sweep starts at -1 and visits no
        // column.
        for (int c = from; step > 0 ? c <= to : c >= to; c += step)
        {
            foreach (var item in GetColumn(c))
                item?.DestroyItem(true, "", true);
            // The wait also follows the last column, so its pieces get 0.3 seconds before matches
            // are searched.
            yield return new WaitForSeconds(0.3f);
        }
        if (cascadeAtEnd) FindMatches();
    }
}

/// <summary>Groups of three or more in a row or column; a row and a column group sharing a piece merge.</summary>
public class CombineManager
{
    /// <summary>
    /// The counts are the lengths of the row run and the column run, 1 meaning no run on that axis.
    /// Earned goes by them and not by the size of items, since a merged group lists the shared
    /// piece twice.
    /// </summary>
    sealed class Group
    {
        public readonly List<Item> items = new();
        public int hCount = 1, vCount = 1;
        public ItemsTypes nextType;
    }

    public List<List<Item>> GetCombine()
    {
        var lm = LevelManager.THIS;
        var rows = new List<Group>();
        var columns = new List<Group>();
        Collect(lm, rows, 1, 0);
        Collect(lm, columns, 0, 1);

        var groups = new List<Group>();
        var merged = new HashSet<Group>();
        foreach (var row in rows)
        {
            // A column joins only the first row that touches it; a second row crossing the same
            // column stays a group of its own.
            var column = columns.FirstOrDefault(c => !merged.Contains(c) && c.items.Any(row.items.Contains));
            if (column == null)
            {
                groups.Add(row);
                continue;
            }
            merged.Add(column);
            var m = new Group { hCount = row.hCount, vCount = column.vCount };
            m.items.AddRange(row.items);
            m.items.AddRange(column.items);
            groups.Add(m);
        }
        groups.AddRange(columns.Where(c => !merged.Contains(c)));

        var result = new List<List<Item>>();
        foreach (var g in groups)
        {
            // The returned lists carry pieces only, so the earned kind reaches the destroy routine
            // through the NextType that Mark sets.
            g.nextType = Earned(lm, g);
            if (g.nextType != ItemsTypes.NONE) Mark(lm, g);
            result.Add(g.items);
        }
        return result;
    }

    /// <summary>
    /// Exactly one of dc and dr is 1: dc scans along rows, dr along columns.
    /// </summary>
    static void Collect(LevelManager lm, List<Group> into, int dc, int dr)
    {
        int lines = dc == 1 ? lm.maxRows : lm.maxCols;
        int length = dc == 1 ? lm.maxCols : lm.maxRows;
        for (int line = 0; line < lines; line++)
        {
            var run = new List<Item>();
            // Runs one step past the end with a null item, which closes a run that reaches the
            // rim.
            for (int i = 0; i <= length; i++)
            {
                var item = i < length ? (dc == 1 ? lm.GetSquare(i, line) : lm.GetSquare(line, i))?.item : null;
                bool chains = item != null && run.Count > 0 && item.color == run[0].color &&
                              item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT);
                if (chains)
                {
                    run.Add(item!);
                    continue;
                }
                if (run.Count >= 3)
                {
                    var g = new Group { hCount = dc == 1 ? run.Count : 1, vCount = dr == 1 ? run.Count : 1 };
                    g.items.AddRange(run);
                    into.Add(g);
                }
                run = new List<Item>();
                // The piece that broke the run may start the next. Colours 1, 1, 1, 2, 2 give one
                // group of three; the pair is dropped at the extra step.
                if (item != null && item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT)) run.Add(item);
            }
        }
    }

    /// <summary>
    /// The order of the tests sets the rank: a row of 5 crossing a column of 3 is a bomb, 4 with 3
    /// a package, 4 alone a striped piece, 3 alone nothing.
    /// </summary>
    static ItemsTypes Earned(LevelManager lm, Group g)
    {
        if (g.hCount > 4 || g.vCount > 4) return ItemsTypes.BOMB;
        if (g.hCount >= 3 && g.vCount >= 3) return ItemsTypes.PACKAGE;
        if (g.hCount < 4 && g.vCount < 4) return ItemsTypes.NONE;
        // The stripe follows the larger part of the dragged piece's moveDirection; a tie,
        // including zero, gives vertical.
        if (lm.lastDraggedItem != null)
            return MathF.Abs(lm.lastDraggedItem.moveDirection.X) > MathF.Abs(lm.lastDraggedItem.moveDirection.Y)
                ? ItemsTypes.HORIZONTAL_STRIPPED
                : ItemsTypes.VERTICAL_STRIPPED;
        return Rand.Range(0, 2) == 0 ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
    }

    /// <summary>
    /// Prefers the piece the player moved, so the special appears there. All pieces of a group
    /// share a colour, so a random member is enough to tell whether the dragged or the switched
    /// piece fits.
    /// </summary>
    static void Mark(LevelManager lm, Group g)
    {
        var r = g.items[Rand.Range(0, g.items.Count)];
        var d = lm.lastDraggedItem;
        Item marked = r;
        if (d != null)
        {
            if (d.color != r.color) d = lm.lastSwitchedItem;
            // Colour alone is not enough, as the moved piece may lie outside this group; then the
            // random member is marked.
            if (d != null && g.items.Contains(d)) marked = d;
        }
        marked.NextType = g.nextType;
    }
}

public partial class Item
{
    public void DestroyItem(bool showScore = false, string anim_name = "", bool explEffect = false)
    {
        if (destroying || !this.Alive() || gameObject.IsDestroying) return;
        // Set before any effect runs, so a blast that comes back to this piece returns at the
        // check above.
        destroying = true;
        // Clears the cell only if it still holds this piece, so another piece placed there is
        // kept. The piece keeps its own square, which the routine needs for its row, column and
        // blocks.
        if (square.item == this) square.item = null;
        var collider = GetComponent<Collider2D>();
        if (collider != null) collider.enabled = false;
        StartCoroutine(InterimDestroyCor(showScore));
    }

    /// <summary>
    /// Packages wait 0.1 seconds and plain pieces 0.25, while striped pieces and bombs go on
    /// without a wait.
    /// </summary>
    IEnumerator InterimDestroyCor(bool showScore)
    {
        var lm = LM;
        if (currentType == ItemsTypes.PACKAGE) yield return new WaitForSeconds(0.1f);
        if (showScore) lm.AddScore(lm.scoreForItem);
        lm.CheckCollectedTarget(gameObject);
        if (currentType == ItemsTypes.NONE) yield return new WaitForSeconds(0.25f);
        animationFinished = true;
        square.DestroyBlock();
        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED: DestroyVertical(); break;
            case ItemsTypes.HORIZONTAL_STRIPPED: DestroyHorizontal(); break;
            case ItemsTypes.PACKAGE: DestroyPackage(); break;
        }
        // Comes after the effects, so this piece's own line or blast has already picked its
        // victims when the special enters the cell.
        if (NextType != ItemsTypes.NONE && square.GenItem(true) is { } special)
        {
            special.NextType = NextType;
            special.SetColor(color);
            special.ChangeType();
        }
        EngineObject.Destroy(gameObject);
    }

    public void DestroyHorizontal() => DestroyLine(LM.GetRow(square.row), LM.GetRowSquaresObstacles(square.row));

    public void DestroyVertical() => DestroyLine(LM.GetColumn(square.col), LM.GetColumnSquaresObstacles(square.col));

    /// <summary>
    /// Bombs and ingredients survive a line. A striped piece or package that is hit sets off its
    /// own effect in turn.
    /// </summary>
    static void DestroyLine(List<Item?> pieces, List<Square> obstacles)
    {
        foreach (var piece in pieces)
            if (piece != null && piece.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT))
                piece.DestroyItem(true, "", false);
        foreach (var cell in obstacles) cell.DestroyBlock();
    }

    public void DestroyPackage()
    {
        foreach (var piece in LM.GetItemsAround(square))
            if (piece != null && piece.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT))
                piece.DestroyItem(true, "destroy_package", false);
        // Turned plain before the last call: a package set off directly is then removed without a
        // second blast. Coming from the destroy routine, destroying is already set and the call
        // does nothing.
        currentType = ItemsTypes.NONE;
        DestroyItem(true, "", false);
    }

    public void DestroyColor(int p)
    {
        // Colour is the only filter, so striped pieces and packages of that colour go off as well.
        foreach (var piece in LM.GetLiveItems())
            if (piece.color == p) piece.DestroyItem(true, "", true);
    }

    /// <summary>
    /// Adds no score, damages no block and leaves destroying unset. The cell is free at once,
    /// though the object lives one more second after the trigger.
    /// </summary>
    public void SmoothDestroy()
    {
        if (square.item == this) square.item = null;
        var collider = GetComponent<Collider2D>();
        if (collider != null) collider.enabled = false;
        anim?.SetTrigger("disAppear");
        EngineObject.Destroy(gameObject, 1f);
    }
}

public partial class Square
{
    /// <summary>Damages the neighbouring solid and thriving blocks, then removes this cell's top layer.</summary>
    public void DestroyBlock()
    {
        var lm = LM;
        if (type == SquareTypes.UNDESTROYABLE) return;
        // Solid and thriving blocks do not pass damage on, so a hit reaches direct neighbours and
        // stops there.
        if (type is not (SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING))
            foreach (var n in GetAllNeghbors())
                if (n.type is SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING) n.DestroyBlock();
        // Checked only after the neighbours, because a cell without blocks must still damage those
        // around it.
        if (block.Count == 0) return;
        var top = block[^1];
        switch (type)
        {
            case SquareTypes.BLOCK:
                lm.CheckCollectedTarget(top);
                lm.AddScore(lm.scoreForBlock);
                lm.TargetBlocks--;
                break;
            case SquareTypes.WIREBLOCK:
                lm.AddScore(lm.scoreForWireBlock);
                break;
            case SquareTypes.SOLIDBLOCK:
                lm.AddScore(lm.scoreForSolidBlock);
                break;
            case SquareTypes.THRIVING:
                lm.AddScore(lm.scoreForThrivingBlock);
                lm.thrivingBlockDestroyed = true;
                break;
        }
        EngineObject.Destroy(top);
        // Counted before the removal, so 2 means one layer remains. A wire block with two layers
        // becomes BLOCK; the next hit scores as a block, lowers TargetBlocks and leaves the cell
        // EMPTY.
        if (block.Count >= 2) type = SquareTypes.BLOCK;
        block.RemoveAt(block.Count - 1);
        if (block.Count == 0) type = SquareTypes.EMPTY;
    }
}
