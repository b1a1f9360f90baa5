namespace Tilefall;

/// <summary>
/// What a destroyed piece takes with it, read from the board: the pieces a striped piece or a package hits, the
/// obstacle layers a destroyed piece knocks off, a colour's pieces, a sweep's column. It names cells and changes
/// nothing but what <see cref="HitLayer"/> is given; the scene and the planner each apply the answer their own way.
/// </summary>
public static class DestroyPlanner
{
    /// <summary>
    /// The pieces a striped piece on <paramref name="at"/> hits: its row (or column), left to right (top to bottom).
    /// Colour bombs and ingredients are never hit by an effect.
    /// </summary>
    public static List<Cell> Line(BoardModel b, Cell at, bool horizontal)
    {
        var cells = new List<Cell>(horizontal ? b.Cols : b.Rows);
        if (horizontal)
        {
            for (int col = 0; col < b.Cols; col++)
                if (Hit(b, col, at.Row)) cells.Add(new Cell(col, at.Row));
        }
        else
        {
            for (int row = 0; row < b.Rows; row++)
                if (Hit(b, at.Col, row)) cells.Add(new Cell(at.Col, row));
        }
        return cells;
    }

    /// <summary>The solid and thriving blocks along the same row (or column) that lose a layer to the stripe, in the same order.</summary>
    public static List<Cell> LineObstacles(BoardModel b, Cell at, bool horizontal)
    {
        var cells = new List<Cell>();
        int n = horizontal ? b.Cols : b.Rows;
        for (int k = 0; k < n; k++)
        {
            var cell = horizontal ? new Cell(k, at.Row) : new Cell(at.Col, k);
            if (!b.InBounds(cell.Col, cell.Row)) continue;
            ref var c = ref b.At(cell);
            if (c.Exists && IsObstacle(c.Type) && c.Layers > 0) cells.Add(cell);
        }
        return cells;
    }

    /// <summary>
    /// The 3 × 3 cells centred on <paramref name="at"/>, row by row, whether or not a piece stands there. At the rim
    /// the block is clamped onto the board, so a rim cell is listed more than once.
    /// </summary>
    public static List<Cell> Around(BoardModel b, Cell at)
    {
        var cells = new List<Cell>(9);
        for (int row = at.Row - 1; row <= at.Row + 1; row++)
            for (int col = at.Col - 1; col <= at.Col + 1; col++)
            {
                var cell = new Cell(Math.Clamp(col, 0, b.Cols - 1), Math.Clamp(row, 0, b.Rows - 1));
                if (b.Exists(cell.Col, cell.Row)) cells.Add(cell);
            }
        return cells;
    }

    /// <summary>The pieces a package on <paramref name="at"/> hits: its <see cref="Around"/> block's, repeats kept, bombs and ingredients left out.</summary>
    public static List<Cell> Block(BoardModel b, Cell at)
    {
        var cells = new List<Cell>(9);
        foreach (var cell in Around(b, at))
            if (Hit(b, cell.Col, cell.Row)) cells.Add(cell);
        return cells;
    }

    /// <summary>Every piece of <paramref name="colour"/> on the board, whatever its kind, row by row.</summary>
    public static List<Cell> Colour(BoardModel b, int colour)
    {
        var cells = new List<Cell>();
        for (int row = 0; row < b.Rows; row++)
            for (int col = 0; col < b.Cols; col++)
                if (b.HasPiece(col, row) && b.At(col, row).Piece.Color == colour) cells.Add(new Cell(col, row));
        return cells;
    }

    /// <summary>Every piece of one column, top to bottom, whatever its kind: one step of two colour bombs' sweep.</summary>
    public static List<Cell> Sweep(BoardModel b, int col)
    {
        var cells = new List<Cell>(b.Rows);
        for (int row = 0; row < b.Rows; row++)
            if (b.HasPiece(col, row)) cells.Add(new Cell(col, row));
        return cells;
    }

