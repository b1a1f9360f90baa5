namespace Tilefall;

/// <summary>
/// The straight lines of one colour on a board: the around search through one cell and the scan of the whole board.
/// </summary>
public static class LineSearch
{
    /// <summary>
    /// Every line of at least <paramref name="min"/> pieces, found from start cells column by column, top to bottom.
    /// A piece visited by an earlier search is never a start cell; a crossing piece can still sit in two lines.
    /// </summary>
    public static List<List<Cell>> Matches(BoardModel b, FindSeparating s = FindSeparating.NONE, int min = 3)
    {
        var found = new List<List<Cell>>();
        var visited = new bool[b.Cols * b.Rows];
        for (int col = 0; col < b.Cols; col++)
            for (int row = 0; row < b.Rows; row++)
            {
                if (!b.Exists(col, row)) continue;
                if (b.At(col, row).HasPiece && visited[row * b.Cols + col]) continue;
                var line = Around(b, new Cell(col, row), s, min, visited);
                if (line.Count >= min) found.Add(line);
            }
        return found;
    }

    /// <summary>
    /// The line through the piece on <paramref name="at"/> with at least <paramref name="min"/> pieces, or an empty list.
    /// With <see cref="FindSeparating.NONE"/> a long enough column wins over the row: the result is always one straight line.
    /// The cells come from the start outwards, the whole upper (left) arm before the lower (right) one.
    /// </summary>
    public static List<Cell> Around(BoardModel b, Cell at, FindSeparating s = FindSeparating.NONE, int min = 3) =>
        Around(b, at, s, min, null);

    static List<Cell> Around(BoardModel b, Cell at, FindSeparating s, int min, bool[]? visited)
    {
        var run = new List<Cell>();
        if (!b.HasPiece(at.Col, at.Row)) return run;
        int colour = b.At(at).Piece.Color;
        if (s != FindSeparating.HORIZONTAL)
        {
            Walk(b, at, colour, run, 0, 1);
            Mark(b, run, visited);
            if (run.Count < min) run.Clear();
        }
        if (s != FindSeparating.VERTICAL)
        {
            Walk(b, at, colour, run, 1, 0);
            Mark(b, run, visited);
            if (run.Count < min) run.Clear();
        }
        return run;
    }

    /// <summary>The start, then its partners towards the top (left), then towards the bottom (right).</summary>
    static void Walk(BoardModel b, Cell at, int colour, List<Cell> run, int dc, int dr)
    {
        // A column kept before the row leaves the start in the run: the row is not searched then.
        if (!Partner(b, at.Col, at.Row, colour) || run.Contains(at)) return;
        run.Add(at);
        for (int c = at.Col - dc, r = at.Row - dr; Partner(b, c, r, colour); c -= dc, r -= dr) run.Add(new Cell(c, r));
        for (int c = at.Col + dc, r = at.Row + dr; Partner(b, c, r, colour); c += dc, r += dr) run.Add(new Cell(c, r));
    }

    static void Mark(BoardModel b, List<Cell> run, bool[]? visited)
    {
        if (visited == null) return;
        foreach (var cell in run) visited[cell.Row * b.Cols + cell.Col] = true;
    }

    static bool Partner(BoardModel b, int col, int row, int colour) =>
        b.HasPiece(col, row) && IsPartner(b.At(col, row).Piece, colour, b.OnlyNew);

    /// <summary>
    /// A piece that counts in a line of <paramref name="color"/>: not being destroyed, neither colour bomb nor
    /// ingredient, and while the search is limited to new pieces, a new one.
    /// </summary>
    public static bool IsPartner(in PieceState p, int color, bool onlyNew) =>
        !p.Destroying && p.Color == color && p.Kind is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT) && (!onlyNew || p.New);
}
