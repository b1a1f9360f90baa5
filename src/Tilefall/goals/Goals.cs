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

    /// <summary>Whether a destroyed piece or block layer counts towards this goal; a score goal takes anything.</summary>
    public bool Takes(GameObject? item) => type switch
    {
        Target.SCORE => true,
        Target.COLLECT => item?.GetComponent<Item>() is { } piece && piece.color == color,
        Target.INGREDIENT => item?.GetComponent<Item>() is { } ingr && ingr.sprRenderer?.sprite != null && icon != null &&
                             ingr.sprRenderer.sprite.Name == icon.Name,
        Target.BLOCKS => item?.GetComponent<Square>() != null,
        _ => false,
    };
}
