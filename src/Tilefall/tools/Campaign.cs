using System.Diagnostics;
using System.Text.Json;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>One level of a campaign: how often it was started, whether it was won, and the stars it holds at the end.</summary>
public sealed record CampaignLevel
{
    public int Level { get; init; }
    public int Attempts { get; set; }
    public bool Won { get; set; }
    public int Stars { get; init; }
}

/// <summary>An interstitial that came onto the screen: the campaign's minute, and the level open or just played.</summary>
public sealed record CampaignInterstitial
{
    public double Minute { get; init; }
    public int Level { get; init; }
}

/// <summary>What a campaign measured, as it prints them and as <c>--json</c> writes them.</summary>
public sealed record CampaignFigures
{
    public string Bot { get; init; } = "";
    public int Seed { get; init; }
    public string Ads { get; init; } = "";
    public double Minutes { get; init; }
    /// <summary>The highest level unlocked on the map at the end.</summary>
    public int LevelReached { get; init; }
    public int LevelsWon { get; init; }
    /// <summary>Levels started, each costing a life.</summary>
    public int Attempts { get; init; }
    /// <summary>Everything but waiting for lives: levels, the map, panels and advertisements.</summary>
    public double MinutesPlaying { get; init; }
    /// <summary>On the map with no life left, until one came back.</summary>
    public double MinutesWaitingForLives { get; init; }
    /// <summary>The first launch's gift, before anything was played.</summary>
    public int GemsAtStart { get; init; }
    public int GemsEarned { get; init; }
    public int GemsSpent { get; init; }
    public int GemsLeft { get; init; }
    public int BoostsBought { get; init; }
    public List<CampaignInterstitial> Interstitials { get; init; } = [];
    public int RewardedWatched { get; init; }
    public int StarsTotal { get; init; }
    /// <summary>The last level was won before the minutes were over.</summary>
    public bool MapDone { get; init; }
    public List<CampaignLevel> Levels { get; init; } = [];
    public double WallSeconds { get; init; }
    /// <summary>Where the campaign went wrong: stuck, or an exception in the game.</summary>
    public List<string> Problems { get; init; } = [];
}

/// <summary>
/// <c>simulate --campaign MINUTES</c>: a bot plays the map from a fresh profile for that many minutes of game time
/// (<see cref="CampaignPlayer"/>), and the figures are printed and optionally written as JSON.
/// </summary>
public static class Campaign
{
    /// <summary>The wall clock's start: the first launch's moment.</summary>
    static readonly DateTime ClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <returns>0 when the campaign ran to its end cleanly, 1 when it got stuck, the game raised an error or the file could not be written.</returns>
    public static int Run(SimulateSettings settings, TextWriter output, ISimulationView view)
    {
        var figures = Play(settings);
        view.Campaign(figures, settings.Markdown);
        if (settings.JsonFile != null && !SimulationFile.TryWrite(settings.JsonFile, JsonSerializer.Serialize(figures, SimulationJson.Default.CampaignFigures), out string? problem))
        {
            output.WriteLine($"could not write {settings.JsonFile}: {problem}");
            return 1;
        }
        return figures.Problems.Count > 0 ? 1 : 0;
    }

    /// <summary>Plays one campaign in a world of its own on this thread.</summary>
    public static CampaignFigures Play(SimulateSettings settings)
    {
        var clock = Stopwatch.StartNew();
        var frameClock = new FrameClock(ClockStart);
        var ads = settings.Ads == CampaignAds.None ? null : new CampaignAdService(settings.Seed);
        var host = HeadlessHost.Start(settings.Seed, new MemoryPreferences(), frameClock, contentRoot: settings.ContentRoot,
            install: w => TilefallGame.Install(w, new GameOptions { Ads = ads }), failOnErrors: false);
        frameClock.World = host.World;
        CampaignFigures figures;
        try
        {
            figures = new CampaignPlayer(host, settings).Play(ads);
        }
        catch (TimeoutException e)
        {
            figures = new CampaignFigures { Problems = [e.Message] };
        }
        return figures with
        {
            Bot = settings.Bot.ToString().ToLowerInvariant(),
            Seed = settings.Seed,
            Ads = settings.Ads.ToString().ToLowerInvariant(),
            Minutes = settings.CampaignMinutes ?? 0,
            WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
        };
    }
}
