using Tilefall.Engine;

namespace Tilefall;

public sealed class GameOptions
{
    /// <summary>Open this level directly (for level makers).</summary>
    public int? OpenLevel { get; init; }
    /// <summary>A folder of NAME.png / NAME.wav files that replace generated art and sound.</summary>
    public string? ArtOverrideDir { get; init; }
    /// <summary>The developer keys (W wins, L leaves one move, Space reshuffles, F2/F3 board snapshots) act.</summary>
    public bool DeveloperKeys { get; init; }
    /// <summary>Developer: a panel to open once the game is up, for screenshots.</summary>
    public string? OpenPanel { get; init; }
    /// <summary>The advertising service; none (nothing ever ready) when not given.</summary>
    public IAdService? Ads { get; init; }

    /// <summary>What the program gives a player's game (the window's, and its replay without one).</summary>
    public static GameOptions ForPlayer(int? openLevel, string? artDir, bool developerKeys, bool noAds, string? panel) => new()
    {
        OpenLevel = openLevel, ArtOverrideDir = artDir, DeveloperKeys = developerKeys,
        OpenPanel = developerKeys ? panel : null,
        // No advertising network on the desktop: a simulated one shows what a player would see.
        Ads = noAds ? NoAdService.Instance : new SimulatedAdService(),
    };
}

/// <summary>Installs the game into a world: layers, art, sound, templates and the two scenes.</summary>
public static class TilefallGame
{
    /// <summary>Whether the world was installed for a developer (<see cref="GameOptions.DeveloperKeys"/>).</summary>
    public static bool DeveloperKeys { get => Installed.Current.DeveloperKeys; private set => Installed.Current.DeveloperKeys = value; }

    public static void Install(World world, GameOptions options)
    {
        world.MakeCurrent();
        ResetStatics();
        DeveloperKeys = options.DeveloperKeys;
        PanelOpener.Panel = options.OpenPanel;
        Advertising.Service = options.Ads ?? NoAdService.Instance;
        SortingLayerNames.Install();
        GameContent.Install(world, options);
        Templates.Register(world);
        world.Scenes.Register(StartScene.Name, StartScene.Build);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        if (options.OpenLevel is { } level)
        {
            StoredKeys.OpenLevel.Set(world.Prefs, level);
            StoredKeys.OpenLevelTest.Set(world.Prefs, 1);
            world.Prefs.Save();
        }
    }

    /// <summary>The game state behind the static members belongs to one world (a new world has its own): installing again starts it afresh.</summary>
    static void ResetStatics()
    {
        LevelManager.THIS = null!;
        LevelManager.Instance = null!;
        LevelManager.Session.SetScore(0);
        foreach (var e in new[] { LevelManager.OnMapState, LevelManager.OnEnterGame, LevelManager.OnLevelLoaded, LevelManager.OnMenuPlay,
                     LevelManager.OnMenuComplete, LevelManager.OnStartPlay, LevelManager.OnWin, LevelManager.OnLose })
            e.Clear();
        LevelManager.OnStateChange.Clear();
        ScreenEvents.Clear();
        InitScript.ResetStatics();
        SoundBase.Instance = null;
        MusicBase.Instance = null;
        AI.THIS = null;
        ProgressBarScript.Instance = null;
        MapCamera.Instance = null;
        LevelsMap.ResetStatics();
        TutorialManager.ResetRun();
        AnimationManager.ResetStatics();
    }
}

/// <summary>What an install gave its world: the options and where pictures and sounds come from, one copy per world.</summary>
sealed class Installed
{
    static readonly WorldLocal<Installed> Local = new();
    public static Installed Current => Local.Value;

    public bool DeveloperKeys;
    public string? Panel;
    public IAdService Ads = NoAdService.Instance;
    public Func<string, Sprite?>? Art;
    public Func<int, Sprite?>? Backdrops;
    public Func<MapLayout, MapPictureTiles>? MapPictures;
    public Func<SoundBank>? Sounds;
}
