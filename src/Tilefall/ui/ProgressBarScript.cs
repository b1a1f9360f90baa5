using Tilefall.Engine;

namespace Tilefall;

/// <summary>The score bar with its three star markers.</summary>
public partial class ProgressBarScript : Behaviour
{
    public static ProgressBarScript? Instance;

    protected override void Awake() => Instance = this;

    /// <summary>Re-reads the star thresholds of the level (the markers follow them each frame) and redraws the fill.</summary>
    public void InitBar() => UpdateDisplay();
}
