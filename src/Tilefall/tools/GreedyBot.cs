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
        (Square, Square)? best = null;
        float bestValue = float.MinValue;
        foreach (var (from, to) in moves)
        {
            if (SwapEvaluation.Of(from, to) is not { } swap) continue;
            float value = Value(lm, swap, goals) + (float)random.NextDouble() * Noise;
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

    /// <summary>The immediate worth of one swap.</summary>
    public static float Value(LevelManager lm, SwapEvaluation swap) => Value(lm, swap, Goals.Of(lm));

    static float Value(LevelManager lm, SwapEvaluation swap, Goals goals)
    {
        float value = 0;
        value += LineValue(lm, swap, swap.DraggedLine, goals);
        value += LineValue(lm, swap, swap.OtherLine, goals);
        value += PairValue(lm, swap, goals);
        if (goals.Ingredients) value += IngredientValue(lm, swap);
        return value;
    }

    static float LineValue(LevelManager lm, SwapEvaluation swap, SwapLine line, Goals goals)
    {
        if (!line.Exists) return 0;
        float value = 0;
        for (int k = 0; k < line.Length; k++)
        {
            var (col, row) = line.Cell(k);
            var square = lm.GetSquare(col, row);
            if (square == null) continue;
            var piece = swap.PieceAt(square);
            value += CellValue(lm, square, piece, goals);
            if (piece != null) value += SetOffValue(lm, square, piece.currentType, goals);
        }
        value += EarnValue(lm, swap, line);
        return value;
    }

    /// <summary>Clearing the piece on a cell: the piece, its goal colour, the layers under it and the blocks beside it.</summary>
    static float CellValue(LevelManager lm, Square square, Item? piece, Goals goals)
    {
        float value = 0;
        if (piece != null)
        {
            value += Piece;
            if (goals.WantsColour(piece.color)) value += GoalPiece;
        }
        switch (square.type)
        {
            case SquareTypes.BLOCK:
            case SquareTypes.DOUBLEBLOCK:
                value += goals.Blocks ? BlockLayer : BlockLayer / 3;
                break;
            case SquareTypes.WIREBLOCK:
                value += Wire;
                // A wire over a block: the layer goes with a later match, still worth aiming at.
                if (square.block.Count > 1) value += goals.Blocks ? BlockLayer / 2 : 0;
                break;
        }
        if (square.type is not (SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING))
            value += Neighbour(lm, square.col + 1, square.row) + Neighbour(lm, square.col - 1, square.row) +
                     Neighbour(lm, square.col, square.row + 1) + Neighbour(lm, square.col, square.row - 1);
        return value;
    }

    static float Neighbour(LevelManager lm, int col, int row) => lm.GetSquare(col, row)?.type switch
    {
        SquareTypes.SOLIDBLOCK => NeighbourBlock,
        SquareTypes.THRIVING => ThrivingBlock,
        _ => 0,
    };

    /// <summary>A special piece caught in a line goes off: its row, column or square of cells go with it.</summary>
    static float SetOffValue(LevelManager lm, Square at, ItemsTypes kind, Goals goals)
    {
        switch (kind)
        {
            case ItemsTypes.HORIZONTAL_STRIPPED: return Area(lm, 0, at.row, lm.maxCols - 1, at.row, goals);
            case ItemsTypes.VERTICAL_STRIPPED: return Area(lm, at.col, 0, at.col, lm.maxRows - 1, goals);
            case ItemsTypes.PACKAGE: return Area(lm, at.col - 1, at.row - 1, at.col + 1, at.row + 1, goals);
            default: return 0;
        }
    }

    /// <summary>The worth of clearing every piece in a rectangle of cells (clipped to the board).</summary>
    static float Area(LevelManager lm, int c0, int r0, int c1, int r1, Goals goals)
    {
        float value = 0;
        for (int r = Math.Max(0, r0); r <= Math.Min(lm.maxRows - 1, r1); r++)
            for (int c = Math.Max(0, c0); c <= Math.Min(lm.maxCols - 1, c1); c++)
                if (lm.GetSquare(c, r) is { } sq && sq.item is { } p && p.currentType != ItemsTypes.INGREDIENT)
                    value += CellValue(lm, sq, p, goals);
        return value;
    }

    /// <summary>The special piece a line leaves: 4 in a line a striped piece, 5 a colour bomb, a line crossing another of its colour a package.</summary>
    static float EarnValue(LevelManager lm, SwapEvaluation swap, SwapLine line)
    {
        if (line.Length >= 5) return EarnBomb;
        // The moved piece's cell lies on the line; a run across it of 3 or more makes an L or a T.
        var moved = line.Contains(swap.To.col, swap.To.row) ? swap.To : swap.From;
        var piece = swap.PieceAt(moved);
        if (piece != null)
        {
            int dc = line.Axis == LineAxis.Row ? 0 : 1, dr = line.Axis == LineAxis.Row ? 1 : 0;
            int across = 1 + Run(lm, swap, moved, dc, dr, piece.color) + Run(lm, swap, moved, -dc, -dr, piece.color);
            if (across >= 3) return EarnPackage;
        }
        return line.Length == 4 ? EarnStriped : 0;
    }

    static int Run(LevelManager lm, SwapEvaluation swap, Square at, int dc, int dr, int colour)
    {
        int n = 0;
        for (var sq = lm.GetSquare(at.col + dc, at.row + dr); sq != null; sq = lm.GetSquare(sq.col + dc, sq.row + dr))
        {
            if (!Square.IsLinePartner(swap.PieceAt(sq), colour)) break;
            n++;
        }
        return n;
    }

    /// <summary>Two special pieces swapped together: what their effect clears.</summary>
    static float PairValue(LevelManager lm, SwapEvaluation swap, Goals goals)
    {
        var at = swap.To;
        switch (swap.Pair)
        {
            case SwapPair.None: return 0;
            case SwapPair.ColourBombAndPiece:
                return Colour(lm, (swap.Dragged.currentType == ItemsTypes.BOMB ? swap.Other : swap.Dragged).color, goals);
            case SwapPair.ColourBombAndStriped:
            case SwapPair.ColourBombAndPackage:
                return 2 * Colour(lm, (swap.Dragged.currentType == ItemsTypes.BOMB ? swap.Other : swap.Dragged).color, goals);
            case SwapPair.TwoColourBombs:
                return Area(lm, 0, 0, lm.maxCols - 1, lm.maxRows - 1, goals);
            case SwapPair.TwoStriped:
                return Area(lm, 0, at.row, lm.maxCols - 1, at.row, goals) + Area(lm, at.col, 0, at.col, lm.maxRows - 1, goals);
            case SwapPair.StripedAndPackage:
                return Area(lm, 0, at.row - 1, lm.maxCols - 1, at.row + 1, goals) + Area(lm, at.col - 1, 0, at.col + 1, lm.maxRows - 1, goals);
            case SwapPair.TwoPackages:
                return Area(lm, swap.From.col - 2, swap.From.row - 2, swap.From.col + 2, swap.From.row + 2, goals);
            default: return 0;
        }
    }

    static float Colour(LevelManager lm, int colour, Goals goals)
    {
        float value = 0;
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
                if (lm.GetSquare(c, r) is { } sq && sq.item is { currentType: not ItemsTypes.INGREDIENT } p && p.color == colour)
                    value += CellValue(lm, sq, p, goals);
        return value;
    }

    /// <summary>
    /// Ingredients brought down: swapped down themselves, or falling into the cells a line clears below them.
    /// One row nearer the exit is worth about one goal piece and a half.
    /// </summary>
    static float IngredientValue(LevelManager lm, SwapEvaluation swap)
    {
        float value = 0;
        if (swap.Dragged.currentType == ItemsTypes.INGREDIENT && swap.To.row > swap.From.row) value += IngredientRow;
        if (swap.Other.currentType == ItemsTypes.INGREDIENT && swap.From.row > swap.To.row) value += IngredientRow;
        value += Below(lm, swap, swap.DraggedLine) + Below(lm, swap, swap.OtherLine);
        return value;
    }

    /// <summary>Rows fallen by the ingredients above a line's cells once the line is gone.</summary>
    static float Below(LevelManager lm, SwapEvaluation swap, SwapLine line)
    {
        if (!line.Exists) return 0;
        float value = 0;
        int cells = line.Axis == LineAxis.Row ? line.Length : 1;
        for (int k = 0; k < cells; k++)
        {
            var (col, top) = line.Cell(k);
            int drop = line.Axis == LineAxis.Column ? line.Length : 1;
            for (int r = top - 1; r >= 0; r--)
                if (lm.GetSquare(col, r) is { } sq && swap.PieceAt(sq) is { currentType: ItemsTypes.INGREDIENT })
                    value += IngredientRow * drop;
        }
        return value;
    }
}
