using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Tilefall.Desktop;

/// <summary>
/// <c>bench --startup</c>: starts the program afresh a few times to its first drawn frame, taking turns with a
/// program that only opens an empty window, and compares the two.
/// </summary>
static partial class StartupBench
{
    /// <summary>
    /// An odd number, so index Runs / 2 of the sorted times is the true middle: index 1 of three.
    /// </summary>
    const int Runs = 3;

    public static int Run(TextWriter output)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var game = new List<double>();
        var empty = new List<double>();
        // The whole process, start to exit: wall clock and processor time (all its threads).
        var gameWall = new List<double>();
        var emptyWall = new List<double>();
        var gameCpu = new List<double>();
        var emptyCpu = new List<double>();
        string? last = null;
        var data = Directory.CreateTempSubdirectory("tilefall-startup-").FullName;
        try
        {
            for (int i = 0; i < Runs; i++)
            {
                var g = Measure(["--frames", "1", "--timing", "--data-dir", data]);
                game.Add(g.FirstFrame);
                gameWall.Add(g.Wall);
                gameCpu.Add(g.Cpu);
                last = g.Line;
                var e = Measure(["bench", "--empty-window"]);
                empty.Add(e.FirstFrame);
                emptyWall.Add(e.Wall);
                emptyCpu.Add(e.Cpu);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        game.Sort();
        empty.Sort();
        double gm = game[Runs / 2], em = empty[Runs / 2];
        var ic = CultureInfo.InvariantCulture;
        output.WriteLine($"Tilefall start-up bench: process start to the first drawn frame, median of {Runs} runs each ({BenchCommand.BuildKind()})");
        output.WriteLine(string.Format(ic, "game          {0,6:0} ms   (runs: {1})", gm, string.Join(", ", game.Select(x => x.ToString("0", ic)))));
        output.WriteLine(string.Format(ic, "empty window  {0,6:0} ms   (runs: {1})", em, string.Join(", ", empty.Select(x => x.ToString("0", ic)))));
        output.WriteLine(string.Format(ic, "ratio         x{0:0.00}", gm / em));
        output.WriteLine(string.Format(ic, "whole process, start to exit after its one frame: game {0:0} ms wall, {1:0} ms processor; empty window {2:0} ms wall, {3:0} ms processor; ratio x{4:0.00} wall, x{5:0.00} processor (medians)",
            Median(gameWall), Median(gameCpu), Median(emptyWall), Median(emptyCpu), Median(gameWall) / Median(emptyWall), Median(gameCpu) / Median(emptyCpu)));
        if (last != null) output.WriteLine("last game run: " + last);
        return 0;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Runs this program with the arguments; the first-frame time it printed, its line, and the whole process's wall and processor milliseconds.</summary>
    static (double FirstFrame, string Line, double Wall, double Cpu) Measure(string[] args)
    {
        var info = SelfStart();
        double cpu0 = ChildrenCpuMs();
        long start = Stopwatch.GetTimestamp();
        foreach (var a in args) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the program again");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds, cpu = ChildrenCpuMs() - cpu0;
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("start-up:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the program (exit code {p.ExitCode}) printed no start-up line: {text.Trim()}");
        var m = FirstFrame().Match(line);
        if (!m.Success) throw new InvalidOperationException($"no first-frame time in \"{line}\"");
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), line.Trim(), wall, cpu);
    }

    // The processor time of the children waited for so far: once a child has exited, it is counted here only.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    static extern unsafe int GetRusage(int who, long* usage);

    static double ChildrenCpuMs() => ProcessorMs(self: false);

    /// <summary>Processor milliseconds of this process's threads so far, or of its children waited for; NaN where unknown.</summary>
    internal static unsafe double ProcessorMs(bool self)
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        // struct rusage: user and system time as timevals (seconds, microseconds), then 14 counters.
        long* usage = stackalloc long[18];
        if (GetRusage(self ? 0 : -1, usage) != 0) return double.NaN;
        return (usage[0] + usage[2]) * 1000.0 + (usage[1] + usage[3]) / 1000.0;
    }

    static ProcessStartInfo SelfStart()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started as "dotnet Tilefall.Desktop.dll": the library goes first. The runtime names it as the first argument;
        // an assembly's own location is empty in a single-file build.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        return info;
    }

    /// <summary>
    /// Matches whole milliseconds only: "first frame 412 ms" yields 412.
    /// </summary>
    [GeneratedRegex(@"first frame (\d+) ms")]
    private static partial Regex FirstFrame();

    /// <summary><c>bench --empty-window</c>: the reference, an empty window to its first frame.</summary>
    public static int EmptyWindow(TextWriter output)
    {
        var timing = new StartupTiming();
        timing.Mark("main");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        WindowStart.Open(PlayOptions.DefaultWidth, PlayOptions.DefaultHeight, "Tilefall");
        timing.Mark("window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        timing.Mark("first frame");
        Raylib.CloseWindow();
        output.WriteLine(timing.Describe());
        return 0;
    }
}
