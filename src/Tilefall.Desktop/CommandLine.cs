using System.Globalization;

namespace Tilefall.Desktop;

/// <summary>What the player's command line asks of a play session.</summary>
public sealed record PlayOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 120;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Absolute; null for the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Null for a seed from the clock.</summary>
    public int? Seed { get; init; }
    public int? Level { get; init; }
    /// <summary>The scene to start in; null for the start screen (or the play scene with a level).</summary>
    public string? Scene { get; init; }
    /// <summary>The bot plays in the window (demos and screenshots of play).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Absolute path of an existing folder.</summary>
    public string? ArtDir { get; init; }
    /// <summary>Absolute path of the PNG to save after the last frame.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>Frames to run before exiting; null to run until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Print the start-up milestones (first frame drawn, art and sound generation).</summary>
    public bool Timing { get; init; }
    public bool Help { get; init; }
}

/// <summary>Parses the play options. Bad input throws <see cref="CommandLineException"/> with a message for the player.</summary>
static class CommandLine
{
    const int MinSide = 120;
    const int MaxSide = 16384;

    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help")
            {
                o = o with { Help = true };
                continue;
            }
            if (arg == "--autoplay")
            {
                o = o with { Autoplay = true };
                continue;
            }
            if (arg == "--timing")
            {
                o = o with { Timing = true };
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"unexpected argument \"{arg}\"");

            // Both "--seed 7" and "--seed=7".
            string name = arg, value;
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                if (!TakesValue(name)) throw new CommandLineException($"unknown option \"{arg}\"");
                if (i + 1 >= args.Count) throw new CommandLineException($"{name} needs a value");
                value = args[++i];
            }

            o = name switch
            {
                "--size" => ParseSize(o, value),
                "--data-dir" => o with { DataDir = FullPath(name, value) },
                "--seed" => o with { Seed = Integer(name, value, int.MinValue) },
                "--level" => o with { Level = Integer(name, value, 1) },
                "--scene" => o with { Scene = value is "start" or "game" ? value : throw new CommandLineException($"--scene wants start or game (got \"{value}\")") },
                "--art" => o with { ArtDir = ExistingFolder(name, value) },
                "--screenshot" => o with { ScreenshotFile = FullPath(name, value) },
                "--frames" => o with { Frames = Integer(name, value, 1) },
                _ => throw new CommandLineException($"unknown option \"{name}\""),
            };
        }
        if (o.ScreenshotFile != null && o.Frames == null) o = o with { Frames = PlayOptions.DefaultScreenshotFrames };
        return o;
    }

    static bool TakesValue(string name) =>
        name is "--size" or "--data-dir" or "--seed" or "--level" or "--scene" or "--art" or "--screenshot" or "--frames";

    static PlayOptions ParseSize(PlayOptions o, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new CommandLineException($"--size wants WIDTHxHEIGHT in pixels, like 540x960 (got \"{value}\")");
        if (w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
            throw new CommandLineException($"--size: each side must be {MinSide} to {MaxSide} pixels (got \"{value}\")");
        return o with { Width = w, Height = h };
    }

    static int Integer(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{name} wants a whole number (got \"{value}\")");
        if (n < min) throw new CommandLineException($"{name} must be at least {min} (got {n})");
        return n;
    }

    static string FullPath(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{name} needs a path");
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{name}: \"{value}\" is not a usable path ({e.Message})");
        }
    }

    static string ExistingFolder(string name, string value)
    {
        var full = FullPath(name, value);
        if (!Directory.Exists(full)) throw new CommandLineException($"{name}: no folder at \"{value}\"");
        return full;
    }
}
