namespace Tilefall;

/// <summary>A group the analysis found, as the scene's pieces (a merged group lists the shared piece twice).</summary>
public class Combine
{
    public List<Item> items = new();
    public int vCount;
    public int hCount;
    public ItemsTypes nextType = ItemsTypes.NONE;

    public override string ToString() => $"Combine(h{hCount} v{vCount} {nextType}, {items.Count} items)";
}

/// <summary>
/// Asks the group analysis about the board as it stands and applies its answer: the marked piece of each earning
/// group gets the earned kind as its next kind.
/// </summary>
public class CombineManager
{
    /// <summary>The groups of the last analysis.</summary>
    public List<Combine> combines = new();

    /// <summary>The pieces of every group of three or more; one piece of each earning group gets the earned kind as its NextType.</summary>
    public List<List<Item>> GetCombine()
    {
        var lm = LevelManager.THIS;
        var groups = GroupAnalysis.Of(lm.BoardModel(), GameRandom.Instance);
        combines.Clear();
        var result = new List<List<Item>>(groups.Count);
        foreach (var group in groups)
        {
            var combine = new Combine
            {
                items = lm.PiecesOn(group.Cells),
                hCount = group.HCount,
                vCount = group.VCount,
                nextType = group.Earned,
            };
            combines.Add(combine);
            // In the groups' order: a piece two groups mark keeps the later one's kind.
            if (group.Marked is { } marked) lm.PieceOn(marked)!.NextType = group.Earned;
            result.Add(combine.items);
        }
        return result;
    }
}