    /// <summary>
    /// Two colour bombs sweep right from their column and left from the one before it, a column a step; true when
    /// the right-hand sweep is the one that ends last, and so starts the cascade.
    /// </summary>
    public static bool RightSweepEndsLast(int cols, int col) => cols - 1 - col >= col;

    /// <summary>
    /// The cells that lose a layer when the piece on <paramref name="at"/> goes, in the order they lose it: the solid
    /// and thriving blocks next to it (below, above, left, right), then its own cell. An indestructible cell takes
    /// nothing, and a solid or thriving cell hit itself passes nothing on.
    /// </summary>
    public static List<Cell> LayerHits(BoardModel b, Cell at)
    {
        var cells = new List<Cell>(5);
        ref var own = ref b.At(at);
        if (own.Type == SquareTypes.UNDESTROYABLE) return cells;
        if (!IsObstacle(own.Type))
        {
            Neighbour(b, at.Col, at.Row + 1, cells);
            Neighbour(b, at.Col, at.Row - 1, cells);
            Neighbour(b, at.Col - 1, at.Row, cells);
            Neighbour(b, at.Col + 1, at.Row, cells);
        }
        if (own.Layers > 0) cells.Add(at);
        return cells;
    }

    /// <summary>
    /// One layer off a cell: a stack of two or more leaves a block, the last layer leaves a plain cell. A cell with no
    /// layer, or an indestructible one, stays as it is.
    /// </summary>
    public static void HitLayer(ref CellState c)
    {
        if (c.Layers == 0 || c.Type == SquareTypes.UNDESTROYABLE) return;
        if (c.Layers >= 2) c.Type = SquareTypes.BLOCK;
        c.Layers--;
        if (c.Layers == 0) c.Type = SquareTypes.EMPTY;
    }

    /// <summary>What a piece requested by a colour bomb's pair turns into: striped pieces each get a direction at random.</summary>
    public static ItemsTypes TurnKind(ItemsTypes into, IPlanRandom random) =>
        into is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED
            ? random.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED
            : into;

    /// <summary>
    /// What a colour bomb on <paramref name="bomb"/> does with <paramref name="other"/>: a plain piece's colour goes,
    /// a striped piece's or a package's colour turns into its kind, a second bomb starts the sweep from the first
    /// one's column; with an ingredient nothing happens and the bomb stays.
    /// </summary>
    public static PairEffect ColourBomb(Cell bomb, in PieceState other)
    {
        var pair = other.Kind switch
        {
            ItemsTypes.NONE => SwapPair.ColourBombAndPiece,
            ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED => SwapPair.ColourBombAndStriped,
            ItemsTypes.PACKAGE => SwapPair.ColourBombAndPackage,
            ItemsTypes.BOMB => SwapPair.TwoColourBombs,
            _ => SwapPair.None,
        };
        var effect = new PairEffect(pair);
        if (pair == SwapPair.None) return effect;
        effect.Bomb = bomb;
        switch (pair)
        {
            case SwapPair.ColourBombAndPiece:
                effect.Colour = other.Color;
                break;
            case SwapPair.ColourBombAndStriped:
                effect.Colour = other.Color;
                effect.ColourInto = ItemsTypes.HORIZONTAL_STRIPPED;
                break;
            case SwapPair.ColourBombAndPackage:
                effect.Colour = other.Color;
                effect.ColourInto = ItemsTypes.PACKAGE;
                break;
            case SwapPair.TwoColourBombs:
                effect.SweepColumn = bomb.Col;
                break;
        }
        return effect;
    }

