namespace Tilefall;

/// <summary>
/// One group of neighbouring pieces of one colour, with its horizontal and vertical extent.
/// A merged group lists the shared cell twice.
/// </summary>
public sealed class Group
{
    public List<Cell> Cells { get; } = new();
    public int HCount, VCount;
    /// <summary>The special kind the group leaves behind, NONE for a plain line.</summary>
    public ItemsTypes Earned = ItemsTypes.NONE;
    /// <summary>The cell whose piece gets <see cref="Earned"/> as its next kind; null when nothing is earned.</summary>
    public Cell? Marked;

    // The row of the last piece counted along a row, and the column of the last counted down a column.
    int _lastRowH = -1, _lastColV = -1;

    /// <summary>Adds a cell and counts it along the row when it lies right of the last one, else along the column.</summary>
    internal void Add(Cell cell)
    {
        if (Cells.Count == 0 || cell.Col > Cells[^1].Col)
        {
            if (_lastRowH > -1 && _lastRowH != cell.Row) HCount = 1;
            else HCount++;
            _lastRowH = cell.Row;
        }
        else if (cell.Row > Cells[^1].Row)
        {
            if (_lastColV > -1 && _lastColV != cell.Col) VCount = 1;
            else VCount++;
            _lastColV = cell.Col;
        }
        if (HCount >= 1 && VCount == 0) VCount = 1;
        Cells.Add(cell);
    }

    internal bool IsMatchThree => HCount > 2 || VCount > 2;

    public override string ToString() => $"Group(h{HCount} v{VCount} {Earned}, {Cells.Count} cells)";
}

/// <summary>
/// Groups the board into lines, merges a row and a column that share a piece (L, T, cross), decides the special
/// piece each group earns and which cell's piece becomes it. Reads the board only.
/// </summary>
public static class GroupAnalysis
{
    /// <summary>Every group of three or more: merged groups first, in the order they merged, then the plain lines.</summary>
    public static List<Group> Of(BoardModel b, IPlanRandom random)
    {
        int cols = b.Cols, rows = b.Rows;
        var groupOf = new Group?[cols * rows];
        var candidates = new List<Group>();

        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
                Visit(b, col, row, col - 1, row, groupOf, candidates);
        for (int col = 0; col < cols; col++)
            for (int row = 0; row < rows; row++)
                Visit(b, col, row, col, row - 1, groupOf, candidates);

        var groups = new List<Group>();
        var merged = new List<Group>();
        if (candidates.Count >= 2)
        {
            foreach (var a in candidates)
            {
                foreach (var cell in a.Cells)
                {
                    var other = groupOf[Index(b, cell)] ?? new Group();
                    if (other == a || merged.Contains(other) || merged.Contains(a) || !other.IsMatchThree) continue;
                    merged.Add(other);
                    merged.Add(a);
                    var m = Merge(b, a, other, random);
                    groups.Add(m);
                    // A merged group stays open: a later group crossing it merges into it again.
                    foreach (var q in a.Cells) groupOf[Index(b, q)] = m;
                    foreach (var q in other.Cells) groupOf[Index(b, q)] = m;
                }
            }
        }
        foreach (var a in candidates)
        {
            if (groups.Contains(a) || !a.IsMatchThree || merged.Contains(a)) continue;
            groups.Add(a);
            a.Earned = Earns(b, a, random);
        }

        foreach (var group in groups)
            if (group.Earned != ItemsTypes.NONE) group.Marked = MarkedCell(b, group, random);
        return groups;
    }

    static int Index(BoardModel b, Cell cell) => cell.Row * b.Cols + cell.Col;

    /// <summary>Joins the cell to the group of its left (row pass) or upper (column pass) neighbour when that chains, else to a new group.</summary>
    static void Visit(BoardModel b, int col, int row, int nCol, int nRow, Group?[] groupOf, List<Group> candidates)
    {
        if (!b.HasPiece(col, row)) return;
        // Only the neighbour's kind is checked: a colour bomb or an ingredient ends a chain, never starts one.
        Group group = Chains(b, b.At(col, row).Piece.Color, nCol, nRow)
            ? groupOf[nRow * b.Cols + nCol] ?? new Group()
            : new Group();
        group.Add(new Cell(col, row));
        groupOf[row * b.Cols + col] = group;
        if ((group.HCount > 2 || group.VCount >= 3) && !candidates.Contains(group)) candidates.Add(group);
    }

    static bool Chains(BoardModel b, int colour, int col, int row)
    {
        if (!b.HasPiece(col, row)) return false;
        ref var p = ref b.At(col, row).Piece;
        return p.Color == colour && p.Kind is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT);
    }

    static Group Merge(BoardModel b, Group first, Group second, IPlanRandom random)
    {
        var m = new Group
        {
            HCount = first.HCount + second.HCount - 1,
            VCount = first.VCount + second.VCount - 1,
        };
        m.Cells.AddRange(first.Cells);
        m.Cells.AddRange(second.Cells);
        m.Earned = Earns(b, m, random);
        return m;
    }

    /// <summary>Five in a line: colour bomb; a row and a column of three: package; four: striped, oriented by the last swap.</summary>
    public static ItemsTypes Earns(BoardModel b, Group group, IPlanRandom random)
    {
        if (group.HCount > 4 || group.VCount > 4) return ItemsTypes.BOMB;
        if (group.HCount >= 3 && group.VCount >= 3) return ItemsTypes.PACKAGE;
        if (group.HCount >= 4 || group.VCount >= 4)
        {
            if (b.Dragged.HasValue)
            {
                var dragged = b.DraggedPiece;
                return MathF.Abs(dragged.MoveX) > MathF.Abs(dragged.MoveY)
                    ? ItemsTypes.HORIZONTAL_STRIPPED
                    : ItemsTypes.VERTICAL_STRIPPED;
            }
            return random.Range(0, 2) == 0 ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
        }
        return ItemsTypes.NONE;
    }

    /// <summary>The cell of the piece the player moved when it belongs to the group, else a random one (a cell listed twice counts twice).</summary>
    static Cell MarkedCell(BoardModel b, Group group, IPlanRandom random)
    {
        var picked = group.Cells[random.Range(0, group.Cells.Count)];
        if (b.Dragged is not { } moved) return picked;
        bool standing = b.DraggedStands;
        if (b.DraggedPiece.Color != b.At(picked).Piece.Color)
        {
            if (b.Switched is not { } switched) return picked;
            moved = switched;
            standing = b.SwitchedStands;
        }
        // A moved piece that has left its cell (it is being destroyed) is in no group.
        return standing && group.Cells.Contains(moved) ? moved : picked;
    }
}
