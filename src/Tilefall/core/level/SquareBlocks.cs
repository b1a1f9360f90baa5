namespace Tilefall;

/// <summary>One cell as written in a level text: its kind digit, the obstacle laid on it and a special piece it starts with.</summary>
public sealed class SquareBlocks
{
    public SquareTypes block = SquareTypes.EMPTY;
    public SquareTypes obstacle = SquareTypes.NONE;
    /// <summary>A special piece that stands here when the board is built; NONE leaves the cell to the fill.</summary>
    public ItemsTypes piece = ItemsTypes.NONE;
    /// <summary>The special piece's colour, or -1: drawn from the level's colours at the start, as for any new piece.</summary>
    public int pieceColor = -1;

    /// <summary>The kind the cell has once the board is built: obstacles go only on plain and block cells, other digits give a plain cell.</summary>
    public SquareTypes BoardKind => block switch
    {
        SquareTypes.NONE => SquareTypes.NONE,
        SquareTypes.EMPTY or SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK =>
            IsObstacle(obstacle) ? obstacle : block == SquareTypes.EMPTY ? SquareTypes.EMPTY : SquareTypes.BLOCK,
        _ => SquareTypes.EMPTY,
    };

    /// <summary>The obstacle kinds, which only the second digit lays.</summary>
    public static bool IsObstacle(SquareTypes kind) =>
        kind is SquareTypes.WIREBLOCK or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING;

    internal SquareBlocks Copy() => new() { block = block, obstacle = obstacle, piece = piece, pieceColor = pieceColor };
}
