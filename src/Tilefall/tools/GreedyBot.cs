namespace Tilefall;

/// <summary>
/// Picks a move the way a reasonable player does: looks at every possible swap and judges its immediate effect on
/// the board as it stands (the lines it makes, the special piece it earns or sets off, goal pieces in those lines,
/// an ingredient brought down, block layers and obstacles hit), then plays the best with a little chance so games
/// differ. It does not look ahead at what falls in afterwards: neither does a player at a glance.
/// </summary>
public static class GreedyBot
{
    // Weights of one effect, in "plain pieces cleared". Tuned so goal work beats a bigger but aimless line,
    // and a special piece earned beats a goal piece or two.
    const float Piece = 1f;
    const float GoalPiece = 3f;
    const float BlockLayer = 3f;
    const float Wire = 2f;
    const float NeighbourBlock = 2.5f;
    const float ThrivingBlock = 3.5f;
    const float IngredientRow = 5f;
    const float EarnStriped = 4f;
    const float EarnPackage = 5f;
    const float EarnBomb = 9f;
    /// <summary>Spread of the chance added to each move's value: moves within it of the best are picked almost evenly.</summary>
    const float Noise = 1.5f;

    /// <summary>The chosen move among the possible ones, or null when there are none.</summary>
    public static (Square from, Square to)? Choose(LevelManager lm, IReadOnlyList<(Square from, Square to)> moves, Random random)
    {
        var goals = Goals.Of(lm);
        var board = lm.BoardModel();
        (Square, Square)? best = null;
        float bestValue = float.MinValue;
        foreach (var (from, to) in moves)
        {
            if (SwapEvaluation.Of(board, new Cell(from.col, from.row), new Cell(to.col, to.row)) is not { } swap) continue;
            float value = Value(board, swap, goals) + (float)random.NextDouble() * Noise;
            if (value > bestValue)
            {
                bestValue = value;
                best = (from, to);
            }
        }
        return best;
    }

    /// <summary>What the level still asks for, read once per choice.</summary>
    readonly struct Goals
    {
        public readonly bool[] Colours;
        public readonly bool Blocks, Ingredients;

        Goals(bool[] colours, bool blocks, bool ingredients)
        {
            Colours = colours;
            Blocks = blocks;
            Ingredients = ingredients;
        }

        public static Goals Of(LevelManager lm)
        {
            var colours = new bool[Math.Max(lm.colorLimit, 6)];
            bool blocks = false, ingredients = false;
            foreach (var goal in lm.targetObject)
            {
                if (goal.Done()) continue;
                switch (goal.type)
                {
                    case Target.COLLECT when goal.color >= 0 && goal.color < colours.Length: colours[goal.color] = true; break;
                    case Target.BLOCKS: blocks = true; break;
                    case Target.INGREDIENT: ingredients = true; break;
                }
            }
            return new Goals(colours, blocks, ingredients);
        }

        public bool WantsColour(int colour) => colour >= 0 && colour < Colours.Length && Colours[colour];
    }

    /// <summary>The immediate worth of one swap on <paramref name="board"/>, for what the level on <paramref name="lm"/> still asks.</summary>
    public static float Value(LevelManager lm, BoardModel board, SwapEvaluation swap) => Value(board, swap, Goals.Of(lm));

    static float Value(BoardModel b, SwapEvaluation swap, Goals goals)
    {
        float value = 0;
        value += LineValue(b, swap, swap.DraggedLine, goals);
        value += LineValue(b, swap, swap.OtherLine, goals);
        value += PairValue(b, swap, goals);
        if (goals.Ingredients) value += IngredientValue(b, swap);
        return value;
    }

    static float LineValue(BoardModel b, SwapEvaluation swap, SwapLine line, Goals goals)
    {
        if (!line.Exists) return 0;
        float value = 0;
        for (int k = 0; k < line.Length; k++)
        {
            var (col, row) = line.Cell(k);
            if (!b.Exists(col, row)) continue;
            bool hasPiece = swap.PieceAt(b, col, row, out var piece);
            value += CellValue(b, col, row, hasPiece, piece, goals);
            if (hasPiece) value += SetOffValue(b, col, row, piece.Kind, goals);
        }
        value += EarnValue(b, swap, line);
        return value;
    }

    /// <summary>Clearing the piece on a cell: the piece, its goal colour, the layers under it and the blocks beside it.</summary>
    static float CellValue(BoardModel b, int col, int row, bool hasPiece, in PieceState piece, Goals goals)
    {
        float value = 0;
        if (hasPiece)
        {
            value += Piece;
            if (goals.WantsColour(piece.Color)) value += GoalPiece;
        }
        ref var cell = ref b.At(col, row);
        switch (cell.Type)
        {
            case SquareTypes.BLOCK:
            case SquareTypes.DOUBLEBLOCK:
                value += goals.Blocks ? BlockLayer : BlockLayer / 3;
                break;
            case SquareTypes.WIREBLOCK:
                value += Wire;
                // A wire over a block: the layer goes with a later match, still worth aiming at.
                if (cell.Layers > 1) value += goals.Blocks ? BlockLayer / 2 : 0;
                break;
        }
        if (cell.Type is not (SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING))
            value += Neighbour(b, col + 1, row) + Neighbour(b, col - 1, row) +
                     Neighbour(b, col, row + 1) + Neighbour(b, col, row - 1);
        return value;
    }

    static float Neighbour(BoardModel b, int col, int row) => !b.Exists(col, row) ? 0 : b.At(col, row).Type switch
    {
        SquareTypes.SOLIDBLOCK => NeighbourBlock,
        SquareTypes.THRIVING => ThrivingBlock,
        _ => 0,
    };

