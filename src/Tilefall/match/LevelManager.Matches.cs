using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// The board scan over the around search, and the entries that start a cascade.
public partial class LevelManager
{
    public List<List<Item>>? newCombines;
    public bool onlyFalling;

    /// <summary>
    /// Every line of at least <paramref name="matches"/> pieces, found from start cells column by column, top to bottom.
    /// A piece visited by an earlier search is never a start cell; a crossing piece can still sit in two lines.
    /// </summary>
    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        var lines = LineSearch.Matches(BoardModel(), separating, matches);
        newCombines = new List<List<Item>>(lines.Count);
        foreach (var line in lines) newCombines.Add(PiecesOn(line));
        return newCombines;
    }

    public void FindMatches() => StartCoroutine(FallingDown());

    public IEnumerator FindMatchDelay()
    {
        yield return new WaitForSeconds(0.2f);
        THIS.FindMatches();
    }
}
