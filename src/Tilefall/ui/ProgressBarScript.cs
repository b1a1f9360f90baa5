using Tilefall.Engine;

namespace Tilefall;

/// <summary>The score bar with its three star markers.</summary>
public class ProgressBarScript : Behaviour
{
    public static ProgressBarScript? Instance;

    protected override void Awake() => Instance = this;

    /// <summary>Re-reads the star thresholds of the level (the markers follow them each frame) and redraws the fill.</summary>
    public void InitBar() => UpdateDisplay();

    public UIImage? fill;

    /// <summary>The fill follows the score against the third star's threshold.</summary>
    public void UpdateDisplay()
    {
        if (fill != null) fill.fillAmount = Math.Clamp(LevelManager.THIS.BarFraction(), 0f, 1f);
    }
}
