namespace Tilefall;

/// <summary>One cell as written in a level text: its kind digit and the obstacle laid on it.</summary>
public sealed class SquareBlocks
{
    public SquareTypes block = SquareTypes.EMPTY;
    public SquareTypes obstacle = SquareTypes.NONE;
}
