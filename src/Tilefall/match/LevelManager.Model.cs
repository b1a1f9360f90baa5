using Tilefall.Engine;

namespace Tilefall;

// The board handed to the planner: the scene's cells and pieces read into plain data, and the cells the
// planner names turned back into the scene's pieces.
public partial class LevelManager
{
    BoardModel? _model;

    /// <summary>
    /// The board as it stands now, as plain data. One instance is refilled on each call, so a caller uses it before
    /// it asks again (the planner runs to its end within one call); <see cref="BoardModel.Clone"/> keeps one.
    /// </summary>
    public BoardModel BoardModel()
    {
        if (_model == null || _model.Cols != maxCols || _model.Rows != maxRows) _model = new BoardModel(maxCols, maxRows);
        var model = _model;
        model.ColourLimit = colorLimit;
        model.OnlyNew = onlyFalling;
        model.Dragged = lastDraggedItem.Alive() ? new Cell(lastDraggedItem.square.col, lastDraggedItem.square.row) : null;
        model.Switched = lastSwitchedItem.Alive() ? new Cell(lastSwitchedItem.square.col, lastSwitchedItem.square.row) : null;
        model.DraggedPiece = lastDraggedItem.Alive() ? PieceOf(lastDraggedItem) : default;
        model.DraggedStands = lastDraggedItem.Alive() && lastDraggedItem.square.item == lastDraggedItem;
        model.SwitchedStands = lastSwitchedItem.Alive() && lastSwitchedItem.square.item == lastSwitchedItem;
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
            {
                ref var cell = ref model.At(col, row);
                var square = GetSquare(col, row);
                if (square == null)
                {
                    cell = default;
                    continue;
                }
                cell.Exists = true;
                cell.Type = square.type;
                cell.Layers = square.block.Count;
                var piece = square.item;
                cell.HasPiece = piece.Alive();
                cell.Piece = cell.HasPiece ? PieceOf(piece!) : default;
            }
        return model;
    }

    static PieceState PieceOf(Item piece) => new()
    {
        Color = piece.color,
        Kind = piece.currentType,
        Next = piece.NextType,
        Destroying = piece.destroying,
        New = piece.justCreatedItem,
        Falling = piece.falling,
        MoveX = piece.moveDirection.X,
        MoveY = piece.moveDirection.Y,
    };

    /// <summary>The piece standing on a cell the planner names.</summary>
    public Item? PieceOn(Cell cell) => GetSquare(cell.Col, cell.Row)?.item;

    /// <summary>The scene's cell the planner names.</summary>
    public Square? SquareOf(Cell cell) => GetSquare(cell.Col, cell.Row);
}

/// <summary>The game's own random source, for the planner's draws.</summary>
public sealed class GameRandom : IPlanRandom
{
    public static readonly GameRandom Instance = new();
    public int Range(int min, int max) => Rand.Range(min, max);
}
