using Tilefall.Engine;

namespace Tilefall;

public enum BoostType
{
    ExtraMoves = 0,
    Packages = 1,
    Stripes = 2,
    ExtraTime = 3,
    Bomb = 4,
    Colorful_bomb = 5,
    Hand = 6,
    Random_color = 7,
    None = 8,
}

/// <summary>One boost icon of the pre-level or in-level bar.</summary>
public class BoostIcon : Behaviour
{
    public BoostType type = BoostType.None;
    public bool check;
    public UIText? boostCount;

    /// <summary>Stands for "no boost armed" where no placeholder icon exists in the scene.</summary>
    public static readonly BoostIcon Empty = new();
}

/// <summary>The effect a tap boost starts on a cell.</summary>
public class BoostEffect : Behaviour
{
    public Square? target;
}
