namespace Tilefall;

/// <summary>
/// The values a level text sets. Loading applies a text on top of the previous values, so a keyword the text
/// leaves out keeps what the previous level (or these defaults) gave. Once loaded it is only read: what changes
/// in play is the <see cref="LevelSession"/>'s.
/// </summary>
public sealed class LevelDefinition
{
    /// <summary>Largest column and row count a board may have; the camera and layout are tuned to 9 × 9.</summary>
    public const int MaxBoardSize = 9;

    public Target target = Target.SCORE;
    public int maxCols = 9;
    public int maxRows = 9;
    /// <summary>Cells in row-major order: index = row × maxCols + col.</summary>
    public SquareBlocks[] levelSquaresFile = PlainCells(81);
    public LIMIT limitType = LIMIT.MOVES;
    /// <summary>The moves or seconds the level starts with.</summary>
    public int Limit = 30;
    public int colorLimit;
    public int star1;
    public int star2;
    public int star3;
    public int[] ingrCountTarget = new int[2];
    public CollectItems[] collectItems = new CollectItems[2];
    public Ingredients[] ingrTarget = new Ingredients[2];
    /// <summary>A level the map and the play panel mark as hard; only its own text says so, never an earlier level's.</summary>
    public bool hard;

    /// <summary>The cell record at (col, row).</summary>
    public SquareBlocks GetCell(int col, int row) => levelSquaresFile[row * maxCols + col];

    /// <summary>Clears the collect settings, which the level controller does before every load.</summary>
    public void ResetCollectSettings()
    {
        Array.Clear(ingrCountTarget);
        Array.Clear(collectItems);
        Array.Clear(ingrTarget);
    }

    /// <summary>Block layers to destroy: one per BLOCK cell, two per DOUBLEBLOCK cell.</summary>
    public int BlockLayers()
    {
        int layers = 0;
        foreach (var cell in levelSquaresFile)
            layers += cell.block switch { SquareTypes.BLOCK => 1, SquareTypes.DOUBLEBLOCK => 2, _ => 0 };
        return layers;
    }

    /// <summary>How near its exit an ingredient may never start: on the exit cell and the two rows above it.</summary>
    public const int IngredientExitClearance = 2;

    /// <summary>Row of the lowest cell of a column that is not a hole, where ingredients leave the board; -1 for a column of holes.</summary>
    public int ExitRow(int col)
    {
        for (int row = maxRows - 1; row >= 0; row--)
            if (GetCell(col, row).BoardKind != SquareTypes.NONE) return row;
        return -1;
    }

    /// <summary>Whether an ingredient may start on (col, row): not within <see cref="IngredientExitClearance"/> rows of its column's exit.</summary>
    public bool IngredientMayStart(int col, int row) => ExitRow(col) - row > IngredientExitClearance;

    public LevelDefinition Clone()
    {
        var copy = (LevelDefinition)MemberwiseClone();
        copy.levelSquaresFile = Array.ConvertAll(levelSquaresFile, c => c.Copy());
        copy.ingrCountTarget = (int[])ingrCountTarget.Clone();
        copy.collectItems = (CollectItems[])collectItems.Clone();
        copy.ingrTarget = (Ingredients[])ingrTarget.Clone();
        return copy;
    }

    internal void TakeFrom(LevelDefinition other)
    {
        target = other.target;
        maxCols = other.maxCols;
        maxRows = other.maxRows;
        levelSquaresFile = other.levelSquaresFile;
        limitType = other.limitType;
        Limit = other.Limit;
        colorLimit = other.colorLimit;
        star1 = other.star1;
        star2 = other.star2;
        star3 = other.star3;
        hard = other.hard;
        // In place: holders of these small arrays keep seeing the current values.
        other.ingrCountTarget.CopyTo(ingrCountTarget, 0);
        other.collectItems.CopyTo(collectItems, 0);
        other.ingrTarget.CopyTo(ingrTarget, 0);
    }

    internal static SquareBlocks[] PlainCells(int count)
    {
        var cells = new SquareBlocks[count];
        for (int i = 0; i < count; i++) cells[i] = new SquareBlocks();
        return cells;
    }
}
