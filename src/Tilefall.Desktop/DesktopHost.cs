using System.Runtime.InteropServices;
using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// Runs the game in a window: feeds the engine's input from the mouse and keys, steps the world once per
/// displayed frame, draws it, and passes focus, minimise and close on to the game.
/// </summary>
static class DesktopHost
{
    const int TargetFps = 60;
    const float FixedFrameTime = 1f / TargetFps;
    // A stall (window dragged, machine busy) must not jump the game ahead by more than this.
    const float MaxFrameTime = 0.1f;

    static int _closeSignalled;

    public static int Run(PlayOptions o)
    {
        var install = GameEntry.Installer
            ?? throw new InvalidOperationException("this build has no game to run (GameEntry.Installer is not set)");
        var dataDir = o.DataDir ?? DataFolder.Default;
        Directory.CreateDirectory(dataDir);

        var log = new Log();
        var logFile = new FileLogSink(DataFolder.Log(dataDir));
        log.AddSink(logFile);
        // The crash handler closes the file, after it has written why the program stopped.
        Crash.UseLog(log, DataFolder.Log(dataDir), logFile);

        int seed = o.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF);
        log.Info($"Tilefall starting; data in {dataDir}; seed {seed} (replay with --seed {seed}).");
        var prefs = new FilePreferences(DataFolder.Preferences(dataDir), log);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(o.Width, o.Height, "Tilefall");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        RaylibAudio? device = null;
        try
        {
            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(TargetFps);
            Raylib.SetWindowMinSize(180, 320);
            DisableBuiltInCapture();

            using var font = RaylibFont.Load(log);
            using var renderer = new RaylibRenderer(font);
            device = RaylibAudio.TryOpen(log);
            var world = new World(new WorldOptions
            {
                Seed = seed,
                Preferences = prefs,
                Clock = new SystemClock(),
                Audio = device ?? (IAudioBackend)new SilentAudioBackend(),
                Log = log,
                UrlOpener = new SystemUrlOpener(log),
                DataPath = dataDir,
                ContentRoot = o.ContentDir,
                TextMeasurer = font,
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
            });
            install(world, new GameLaunch(o.Level, o.ArtDir, o.Dev, o.NoAds));
            // A level opened from the command line goes straight to the play scene.
            world.Scenes.LoadNow(o.Scene ?? (o.Level != null && world.Scenes.Has("game") ? "game" : "start"));

            // Ctrl+C, a closed terminal or a shutdown close the game like its window's close button.
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseOnSignal);
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseOnSignal);
            using var onHangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, CloseOnSignal);
            int code = Loop(world, renderer, o, dataDir, log);
            world.NotifyQuit();
            // As on a phone, whatever the game set but did not save yet is kept when it closes normally.
            prefs.Save();
            log.Info("Tilefall closed.");
            // The game went on after these, but whoever started it from a terminal should know.
            if (world.Errors.Count > 0)
                Console.Error.WriteLine($"Tilefall recovered from {world.Errors.Count} error(s) during the session; see {DataFolder.Log(dataDir)}.");
            return code;
        }
        finally
        {
            device?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static int Loop(World world, RaylibRenderer renderer, PlayOptions o, string dataDir, Log log)
    {
        bool away = false;
        int frame = 0;
        string? capture = null;
        Action draw = () =>
        {
            world.Rendering.Render(renderer);
            renderer.EndFrame();
        };

        var autoplay = o.Autoplay ? new Autoplay(o.Seed ?? 1) : null;
        while (!Raylib.WindowShouldClose() && !world.App.QuitRequested && Volatile.Read(ref _closeSignalled) == 0)
        {
            // Unfocused or minimised counts as the app going to the background on a phone.
            bool nowAway = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
            if (nowAway != away)
            {
                away = nowAway;
                log.Info(away ? "Window in the background." : "Window back in front.");
                world.NotifyPause(away);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) capture = DataFolder.NextScreenshot(dataDir, DateTime.Now);

            InputFeed.Feed(world.Input, pointer: autoplay == null);
            autoplay?.Feed(world);
            world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            // A scripted run (--frames) steps evenly, so its last frame shows the same moment on any machine.
            float dt = o.Frames != null ? FixedFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);

            Raylib.BeginDrawing();
            world.Step(dt, draw);
            frame++;
            bool last = o.Frames is { } n && frame >= n;
            if (last && o.ScreenshotFile != null) capture = o.ScreenshotFile;
            if (capture != null)
            {
                if (!SaveScreen(capture, log) && last) return 1;
                capture = null;
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        return 0;
    }

    static void CloseOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref _closeSignalled, 1);
    }

    /// <summary>Full screen as a borderless window over the desktop: a real mode switch would squash a portrait window.</summary>
    static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Writes the frame drawn so far (call before the buffers swap) to a PNG.</summary>
    static bool SaveScreen(string path, Log log)
    {
        // Drawing is batched; what is still queued is not in the frame buffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Raylib.ExportImage(image, path))
            {
                log.Info($"Screenshot saved to {path}");
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save a screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Error($"Could not save a screenshot to {path}");
        return false;
    }

    /// <summary>
    /// raylib saves its own screenshot (and records a GIF with Ctrl) into the working folder on F12, which
    /// would litter wherever the game was started from. It writes relative to a folder it remembers from its
    /// last working-folder lookup; pointing that at a folder that no longer exists makes those writes fail
    /// harmlessly, while the process keeps its real working folder.
    /// </summary>
    static void DisableBuiltInCapture()
    {
        var cwd = Directory.GetCurrentDirectory();
        var sink = Directory.CreateTempSubdirectory("tilefall-").FullName;
        try
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(sink + "\0");
            unsafe
            {
                fixed (byte* p = utf8)
                    if (Raylib.ChangeDirectory((sbyte*)p)) Raylib.GetWorkingDirectory();
            }
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
            Directory.Delete(sink);
        }
    }
}