    /// <summary>
    /// What the special pair <paramref name="pair"/> sets off, read from the board just after the swap: the dragged
    /// piece on <paramref name="dragged"/>, the other one on <paramref name="other"/> (the dragged piece's old cell).
    /// </summary>
    public static PairEffect Pair(BoardModel b, SwapPair pair, Cell dragged, Cell other)
    {
        switch (pair)
        {
            case SwapPair.ColourBombAndPiece:
            case SwapPair.ColourBombAndStriped:
            case SwapPair.ColourBombAndPackage:
            case SwapPair.TwoColourBombs:
                // With two bombs the dragged one goes off; the other is taken by the sweep.
                bool draggedIsBomb = b.At(dragged).Piece.Kind == ItemsTypes.BOMB;
                var bomb = draggedIsBomb ? dragged : other;
                return ColourBomb(bomb, b.At(draggedIsBomb ? other : dragged).Piece);
            case SwapPair.TwoStriped:
                return new PairEffect(pair) { Plain = other, Cross = dragged };
            case SwapPair.StripedAndPackage:
            {
                var package = b.At(dragged).Piece.Kind == ItemsTypes.PACKAGE ? dragged : other;
                var effect = new PairEffect(pair);
                // The package's block turns striped, one way and the other in turn, the package itself among it.
                bool horizontal = true;
                foreach (var cell in Block(b, package))
                {
                    effect.Turns.Add((cell, horizontal ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED));
                    horizontal = !horizontal;
                }
                effect.Packages.Add(package);
                return effect;
            }
            case SwapPair.TwoPackages:
            {
                var effect = new PairEffect(pair);
                // Every block around a piece of the other package's block: bombs and ingredients centre one too.
                foreach (var centre in Around(b, other))
                    if (b.At(centre).HasPiece) effect.Goes.AddRange(Block(b, centre));
                effect.Packages.Add(dragged);
                effect.Packages.Add(other);
                return effect;
            }
            default:
                return new PairEffect(SwapPair.None);
        }
    }

    static bool Hit(BoardModel b, int col, int row) =>
        b.HasPiece(col, row) && b.At(col, row).Piece.Kind is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT);

    static bool IsObstacle(SquareTypes type) => type is SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING;

    static void Neighbour(BoardModel b, int col, int row, List<Cell> cells)
    {
        if (!b.Exists(col, row)) return;
        ref var c = ref b.At(col, row);
        if (IsObstacle(c.Type) && c.Layers > 0) cells.Add(new Cell(col, row));
    }
}

/// <summary>
/// What two special pieces swapped together (or a colour bomb and the piece it goes off against) set off, in the
/// order the game plays it: the colour bomb's colour, the two striped pieces' cross, the package's block turning
/// striped, what the packages take, the packages exploding. Cells name the pieces as they stand when it is read;
/// the chains those pieces start are each piece's own (<see cref="DestroyPlanner"/>).
/// </summary>
public sealed class PairEffect
{
    public PairEffect(SwapPair pair) => Pair = pair;

    public SwapPair Pair { get; }

    /// <summary>The colour bomb that goes off and then goes itself, without score.</summary>
    public Cell? Bomb { get; set; }

    /// <summary>The colour the bomb takes, -1 when none: its pieces go, or turn into <see cref="ColourInto"/>.</summary>
    public int Colour { get; set; } = -1;

    /// <summary>
    /// What the bomb's colour turns into: NONE when its pieces go (see <see cref="DestroyPlanner.Colour"/>), a package,
    /// or striped, each piece's direction drawn as it turns (<see cref="DestroyPlanner.TurnKind"/>).
    /// </summary>
    public ItemsTypes ColourInto { get; set; }

    /// <summary>The first column of two bombs' sweep (<see cref="DestroyPlanner.Sweep"/>), -1 when none.</summary>
    public int SweepColumn { get; set; } = -1;

    /// <summary>Of two striped pieces, the other one: it turns plain before the lines go.</summary>
    public Cell? Plain { get; set; }

    /// <summary>Of two striped pieces, the dragged one: its row goes, then its column.</summary>
    public Cell? Cross { get; set; }

    /// <summary>Pieces that take a kind at once, in order; a piece listed twice ends with its later kind.</summary>
    public List<(Cell Cell, ItemsTypes Kind)> Turns { get; } = new();

    /// <summary>Pieces the pair destroys, in order, repeats kept (a piece goes once).</summary>
    public List<Cell> Goes { get; } = new();

    /// <summary>Packages that explode after that, in order.</summary>
    public List<Cell> Packages { get; } = new();
}
