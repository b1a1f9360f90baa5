namespace Tilefall;

/// <summary>Which arms a line search walks.</summary>
public enum FindSeparating
{
    /// <summary>The column first, then the row.</summary>
    NONE = 0,
    HORIZONTAL = 1,
    VERTICAL = 2,
}
