namespace Tilefall;

/// <summary>The goal list of one level, in display order.</summary>
public partial class TargetLevel
{
    public List<TargetObject> targets = new();
}
