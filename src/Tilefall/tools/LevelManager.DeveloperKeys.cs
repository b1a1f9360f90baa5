using Tilefall.Engine;

namespace Tilefall;

// Keys for a developer session (--dev): win, one move left, reshuffle, unlock every level, and saving or
// loading the piece colours.
public partial class LevelManager
{
    void DeveloperKeys()
    {
        if (Input.GetKeyDown(Key.Space)) StartCoroutine(NoMatchesCor());
        // Winning is a move of play; on the map it would store stars for a level never played.
        if (Input.GetKeyDown(Key.W) && gameStatus == GameState.Playing) gameStatus = GameState.PreWinAnimations;
        if (Input.GetKeyDown(Key.L)) Session.SetLimit(1);
        if (Input.GetKeyUp(Key.U)) UnlockEveryLevel();
        if (Input.GetKeyDown(Key.F2))
        {
            Debug.Log("Saving items...");
            var snapshot = new int[99];
            for (int i = 0; i < snapshot.Length && i < squaresArray.Length; i++)
                snapshot[i] = squaresArray[i]?.item is { } it ? it.color : 0;
            BoardSnapshot.Save(snapshot);
        }
        if (Input.GetKeyDown(Key.F3))
        {
            Debug.Log("load items...");
            var snapshot = BoardSnapshot.Load();
            if (snapshot != null)
                for (int i = 0; i < snapshot.Length && i < squaresArray.Length; i++)
                    if (snapshot[i] >= 0 && squaresArray[i]?.item is { } it) it.SetColor(snapshot[i]);
        }
    }

    /// <summary>A star for every level of the map that has none, so each one is open; the map shows it at once.</summary>
    static void UnlockEveryLevel()
    {
        var map = Tilefall.LevelsMap._instance;
        if (map == null) return;
        var levels = map.GetMapLevels();
        for (int i = 0; i < levels.Count - 1; i++)
        {
            var stars = StoredKeys.Stars(levels[i].Number);
            if (stars.Get() < 1) stars.Set(1);
        }
        PlayerPrefs.Save();
        Debug.Log($"Every level of the map unlocked ({levels.Count}).");
        if (!map.gameObject.activeInHierarchy) return;
        // The marker jumps there: a walk up the whole map would take the best part of a minute.
        map.WaypointsMover?.Stop();
        map.UpdateMapLevels();
        map.PlaceCharacterToLastUnlockedLevel();
        map.SetCameraToCharacter();
    }
}
