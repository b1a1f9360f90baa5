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

    public void SetTypeByColor(int p, ItemsTypes nextType)
    {
        foreach (var item in GetLiveItems())
        {
            if (item.color != p) continue;
            var kind = nextType;
            if (kind is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED)
                kind = Rand.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
            item.NextType = kind;
            item.ChangeType();
            if (kind == ItemsTypes.NONE) destroyAnyway.Add(item);
        }
    }
}
