using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// The board scan over the around search, and the entries that start a cascade.
public partial class LevelManager
{
    public List<List<Item>>? newCombines;
    public bool matchesGot;
    public bool onlyFalling;
    public HashSet<Item>? countedSquares;

    /// <summary>
    /// Every line of at least <paramref name="matches"/> pieces, found from start cells column by column, top to bottom.
    /// A piece visited by an earlier search is never a start cell; a crossing piece can still sit in two lines.
    /// </summary>
    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        newCombines = new List<List<Item>>();
        countedSquares = new HashSet<Item>();
        for (int col = 0; col < maxCols; col++)
            for (int row = 0; row < maxRows; row++)
            {
                var square = GetSquare(col, row);
                if (square == null) continue;
                if (square.item != null && countedSquares.Contains(square.item)) continue;
                var line = square.FindMatchesAround(separating, matches);
                if (line.Count >= matches) newCombines.Add(line);
            }
        return newCombines;
    }

    public void FindMatches() => StartCoroutine(FallingDown());

    public IEnumerator FindMatchDelay()
    {
        yield return new WaitForSeconds(0.2f);
        THIS.FindMatches();
    }
}
