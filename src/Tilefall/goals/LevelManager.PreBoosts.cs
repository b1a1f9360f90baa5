using Tilefall.Engine;

namespace Tilefall;

// Pre-level boosts ticked before play turn random plain pieces into special ones once the board is filled.
public partial class LevelManager
{
    // How many of each pre-level boost the player ticked.
    /// <summary>The pre-level boosts ticked (the names below forward to it).</summary>
    public readonly PreLevelBoosts preBoosts = new();

    public int BoostColorfullBomb { get => preBoosts.BoostColorfullBomb; set => preBoosts.BoostColorfullBomb = value; }
    public int BoostPackage { get => preBoosts.BoostPackage; set => preBoosts.BoostPackage = value; }
    public int BoostStriped { get => preBoosts.BoostStriped; set => preBoosts.BoostStriped = value; }

    public void SetPreBoosts()
    {
        if (BoostPackage > 0)
        {
            InitScript.Instance?.SpendBoost(BoostType.Packages);
            foreach (var piece in GetRandomItems(BoostPackage)) Become(piece, ItemsTypes.PACKAGE);
            BoostPackage = 0;
        }
        if (BoostColorfullBomb > 0)
        {
            InitScript.Instance?.SpendBoost(BoostType.Colorful_bomb);
            foreach (var piece in GetRandomItems(BoostColorfullBomb)) Become(piece, ItemsTypes.BOMB);
            BoostColorfullBomb = 0;
        }
        if (BoostStriped > 0)
        {
            InitScript.Instance?.SpendBoost(BoostType.Stripes);
            foreach (var piece in GetRandomItems(BoostStriped))
                Become(piece, Rand.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED);
            BoostStriped = 0;
        }
    }

    static void Become(Item piece, ItemsTypes kind)
    {
        piece.NextType = kind;
        piece.ChangeType();
    }
}

/// <summary>How many of each pre-level boost the player ticked, until the board is filled.</summary>
public sealed class PreLevelBoosts
{
    public int BoostColorfullBomb;
    public int BoostPackage;
    public int BoostStriped;
}
