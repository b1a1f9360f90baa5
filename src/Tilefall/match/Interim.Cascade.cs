/*
 * Puts pieces on the board and settles them in one step. ReGenLevel gives each empty cell that can
 * take a piece a new one, FallingCor moves a piece straight to its destination, and
 * IsAllItemsFallDown reports whether a piece still has its falling flag set.
 */
using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// Interim until the cascade and hint finder land: fills the board so a level can be shown.

public class AI : Behaviour
{
    public static AI? THIS;
    protected override void Awake() => THIS = this;
    public void StartCheckPossibleCombines() { }
}

public partial class LevelManager
{
    public void ReGenLevel()
    {
        foreach (var square in squaresArray)
        {
            // Occupied cells are passed over, so calling this again fills only the gaps.
            if (square == null || !square.CanGoInto() || square.item != null) continue;
            var go = GameObject.Instantiate(itemTemplate, square.transform.position, GameField.transform);
            var item = go.GetComponent<Item>()!;
            item.square = square;
            square.item = item;
        }
    }

    public bool IsAllItemsFallDown()
    {
        foreach (var it in GetItems())
            if (it != null && it.falling) return false;
        return true;
    }

    public IEnumerator NoMatchesCor()
    {
        yield break;
    }
}

public partial class Item
{
    public IEnumerator FallingCor(Square destination, bool animate)
    {
        // No yield comes before the end, so the piece arrives without a visible fall.
        transform.position = destination.transform.position;
        falling = false;
        yield break;
    }
}
