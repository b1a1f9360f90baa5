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

/// <summary>What the simulate command was asked for. The parser only fills this; the checks against the content are the simulator's.</summary>
public sealed record SimulateOptions
{
    /// <summary>Null for every level of the content folder.</summary>
    public IReadOnlyList<int>? Levels { get; init; }
    public int Games { get; init; } = 1;
    public int Seed { get; init; } = 1;
    public int? MaxMoves { get; init; }
    public BotKind Bot { get; init; } = BotKind.Random;
    public string? JsonFile { get; init; }
    /// <summary>Processes playing side by side (the game keeps one world per process).</summary>
    public int Jobs { get; init; } = 1;
    /// <summary>Print the table with Markdown borders (for the README).</summary>
    public bool Markdown { get; init; }
    /// <summary>One line per game as it ends, for a parent process to follow (not in the help).</summary>
    public bool WorkerLines { get; init; }
    public string? ContentRoot { get; init; }

    public const string Usage =
        "usage: simulate [--levels LIST] [--games G] [--bot random|greedy] [--seed S] [--max-moves M] [--jobs J] [--json FILE] [--markdown]";

    /// <summary>Reads the options; a problem comes back as a message for the player (exit code 2).</summary>
    public static SimulateOptions Parse(IReadOnlyList<string> args, out string? problem)
    {
        var o = new SimulateOptions();
        problem = null;
        int i = args.Count > 0 && args[0] == "simulate" ? 1 : 0;
        for (; i < args.Count && problem == null; i++)
        {
            string key = args[i];
            if (key == "--markdown") { o = o with { Markdown = true }; continue; }
            if (key == "--worker-lines") { o = o with { WorkerLines = true }; continue; }
            if (!IsKnown(key))
            {
                problem = $"unknown option {key}";
                break;
            }
            if (i + 1 >= args.Count)
            {
                problem = $"{key} needs a value";
                break;
            }
            string value = args[++i];
            o = key switch
            {
                "--level" or "--levels" => ParseLevels(value, out problem) is { } list ? o with { Levels = list } : o,
                "--games" => Whole(key, value, 1, ref problem) is { } g ? o with { Games = g } : o,
                "--seed" => Whole(key, value, int.MinValue, ref problem) is { } s ? o with { Seed = s } : o,
                "--max-moves" => Whole(key, value, 1, ref problem) is { } m ? o with { MaxMoves = m } : o,
                "--jobs" => Whole(key, value, 1, ref problem) is { } j ? o with { Jobs = j } : o,
                "--bot" => ParseBot(value, ref problem) is { } b ? o with { Bot = b } : o,
                "--json" => string.IsNullOrWhiteSpace(value) ? Fail(o, "--json needs a file name", ref problem) : o with { JsonFile = value },
                "--content" => string.IsNullOrWhiteSpace(value) ? Fail(o, "--content needs a folder", ref problem) : o with { ContentRoot = value },
                _ => o,
            };
        }
        return o;
    }

    static bool IsKnown(string key) =>
        key is "--level" or "--levels" or "--games" or "--seed" or "--max-moves" or "--jobs" or "--bot" or "--json" or "--content";

    static SimulateOptions Fail(SimulateOptions o, string message, ref string? problem)
    {
        problem = message;
        return o;
    }

    static int? Whole(string key, string value, int min, ref string? problem)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            problem = $"{key} needs a whole number (got \"{value}\")";
            return null;
        }
        if (n < min)
        {
            problem = $"{key} must be at least {min} (got {n})";
            return null;
        }
        return n;
    }

    static BotKind? ParseBot(string value, ref string? problem)
    {
        switch (value)
        {
            case "random": return BotKind.Random;
            case "greedy": return BotKind.Greedy;
            default:
                problem = $"--bot wants random or greedy (got \"{value}\")";
                return null;
        }
    }

    const int MaxLevel = 99999;

    /// <summary>"7", "1-50", "1,4,9-12": the levels in the order given, each once.</summary>
    public static IReadOnlyList<int>? ParseLevels(string value, out string? problem)
    {
        problem = null;
        var levels = new List<int>();
        foreach (var part in value.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                problem = $"--levels wants level numbers and ranges like 1-50 or 3,7,9-12 (got \"{value}\")";
                return null;
            }
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture);
            int last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (first < 1 || last < first || last > MaxLevel)
            {
                problem = $"--levels: {part} is not a range of levels from 1 up";
                return null;
            }
            for (int n = first; n <= last; n++)
                if (!levels.Contains(n)) levels.Add(n);
        }
        return levels;
    }
}
