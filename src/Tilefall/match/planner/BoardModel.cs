using System.Text;

namespace Tilefall;

/// <summary>What stands on a cell, as the rules see it: no picture, no position, no routine.</summary>
public struct PieceState
{
    public int Color;
    public ItemsTypes Kind;
    /// <summary>The special kind this piece leaves on its cell when it goes.</summary>
    public ItemsTypes Next;
    /// <summary>Already on its way out: no longer a line partner.</summary>
    public bool Destroying;
    /// <summary>Came in with the refill of this cascade round (the refill's line check looks at these only).</summary>
    public bool New;
    /// <summary>Still on its way to its cell: it does not slide.</summary>
    public bool Falling;
    /// <summary>Which way the swap that gave it a pending striped kind went (the press point minus the target).</summary>
    public float MoveX, MoveY;
}

/// <summary>One cell: whether it is on the board, its kind, its obstacle layers and its piece.</summary>
public struct CellState
{
    /// <summary>False outside the board array (a level smaller than its grid); holes exist with kind NONE.</summary>
    public bool Exists;
    public SquareTypes Type;
    /// <summary>Obstacle layers stacked on the cell (block layers, the wire, a solid block).</summary>
    public int Layers;
    public bool HasPiece;
    public PieceState Piece;
}

/// <summary>A cell's column and row, row 0 at the top.</summary>
public readonly record struct Cell(int Col, int Row)
{
    public override string ToString() => $"{Col},{Row}";
}

/// <summary>
/// The board as plain data: what the planner reads and changes. The game takes one from the scene
/// (<c>LevelManager.BoardModel()</c>), tests and tools parse one from board text. Nothing here knows the engine.
/// </summary>
public sealed class BoardModel
{
    public const int BombColor = 555;
    public const int IngredientColor = 1000;
    const string Letters = "RYGBPT";

    readonly CellState[] _cells;

    public BoardModel(int cols, int rows)
    {
        Cols = cols;
        Rows = rows;
        _cells = new CellState[cols * rows];
    }

    public int Cols { get; }
    public int Rows { get; }

    /// <summary>Colours the level plays with (the refill draws from 0 to this, less one).</summary>
    public int ColourLimit { get; set; } = 5;

    /// <summary>While true the line search counts new pieces only (the refill's recolouring pass).</summary>
    public bool OnlyNew { get; set; }

    /// <summary>The cells of the pieces of the last swap, dragged first; they decide which piece of a group becomes its special.</summary>
    public Cell? Dragged { get; set; }
    public Cell? Switched { get; set; }

    /// <summary>The dragged piece itself, valid while <see cref="Dragged"/> is set: its colour and swap direction count even once it has left its cell.</summary>
    public PieceState DraggedPiece { get; set; }

    /// <summary>The pieces of the last swap still stand on their cells (a piece being destroyed frees its cell at once).</summary>
    public bool DraggedStands { get; set; }
    public bool SwitchedStands { get; set; }

    /// <summary>Names the pieces on these cells as the last swap's, dragged first.</summary>
    public void SetSwap(Cell dragged, Cell? switched)
    {
        Dragged = dragged;
        DraggedPiece = At(dragged).Piece;
        DraggedStands = true;
        Switched = switched;
        SwitchedStands = switched.HasValue;
    }

    public bool InBounds(int col, int row) => col >= 0 && row >= 0 && col < Cols && row < Rows;

    /// <summary>The cell, for reading and writing in place; only call it on cells <see cref="InBounds"/>.</summary>
    public ref CellState At(int col, int row) => ref _cells[row * Cols + col];

    public ref CellState At(Cell cell) => ref At(cell.Col, cell.Row);

    /// <summary>A cell of the board (holes included), as the game's <c>GetSquare</c> finds one.</summary>
    public bool Exists(int col, int row) => InBounds(col, row) && At(col, row).Exists;

    public bool HasPiece(int col, int row) => Exists(col, row) && At(col, row).HasPiece;

    public void CopyFrom(BoardModel other)
    {
        if (other.Cols != Cols || other.Rows != Rows) throw new ArgumentException("boards of different sizes");
        Array.Copy(other._cells, _cells, _cells.Length);
        ColourLimit = other.ColourLimit;
        OnlyNew = other.OnlyNew;
        Dragged = other.Dragged;
        Switched = other.Switched;
        DraggedPiece = other.DraggedPiece;
        DraggedStands = other.DraggedStands;
        SwitchedStands = other.SwitchedStands;
    }

