/*
 * Times the level map while it scrolls, either without a window or in a real one. Both runs build
 * a temporary content folder and a set of in-memory preferences, load the "game" scene, and then
 * feed one wheel notch before each world step. Frames are numbered from minus the warm-up count,
 * so negative ones run like the rest but leave no figures, and counters restart at frame 0. Sorted
 * samples become percentiles at the end, the temporary folders are deleted whatever happens, and
 * the result is 1 if the game raised errors.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// <c>bench --map</c>: the level map with 100 levels, every one of them won, scrolled up and down by the wheel the
/// whole time, so every frame moves the view. Headless (the frame and, with --draw, the draw list) or, with
/// --window, in a real window with the same figures as a level's window bench.
/// </summary>
static class MapBench
{
    public const int Levels = 100;
    const int WarmupFrames = 120;

    /// <summary>A content folder with the shipped levels repeated up to 100 and a generated layout for them.</summary>
    internal static string MakeContent()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var dir = Directory.CreateTempSubdirectory("tilefall-map-bench-").FullName;
        var source = new LevelSource(shipped);
        var have = source.LevelNumbers();
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        Directory.CreateDirectory(Path.Combine(dir, "Targets"));
        Directory.CreateDirectory(Path.Combine(dir, "Map"));
        for (int n = 1; n <= Levels; n++)
        {
            // Wraps round the shipped levels: with 12 of them, level 12 copies the twelfth and
            // level 13 the first again. At least one shipped level is needed, since the remainder
            // is taken by their count.
            int from = have[(n - 1) % have.Count];
            File.WriteAllText(Path.Combine(dir, "Levels", $"{n}.txt"), source.ReadText(LevelSource.LevelPath(from))!);
            File.WriteAllText(Path.Combine(dir, "Targets", $"Level{n}.txt"), source.ReadText(LevelSource.TargetsPath(from))!);
        }
        // Generated for the same count as the loop above, so the layout and the level files agree.
        File.WriteAllText(Path.Combine(dir, "Map", "Layout.txt"), MapLayout.Generate(Levels).ToText());
        return dir;
    }

    /// <summary>
    /// Progress held in memory, so the bench neither reads nor changes a player's own.
    /// </summary>
    internal static MemoryPreferences AllWon()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        // The stored value cycles through 2, 3, 1 for levels 1, 2, 3 and so on; it never reaches
        // 0, so no level is left without a result.
        for (int n = 1; n <= Levels; n++) prefs.SetInt(PreferencesMapProgressManager.GetLevelKey(n), 1 + n % 3);
        return prefs;
    }

    /// <summary>One wheel notch a frame, turning back at either end of the map.</summary>
    internal sealed class Scroller
    {
        /// <summary>
        /// NaN equals nothing, so the first frame cannot be mistaken for a stop at the end of the
        /// map.
        /// </summary>
        float _dir = 1, _lastY = float.NaN;

        public void Feed(World world)
        {
            var cam = MapCamera.Instance;
            if (cam == null) return;
            float y = cam.transform.position.Y;
            // A camera that has not moved at all since the last call is taken to be at an end, so
            // the notch changes sign. The test is exact equality, so this must be called once per
            // step.
            if (y == _lastY) _dir = -_dir;
            _lastY = y;
            world.Input.SetPointer(new Vector2(world.ScreenWidth / 2f, world.ScreenHeight / 2f));
            world.Input.AddScroll(_dir);
        }
    }

    /// <summary>
    /// Times only the world step, plus the draw list when asked for; the scroller's input is fed
    /// outside the timed stretch.
    /// </summary>
    public static int RunHeadless(int frames, bool draw, TextWriter output)
    {
        var content = MakeContent();
        try
        {
            var host = HeadlessHost.Start(1, AllWon(), contentRoot: content,
                install: w => TilefallGame.Install(w, new GameOptions { Ads = NoAdService.Instance }));
            host.LoadScene("game");
            host.RunFor(0.5f);
            // Falls back to 0 when there is no map, so the printed node count shows whether the
            // map was really up.
            int nodes = LevelsMap._instance?.GetMapLevels().Count ?? 0;
            var backend = new CountingBackend();
            // Stays null without the draw option, so the step then builds no draw list.
            Action? drawList = draw ? () => host.World.Rendering.Render(backend) : null;
            var scroller = new Scroller();
            var times = new double[frames];
            for (int i = -WarmupFrames; i < frames; i++)
            {
                if (i == 0)
                {
                    backend.Sprites = 0;
                    // Clears the warm-up's garbage before measuring; the allocation baseline is
                    // read after this.
                    GC.Collect();
                }
                long before = i == 0 ? GC.GetAllocatedBytesForCurrentThread() : 0;
                if (i == 0) _allocStart = before;
                scroller.Feed(host.World);
                long t = Stopwatch.GetTimestamp();
                host.World.Step(1f / 60, drawList);
                if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            // Counts this thread's bytes over all measured frames, the scroller's included.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
            var ic = CultureInfo.InvariantCulture;
            output.WriteLine($"Tilefall map bench: the level map with {nodes} nodes, all won, scrolled by the wheel every frame" +
                             (draw ? ", draw list built every frame" : "") + $"; {WarmupFrames} warm-up frames, then {frames} measured ({BenchCommand.BuildKind()})");
            output.WriteLine(string.Format(ic, "frame time   median {0:0.0000} ms   p99 {1:0.0000} ms   max {2:0.000} ms", P(times, 0.5), P(times, 0.99), P(times, 1)));
            output.WriteLine(string.Format(ic, "allocation   {0:0.0} bytes per frame", allocated / (double)frames));
            if (draw) output.WriteLine(string.Format(ic, "sprites      {0:0} a frame", backend.Sprites / (double)frames));
            if (host.Errors.Count > 0)
            {
                output.WriteLine($"the game raised {host.Errors.Count} error(s); first: {host.Errors[0].Message}");
                return 1;
            }
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error does not spoil the bench's
            // result.
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Set at frame 0 and read once after the loop.
    /// </summary>
    static long _allocStart;

    public static int RunWindow(int frames, TextWriter output)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var install = GameEntry.Installer ?? throw new InvalidOperationException("this build has no game to run");
        var dataDir = Directory.CreateTempSubdirectory("tilefall-bench-").FullName;
        var content = MakeContent();
        try
        {
            var log = new Log();
            // Declared inside the try, so the window is closed before the finally block deletes
            // the folders.
            using var window = Window.Open(PlayOptions.DefaultWidth, PlayOptions.DefaultHeight, log, capped: false);
            var world = window.CreateWorld(1, AllWon(), log, dataDir, content);
            install(world, new GameLaunch(null, null, NoAds: true));
            world.Scenes.LoadNow("game");
            // Written by the draw callback during the step and read after it, to separate drawing
            // from updating.
            double drawMs = 0;
            Action draw = () =>
            {
                long t = Stopwatch.GetTimestamp();
                window.Draw(world);
                drawMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            };
            var update = new double[frames];
            var drawn = new double[frames];
            var whole = new double[frames];
            var scroller = new Scroller();
            for (int i = -WarmupFrames; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                if (i == 0) window.Renderer.ResetCounts();
                long t0 = Stopwatch.GetTimestamp();
                // Read before the scroller runs, which centres the pointer by this size; at least
                // 1, so the world never sees an empty screen.
                world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
                scroller.Feed(world);
                Raylib.BeginDrawing();
                world.Step(DesktopHost.FixedFrameTime, draw);
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                if (i < 0) continue;
                double step = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, swap = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                // The draw callback runs inside the step, so its time is moved from update to
                // draw. A step of 5 ms with 3 ms of drawing and a 1 ms swap gives update 2, draw 4
                // and frame 6.
                update[i] = step - drawMs;
                drawn[i] = drawMs + swap;
                whole[i] = step + swap;
            }
            var counts = window.Renderer.Counts;
            var ic = CultureInfo.InvariantCulture;
            int nodes = LevelsMap._instance?.GetMapLevels().Count ?? 0;
            output.WriteLine($"Tilefall map window bench: the level map with {nodes} nodes, all won, scrolled by the wheel every frame; {frames} frames after {WarmupFrames} warm-up, " +
                             $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, frames not capped ({BenchCommand.BuildKind()})");
            output.WriteLine("                      p50 ms    p99 ms    max ms");
            foreach (var (name, s) in new[] { ("map update", update), ("map draw", drawn), ("map frame", whole) })
                output.WriteLine(string.Format(ic, "{0,-20} {1,8:0.000}  {2,8:0.000}  {3,8:0.000}", name, P(s, 0.5), P(s, 0.99), P(s, 1)));
            output.WriteLine(string.Format(ic, "a map frame draws {0:0} things: {1:0.0} texture changes", counts.Draws / (double)frames, counts.TextureChanges / (double)frames));
            if (world.Errors.Count > 0)
            {
                output.WriteLine($"the game raised {world.Errors.Count} error(s); first: {world.Errors[0].Message}");
                return 1;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Counts sprites and draws nothing, so headless times hold the building of the draw list but
    /// no graphics work.
    /// </summary>
    sealed class CountingBackend : IRenderBackend
    {
        public long Sprites;
        public void Clear(Tilefall.Engine.Color color) { }
        public void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Tilefall.Engine.Color tint) => Sprites++;
        public void DrawRect(Vector2 position, Vector2 size, Tilefall.Engine.Color color) { }
        public void DrawText(string text, Vector2 position, float fontSize, Tilefall.Engine.Color color) { }
    }

    /// <summary>
    /// Nearest-rank percentile: of 10 samples, 0.5 takes index 4, while 0.99 and 1 both take index
    /// 9, the maximum. The clamp keeps a quantile of 0 at the first sample, and no samples give 0.
    /// </summary>
    static double P(double[] samples, double q)
    {
        if (samples.Length == 0) return 0;
        // Sorts a copy, so the caller's samples stay in frame order.
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * q) - 1, 0, sorted.Length - 1)];
    }
}
