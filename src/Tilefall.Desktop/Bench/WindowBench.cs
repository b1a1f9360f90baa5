using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// <c>bench --window</c>: a level played by the bot in a real window, then an empty window in the same run, so
/// the game's frame can be judged against what the machine's drawing costs with nothing to draw.
/// Frames are not capped at the display's rate, so each figure is the work itself.
/// </summary>
static class WindowBench
{
    public const int DefaultFrames = 1200;
    public const int DefaultLevel = 1;
    const int WarmupFrames = 120;

    // A long run keeps a uniform sample of this many frames, so the bench's own memory stays what it was at the start.
    const int MaxKept = 100_000;

    /// <summary>
    /// Where a frame's figures go: every frame up to the capacity, then a uniform sample of all frames seen
    /// (reservoir sampling), so the percentiles stay true for a run of any length in the same memory.
    /// </summary>
    sealed class Slots(int capacity)
    {
        readonly Random _random = new(1);
        long _seen;
        public int Capacity => capacity;
        public int Kept { get; private set; }
        public long Seen => _seen;

        /// <summary>The slot for the next frame's figures, or -1 to leave them out.</summary>
        public int Next()
        {
            long seen = _seen++;
            if (Kept < capacity) return Kept++;
            long j = _random.NextInt64(seen + 1);
            return j < capacity ? (int)j : -1;
        }
    }

    /// <summary>One figure of every frame kept by its <see cref="Slots"/>; the maximum counts every frame.</summary>
    sealed class Series(Slots slots)
    {
        readonly double[] _values = Touched(new double[slots.Capacity]);
        double _max;

        // A fresh large array's pages are the system's zero pages until first written: written now, the bench's own
        // memory is resident from the start instead of creeping up (4 MB over a long run's first 100 000 frames).
        static double[] Touched(double[] values)
        {
            Array.Fill(values, -1.0);
            return values;
        }

        public void Put(int slot, double value)
        {
            _max = Math.Max(_max, value);
            if (slot >= 0) _values[slot] = value;
        }

