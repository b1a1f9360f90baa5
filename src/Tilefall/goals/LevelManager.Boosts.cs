using Tilefall.Engine;

namespace Tilefall;

// The in-level boosts: the armed one, and a press on a piece that sets it off instead of starting a drag.
public partial class LevelManager
{
    public BoostIcon? emptyBoostIcon;
    BoostIcon? activatedBoost;
    /// <summary>In-level boost buttons: element 0 is offered in move-limited levels, element 1 in timed ones.</summary>
    public BoostIcon?[] InGameBoosts = Array.Empty<BoostIcon?>();

    /// <summary>The armed in-level boost, or the placeholder icon of type None so its type can always be read.</summary>
    public BoostIcon ActivatedBoost
    {
        get => activatedBoost ?? emptyBoostIcon ?? BoostIcon.Empty;
        set => activatedBoost = value == null || value.type == BoostType.None ? null : value;
    }

    /// <summary>
    /// A press on <paramref name="hit"/> while the bomb or the colour-change boost is armed starts its effect there
    /// (not on a colour bomb, nor the bomb on an ingredient); true when it did, so no drag starts.
    /// </summary>
    bool TapWithBoost(Item hit)
    {
        var boost = ActivatedBoost.type;
        if (boost == BoostType.Bomb && hit.currentType != ItemsTypes.BOMB && hit.currentType != ItemsTypes.INGREDIENT)
            StartBoostEffect(hit, SoundBase.Instance?.boostBomb, Templates.BombEffect);
        else if (boost == BoostType.Random_color && hit.currentType != ItemsTypes.BOMB)
            StartBoostEffect(hit, SoundBase.Instance?.boostColorReplace, Templates.RandomColorEffect);
        else return false;
        return true;
    }

    void StartBoostEffect(Item piece, AudioClip? sound, string template)
    {
        if (!World.Templates.Has(template))
        {
            Debug.Log($"Boost effect \"{template}\" is not built; the tap starts nothing.");
            ActivatedBoost = null!;
            return;
        }
        SoundBase.Instance?.PlayOneShot(sound);
        DragBlocked = true;
        var fx = GameObject.Instantiate(template, piece.transform.position);
        fx.transform.rotation = piece.transform.rotation;
        foreach (var sr in fx.GetComponentsInChildren<SpriteRenderer>(true)) sr.sortingOrder = 4;
        var effect = fx.GetComponent<BoostEffect>();
        if (effect != null) effect.target = piece.square;
        ActivatedBoost = null!;
    }
}
