using Tilefall;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>What the command line passes on to the game.</summary>
sealed record GameLaunch(int? OpenLevel, string? ArtOverrideDir, bool DeveloperKeys = false, bool NoAds = false, string? Panel = null);

/// <summary>The game the window runs: registers its scenes (at least "start") into a fresh world.</summary>
static class GameEntry
{
    public static Action<World, GameLaunch>? Installer { get; set; } = (world, launch) =>
        TilefallGame.Install(world, GameOptions.ForPlayer(launch.OpenLevel, launch.ArtOverrideDir, launch.DeveloperKeys, launch.NoAds, launch.Panel));
}
