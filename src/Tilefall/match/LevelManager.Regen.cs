/*
 * Runs the reshuffle as a chain: NoMatchesCor shows the message and waits a second, ReGenLevel
 * clears the plain pieces, then RegenMatches refills, sets the status back to Playing and unblocks
 * dragging.
 */
using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// No move left: tell the player, clear the plain pieces and fill the board again.
public partial class LevelManager
{
    public bool itemsHided;

    public void NoMatches() => StartCoroutine(NoMatchesCor());

    public IEnumerator NoMatchesCor()
    {
        if (gameStatus != GameState.Playing) yield break;
        var sounds = SoundBase.Instance;
        sounds?.PlayOneShot(sounds.noMatch);
        Level?.transform.Find("Canvas/NoMoreMatches")?.gameObject.SetActive(true);
        // Set before the wait, so a second call meanwhile ends at the Playing check.
        gameStatus = GameState.RegenLevel;
        yield return new WaitForSeconds(1f);
        ReGenLevel();
    }

    public void ReGenLevel()
    {
        itemsHided = false;
        DragBlocked = true;
        // RegenLevel passes true, which picks SmoothDestroy; while Playing nothing is cleared.
        if (gameStatus != GameState.Playing) DestroyItems(gameStatus == GameState.RegenLevel);
        OnLevelLoaded.Fire();
        StartCoroutine(RegenMatches(false));
        OnLevelLoaded.Fire();
    }
}
