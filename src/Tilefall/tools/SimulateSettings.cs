using System.Globalization;

namespace Tilefall;

/// <summary>Which bot plays the simulated games.</summary>
public enum BotKind
{
    /// <summary>The hinted move, or else any possible one: a player who does not look.</summary>
    Random,
    /// <summary>The move with the best immediate effect on the level's goals, with a little chance.</summary>
    Greedy,
}

/// <summary>Which advertisements a campaign's player meets: none (the game's --no-ads), the interstitials only, or also the rewarded offers it takes.</summary>
public enum CampaignAds
{
    None,
    Interstitials,
    All,
}

/// <summary>What the simulate command plays: the command line fills it; the checks against the content folder are the simulator's.</summary>
public sealed record SimulateSettings
{
    /// <summary>The levels in the order given; null for every level of the content folder.</summary>
    public IReadOnlyList<int>? Levels { get; init; }
    public int Games { get; init; } = 1;
    /// <summary>Seed of the first game; each next game takes the next seed.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Stop each game after this many moves (reported as unfinished); null for a cap of many times the limit.</summary>
    public int? MaxMoves { get; init; }
    public BotKind Bot { get; init; } = BotKind.Random;
    /// <summary>Where to write the figures as JSON; null for none.</summary>
    public string? JsonFile { get; init; }
    /// <summary>Processes playing levels side by side.</summary>
    public int Jobs { get; init; } = 1;
    /// <summary>Threads playing a level's games side by side; null for one per processor.</summary>
    public int? Threads { get; init; }
    /// <summary>Draw the table with Markdown borders (for the README).</summary>
    public bool Markdown { get; init; }
    /// <summary>A worker of a parent run: a line per game ended, the figures into <see cref="JsonFile"/>, no table.</summary>
    public bool WorkerLines { get; init; }
    /// <summary>The folder holding Levels/ and Targets/; null for the one beside the program.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Instead of games of single levels, one player's campaign over the map for this many minutes of game time.</summary>
    public double? CampaignMinutes { get; init; }
    /// <summary>The advertisements of a campaign.</summary>
    public CampaignAds Ads { get; init; } = CampaignAds.All;
    /// <summary>Instead of the table, the star thresholds that the winning scores of the games played suggest.</summary>
    public bool SuggestStars { get; init; }

    const int MaxLevel = 99999;

    /// <summary>"7", "1-50", "1,4,9-12": the levels in the order given, each once. Throws <see cref="FormatException"/> with a message for the player.</summary>
    public static IReadOnlyList<int> ParseLevels(string name, string value)
    {
        var levels = new List<int>();
        foreach (var part in value.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                throw new FormatException($"{name} wants level numbers and ranges like 1-50 or 3,7,9-12 (got \"{value}\")");
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture);
            int last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (first < 1 || last < first || last > MaxLevel)
                throw new FormatException($"{name}: {part} is not a range of levels from 1 up");
            for (int n = first; n <= last; n++)
                if (!levels.Contains(n)) levels.Add(n);
        }
        return levels;
    }
}
