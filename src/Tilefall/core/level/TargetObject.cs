using Tilefall.Engine;

namespace Tilefall;

/// <summary>One goal of a level's goal list.</summary>
public partial class TargetObject
{
    public Target type;
    /// <summary>Resolved from <see cref="iconName"/> when the art is loaded; ingredient goals are matched by this name.</summary>
    public Sprite? icon;
    public string iconName = "";
    /// <summary>Piece colour that counts for a COLLECT goal.</summary>
    public int color;
    public int targetCount;
    /// <summary>What the level in play has collected towards this goal; the session counts it.</summary>
    public int countCollected => session?.Collected(this) ?? 0;
    internal LevelSession? session;
    internal int slot;
    /// <summary>Line of the goal list it was read from (1-based), for messages.</summary>
    public int sourceLine;

    /// <summary>
    /// A copy for one play of the level, so counting never changes the loaded list. Memberwise on purpose:
    /// fields added in other parts of this class are copied too, and the picture and display stay shared.
    /// </summary>
    public TargetObject DeepCopy()
    {
        var copy = (TargetObject)MemberwiseClone();
        copy.session = null;
        return copy;
    }
}
