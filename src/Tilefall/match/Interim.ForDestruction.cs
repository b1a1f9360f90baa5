using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// INTERIM, for the destruction to build and run before the cascade and the swaps land; removed at merge.
// The real ones: FallingDown and GenItem (cascade), CheckChocoBomb and moveDirection (swaps).

public partial class LevelManager
{
    public IEnumerator FallingDown()
    {
        yield break;
    }
}

public partial class Square
{
    public Item? GenItem(bool falling = true)
    {
        if (IsNone()) return null;
        var lm = LevelManager.THIS;
        var go = GameObject.Instantiate(lm.itemTemplate, transform.position, lm.GameField.transform);
        go.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        var piece = go.GetComponent<Item>()!;
        piece.square = this;
        piece.justCreatedItem = falling;
        item = piece;
        return piece;
    }
}

public partial class Item
{
    public Vector2 moveDirection;

    public void CheckChocoBomb(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.BOMB || item2.currentType == ItemsTypes.INGREDIENT) return;
        if (item2.currentType == ItemsTypes.NONE) item1.DestroyColor(item2.color);
        item1.DestroyItem(false, "", false);
    }
}
