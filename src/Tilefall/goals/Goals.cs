using Tilefall.Engine;

namespace Tilefall;

public partial class TargetObject
{
    /// <summary>The display element of this goal; collected pieces fly to it.</summary>
    public GameObject? guiObj;

    public bool Done() => targetCount - countCollected < 1;

    /// <summary>What is still needed; negative when over-collected.</summary>
    public int GetCount() => targetCount - countCollected;

    /// <summary>Counts <paramref name="c"/> towards the goal when the object fits it; true when it fitted.</summary>
    public bool SetOff(GameObject? item, int c)
    {
        switch (type)
        {
            case Target.SCORE:
                countCollected += c;
                return false;
            case Target.COLLECT:
                if (item?.GetComponent<Item>() is { } piece && piece.color == color)
                {
                    countCollected += c;
                    return true;
                }
                return false;
            case Target.INGREDIENT:
                if (item?.GetComponent<Item>() is { } ingr && ingr.sprRenderer?.sprite != null && icon != null &&
                    ingr.sprRenderer.sprite.Name == icon.Name)
                {
                    countCollected += c;
                    return true;
                }
                return false;
            case Target.BLOCKS:
                if (item?.GetComponent<Square>() != null)
                {
                    countCollected += c;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }
}

// Counting goals, score and stars.
public partial class LevelManager
{
    /// <summary>Counts a destroyed piece or block layer towards every open goal it fits.</summary>
    public void CheckCollectedTarget(GameObject item)
    {
        foreach (var goal in targetObject)
        {
            if (goal.GetCount() < 1) continue;
            if (goal.SetOff(item, 1)) AnimateCollectedItem(item, goal.guiObj);
        }
    }

    /// <summary>Adds a score gain and counts it for the first score goal.</summary>
    public void AddScore(int value)
    {
        Score += value;
        foreach (var goal in targetObject)
        {
            if (goal.type != Target.SCORE) continue;
            goal.SetOff(null, value);
            break;
        }
        UpdateBar();
        CheckStars();
    }

    public void UpdateBar() => ProgressBarScript.Instance?.UpdateDisplay();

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
