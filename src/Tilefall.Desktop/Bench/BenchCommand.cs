using System.Globalization;

namespace Tilefall.Desktop;

/// <summary>
/// Prints performance figures: <c>bench [--frames N] [--draw]</c> (the engine headless),
/// <c>bench --window [--frames N] [--level N]</c> (a level in a real window against an empty one) and
/// <c>bench --startup</c> (time to the first drawn frame against an empty window's).
/// </summary>
static class BenchCommand
{
    const string Usage = "usage: bench [--frames N] [--draw] | bench --window [--frames N] [--level N] | bench --startup";

    public static int Run(string[] args)
    {
        var settings = new BenchSettings();
        bool window = false, startup = false, emptyWindow = false;
        int? frames = null, level = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = Count(args, ref i); break;
                case "--level": level = Count(args, ref i); break;
                case "--draw": settings = settings with { Draw = true }; break;
                case "--window": window = true; break;
                case "--startup": startup = true; break;
                case "--empty-window": emptyWindow = true; break;
                default: throw new CommandLineException($"bench: unexpected argument \"{args[i]}\" ({Usage})");
            }
        }
        if (emptyWindow) return StartupBench.EmptyWindow(Console.Out);
        if (startup) return StartupBench.Run(Console.Out);
        if (window) return WindowBench.Run(frames ?? WindowBench.DefaultFrames, level ?? WindowBench.DefaultLevel, Console.Out);
        if (level != null) throw new CommandLineException($"bench: --level goes with --window ({Usage})");
        if (frames != null) settings = settings with { Frames = frames.Value };

        var s = settings;
        Console.WriteLine($"Tilefall engine bench: {s.Behaviours} behaviours, {s.Routines} routines, {s.Animations} looping animations" +
                          (s.Draw ? ", draw list built every frame" : ""));
        Console.WriteLine($"{s.WarmupFrames} warm-up frames, then {s.Frames} measured frames at 1/60 s ({BuildKind()})");
        var r = Benchmark.Run(s);
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ic, "frame time   median {0:0.0000} ms   p99 {1:0.0000} ms   mean {2:0.0000} ms   max {3:0.000} ms",
            r.MedianMs, r.P99Ms, r.MeanMs, r.MaxMs));
        Console.WriteLine(string.Format(ic, "allocation   {0:0.0} bytes per frame   {1} gen-0 collections", r.BytesPerFrame, r.Gen0Collections));
        if (s.Draw) Console.WriteLine($"sprites      {r.SpritesDrawn} a frame");
        return 0;
    }

    static int Count(string[] args, ref int i)
    {
        if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            i++;
            return n;
        }
        throw new CommandLineException($"bench: {args[i]} needs a whole number above 0 ({Usage})");
    }

    internal static string BuildKind()
    {
#if DEBUG
        return "Debug build: use -c Release for real figures";
#else
        return "Release build";
#endif
    }
}
