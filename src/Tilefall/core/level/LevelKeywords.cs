namespace Tilefall;

/// <summary>Which keyword lines a level text contained.</summary>
[Flags]
public enum LevelKeywords
{
    None = 0,
    Mode = 1,
    Size = 2,
    Limit = 4,
    ColorLimit = 8,
    Stars = 16,
    CollectCount = 32,
    CollectItems = 64,
    Hard = 128,
}
