namespace Tilefall;

/// <summary>Which way a line runs.</summary>
public enum LineAxis : byte
{
    None,
    /// <summary>Down a column, from its top cell.</summary>
    Column,
    /// <summary>Along a row, from its left cell.</summary>
    Row,
}

/// <summary>
/// One straight line of a colour that a swap would make: <see cref="Length"/> cells from (<see cref="Col"/>,
/// <see cref="Row"/>), its top or left end, down or to the right. Length 0 means no line.
/// </summary>
public readonly struct SwapLine
{
    public readonly LineAxis Axis;
    public readonly int Col, Row, Length;

    public SwapLine(LineAxis axis, int col, int row, int length)
    {
        Axis = axis;
        Col = col;
        Row = row;
        Length = length;
    }

    public bool Exists => Length > 0;

    /// <summary>Cell <paramref name="k"/> of the line, 0 being the top or left end.</summary>
    public (int col, int row) Cell(int k) => Axis == LineAxis.Column ? (Col, Row + k) : (Col + k, Row);

    public bool Contains(int col, int row) => Axis switch
    {
        LineAxis.Column => col == Col && row >= Row && row < Row + Length,
        LineAxis.Row => row == Row && col >= Col && col < Col + Length,
        _ => false,
    };

    public override string ToString() => Exists ? $"{Axis} of {Length} from {Col},{Row}" : "no line";
}

/// <summary>The effect two special pieces swapped together set off, whether or not they make a line.</summary>
public enum SwapPair : byte
{
    None,
    /// <summary>Every piece of the plain piece's colour is destroyed.</summary>
    ColourBombAndPiece,
    /// <summary>Every piece of the striped piece's colour turns striped.</summary>
    ColourBombAndStriped,
    /// <summary>Every piece of the package's colour turns into a package.</summary>
    ColourBombAndPackage,
    /// <summary>The whole board is swept, column by column; the sweep starts the cascade itself.</summary>
    TwoColourBombs,
    /// <summary>The row and the column through the target cell are cleared.</summary>
    TwoStriped,
    /// <summary>The package's 3 × 3 block turns striped and explodes.</summary>
    StripedAndPackage,
    /// <summary>The 5 × 5 block around the dragged piece's old cell goes, then both packages explode.</summary>
    TwoPackages,
}

