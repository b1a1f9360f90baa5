using Tilefall.Engine;

namespace Tilefall;

// The in-level boosts: arming, spending, the locked bar, and a press on a piece that sets the armed one off
// instead of starting a drag.
public partial class LevelManager
{
    /// <summary>What an extra-moves or extra-time boost adds: moves on a move-limited level, seconds on a timed one.</summary>
    public const int ExtraMovesBoost = 5, ExtraSecondsBoost = 30;

    public BoostIcon? emptyBoostIcon;
    BoostIcon? activatedBoost;
    /// <summary>In-level boost buttons: element 0 is offered in move-limited levels, element 1 in timed ones.</summary>
    public BoostIcon?[] InGameBoosts = Array.Empty<BoostIcon?>();

    /// <summary>The armed in-level boost, or the placeholder icon of type None so its type can always be read.</summary>
    public BoostIcon ActivatedBoost
    {
        get => activatedBoost ?? emptyBoostIcon ?? BoostIcon.Empty;
        set => SetActivatedBoost(value);
    }

    /// <summary>Arms an icon, or with none spends the armed boost (while playing) and unlocks the bar.</summary>
    void SetActivatedBoost(BoostIcon? value)
    {
        if (value != null && value.type == BoostType.None) value = null;
        if (value == null)
        {
            if (activatedBoost != null && gameStatus == GameState.Playing) InitScript.Instance?.SpendBoost(activatedBoost.type);
            UnLockBoosts();
        }
        activatedBoost = value;
        if (value == null) return;
        LockBoosts();
        if (value.type is BoostType.ExtraMoves or BoostType.ExtraTime)
        {
            Session.AddLimit(limitType == LIMIT.MOVES ? ExtraMovesBoost : ExtraSecondsBoost);
            SetActivatedBoost(null);
        }
    }

    /// <summary>Disarms the armed boost without spending it.</summary>
    public void DisarmBoost() => activatedBoost = null;

    public void LockBoosts()
    {
        foreach (var icon in InGameBoosts)
            if (icon != null && icon != activatedBoost) icon.LockBoost();
    }

    public void UnLockBoosts()
    {
        foreach (var icon in InGameBoosts) icon?.UnLockBoost();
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
        SoundBase.Instance?.PlayOneShot(sound);
        DragBlocked = true;
        var fx = GameObject.Instantiate(template, piece.transform.position);
        fx.transform.rotation = piece.transform.rotation;
        foreach (var sr in fx.GetComponentsInChildren<SpriteRenderer>(true)) sr.sortingOrder = 4;
        var effect = fx.GetComponent<BoostAnimation>();
        if (effect != null) effect.square = piece.square;
        ActivatedBoost = null!;
    }
}