    /// <summary>A special piece caught in a line goes off: its row, column or square of cells go with it.</summary>
    static float SetOffValue(BoardModel b, int col, int row, ItemsTypes kind, Goals goals)
    {
        switch (kind)
        {
            case ItemsTypes.HORIZONTAL_STRIPPED: return Area(b, 0, row, b.Cols - 1, row, goals);
            case ItemsTypes.VERTICAL_STRIPPED: return Area(b, col, 0, col, b.Rows - 1, goals);
            case ItemsTypes.PACKAGE: return Area(b, col - 1, row - 1, col + 1, row + 1, goals);
            default: return 0;
        }
    }

    /// <summary>The worth of clearing every piece in a rectangle of cells (clipped to the board), as it stands before the swap.</summary>
    static float Area(BoardModel b, int c0, int r0, int c1, int r1, Goals goals)
    {
        float value = 0;
        for (int r = Math.Max(0, r0); r <= Math.Min(b.Rows - 1, r1); r++)
            for (int c = Math.Max(0, c0); c <= Math.Min(b.Cols - 1, c1); c++)
                if (b.HasPiece(c, r) && b.At(c, r).Piece.Kind != ItemsTypes.INGREDIENT)
                    value += CellValue(b, c, r, true, b.At(c, r).Piece, goals);
        return value;
    }

    /// <summary>The special piece a line leaves: 4 in a line a striped piece, 5 a colour bomb, a line crossing another of its colour a package.</summary>
    static float EarnValue(BoardModel b, SwapEvaluation swap, SwapLine line)
    {
        if (line.Length >= 5) return EarnBomb;
        // The moved piece's cell lies on the line; a run across it of 3 or more makes an L or a T.
        var moved = line.Contains(swap.To.Col, swap.To.Row) ? swap.To : swap.From;
        if (swap.PieceAt(b, moved.Col, moved.Row, out var piece))
        {
            int dc = line.Axis == LineAxis.Row ? 0 : 1, dr = line.Axis == LineAxis.Row ? 1 : 0;
            int across = 1 + SwapEvaluation.Run(b, moved, dc, dr, piece.Color, swap.From, swap.To) +
                         SwapEvaluation.Run(b, moved, -dc, -dr, piece.Color, swap.From, swap.To);
            if (across >= 3) return EarnPackage;
        }
        return line.Length == 4 ? EarnStriped : 0;
    }

    /// <summary>Two special pieces swapped together: what their effect clears.</summary>
    static float PairValue(BoardModel b, SwapEvaluation swap, Goals goals)
    {
        var at = swap.To;
        switch (swap.Pair)
        {
            case SwapPair.None: return 0;
            case SwapPair.ColourBombAndPiece:
                return Colour(b, (swap.Dragged.Kind == ItemsTypes.BOMB ? swap.Other : swap.Dragged).Color, goals);
            case SwapPair.ColourBombAndStriped:
            case SwapPair.ColourBombAndPackage:
                return 2 * Colour(b, (swap.Dragged.Kind == ItemsTypes.BOMB ? swap.Other : swap.Dragged).Color, goals);
            case SwapPair.TwoColourBombs:
                return Area(b, 0, 0, b.Cols - 1, b.Rows - 1, goals);
            case SwapPair.TwoStriped:
                return Area(b, 0, at.Row, b.Cols - 1, at.Row, goals) + Area(b, at.Col, 0, at.Col, b.Rows - 1, goals);
            case SwapPair.StripedAndPackage:
                return Area(b, 0, at.Row - 1, b.Cols - 1, at.Row + 1, goals) + Area(b, at.Col - 1, 0, at.Col + 1, b.Rows - 1, goals);
            case SwapPair.TwoPackages:
                return Area(b, swap.From.Col - 2, swap.From.Row - 2, swap.From.Col + 2, swap.From.Row + 2, goals);
            default: return 0;
        }
    }

    static float Colour(BoardModel b, int colour, Goals goals)
    {
        float value = 0;
        for (int r = 0; r < b.Rows; r++)
            for (int c = 0; c < b.Cols; c++)
                if (b.HasPiece(c, r) && b.At(c, r).Piece is { Kind: not ItemsTypes.INGREDIENT } p && p.Color == colour)
                    value += CellValue(b, c, r, true, p, goals);
        return value;
    }

    /// <summary>
    /// Ingredients brought down: swapped down themselves, or falling into the cells a line clears below them.
    /// One row nearer the exit is worth about one goal piece and a half.
    /// </summary>
    static float IngredientValue(BoardModel b, SwapEvaluation swap)
    {
        float value = 0;
        if (swap.Dragged.Kind == ItemsTypes.INGREDIENT && swap.To.Row > swap.From.Row) value += IngredientRow;
        if (swap.Other.Kind == ItemsTypes.INGREDIENT && swap.From.Row > swap.To.Row) value += IngredientRow;
        value += Below(b, swap, swap.DraggedLine) + Below(b, swap, swap.OtherLine);
        return value;
    }

    /// <summary>Rows fallen by the ingredients above a line's cells once the line is gone.</summary>
    static float Below(BoardModel b, SwapEvaluation swap, SwapLine line)
    {
        if (!line.Exists) return 0;
        float value = 0;
        int cells = line.Axis == LineAxis.Row ? line.Length : 1;
        for (int k = 0; k < cells; k++)
        {
            var (col, top) = line.Cell(k);
            int drop = line.Axis == LineAxis.Column ? line.Length : 1;
            for (int r = top - 1; r >= 0; r--)
                if (b.Exists(col, r) && swap.PieceAt(b, col, r, out var p) && p.Kind == ItemsTypes.INGREDIENT)
                    value += IngredientRow * drop;
        }
        return value;
    }
}