        public double P(double q)
        {
            if (slots.Kept == 0) return 0;
            if (q >= 1) return _max;
            var sorted = _values[..slots.Kept];
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * q) - 1, 0, sorted.Length - 1)];
        }
    }

    sealed class Samples
    {
        public Samples(int capacity)
        {
            Slots = new Slots(capacity);
            Update = new(Slots);
            Draw = new(Slots);
            Frame = new(Slots);
            Calls = new(Slots);
            Swaps = new(Slots);
        }

        public readonly Slots Slots;
        // The draw split: the renderer's calls, then the swap, where the software renderer does most of its work.
        public readonly Series Update, Draw, Frame, Calls, Swaps;
        public long Count => Slots.Seen;
    }

    /// <param name="minutes">when given, the bot plays for that long instead of <paramref name="frames"/> frames
    /// (the memory goal wants a long run); the empty window still runs <paramref name="frames"/> frames.</param>
    /// <param name="scene">one of <see cref="WindowScene.Names"/>: that case played again and again, only its frames measured, instead of the bot's play.</param>
    /// <param name="screenKeeps">false: the screen is taken for one that does not keep the last frame, as on other drivers (the snapshot is put back under each frame drawn in part).</param>
    public static int Run(int frames, int level, TextWriter output, double? minutes = null, string? sceneName = null,
        RedrawMode redraw = RedrawMode.Auto, bool screenKeeps = true, string? screenshot = null)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var install = GameEntry.Installer ?? throw new InvalidOperationException("this build has no game to run");
        var dataDir = Directory.CreateTempSubdirectory("tilefall-bench-").FullName;
        var scene = sceneName != null ? WindowScene.For(sceneName) : null;
        try
        {
            var log = new Log();
            var errors = new ErrorLogSink();
            log.AddSink(errors);
            using var window = Window.Open(PlayOptions.DefaultWidth, PlayOptions.DefaultHeight, log, capped: false);
            window.Renderer.SetRedraw(redraw, screenKeeps);
            var prefs = scene?.Preferences(level) ?? new MemoryPreferences();
            var world = window.CreateWorld(1, prefs, log, dataDir, scene?.Content);
            install(world, new GameLaunch(scene == null || sceneName != "map" ? level : null, null, NoAds: true));
            window.Preload(null);
            world.Scenes.LoadNow("game");

            var game = new Samples(minutes != null ? MaxKept : frames);
            long rss0 = Environment.WorkingSet, heap0 = GC.GetTotalMemory(true);
            int reopened = 0;
            var autoplay = new Autoplay(1);
            long allocated = 0;
            var cpu0 = TimeSpan.Zero;
            double sceneCpuMs = 0;
            long askedAtStart = 0;
            var cacheAtStart = window.Renderer.CacheCounts;
            var underAtStart = window.Renderer.UnderCounts;
            double shareAtStart = 0;
            int gen0 = 0;
            var clock = Stopwatch.StartNew();
            // Resident memory against what the collector holds and the heap it found alive, every ten seconds of the run.
            var memory = new List<string>();
            var nextSample = TimeSpan.Zero;
            double drawMs = 0;
            Action draw = () =>
            {
                long t = Stopwatch.GetTimestamp();
                window.Draw(world);
                drawMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            };
            window.Renderer.ResetCounts();
            var playFor = minutes is { } m ? TimeSpan.FromMinutes(m) : TimeSpan.MaxValue;
            int played = 0;
            // A scene's frames that do not show its movement are played but not counted (i stays put).
            for (int i = -WarmupFrames; (minutes != null ? clock.Elapsed < playFor : i < frames) && !Raylib.WindowShouldClose(); i++)
            {
                bool counted = true;
                if (scene != null)
                {
                    counted = scene.Feed(world);
                    if (!counted && i >= 0) i--;
                }
                if (i == 0 && counted)
                {
                    cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                    askedAtStart = window.Renderer.CacheCounts.Asked;
                    cacheAtStart = window.Renderer.CacheCounts;
                    underAtStart = window.Renderer.UnderCounts;
                    shareAtStart = window.Renderer.RedrawnShare;
                    window.Renderer.ResetCounts();
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                    gen0 = GC.CollectionCount(0);
                }
                // A scene's processor time is summed over its measured frames only (read from the system: no allocation).
                double frameCpu0 = scene != null && counted && i >= 0 ? StartupBench.ProcessorMs(self: true) : 0;
                long t0 = Stopwatch.GetTimestamp();
                if (scene == null) autoplay.Feed(world);
                world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                world.Step(DesktopHost.FixedFrameTime, draw);
                long t1 = Stopwatch.GetTimestamp();
                // The last frame measured, as drawn: the same with --redraw full and auto (the game steps evenly).
                if (screenshot != null && counted && i == frames - 1 && !DesktopHost.SaveScreen(screenshot, log)) return 1;
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                if (i >= 0 && counted)
                {
                    if (scene != null) sceneCpuMs += StartupBench.ProcessorMs(self: true) - frameCpu0;
                    double step = Ms(t1 - t0), swap = Ms(t2 - t1);
                    int slot = game.Slots.Next();
                    game.Update.Put(slot, step - drawMs);
                    game.Draw.Put(slot, drawMs + swap);
                    game.Calls.Put(slot, drawMs);
                    game.Swaps.Put(slot, swap);
                    game.Frame.Put(slot, step + swap);
                    played++;
                }
                if (clock.Elapsed >= nextSample)
                {
                    nextSample += TimeSpan.FromSeconds(10);
                    var gc = GC.GetGCMemoryInfo();
                    memory.Add(string.Format(CultureInfo.InvariantCulture, "{0:0}s {1:0}/{2:0}/{3:0.0}",
                        clock.Elapsed.TotalSeconds, Environment.WorkingSet / 1048576.0, gc.TotalCommittedBytes / 1048576.0, gc.HeapSizeBytes / 1048576.0));
                }
                // A long run replays the level, as a player opening it again would.
                if (scene == null && !autoplay.Driving && LevelManager.THIS is { } lm && lm.gameStatus is GameState.Win or GameState.GameOver or GameState.PreFailed or GameState.Map)
                {
                    prefs.SetInt("OpenLevel", level);
                    prefs.SetInt("OpenLevelTest", 1);
                    world.Scenes.LoadNow("game");
                    autoplay = new Autoplay(1 + ++reopened);
                }
            }
            var gameCpu = scene != null ? TimeSpan.FromMilliseconds(sceneCpuMs) : Process.GetCurrentProcess().TotalProcessorTime - cpu0;
            var counts = window.Renderer.Counts;
            long asked = window.Renderer.CacheCounts.Asked - askedAtStart;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            gen0 = GC.CollectionCount(0) - gen0;
            double perFrame = Math.Max(1, played);
            long rss1 = Environment.WorkingSet, heap1 = GC.GetTotalMemory(true);
            double seconds = clock.Elapsed.TotalSeconds;

            var empty = new Samples(frames);
            var emptyCpu0 = TimeSpan.Zero;
            for (int i = -WarmupFrames; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                if (i == 0) emptyCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                if (i < 0) continue;
                int slot = empty.Slots.Next();
                empty.Update.Put(slot, 0);
                empty.Draw.Put(slot, Ms(t2 - t0));
                empty.Frame.Put(slot, Ms(t2 - t0));
            }

            var emptyCpu = Process.GetCurrentProcess().TotalProcessorTime - emptyCpu0;
            var ic = CultureInfo.InvariantCulture;
            string what = scene != null ? $"{scene.Title} ({played} of its frames measured" : $"level {level} played by the bot ({played} frames";
            string how = redraw == RedrawMode.Full ? "--redraw full" : screenKeeps ? "--redraw auto" : "--redraw auto, the screen taken for one that does not keep the last frame";
            output.WriteLine($"Tilefall window bench: {what}{(game.Slots.Kept < played ? $", percentiles from a uniform sample of {game.Slots.Kept}" : "")}), then an empty window ({empty.Count} frames), each after {WarmupFrames} warm-up, " +
                             $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, frames not capped, {how} ({BenchCommand.BuildKind()})");
            output.WriteLine("                      p50 ms    p99 ms    max ms");
            Row(output, "game update", game.Update);
            Row(output, "game draw", game.Draw);
            Row(output, "game frame", game.Frame);
            Row(output, " of it: draw calls", game.Calls);
            Row(output, " of it: swap", game.Swaps);
            Row(output, "empty frame", empty.Frame);
            output.WriteLine(string.Format(ic, "ratio game/empty     x{0,-8:0.0}  x{1,-8:0.0}  x{2:0.0}",
                game.Frame.P(0.5) / empty.Frame.P(0.5), game.Frame.P(0.99) / empty.Frame.P(0.99), game.Frame.P(1) / empty.Frame.P(1)));
            // Processor time of every thread (the software renderer's included): the work itself, steadier than the clock on a busy machine.
            output.WriteLine(string.Format(ic, "processor time a frame, all threads: game {0:0.00} ms, empty {1:0.00} ms, x{2:0.0}",
                gameCpu.TotalMilliseconds / perFrame, emptyCpu.TotalMilliseconds / Math.Max(1, empty.Count),
                gameCpu.TotalMilliseconds / perFrame / Math.Max(1e-9, emptyCpu.TotalMilliseconds / Math.Max(1, empty.Count))));
            var cache = window.Renderer.CacheCounts;
            long partial = cache.Partial - cacheAtStart.Partial, whole = cache.Whole - cacheAtStart.Whole;
            var under = window.Renderer.UnderCounts;
            // A scene's counts cover every frame since the measuring began, those between its movements too.
            long drawnSince = partial + whole;
            output.WriteLine(string.Format(ic, (scene != null ? $"of the {drawnSince} frames drawn since the measuring began, " : "") + "game frames redrawn only where they changed since the last: {0:0}%, redrawing {1:0.0}% of the screen on average; {2} drawn whole, {3} whole snapshots taken; {5} frames drawn whole begun from a copy of what lay under an earlier one, {6} copies taken; {4}",
                100.0 * partial / Math.Max(1, partial + whole), 100.0 * (window.Renderer.RedrawnShare - shareAtStart) / Math.Max(1, partial), whole, cache.Snapshots - cacheAtStart.Snapshots,
                redraw == RedrawMode.Full ? "every frame drawn whole (--redraw full)"
                    : window.Renderer.KeepsFrame ? "the screen keeps the last frame, no snapshot is put back" : "the snapshot is put back under each frame drawn in part",
                under.Put - underAtStart.Put, under.Taken - underAtStart.Taken));
            var (pages, own) = window.Renderer.TextureCount;
            output.WriteLine(string.Format(ic, "a game frame asks for {0:0} draws and draws {1:0} things{6}: {2:0.0} texture changes, {3:0.0} blend mode changes; textures: {4} atlas page(s), {5} of their own",
                asked / perFrame, counts.Draws / perFrame, counts.TextureChanges / perFrame, counts.BlendChanges / perFrame, pages, own,
                window.Renderer.KeepsFrame || redraw == RedrawMode.Full ? "" : " (the snapshot among them)"));
            output.WriteLine(string.Format(ic, "managed allocation: {0:0} bytes a frame, {1} gen-0 collections", allocated / perFrame, gen0));
            output.WriteLine(string.Format(ic, "memory over {0:0} s of play ({1} level reopens): resident {2:0} -> {3:0} MB, managed heap {4:0.0} -> {5:0.0} MB",
                seconds, reopened, rss0 / 1048576.0, rss1 / 1048576.0, heap0 / 1048576.0, heap1 / 1048576.0));
            output.WriteLine("resident/collector-committed/heap at the last collection MB: " + string.Join(", ", memory));
            bool failed = false;
            if (world.Errors.Count > 0)
            {
                output.WriteLine($"the game raised {world.Errors.Count} error(s); first: {world.Errors[0].Message}");
                failed = true;
            }
            if (errors.Count > 0)
            {
                output.WriteLine($"the game logged {errors.Count} error(s); first: {errors.Kept[0]}");
                failed = true;
            }
            return failed ? 1 : 0;
        }
        finally
        {
            scene?.Dispose();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The log lines the bench fails on: errors, counted, the first few kept to be shown. The rest of the log is
    /// not kept, so a half-hour run does not grow the heap it reports.
    /// </summary>
    internal sealed class ErrorLogSink : ILogSink
    {
        const int MaxKept = 10;
        readonly List<string> _kept = new();
        int _count;

        public int Count { get { lock (_kept) return _count; } }
        public IReadOnlyList<string> Kept { get { lock (_kept) return _kept.ToArray(); } }

        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Error) return;
            lock (_kept)
            {
                _count++;
                if (_kept.Count < MaxKept) _kept.Add(message);
            }
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static void Row(TextWriter output, string name, Series samples) =>
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-20} {1,8:0.000}  {2,8:0.000}  {3,8:0.000}",
            name, samples.P(0.5), samples.P(0.99), samples.P(1)));
}
