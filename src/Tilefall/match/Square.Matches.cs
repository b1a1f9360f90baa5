namespace Tilefall;

// The around search: the straight line of one colour through this cell's piece.
public partial class Square
{
    /// <summary>
    /// The line through this cell's piece with at least <paramref name="matches"/> pieces, or an empty list.
    /// With <see cref="FindSeparating.NONE"/> a long enough column wins over the row: the result is always one straight line.
    /// </summary>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3) =>
        LM.PiecesOn(LineSearch.Around(LM.BoardModel(), new Cell(col, row), separating, matches));
}