    public BoardModel Clone()
    {
        var copy = new BoardModel(Cols, Rows);
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>
    /// A board from the tests' notation: rows on lines, cells separated by blanks; colours R Y G B P T (0..5),
    /// <c>R|</c> vertical and <c>R-</c> horizontal striped, <c>R*</c> package, <c>@</c> colour bomb, <c>%1</c> an ingredient,
    /// <c>.</c> a cell with no piece, <c>#</c> a hole; obstacles in brackets: <c>[b]</c> block, <c>[bb]</c> double block,
    /// <c>[w]</c> wire, <c>[bw]</c> block under a wire, and, with no piece, <c>[s]</c> solid, <c>[u]</c> indestructible, <c>[t]</c> thriving.
    /// </summary>
    public static BoardModel Parse(string text, int colourLimit = 5)
    {
        var rows = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var cells = new string[rows.Length][];
        for (int r = 0; r < rows.Length; r++) cells[r] = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int cols = cells[0].Length;
        var board = new BoardModel(cols, rows.Length) { ColourLimit = colourLimit };
        for (int r = 0; r < rows.Length; r++)
        {
            if (cells[r].Length != cols) throw new FormatException($"row {r + 1} has {cells[r].Length} cells, the first has {cols}");
            for (int c = 0; c < cols; c++) board.At(c, r) = ParseCell(cells[r][c], c, r);
        }
        return board;
    }

    static CellState ParseCell(string token, int col, int row)
    {
        var cell = new CellState { Exists = true, Type = SquareTypes.EMPTY };
        if (token == "#")
        {
            cell.Type = SquareTypes.NONE;
            return cell;
        }
        int bracket = token.IndexOf('[');
        string piece = bracket >= 0 ? token[..bracket] : token;
        string marks = bracket >= 0 ? token[(bracket + 1)..token.IndexOf(']')] : "";
        (cell.Type, cell.Layers) = marks switch
        {
            "" => (SquareTypes.EMPTY, 0),
            "b" => (SquareTypes.BLOCK, 1),
            "bb" => (SquareTypes.BLOCK, 2),
            "w" => (SquareTypes.WIREBLOCK, 1),
            "bw" => (SquareTypes.WIREBLOCK, 2),
            "s" => (SquareTypes.SOLIDBLOCK, 1),
            "u" => (SquareTypes.UNDESTROYABLE, 1),
            "t" => (SquareTypes.THRIVING, 1),
            _ => throw new FormatException($"cell {col},{row}: unknown mark [{marks}]"),
        };
        if (piece is "" or ".") return cell;
        cell.HasPiece = true;
        if (piece == "@")
        {
            cell.Piece = new PieceState { Color = BombColor, Kind = ItemsTypes.BOMB };
            return cell;
        }
        if (piece.StartsWith('%'))
        {
            cell.Piece = new PieceState { Color = IngredientColor, Kind = ItemsTypes.INGREDIENT };
            return cell;
        }
        int colour = Letters.IndexOf(piece[0]);
        if (colour < 0) throw new FormatException($"cell {col},{row}: unknown colour '{piece[0]}'");
        var kind = piece.Length > 1 ? piece[1] switch
        {
            '|' => ItemsTypes.VERTICAL_STRIPPED,
            '-' => ItemsTypes.HORIZONTAL_STRIPPED,
            '*' => ItemsTypes.PACKAGE,
            _ => throw new FormatException($"cell {col},{row}: unknown kind mark '{piece[1]}'"),
        } : ItemsTypes.NONE;
        cell.Piece = new PieceState { Color = colour, Kind = kind };
        return cell;
    }

    /// <summary>The board in the notation <see cref="Parse"/> reads, rows on lines (ingredients all show as <c>%1</c>).</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (int r = 0; r < Rows; r++)
        {
            if (r > 0) text.Append('\n');
            for (int c = 0; c < Cols; c++)
            {
                if (c > 0) text.Append(' ');
                ref var cell = ref At(c, r);
                if (!cell.Exists || cell.Type == SquareTypes.NONE)
                {
                    text.Append('#');
                    continue;
                }
                text.Append(Token(cell));
                string marks = cell.Type switch
                {
                    SquareTypes.BLOCK => new string('b', cell.Layers),
                    SquareTypes.WIREBLOCK => new string('b', Math.Max(0, cell.Layers - 1)) + "w",
                    SquareTypes.SOLIDBLOCK => "s",
                    SquareTypes.UNDESTROYABLE => "u",
                    SquareTypes.THRIVING => "t",
                    _ => "",
                };
                if (marks.Length > 0) text.Append('[').Append(marks).Append(']');
            }
        }
        return text.ToString();
    }

    static string Token(in CellState cell)
    {
        if (!cell.HasPiece) return ".";
        if (cell.Piece.Kind == ItemsTypes.BOMB) return "@";
        if (cell.Piece.Kind == ItemsTypes.INGREDIENT) return "%1";
        int colour = cell.Piece.Color;
        char letter = colour >= 0 && colour < Letters.Length ? Letters[colour] : '?';
        return cell.Piece.Kind switch
        {
            ItemsTypes.VERTICAL_STRIPPED => letter + "|",
            ItemsTypes.HORIZONTAL_STRIPPED => letter + "-",
            ItemsTypes.PACKAGE => letter + "*",
            _ => letter.ToString(),
        };
    }
}

/// <summary>The cell kinds' rules of movement, shared by the planner and the scene's cells.</summary>
public static class CellRules
{
    /// <summary>A piece may come to rest on a cell of this kind.</summary>
    public static bool CanGoInto(SquareTypes type) =>
        type is not (SquareTypes.NONE or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING);

    /// <summary>A piece on a cell of this kind may leave it.</summary>
    public static bool CanGoOut(SquareTypes type) => type != SquareTypes.WIREBLOCK;
}

/// <summary>The random numbers a plan draws, so the game can hand it its own source and a test a fixed one.</summary>
public interface IPlanRandom
{
    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    int Range(int min, int max);
}
