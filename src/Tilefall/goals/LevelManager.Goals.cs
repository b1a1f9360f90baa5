using Tilefall.Engine;

namespace Tilefall;

// Counting goals, score and stars.
public partial class LevelManager
{
    /// <summary>The level's goals (from its goal list), counted by the session as pieces and blocks go.</summary>
    public TargetObject[] targetObject => Session.Goals;

    /// <summary>Block layers still to destroy.</summary>
    public int TargetBlocks => Session.TargetBlocks;

    /// <summary>Counts a destroyed piece or block layer towards every open goal it fits.</summary>
    public void CheckCollectedTarget(GameObject item)
    {
        foreach (var goal in targetObject)
        {
            if (goal.GetCount() < 1) continue;
            if (Session.CountTarget(goal, item, 1)) AnimateCollectedItem(item, goal.guiObj);
        }
    }

    /// <summary>Adds a score gain and counts it for the first score goal.</summary>
    public void AddScore(int value)
    {
        Session.AddPoints(value);
        foreach (var goal in targetObject)
        {
            if (goal.type != Target.SCORE) continue;
            Session.CountTarget(goal, null, value);
            break;
        }
        UpdateBar();
        CheckStars();
    }

    /// <summary>Shows the score's progress on the score bar.</summary>
    public void UpdateBar() => ScreenEvents.RaiseScoreChanged();

    /// <summary>Plain pieces picked at random, each at most once.</summary>
    public List<Item> GetRandomItems(int count)
    {
        var pool = GetItems().Where(i => i != null && !i.IsDestroyed && i.currentType == ItemsTypes.NONE && i.NextType == ItemsTypes.NONE && !i.destroying)
            .Select(i => i!).ToList();
        var result = new List<Item>();
        while (result.Count < count && pool.Count > 0)
        {
            int k = Rand.Range(0, pool.Count);
            result.Add(pool[k]);
            pool.RemoveAt(k);
        }
        return result;
    }

    public List<Item> GetAllExtaItems() =>
        GetItems().Where(i => i != null && !i.IsDestroyed && i.currentType != ItemsTypes.NONE).Select(i => i!).ToList();
}
