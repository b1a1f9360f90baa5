using Tilefall.Engine;

namespace Tilefall;

// What a cell does in the cascade: the creation of refill pieces.
public partial class Square
{
    /// <summary>A solid, indestructible or thriving block in this column at this row or above it.</summary>
    public bool IsHaveSolidAbove()
    {
        var lm = LM;
        for (int r = row; r >= 0; r--)
            if (lm.GetSquare(col, r) is { } square && FallPlanner.Shades(square.type))
                return true;
        return false;
    }

    /// <summary>Creates a piece for this cell; with <paramref name="falling"/> it drops in from 3 units above.</summary>
    public Item? GenItem(bool falling = true)
    {
        if (IsNone()) return null;
        var lm = LM;
        var go = GameObject.Instantiate(lm.itemTemplate, null, transform.parent);
        go.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        var piece = go.GetComponent<Item>()!;
        piece.square = this;
        var rest = Item.RestPosition(this);
        if (falling)
        {
            go.transform.position = rest + new Vector3(0, 3, 0);
            piece.justCreatedItem = true;
        }
        else go.transform.position = rest;
        item = piece;
        return piece;
    }
}
