namespace Tilefall;

/// <summary>What the continue after a lost level costs in gems and gives in moves or seconds.</summary>
public sealed class ContinueOffer
{
    public int FailedCost = 12;
    public int ExtraFailedMoves = 5;
    public int ExtraFailedSecs = 30;
}
