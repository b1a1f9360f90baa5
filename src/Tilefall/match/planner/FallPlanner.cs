namespace Tilefall;

/// <summary>
/// Where pieces go when cells empty: the straight falls, the diagonal slides, which cells the refill fills and which
/// ingredients have arrived. Each call changes the board it is given and lists every one-cell step in the order made,
/// so the scene can replay them on its pieces.
/// </summary>
public static class FallPlanner
{
    /// <summary>Scans of the board per fall; each moves every piece at most one cell, which covers any board.</summary>
    public const int FallScans = 20;

    /// <summary>Drops every piece that has room below it, through holes, never into a cell that takes no piece.</summary>
    public static void Fall(BoardModel b, List<(Cell From, Cell To)> moves)
    {
        for (int scan = 0; scan < FallScans; scan++)
            // Bottom up, so a piece that moved is not met again in the same scan.
            for (int col = 0; col < b.Cols; col++)
                for (int row = b.Rows - 1; row >= 0; row--)
                    if (b.Exists(col, row)) FallStep(b, col, row, moves);
    }

    static void FallStep(BoardModel b, int col, int row, List<(Cell From, Cell To)> moves)
    {
        if (!b.At(col, row).HasPiece) return;
        int to = row + 1;
        while (b.Exists(col, to) && b.At(col, to).Type == SquareTypes.NONE) to++;
        if (!b.Exists(col, to)) return;
        ref var target = ref b.At(col, to);
        // The cell being left is not asked: a piece under a wire falls like any other.
        if (!CellRules.CanGoInto(target.Type) || target.HasPiece) return;
        Move(b, new Cell(col, row), new Cell(col, to), moves);
    }

    /// <summary>
    /// One pass of diagonal slides over the settled board: a piece slides down-right, else down-left, into a free cell.
    /// A piece still falling does not slide, nor does one that slid in this pass. True if any slid.
    /// </summary>
    public static bool Slides(BoardModel b, List<(Cell From, Cell To)> moves)
    {
        bool any = false;
        for (int col = 0; col < b.Cols; col++)
            for (int row = b.Rows - 1; row >= 0; row--)
            {
                if (!b.Exists(col, row)) continue;
                ref var cell = ref b.At(col, row);
                if (cell.Type == SquareTypes.NONE || !cell.HasPiece) continue;
                if (Slide(b, col, row, moves)) any = true;
            }
        return any;
    }

    static bool Slide(BoardModel b, int col, int row, List<(Cell From, Cell To)> moves)
    {
        if (row == b.Rows - 1 || b.At(col, row).Piece.Falling) return false;
        if (col < b.Cols - 1 && TrySlide(b, col, row, col + 1, moves)) return true;
        return col > 0 && TrySlide(b, col, row, col - 1, moves);
    }

    static bool TrySlide(BoardModel b, int col, int row, int toCol, List<(Cell From, Cell To)> moves)
    {
        if (!b.Exists(toCol, row + 1)) return false;
        ref var target = ref b.At(toCol, row + 1);
        if (!CellRules.CanGoInto(target.Type) || target.HasPiece) return false;
        Move(b, new Cell(col, row), new Cell(toCol, row + 1), moves);
        b.At(toCol, row + 1).Piece.Falling = true;
        return true;
    }

    static void Move(BoardModel b, Cell from, Cell to, List<(Cell From, Cell To)> moves)
    {
        ref var source = ref b.At(from);
        ref var target = ref b.At(to);
        target.HasPiece = true;
        target.Piece = source.Piece;
        source.HasPiece = false;
        source.Piece = default;
        moves.Add((from, to));
    }

    /// <summary>Every piece reaches its cell: none is falling and none counts as new any more, as when the falls have ended.</summary>
    public static void Land(BoardModel b)
    {
        for (int row = 0; row < b.Rows; row++)
            for (int col = 0; col < b.Cols; col++)
            {
                ref var cell = ref b.At(col, row);
                cell.Piece.Falling = false;
                cell.Piece.New = false;
            }
    }

    /// <summary>The ingredients standing on the lowest cell of their column that is not a hole: they have arrived.</summary>
    public static List<Cell> BottomIngredients(BoardModel b)
    {
        var list = new List<Cell>();
        for (int col = 0; col < b.Cols; col++)
            for (int row = b.Rows - 1; row >= 0; row--)
            {
                if (!b.Exists(col, row) || b.At(col, row).Type == SquareTypes.NONE) continue;
                ref var cell = ref b.At(col, row);
                if (cell.HasPiece && cell.Piece.Kind == ItemsTypes.INGREDIENT) list.Add(new Cell(col, row));
                break;
            }
        return list;
    }

    /// <summary>
    /// The empty cells that get a new piece, columns left to right, each from the bottom up. Pieces dropping in
    /// (<paramref name="falling"/>) come from the top, so cells under a solid block are left to the slides.
    /// </summary>
    public static List<Cell> RefillCells(BoardModel b, bool falling)
    {
        var list = new List<Cell>();
        for (int col = 0; col < b.Cols; col++)
            for (int row = b.Rows - 1; row >= 0; row--)
            {
                if (!b.Exists(col, row)) continue;
                ref var cell = ref b.At(col, row);
                if (!CellRules.CanGoInto(cell.Type) || cell.HasPiece) continue;
                if (falling && SolidAbove(b, col, row)) continue;
                list.Add(new Cell(col, row));
            }
        return list;
    }

    /// <summary>A solid, indestructible or thriving block in this column at this row or above it.</summary>
    public static bool SolidAbove(BoardModel b, int col, int row)
    {
        for (int r = row; r >= 0; r--)
            if (b.Exists(col, r) && Shades(b.At(col, r).Type))
                return true;
        return false;
    }

    /// <summary>A block of this kind keeps pieces dropping in from the top out of the cells below it.</summary>
    public static bool Shades(SquareTypes type) => type is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING;
}
