using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>
/// One entry of the palette: a cell kind (the first digit of a cell) or an obstacle laid on a cell (the second).
/// Its key is the digit it writes, so the level text and the shortcuts agree.
/// </summary>
public sealed record Brush(string Name, SquareTypes Kind, bool IsObstacle, string Picture, Key Shortcut)
{
    public static readonly Brush Hole = new("hole", SquareTypes.NONE, false, "", Key.Alpha0);
    public static readonly Brush Plain = new("plain cell", SquareTypes.EMPTY, false, "cell_1", Key.Alpha1);
    public static readonly Brush Block = new("block (1 layer)", SquareTypes.BLOCK, false, "block", Key.Alpha2);
    public static readonly Brush Wire = new("wire", SquareTypes.WIREBLOCK, true, "wire", Key.Alpha3);
    public static readonly Brush Solid = new("solid block", SquareTypes.SOLIDBLOCK, true, "solid_block", Key.Alpha4);
    public static readonly Brush DoubleBlock = new("double block (2 layers)", SquareTypes.DOUBLEBLOCK, false, "block_double", Key.Alpha5);
    public static readonly Brush Undestroyable = new("indestructible block", SquareTypes.UNDESTROYABLE, true, "undestroyable_block", Key.Alpha6);
    public static readonly Brush Thriving = new("thriving block", SquareTypes.THRIVING, true, "thriving_block", Key.Alpha7);

    public static readonly Brush[] All = [Hole, Plain, Block, DoubleBlock, Wire, Solid, Undestroyable, Thriving];

    /// <summary>
    /// The cell's digits once painted. A cell kind keeps the obstacle on it (a hole takes none); an obstacle lands
    /// on the cell as it is, a hole becoming a plain cell under it. Painting the plain cell clears the obstacle too.
    /// </summary>
    public (SquareTypes block, SquareTypes obstacle) Apply(SquareTypes block, SquareTypes obstacle)
    {
        if (IsObstacle) return (block is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK ? block : SquareTypes.EMPTY, Kind);
        return Kind switch
        {
            SquareTypes.NONE or SquareTypes.EMPTY => (Kind, SquareTypes.NONE),
            _ => (Kind, obstacle),
        };
    }

    /// <summary>The name of a cell as the status line tells it: "double block under a wire".</summary>
    public static string Describe(SquareBlocks cell)
    {
        string under = cell.block switch
        {
            SquareTypes.NONE => "hole",
            SquareTypes.BLOCK => "block (1 layer)",
            SquareTypes.DOUBLEBLOCK => "double block (2 layers)",
            SquareTypes.EMPTY => "plain cell",
            _ => $"cell digit {(int)cell.block}",
        };
        string? on = cell.obstacle switch
        {
            SquareTypes.WIREBLOCK => "wire",
            SquareTypes.SOLIDBLOCK => "solid block",
            SquareTypes.UNDESTROYABLE => "indestructible block",
            SquareTypes.THRIVING => "thriving block",
            SquareTypes.NONE => null,
            _ => $"obstacle digit {(int)cell.obstacle}",
        };
        return on == null ? under : cell.block == SquareTypes.EMPTY ? on : $"{on} on a {under}";
    }
}
