using System.Globalization;

namespace Tilefall;

/// <summary>
/// What play pays in gems, from the content folder ("Rewards.txt"): gems for each star of a level the first time
/// it is earned, and extra for a level's third. The format is in docs/rewards-format.md.
/// </summary>
public sealed record RewardSettings
{
    public const string ResourcePath = "Rewards";

    /// <summary>Gems for each star of a level, paid once: the first time that star is earned.</summary>
    public int GemsPerStar { get; init; } = 1;
    /// <summary>Gems on top of <see cref="GemsPerStar"/> for a level's third star.</summary>
    public int ThirdStarBonus { get; init; } = 2;

    /// <summary>A player who never watches a video still earns a boost every few levels.</summary>
    public static readonly RewardSettings Defaults = new();

    /// <summary>The most gems a setting may give for one star.</summary>
    public const int MaxGems = 1000;

    /// <summary>What a level pays when its best stars go from <paramref name="before"/> to <paramref name="after"/>.</summary>
    public int GemsFor(int before, int after)
    {
        int gems = 0;
        for (int star = Math.Max(before, 0) + 1; star <= Math.Min(after, 3); star++)
            gems += GemsPerStar + (star == 3 ? ThirdStarBonus : 0);
        return gems;
    }

    /// <summary>Reads a settings text; a problem names the file and line, and nothing of the text is used.</summary>
    public static RewardSettings Parse(string text, string file)
    {
        int perStar = Defaults.GemsPerStar, third = Defaults.ThirdStarBonus;
        foreach (var (number, words) in SettingsLines.Of(text))
        {
            LevelFormatException Problem(string what) => new(file, number, what);
            if (words.Length != 2) throw Problem($"{LevelFormatException.Excerpt(words[0], 40)} takes 1 value, found {words.Length - 1}");
            switch (words[0])
            {
                case "GEMS_PER_STAR": perStar = Gems(words[1], "GEMS_PER_STAR", Problem); break;
                case "THIRD_STAR_BONUS": third = Gems(words[1], "THIRD_STAR_BONUS", Problem); break;
                default: throw Problem($"unknown setting '{LevelFormatException.Excerpt(words[0], 40)}' (GEMS_PER_STAR or THIRD_STAR_BONUS)");
            }
        }
        return new RewardSettings { GemsPerStar = perStar, ThirdStarBonus = third };
    }

    static int Gems(string word, string what, Func<string, LevelFormatException> problem)
    {
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > MaxGems)
            throw problem($"{what} must be a whole number from 0 to {MaxGems}, found '{LevelFormatException.Excerpt(word, 40)}'");
        return n;
    }

    /// <summary>The content folder's settings, or the defaults (with the problem logged) when they cannot be used.</summary>
    public static RewardSettings Load(Tilefall.Engine.ResourceStore resources, Action<string> warn)
    {
        var text = resources.LoadText(ResourcePath, out var problem);
        if (problem != null)
        {
            warn(problem + "; the default rewards are used");
            return Defaults;
        }
        if (text == null) return Defaults;
        try { return Parse(text, ResourcePath + ".txt"); }
        catch (LevelFormatException e)
        {
            warn(e.Message + "; the default rewards are used");
            return Defaults;
        }
    }
}
