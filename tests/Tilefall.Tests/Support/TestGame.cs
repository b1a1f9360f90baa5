using Tilefall.Engine;

namespace Tilefall.Tests.Support;

/// <summary>Starts the real game in the headless host.</summary>
public static class TestGame
{
    /// <param name="introduced">
    /// The profile has had every lesson, so a level opened from the map goes to its banner at once; the tests of
    /// the introductions and lessons themselves start without them.
    /// </param>
    public static HeadlessHost Start(int seed = 1, IPreferences? prefs = null, IClock? clock = null, GameOptions? options = null, bool introduced = true)
    {
        prefs ??= new MemoryPreferences();
        if (introduced)
            foreach (var lesson in Enum.GetValues<Lesson>()) StoredKeys.Taught(lesson).Set(prefs, 1);
        return HeadlessHost.Start(seed, prefs, clock, install: w => TilefallGame.Install(w, options ?? new GameOptions()));
    }

    /// <summary>Opens a level the way the level makers' entry does, and runs until it is being played.</summary>
    public static HeadlessHost StartLevel(int level, int seed = 1, IPreferences? prefs = null, IClock? clock = null)
    {
        var host = Start(seed, prefs, clock, new GameOptions { OpenLevel = level });
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, $"level {level} reaching Playing");
        return host;
    }
}
