/*
 * Raises the star count from the score and ends a won level after a single yield; the other hooks
 * here do nothing.
 */
using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// Interim until goals and outcome land.

public partial class LevelManager
{
    public void CheckWinLose() { }

    /// <summary>Places the pre-level boosts chosen before play.</summary>
    public void SetPreBoosts() { }

    public void CheckStars()
    {
        // Stars only rise, and a threshold of 0 grants none: thresholds 100, 200, 300 with score
        // 250 give 2 in one call.
        if (stars < 1 && star1 > 0 && Score >= star1) stars = 1;
        if (stars < 2 && star2 > 0 && Score >= star2) stars = 2;
        if (stars < 3 && star3 > 0 && Score >= star3) stars = 3;
    }

    void AnimateCollectedItem(GameObject item, GameObject? display) { }

    IEnumerator PreWinAnimationsCor()
    {
        yield return null;
        gameStatus = GameState.Win;
    }
}

public partial class ProgressBarScript
{
    public void UpdateDisplay() { }
}