/// <summary>
/// What dragging the piece on <see cref="From"/> onto <see cref="To"/> would do, judged on the board as it stands
/// without touching it: the line each piece would make at its new cell (the same around search the game runs,
/// a long enough column winning over the row), the pair bonuses, and the special pair. The swap routine and the
/// bots decide with it, so both always agree. A struct and no allocation: cheap enough to try every move of a board.
/// </summary>
public readonly partial struct SwapEvaluation
{
    const int MinLine = 3;

    /// <summary>The dragged piece's cell, and the neighbour it is dragged onto.</summary>
    public readonly Cell From, To;
    /// <summary>The dragged piece (on <see cref="From"/> now) and the other piece (on <see cref="To"/> now).</summary>
    public readonly PieceState Dragged, Other;
    /// <summary>The line the dragged piece would make at <see cref="To"/>.</summary>
    public readonly SwapLine DraggedLine;
    /// <summary>The line the other piece would make at <see cref="From"/>.</summary>
    public readonly SwapLine OtherLine;
    /// <summary>Both line lengths plus one for a colour bomb with a non-ingredient and one for two special kinds; 0 for two ingredients.</summary>
    public readonly int MatchesHere;
    public readonly SwapPair Pair;

    SwapEvaluation(BoardModel b, Cell from, Cell to)
    {
        From = from;
        To = to;
        Dragged = b.At(from).Piece;
        Other = b.At(to).Piece;
        DraggedLine = LineAt(b, to, Dragged, from, to);
        OtherLine = LineAt(b, from, Other, from, to);
        MatchesHere = DraggedLine.Length + OtherLine.Length;
        var x = Dragged.Kind;
        var y = Other.Kind;
        if (x == ItemsTypes.BOMB && y != ItemsTypes.INGREDIENT || y == ItemsTypes.BOMB && x != ItemsTypes.INGREDIENT)
            MatchesHere++;
        if (x != ItemsTypes.NONE && y != ItemsTypes.NONE) MatchesHere++;
        if (x == ItemsTypes.INGREDIENT && y == ItemsTypes.INGREDIENT) MatchesHere = 0;
        Pair = PairOf(x, y);
    }

    /// <summary>
    /// The evaluation of a swap of the pieces on two neighbouring cells; null when either cell has no piece.
    /// Whether the player could start it at all (cages, pieces being destroyed) is <see cref="CanStart(BoardModel, Cell, Cell)"/>.
    /// </summary>
    public static SwapEvaluation? Of(BoardModel b, Cell from, Cell to) =>
        !b.HasPiece(from.Col, from.Row) || !b.HasPiece(to.Col, to.Row) ? null : new SwapEvaluation(b, from, to);

    /// <summary>Both cells hold a piece that is not being destroyed, and neither is caged: a drag could swap them.</summary>
    public static bool CanStart(BoardModel b, Cell from, Cell to) =>
        b.HasPiece(from.Col, from.Row) && !b.At(from).Piece.Destroying &&
        b.HasPiece(to.Col, to.Row) && !b.At(to).Piece.Destroying &&
        b.At(from).Type != SquareTypes.WIREBLOCK && b.At(to).Type != SquareTypes.WIREBLOCK;

    public int DraggedCount => DraggedLine.Length;
    public int OtherCount => OtherLine.Length;

    /// <summary>An ingredient is one of the two pieces (special pairs never go off then).</summary>
    public bool WithIngredient => Dragged.Kind == ItemsTypes.INGREDIENT || Other.Kind == ItemsTypes.INGREDIENT;

    /// <summary>
    /// The dragged piece's line is the one that earns the special piece (longer than 3, the other's shorter than 4);
    /// otherwise the other piece counts as the moved one.
    /// </summary>
    public bool DraggedMakesSpecial => DraggedCount > 3 && OtherCount < 4;

    /// <summary>
    /// The game keeps the swap: a line or a pair bonus (or the hand boost armed), and with an ingredient involved
    /// lines worth at least 3 even with the hand boost.
    /// </summary>
    public bool IsKept(bool handBoost) =>
        (MatchesHere > 0 || OtherCount > 0 || handBoost) &&
        (!WithIngredient || MatchesHere + OtherCount >= MinLine);

    /// <summary>Whether a piece would stand on (<paramref name="col"/>, <paramref name="row"/>) after the swap, and which.</summary>
    public bool PieceAt(BoardModel b, int col, int row, out PieceState piece)
    {
        var cell = new Cell(col, row);
        var source = cell == To ? From : cell == From ? To : cell;
        if (!b.HasPiece(source.Col, source.Row))
        {
            piece = default;
            return false;
        }
        piece = b.At(source).Piece;
        return true;
    }

    static SwapPair PairOf(ItemsTypes a, ItemsTypes b)
    {
        if (a == ItemsTypes.INGREDIENT || b == ItemsTypes.INGREDIENT) return SwapPair.None;
        if (a == ItemsTypes.BOMB && b == ItemsTypes.BOMB) return SwapPair.TwoColourBombs;
        if (a == ItemsTypes.BOMB || b == ItemsTypes.BOMB)
            return (a == ItemsTypes.BOMB ? b : a) switch
            {
                ItemsTypes.NONE => SwapPair.ColourBombAndPiece,
                ItemsTypes.PACKAGE => SwapPair.ColourBombAndPackage,
                _ => SwapPair.ColourBombAndStriped,
            };
        bool stripedA = IsStriped(a), stripedB = IsStriped(b);
        if (stripedA && stripedB) return SwapPair.TwoStriped;
        if (stripedA && b == ItemsTypes.PACKAGE || stripedB && a == ItemsTypes.PACKAGE) return SwapPair.StripedAndPackage;
        if (a == ItemsTypes.PACKAGE && b == ItemsTypes.PACKAGE) return SwapPair.TwoPackages;
        return SwapPair.None;
    }

    internal static bool IsStriped(ItemsTypes t) => t is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED;

    /// <summary>The around search of <see cref="LineSearch.Around"/> for <paramref name="piece"/> standing on <paramref name="at"/>, with the two cells swapped.</summary>
    static SwapLine LineAt(BoardModel b, Cell at, in PieceState piece, Cell from, Cell to)
    {
        if (!LineSearch.IsPartner(piece, piece.Color, b.OnlyNew)) return default;
        int color = piece.Color;
        int up = Run(b, at, 0, -1, color, from, to), down = Run(b, at, 0, 1, color, from, to);
        if (1 + up + down >= MinLine) return new SwapLine(LineAxis.Column, at.Col, at.Row - up, 1 + up + down);
        int left = Run(b, at, -1, 0, color, from, to), right = Run(b, at, 1, 0, color, from, to);
        if (1 + left + right >= MinLine) return new SwapLine(LineAxis.Row, at.Col - left, at.Row, 1 + left + right);
        return default;
    }

    /// <summary>Partners of <paramref name="color"/> in a row from <paramref name="at"/> (not counting it) in one direction, the two cells swapped.</summary>
    public static int Run(BoardModel b, Cell at, int dc, int dr, int color, Cell from, Cell to)
    {
        int n = 0;
        for (int c = at.Col + dc, r = at.Row + dr; b.Exists(c, r); c += dc, r += dr)
        {
            var cell = new Cell(c, r);
            var source = cell == to ? from : cell == from ? to : cell;
            if (!b.HasPiece(source.Col, source.Row) || !LineSearch.IsPartner(b.At(source).Piece, color, b.OnlyNew)) break;
            n++;
        }
        return n;
    }

    public override string ToString() =>
        $"{From}>{To}: dragged {DraggedLine}, other {OtherLine}, here {MatchesHere}, pair {Pair}";
}
