using Tilefall.Engine;

namespace Tilefall;

// The around search: the straight line of one colour through this cell's piece.
public partial class Square
{
    /// <summary>
    /// Walks from this cell along one axis, collecting partners of <paramref name="spr_COLOR"/> into
    /// <paramref name="countedSquares"/> (the run). Depth first: the whole upper (left) arm before the lower (right) one.
    /// </summary>
    public List<Item> FindMoreMatches(int spr_COLOR, List<Item> countedSquares, FindSeparating separating,
        HashSet<Item>? countedSquaresGlobal = null)
    {
        if (!IsLinePartner(item, spr_COLOR) || countedSquares.Contains(item)) return countedSquares;
        countedSquares.Add(item!);
        if (separating == FindSeparating.VERTICAL)
        {
            GetNeighborTop()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
            GetNeighborBottom()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
        }
        else if (separating == FindSeparating.HORIZONTAL)
        {
            GetNeighborLeft()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
            GetNeighborRight()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
        }
        return countedSquares;
    }

    /// <summary>
    /// A piece that counts in a line of <paramref name="color"/>: alive, not being destroyed, neither colour bomb nor
    /// ingredient, and while the search is limited to new pieces, a new one.
    /// </summary>
    public static bool IsLinePartner([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Item? piece, int color) =>
        piece.Alive() && !piece.destroying && piece.color == color &&
        piece.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT) &&
        (!LM.onlyFalling || piece.justCreatedItem);

    /// <summary>
    /// The line through this cell's piece with at least <paramref name="matches"/> pieces, or an empty list.
    /// With <see cref="FindSeparating.NONE"/> a long enough column wins over the row: the result is always one straight line.
    /// </summary>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3,
        HashSet<Item>? countedSquaresGlobal = null)
    {
        var result = new List<Item>();
        var run = new List<Item>();
        if (!item.Alive()) return result;
        int c = item.color;
        var marks = LM.countedSquares ??= new HashSet<Item>();

        if (separating != FindSeparating.HORIZONTAL)
        {
            FindMoreMatches(c, run, FindSeparating.VERTICAL, countedSquaresGlobal);
            marks.UnionWith(run);
            if (run.Count < matches) run.Clear();
        }
        if (separating != FindSeparating.VERTICAL)
        {
            FindMoreMatches(c, run, FindSeparating.HORIZONTAL, countedSquaresGlobal);
            marks.UnionWith(run);
            if (run.Count < matches) run.Clear();
        }
        result.AddRange(run);
        return result;
    }
}
