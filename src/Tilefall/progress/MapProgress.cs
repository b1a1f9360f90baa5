using Tilefall.Engine;

namespace Tilefall;

/// <summary>How the stars of a node are drawn.</summary>
public enum StarsType
{
    /// <summary>Three single star pictures.</summary>
    Separated = 0,
    /// <summary>One picture per star count.</summary>
    Solid = 1,
}

/// <summary>How the player's marker gets to a chosen level.</summary>
public enum TranslationType
{
    Teleportation = 0,
    Walk = 1,
}

public class LevelReachedEventArgs : EventArgs
{
    public LevelReachedEventArgs(int number, bool byKey = false)
    {
        Number = number;
        ByKey = byKey;
    }

    public int Number { get; }
    /// <summary>Chosen with the keyboard: where the pointer stands says nothing about it.</summary>
    public bool ByKey { get; }
}

/// <summary>Where the map reads and keeps the stars of each level.</summary>
public interface IMapProgressManager
{
    /// <summary>Stars of the level, 0 when none.</summary>
    int LoadLevelStarsCount(int level);
    void SaveLevelStarsCount(int level, int starsCount);
    /// <summary>Forgets the level's stars.</summary>
    void ClearLevelProgress(int level);
}

/// <summary>Stars in the preferences store, under the key the level controller writes when a level is won.</summary>
public class PreferencesMapProgressManager : IMapProgressManager
{
    public static string GetLevelKey(int level) => StoredKeys.Stars(level).Name;

    public int LoadLevelStarsCount(int level) => PlayerPrefs.GetInt(GetLevelKey(level), 0);

    public void SaveLevelStarsCount(int level, int starsCount) => PlayerPrefs.SetInt(GetLevelKey(level), starsCount);

    public void ClearLevelProgress(int level) => PlayerPrefs.DeleteKey(GetLevelKey(level));
}
