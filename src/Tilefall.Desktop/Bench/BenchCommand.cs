using System.Globalization;

namespace Tilefall.Desktop;

/// <summary>Prints the engine's frame-loop figures: <c>bench</c> (the window and start-up benches are <see cref="WindowBench"/> and <see cref="StartupBench"/>).</summary>
static class BenchCommand
{
    public static int Run(BenchSettings settings, TextWriter output)
    {
        var s = settings;
        output.WriteLine($"Tilefall engine bench: {s.Behaviours} behaviours, {s.Routines} routines, {s.Animations} looping animations" +
                          (s.Draw ? ", draw list built every frame" : ""));
        output.WriteLine($"{s.WarmupFrames} warm-up frames, then {s.Frames} measured frames at 1/60 s ({BuildKind()})");
        var r = Benchmark.Run(s);
        var ic = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(ic, "frame time   median {0:0.0000} ms   p99 {1:0.0000} ms   mean {2:0.0000} ms   max {3:0.000} ms",
            r.MedianMs, r.P99Ms, r.MeanMs, r.MaxMs));
        output.WriteLine(string.Format(ic, "allocation   {0:0.0} bytes per frame   {1} gen-0 collections", r.BytesPerFrame, r.Gen0Collections));
        if (s.Draw) output.WriteLine($"sprites      {r.SpritesDrawn} a frame");
        return 0;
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
