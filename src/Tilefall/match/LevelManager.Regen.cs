using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// No move left: tell the player, clear the plain pieces and fill the board again.
public partial class LevelManager
{
    public bool itemsHided;

    /// <summary>
    /// New boards in a row without a move after which the level ends as one that can't be played. A real board
    /// meets one such board now and then, hardly two in a row; some boards never have a move at all.
    /// </summary>
    public const int MaxRegenerationsInARow = 10;

    int regenerationsInARow;

    public void NoMatches() => StartCoroutine(NoMatchesCor());

    public IEnumerator NoMatchesCor()
    {
        if (gameStatus != GameState.Playing) yield break;
        if (regenerationsInARow >= MaxRegenerationsInARow)
        {
            EndUnplayableLevel();
            yield break;
        }
        var sounds = SoundBase.Instance;
        sounds?.PlayOneShot(sounds.noMatch);
        Level?.transform.Find("Canvas/NoMoreMatches")?.gameObject.SetActive(true);
        gameStatus = GameState.RegenLevel;
        yield return new WaitForSeconds(1f);
        ReGenLevel();
    }

    public void ReGenLevel()
    {
        // A level's first board starts the count afresh.
        regenerationsInARow = gameStatus == GameState.RegenLevel ? regenerationsInARow + 1 : 0;
        itemsHided = false;
        DragBlocked = true;
        if (gameStatus != GameState.Playing) DestroyItems(gameStatus == GameState.RegenLevel);
        // The level's own special pieces stand on its first board; a new board keeps those still there, as any special.
        if (gameStatus == GameState.WaitForPopup) PlaceLevelPieces();
        OnLevelLoaded.Fire();
        StartCoroutine(RegenMatches(false));
        OnLevelLoaded.Fire();
    }

    /// <summary>The hint finder found a move: the boards without one are no longer in a row.</summary>
    public void MoveFound() => regenerationsInARow = 0;

    void EndUnplayableLevel()
    {
        levelLoadError = $"Level {currentLevel} can't be played: {regenerationsInARow} new boards in a row had no possible move.";
        Debug.LogError(levelLoadError);
        // The level's fault, not the player's: the life it cost comes back.
        InitScript.Instance?.AddLife(1);
        gameStatus = GameState.Map;
        ScreenEvents.RaiseLevelRefused();
    }
}
