using Tilefall.Engine;

namespace Tilefall;

// The colour bomb's conversion of one colour into special pieces.
public partial class LevelManager
{
    // The pieces of the last kept swap (the group analysis marks its special pieces by them), and pieces a
    // conversion left for the next cascade pass to destroy.
    public Item? lastDraggedItem;
    public Item? lastSwitchedItem;
    public List<Item> destroyAnyway = new();

    /// <summary>
    /// Every piece of colour <paramref name="p"/> turns into <paramref name="nextType"/>. Taken from the pieces on the
    /// field in the order they were made, which is the order the striped ones draw their direction in.
    /// </summary>
    public void SetTypeByColor(int p, ItemsTypes nextType)
    {
        foreach (var item in GetLiveItems())
        {
            if (item.color != p) continue;
            var kind = DestroyPlanner.TurnKind(nextType, GameRandom.Instance);
            item.NextType = kind;
            item.ChangeType();
            if (kind == ItemsTypes.NONE) destroyAnyway.Add(item);
        }
    }
}
