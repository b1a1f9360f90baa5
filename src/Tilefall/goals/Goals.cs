using Tilefall.Engine;

namespace Tilefall;

public partial class TargetObject
{
    /// <summary>The display element of this goal; collected pieces fly to it.</summary>
    public GameObject? guiObj;

    /// <summary>
    /// The picture every goal display shows. A collect goal shows the piece it asks for, whatever picture its goal
    /// line names: a player collects what they see on the board.
    /// </summary>
    public Sprite Picture() => type == Target.COLLECT
        ? GameArt.Get(Art.ArtNames.Piece(color))
        : icon ?? GameArt.GoalIcon(iconName);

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
