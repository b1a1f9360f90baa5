using Tilefall;
namespace Tilefall.Desktop;

static class Program
{
    /// <summary>A subcommand: its usage line, what it is for, and what runs it (its arguments after the name; returns the exit code).</summary>
    sealed record Command(string Usage, string Summary, Func<string[], int> Run);

    // One line per subcommand; the help text lists them from here.
    static readonly Dictionary<string, Command> Commands = new(StringComparer.Ordinal)
    {
        ["bench"] = new("bench [--frames N] [--draw] | --window [--frames N] [--level N] | --startup", "time the engine's frame loop headless, a level in a real window against an empty one, or the start-up", BenchCommand.Run),
        ["check-levels"] = new("check-levels [DIR]", "check every level and goal list of a content folder", a => LevelChecker.Run(a.FirstOrDefault(), Console.Out)),
        ["simulate"] = new("simulate --level N [--games G] [--seed S]", "play a level headless with the bot and report outcomes", a => Simulator.Run(a, Console.Out)),
        ["check-image"] = new("check-image FILE", "exit 1 if a PNG is missing or nearly one colour", ImageCheck.Run),
    };

    static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Crash.Report(e.ExceptionObject as Exception);
        try
        {
            return Dispatch(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tilefall: {e.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }
        catch (Exception e)
        {
            Crash.Report(e);
            return 1;
        }
        finally
        {
            Crash.CloseLog();
        }
    }

    static int Dispatch(string[] args)
    {
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            if (!Commands.TryGetValue(args[0], out var command))
                throw new CommandLineException($"unknown command \"{args[0]}\"");
            return command.Run(args[1..]);
        }
        var options = CommandLine.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(Usage());
            return 0;
        }
        return DesktopHost.Run(options);
    }

    internal static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("Tilefall, a match-3 puzzle game.");
        w.WriteLine();
        w.WriteLine("Usage:");
        int width = Math.Max("[options]".Length, Commands.Values.Max(c => c.Usage.Length)) + 2;
        w.WriteLine($"  tilefall {"[options]".PadRight(width)}play");
        foreach (var c in Commands.Values) w.WriteLine($"  tilefall {c.Usage.PadRight(width)}{c.Summary}");
        w.WriteLine();
        w.WriteLine("Options:");
        w.WriteLine($"  --size WxH          window size in pixels (default {PlayOptions.DefaultWidth}x{PlayOptions.DefaultHeight})");
        w.WriteLine($"  --data-dir DIR      preferences, log and screenshots (default {DataFolder.Default})");
        w.WriteLine("  --seed N            seed of the random source (default: from the clock; the log names it)");
        w.WriteLine("  --level N           open level N");
        w.WriteLine("  --scene NAME        start in the scene NAME (start, game: the level map)");
        w.WriteLine("  --autoplay          let the bot play the level in the window");
        w.WriteLine("  --art DIR           image and sound files that replace the built-in ones by name");
        w.WriteLine($"  --screenshot FILE   save a PNG of the window after the last frame (see --frames, default {PlayOptions.DefaultScreenshotFrames}), then exit");
        w.WriteLine("  --frames N          run N frames, then exit");
        w.WriteLine("  --timing            print the start-up times (first frame drawn, art and sound generation)");
        w.WriteLine("  -h, --help          show this text");
        w.WriteLine();
        w.WriteLine("Keys: Escape = back or pause, F11 = full screen, F12 = screenshot into the data folder.");
        w.WriteLine("Exit codes: 0 done, 1 failed, 2 bad arguments.");
        return w.ToString();
    }
}
