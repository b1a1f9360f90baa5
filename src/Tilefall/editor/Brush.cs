using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>
/// One entry of the palette: a cell kind (the first digit of a cell) or an obstacle laid on a cell (the second).
/// Its key is the digit it writes, so the level text and the shortcuts agree. A piece brush places a special piece
/// on the cell instead (the mark after the digits), in the colour the palette has chosen.
/// </summary>
public sealed record Brush(string Name, SquareTypes Kind, bool IsObstacle, string Picture, Key Shortcut, ItemsTypes Piece = ItemsTypes.NONE)
{
    public static readonly Brush Hole = new("hole", SquareTypes.NONE, false, "", Key.Alpha0);
    public static readonly Brush Plain = new("plain cell", SquareTypes.EMPTY, false, "cell_1", Key.Alpha1);
    public static readonly Brush Block = new("block (1 layer)", SquareTypes.BLOCK, false, "block", Key.Alpha2);
    public static readonly Brush Wire = new("wire", SquareTypes.WIREBLOCK, true, "wire", Key.Alpha3);
    public static readonly Brush Solid = new("solid block", SquareTypes.SOLIDBLOCK, true, "solid_block", Key.Alpha4);
    public static readonly Brush DoubleBlock = new("double block (2 layers)", SquareTypes.DOUBLEBLOCK, false, "block_double", Key.Alpha5);
    public static readonly Brush Undestroyable = new("indestructible block", SquareTypes.UNDESTROYABLE, true, "undestroyable_block", Key.Alpha6);
    public static readonly Brush Thriving = new("thriving block", SquareTypes.THRIVING, true, "thriving_block", Key.Alpha7);

    public static readonly Brush Vertical = new("vertical striped", SquareTypes.EMPTY, false, "striped_v", Key.V, ItemsTypes.VERTICAL_STRIPPED);
    public static readonly Brush Horizontal = new("horizontal striped", SquareTypes.EMPTY, false, "striped_h", Key.H, ItemsTypes.HORIZONTAL_STRIPPED);
    public static readonly Brush Package = new("package", SquareTypes.EMPTY, false, "package", Key.K, ItemsTypes.PACKAGE);
    public static readonly Brush ColourBomb = new("colour bomb", SquareTypes.EMPTY, false, "color_bomb", Key.B, ItemsTypes.BOMB);

    public static readonly Brush[] Cells = [Hole, Plain, Block, DoubleBlock, Wire, Solid, Undestroyable, Thriving];
    public static readonly Brush[] Pieces = [Vertical, Horizontal, Package, ColourBomb];
    public static readonly Brush[] All = [.. Cells, .. Pieces];

    public bool IsPiece => Piece != ItemsTypes.NONE;
    /// <summary>Whether the piece takes a colour of its own (a colour bomb has none).</summary>
    public bool TakesColour => Piece is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.PACKAGE;

    /// <summary>The key's name as the palette shows it.</summary>
    public string KeyName => Shortcut >= Key.Alpha0 && Shortcut <= Key.Alpha9
        ? ((int)Shortcut - (int)Key.Alpha0).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : Shortcut.ToString();

    /// <summary>The picture of a piece brush's piece in colour <paramref name="colour"/> (-1: drawn at the start, shown as colour 0).</summary>
    public string PieceSprite(int colour) => Piece == ItemsTypes.BOMB ? "color_bomb" : $"piece_{Math.Max(0, colour)}_{Picture}";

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
        string name = on == null ? under : cell.block == SquareTypes.EMPTY ? on : $"{on} on a {under}";
        return cell.piece == ItemsTypes.NONE ? name : $"{PieceName(cell)} on a {name}";
    }

    /// <summary>"package of colour 2", "vertical striped of a drawn colour", "colour bomb".</summary>
    public static string PieceName(SquareBlocks cell)
    {
        string what = cell.piece switch
        {
            ItemsTypes.VERTICAL_STRIPPED => Vertical.Name,
            ItemsTypes.HORIZONTAL_STRIPPED => Horizontal.Name,
            ItemsTypes.PACKAGE => Package.Name,
            _ => ColourBomb.Name,
        };
        if (cell.piece == ItemsTypes.BOMB) return what;
        return cell.pieceColor < 0 ? what + " of a drawn colour" : $"{what} of colour {cell.pieceColor}";
    }
}
