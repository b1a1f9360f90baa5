using Tilefall.Engine;

namespace Tilefall;

// Pre-level boosts ticked before play turn random plain pieces into special ones once the board is filled.
public partial class LevelManager
{
    // How many of each pre-level boost the player ticked.
    public int BoostColorfullBomb;
    public int BoostPackage;
    public int BoostStriped;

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
