using Tilefall.Engine;

namespace Tilefall;

// Arming, using and spending the in-level boosts.
public partial class LevelManager
{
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
            Limit += limitType == LIMIT.MOVES ? 5 : 30;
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
}
