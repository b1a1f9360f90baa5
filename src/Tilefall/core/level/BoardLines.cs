namespace Tilefall;

/// <summary>Where a level text wrote its board, so messages about the board can name a line.</summary>
public sealed class BoardLines
{
    readonly Dictionary<int, int> _rows = new();

    /// <summary>The line of the last SIZE, where the board begins; 0 before one.</summary>
    public int SizeLine { get; private set; }

    /// <summary>The line that wrote board row <paramref name="row"/>, or the SIZE line for a row the text leaves plain.</summary>
    public int LineOfRow(int row) => _rows.TryGetValue(row, out int line) ? line : SizeLine;

    internal void Sized(int line)
    {
        SizeLine = line;
        _rows.Clear();
    }

    internal void Row(int row, int line) => _rows[row] = line;
}
