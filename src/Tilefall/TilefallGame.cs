using Tilefall.Engine;

namespace Tilefall;

public sealed class GameOptions
{
    /// <summary>Open this level directly (for level makers).</summary>
    public int? OpenLevel { get; init; }
    /// <summary>A folder of NAME.png / NAME.wav files that replace generated art and sound.</summary>
    public string? ArtOverrideDir { get; init; }
}

/// <summary>Installs the game into a world: layers, art, sound, templates and the two scenes.</summary>
public static class TilefallGame
{
    /// <summary>Extra installation steps of other areas (art and sound libraries).</summary>
    public static event Action<World, GameOptions>? Installing;

    public static void Install(World world, GameOptions options)
    {
        world.MakeCurrent();
        ResetStatics();
        SortingLayerNames.Install();
        GameContent.Install(world, options);
        Installing?.Invoke(world, options);
        Templates.Register(world);
        world.Scenes.Register(StartScene.Name, StartScene.Build);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        if (options.OpenLevel is { } level)
        {
            world.Prefs.SetInt("OpenLevel", level);
            world.Prefs.SetInt("OpenLevelTest", 1);
            world.Prefs.Save();
        }
    }

    /// <summary>Static references belong to one world; a new world starts them afresh.</summary>
    static void ResetStatics()
    {
        LevelManager.THIS = null!;
        LevelManager.Instance = null!;
        LevelManager.Score = 0;
        foreach (var e in new[] { LevelManager.OnMapState, LevelManager.OnEnterGame, LevelManager.OnLevelLoaded, LevelManager.OnMenuPlay,
                     LevelManager.OnMenuComplete, LevelManager.OnStartPlay, LevelManager.OnWin, LevelManager.OnLose })
            e.Clear();
        InitScript.Instance = null;
        InitScript.DateOfExit = "";
        SoundBase.Instance = null;
        MusicBase.Instance = null;
        AI.THIS = null;
        ProgressBarScript.Instance = null;
        MapCamera.Instance = null;
        TutorialManager.ResetRun();
        AnimationManager.ResetStatics();
    }
}
