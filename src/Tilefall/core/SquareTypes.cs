namespace Tilefall;

/// <summary>Kind of a board cell. The values are the digits of level texts, so they must not change.</summary>
public enum SquareTypes
{
    NONE = 0,
    EMPTY,
    BLOCK,
    WIREBLOCK,
    SOLIDBLOCK,
    DOUBLEBLOCK,
    UNDESTROYABLE,
    THRIVING,
}
