namespace Tilefall;

// The content folder's other files: the map layout, the advertising settings and the rewards.
public static partial class LevelChecker
{
    /// <summary>
    /// The map layout against the levels: one "map" line with its summary, or one per problem. A folder without a
    /// layout file (a level maker's scratch folder) is not checked for one.
    /// </summary>
    static bool CheckMap(LevelSource source, IReadOnlyList<int> numbers, TextWriter output)
    {
        string? text;
        try { text = source.ReadText(MapLayout.ResourcePath); }
        catch (LevelFormatException e)
        {
            output.WriteLine($"map  {e.Message}");
            return false;
        }
        if (text is null) return true;
        var layout = MapLayout.Parse(text, MapLayout.FileName);
        var problems = layout.Problems.Concat(layout.CheckAgainst(numbers, MapLayout.FileName)).ToList();
        foreach (string p in problems) output.WriteLine($"map  {p}");
        if (problems.Count == 0)
            output.WriteLine($"map  {layout.Levels.Count} nodes on a path of {layout.Points.Count} points ({(layout.IsCurved ? "curved" : "straight")}), " +
                             $"{layout.Regions.Count} regions, bounds {layout.Bounds.Width:0.##} x {layout.Bounds.Height:0.##}");
        return problems.Count == 0;
    }

    /// <summary>The advertising settings, when the folder has them: one "ads" line with the summary or the problem.</summary>
    static bool CheckAds(LevelSource source, TextWriter output)
    {
        try
        {
            string? text = source.ReadText(AdSettings.ResourcePath);
            if (text is null) return true;
            var s = AdSettings.Parse(text, AdSettings.ResourcePath + ".txt");
            output.WriteLine($"ads  {s.Schedule.Count} schedule entries, none before level {s.InterstitialsFromLevel}, " +
                             $"{(s.InterstitialGapMinutes == 0 ? "no wait between them" : $"at least {s.InterstitialGapMinutes} minutes apart")}, " +
                             $"rewarded offers at most {s.DailyRewardedFrequency} per {s.DailyRewardedFrequencyTime}, " +
                             $"rating every {s.ShowRateEvery} levels{(s.RateUrl.Length == 0 ? " (no RATE_URL: never asked)" : "")}");
            return true;
        }
        catch (Exception e) when (e is AdSettingsException or LevelFormatException)
        {
            output.WriteLine($"ads  {e.Message}");
            return false;
        }
    }

    /// <summary>What play pays in gems, when the folder says: one "rewards" line with the summary or the problem.</summary>
    static bool CheckRewards(LevelSource source, TextWriter output)
    {
        try
        {
            string? text = source.ReadText(RewardSettings.ResourcePath);
            if (text is null) return true;
            var r = RewardSettings.Parse(text, RewardSettings.ResourcePath + ".txt");
            output.WriteLine($"rewards  {r.GemsPerStar} gems a star the first time it is earned, {r.ThirdStarBonus} more for a level's third " +
                             $"(a level pays {r.GemsFor(0, 3)} in all)");
            return true;
        }
        catch (LevelFormatException e)
        {
            output.WriteLine($"rewards  {e.Message}");
            return false;
        }
    }
}
