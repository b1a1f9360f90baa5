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
    public const int TargetFps = 60;
    public const float FixedFrameTime = 1f / TargetFps;
    // A stall (window dragged, machine busy) must not jump the game ahead by more than this.
    const float MaxFrameTime = 0.1f;

    static int _closeSignalled;

    public static int Run(PlayOptions o)
    {
        var timing = new StartupTiming();
        timing.Mark("main");
        var install = GameEntry.Installer
            ?? throw new InvalidOperationException("this build has no game to run (GameEntry.Installer is not set)");
        // A replay that cannot be played, or a recording that cannot be written, is told before anything else starts.
        var session = PlaySession.Open(o);
        o = session.Options;
        // Before any library is loaded that could print.
        var messages = NativeMessages.Start(o.Verbose);
        Raylib.SetTraceLogLevel(o.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        WindowStart.Listen();
        var dataDir = o.DataDir ?? DataFolder.Default;
        DataFolder.Create(dataDir, named: o.DataDir != null);
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        // The font's glyphs are made on other threads while the window opens; of the pictures only their sizes,
        // and the pixels of those the first frame shows, and of the sounds their lengths: the rest after it.
        GameContent.Prepare(o.ArtDir, deferred: true);
        var glyphs = RaylibFont.RasteriseInBackground();

        var log = new Log();
        var logFile = DataFolder.StartLog(log, dataDir, Console.Error);
        messages.UseLog(log);
        // The crash handler closes the file, after it has written why the program stopped.
        Crash.UseLog(log, logFile != null ? DataFolder.Log(dataDir) : "standard error", logFile);

        int seed = o.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF);

        // Meanwhile the atlas is filled, and the game is installed and its first scene loaded, each on a thread
        // of its own: none of it needs the window. The window's thread takes them over once it is open.
        var firstScene = new TaskCompletionSource<World?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var drawing = Window.PrepareDrawing(log, glyphs, o.ArtDir, timing, firstScene.Task);
        var audio = new LateAudio();
        var building = Handover.Start(() => Build(o, install, dataDir, seed, log, audio, timing, firstScene, session), "game build");

        // Not disposed at the end: see Close.
        // A scripted run (--frames) shows the same picture whatever window the player left last time.
        var remembered = o.SizeGiven || o.Frames != null ? null : WindowPlacement.Read(dataDir);
        var (width, height) = remembered is { } r ? (r.Width, r.Height) : (o.Width, o.Height);
        var window = Window.Open(width, height, log, timing: timing, drawing: drawing, audioLater: true);
        WindowPlacement.Settle(o, remembered);
        try
        {
            return RunWindow(window, building, audio, o, dataDir, log, timing, session);
        }
        finally
        {
            // A scripted run (--frames) leaves the player's window as it was.
            if (o.Frames == null) WindowPlacement.Write(dataDir, WindowPlacement.Closing(), log);
            // A recording cut short by an error keeps what it has, up to the frame it stopped at.
            session.Recording?.Finish();
            Close(window);
        }
    }

    static int RunWindow(Window window, Handover<(World World, MemoryPreferences Prefs)> building, LateAudio audio, PlayOptions o, string dataDir, Log log, StartupTiming timing,
        PlaySession session)
    {
        window.Renderer.SetRedraw(o.Redraw);
        var (world, prefs) = building.Join();
        world.TextMeasurer = window.Font;
        if (session.Playback == null)
        {
            world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        }
        // A replay's world keeps the screen it was recorded on, and the window is made to show it.
        else if (world.ScreenWidth != Raylib.GetScreenWidth() || world.ScreenHeight != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(world.ScreenWidth, world.ScreenHeight);
        timing.Mark("game handed over");

        // Ctrl+C, a closed terminal or a shutdown close the game like its window's close button.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseOnSignal);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseOnSignal);
        using var onHangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, CloseOnSignal);
        int code = Loop(world, window, audio, o, dataDir, log, timing, session);
        // Where the game stands before it hears it is closing, as a replay (which is not closed) sees it.
        if (session.Recording?.Finish() is { } recorded)
        {
            log.Info($"Game recorded into {o.RecordFile}, {recorded.Describe()}.");
            Console.WriteLine($"Recorded into {o.RecordFile}: {recorded.Describe()}.");
        }
        if (session.Replay != null) code = session.Verdict(world, log);
        world.NotifyQuit();
        // As on a phone, whatever the game set but did not save yet is kept when it closes normally; what it saved as
        // it quit is not written a second time. A replay's profile is its own copy, never saved.
        if (prefs is FilePreferences file && file.Unsaved) file.Save();
        log.Info("Tilefall closed.");
        // The game went on after these, but whoever started it from a terminal should know.
        if (world.Errors.Count > 0)
            Console.Error.WriteLine($"Tilefall recovered from {world.Errors.Count} error(s) during the session; see {DataFolder.Log(dataDir)}.");
        return code;
    }

    /// <summary>
    /// The end of a session, once everything is saved and logged (or an error is on its way to the log): the sound
    /// device stops, as its thread calls into the game's mixer, and the rest goes with the process. Taking the
    /// textures, the font and the window apart one by one, and waiting for the pictures still being painted, cost a
    /// player 30-50 ms at every close, for memory and a window the system frees at once anyway.
    /// </summary>
    static void Close(Window window) => window.Audio?.Dispose();

    /// <summary>
    /// The game up to its first frame, without the window: preferences, the world, the game installed into it and
    /// its first scene loaded. Text is measured and sound played through the window's once it is handed over.
    /// </summary>
    /// <param name="firstScene">Given the world once its first scene is loaded (null if building failed before).</param>
    internal static (World World, MemoryPreferences Prefs) Build(PlayOptions o, Action<World, GameLaunch> install, string dataDir, int seed, Log log, LateAudio audio, StartupTiming timing,
        TaskCompletionSource<World?>? firstScene = null, PlaySession? session = null)
    {
        World? built = null;
        try
        {
            var made = BuildWorld(o, install, dataDir, seed, log, audio, timing, session ?? PlaySession.Open(o));
            built = made.World;
            return made;
        }
        finally
        {
            firstScene?.TrySetResult(built);
        }
    }

    static (World World, MemoryPreferences Prefs) BuildWorld(PlayOptions o, Action<World, GameLaunch> install, string dataDir, int seed, Log log, LateAudio audio, StartupTiming timing,
        PlaySession session)
    {
        // Written here, the log's first line (which looks up the local time zone) does not hold up the window.
        log.Info(session.Replay != null
            ? $"Tilefall starting; data in {dataDir}; playing back {o.ReplayFile} (recorded by Tilefall {session.Replay.Version}, seed {seed})."
            : $"Tilefall starting; data in {dataDir}; seed {seed} (replay with --seed {seed}).");
        MemoryPreferences prefs;
        if (session.Replay != null) prefs = session.Replay.Preferences();
        else
        {
            var readOnly = DataFolder.WriteProblem(dataDir);
            if (readOnly != null)
            {
                Console.Error.WriteLine($"Tilefall cannot write to its data folder {dataDir} ({readOnly}): progress and screenshots will not be saved this session.");
                log.Error($"Data folder {dataDir} is not writable: {readOnly}");
            }
            var file = new FilePreferences(DataFolder.Preferences(dataDir), log);
            if (readOnly != null) file.CannotSave(readOnly);
            prefs = file;
        }
        // What the game is about to read, before installing it writes the level asked for.
        var profile = session.RecordsTo != null ? prefs.Snapshot : null;
        // The window asked for this size; the handover corrects it if the window manager gave another.
        var world = Window.CreateWorld(seed, prefs, log, dataDir, o.ContentDir, audio, measurer: null, o.Width, o.Height, session.Clock);
        session.Clock?.World = world;
        install(world, new GameLaunch(o.Level, o.ArtDir, o.Dev, o.NoAds, o.Panel));
        if (o.Editor != null) Tilefall.Editor.EditorScene.Install(world, o.Editor);
        timing.Mark("game installed");
        // A level opened from the command line goes straight to the play scene.
        var scene = o.Scene ?? (o.Level != null && world.Scenes.Has("game") ? "game" : "start");
        session.Begin(world, scene, seed, profile);
        world.Scenes.LoadNow(scene);
        timing.Mark("first scene loaded");
        return (world, prefs);
    }

    static int Loop(World world, Window window, LateAudio audio, PlayOptions o, string dataDir, Log log, StartupTiming timing, PlaySession session)
    {
        bool away = false;
        int frame = 0;
        string? capture = null;
        Action draw = () => window.Draw(world);
        var playback = session.Playback;
        // A scripted run (--frames) steps evenly, so its last frame shows the same moment on any machine; a recorded
        // game and its replay do, so they are the same game.
        bool even = o.Frames != null || session.Stepped;

        var autoplay = o.Autoplay ? new Autoplay(o.Seed ?? 1) : null;
        // A recording that ended before its first frame has nothing to play.
        if (session.Ended(world)) return 0;
        while (!Raylib.WindowShouldClose() && !world.App.QuitRequested && Volatile.Read(ref _closeSignalled) == 0)
        {
            WindowIcon.SetOncePainted();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) WindowPlacement.ToggleFullScreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) capture = DataFolder.NextScreenshot(dataDir, DateTime.Now);

            if (playback != null)
            {
                // The recording's input, focus and screen, not this window's; the window follows the recorded size.
                var before = (world.ScreenWidth, world.ScreenHeight);
                playback.Feed(world);
                if ((world.ScreenWidth, world.ScreenHeight) != before) Raylib.SetWindowSize(world.ScreenWidth, world.ScreenHeight);
            }
            else
            {
                // Unfocused or minimised counts as the app going to the background on a phone.
                bool nowAway = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
                if (nowAway != away)
                {
                    away = nowAway;
                    log.Info(away ? "Window in the background." : "Window back in front.");
                    world.NotifyPause(away);
                }
                bool botDrives = autoplay?.Feed(world) ?? false;
                InputFeed.Feed(world.Input, pointer: !botDrives);
                world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            }
            float dt = even ? session.Step : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);

            Raylib.BeginDrawing();
            world.Step(dt, draw);
            session.Recording?.EndFrame();
            frame++;
            bool last = (o.Frames is { } n && frame >= n) || session.Ended(world);
            if (last && o.ScreenshotFile != null) capture = o.ScreenshotFile;
            if (capture != null)
            {
                if (!SaveScreen(capture, log) && last) return 1;
                capture = null;
            }
            Raylib.EndDrawing();
            if (frame == 1)
            {
                timing.Mark("first frame");
                // Sounds started so far wait in the late audio for the device, which the first frame did not need.
                audio.Attach(window.OpenAudio(log) ?? (IAudioBackend)new SilentAudioBackend());
                timing.Mark("sound device");
                // What the first frame did not show is painted now, on other threads, for the frames after it: a run
                // of one frame has none.
                if (!last)
                {
                    window.Renderer.PaintLate();
                    WindowIcon.PaintInBackground();
                    GameContent.MakeRestInBackground(o.ArtDir);
                }
                log.Info(timing.Describe());
                if (o.Timing) Console.WriteLine(timing.Describe());
            }
            if (last) break;
        }
        return 0;
    }

    static void CloseOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref _closeSignalled, 1);
    }

    /// <summary>Writes the frame drawn so far (call before the buffers swap) to a PNG.</summary>
    internal static unsafe bool SaveScreen(string path, Log log)
    {
        // Drawing is batched; what is still queued is not in the frame buffer yet.
        Rlgl.DrawRenderBatchActive();
        if (ScreenSnapshot.ReadShown(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) is { } shown)
            return Write(path, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), shown, log);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The screen comes as RGBA8.
            if (image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8)
                return Write(path, image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(), log);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Error($"Could not save a screenshot to {path}");
        return false;
    }

    static bool Write(string path, int width, int height, byte[] rgba, Log log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The game's one PNG codec writes it.
            File.WriteAllBytes(path, Tilefall.Art.Png.Encode(width, height, rgba));
            log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save a screenshot to {path}: {e.Message}");
            return false;
        }
    }
}
