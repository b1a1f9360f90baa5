namespace Tilefall;

/// <summary>
/// Where the recolouring lands in the game: each colour is shown as it is chosen, and the level may turn the piece
/// into one of its ingredients instead (the level's goals draw that chance, the board does not know them).
/// </summary>
public interface IRecolourTarget
{
    /// <summary>The piece on <paramref name="at"/> takes <paramref name="colour"/>; true if it became an ingredient instead.</summary>
    bool Take(Cell at, int colour);
}

/// <summary>The colours of new pieces: one that breaks no line with its neighbours, and the recolouring of lines the refill made.</summary>
public static class RefillColours
{
    /// <summary>
    /// A colour below <paramref name="colourLimit"/> other than <paramref name="except"/> and the given neighbours'
    /// colours. The first draw is always made; when every colour is excluded it is the answer, excluded or not.
    /// </summary>
    public static int Choose(int colourLimit, int except, int? left, int? right, int? below, IPlanRandom r)
    {
        Span<int> candidates = colourLimit is > 0 and <= 16 ? stackalloc int[colourLimit] : new int[Math.Max(0, colourLimit)];
        int count = 0;
        for (int c = 0; c < colourLimit; c++)
            if (c != except && c != left && c != right && c != below) candidates[count++] = c;
        int chosen = r.Range(0, colourLimit);
        if (count > 0) chosen = candidates[r.Range(0, count)];
        return chosen;
    }

    /// <summary>
    /// Puts a new piece on each of <paramref name="cells"/> in turn, as the refill makes them, each choosing its
    /// colour against the pieces already there: one made later has no colour yet when an earlier one chooses.
    /// The draws are the colour's only; a level with ingredient goals or a clock draws more for each piece.
    /// </summary>
    public static void ColourNew(BoardModel b, List<Cell> cells, IPlanRandom r)
    {
        foreach (var cell in cells)
        {
            Neighbours(b, cell, out var left, out var right, out var below);
            int colour = Choose(b.ColourLimit, -1, left, right, below, r);
            ref var c = ref b.At(cell);
            c.HasPiece = true;
            c.Piece = new PieceState { Color = colour, New = true };
        }
    }

    /// <summary>
    /// The neighbours a new piece on <paramref name="at"/> must not match: left (only from the third column on, and only
    /// on a cell a piece may enter), right and below (only where the piece may leave its cell).
    /// </summary>
    public static void Neighbours(BoardModel b, Cell at, out int? left, out int? right, out int? below)
    {
        int col = at.Col, row = at.Row;
        left = right = below = null;
        if (b.HasPiece(col - 1, row) && LooksLeft(col, b.At(col - 1, row).Type)) left = b.At(col - 1, row).Piece.Color;
        if (b.HasPiece(col + 1, row) && LooksRight(col, b.Cols, b.At(col + 1, row).Type)) right = b.At(col + 1, row).Piece.Color;
        if (b.HasPiece(col, row + 1) && LooksBelow(b.At(col, row + 1).Type)) below = b.At(col, row + 1).Piece.Color;
    }

    /// <summary>Whether a new piece in column <paramref name="col"/> looks at its left neighbour's cell of this kind.</summary>
    public static bool LooksLeft(int col, SquareTypes left) => col >= 2 && CellRules.CanGoInto(left);

    /// <summary>Whether a new piece in column <paramref name="col"/> of <paramref name="cols"/> looks at its right neighbour's cell of this kind.</summary>
    public static bool LooksRight(int col, int cols, SquareTypes right) => col < cols - 1 && CellRules.CanGoOut(right);

    /// <summary>Whether a new piece looks at the cell of this kind below it.</summary>
    public static bool LooksBelow(SquareTypes below) => CellRules.CanGoOut(below);

    /// <summary>
    /// One round of recolouring: every line on the board (new pieces only while <see cref="BoardModel.OnlyNew"/>)
    /// gives its plain pieces new colours, each avoiding its own colour plus its number among the line's plain
    /// pieces. Special pieces keep cell, kind and colour; a piece about to become a special keeps its colour.
    /// The recoloured cells are appended to <paramref name="changed"/> in the order recoloured (a crossing piece
    /// twice). False when there was nothing to recolour: the caller repeats until then.
    /// </summary>
    public static bool Recolour(BoardModel b, IPlanRandom r, List<Cell> changed, IRecolourTarget? target = null)
    {
        var lines = LineSearch.Matches(b);
        bool recoloured = false;
        foreach (var line in lines)
        {
            int k = 0;
            foreach (var cell in line)
            {
                ref var piece = ref b.At(cell).Piece;
                if (piece.Kind != ItemsTypes.NONE) continue;
                Neighbours(b, cell, out var left, out var right, out var below);
                int colour = Choose(b.ColourLimit, piece.Color + k++, left, right, below, r);
                bool ingredient = target?.Take(cell, colour) ?? false;
                if (piece.Next is not (ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.PACKAGE or ItemsTypes.BOMB))
                {
                    if (ingredient)
                    {
                        piece.Color = BoardModel.IngredientColor;
                        piece.Kind = ItemsTypes.INGREDIENT;
                    }
                    else piece.Color = colour;
                }
                changed.Add(cell);
                recoloured = true;
            }
        }
        return recoloured;
    }
}
