using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// The window and what lives as long as it: the font, the renderer and the sound device, opened in raylib's
/// order and closed in reverse.
/// </summary>
sealed class Window : IDisposable
{
    Window(RaylibFont font, RaylibRenderer renderer, RaylibAudio? audio)
    {
        Font = font;
        Renderer = renderer;
        Audio = audio;
    }

    public RaylibFont Font { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibAudio? Audio { get; }

    /// <summary>Opens the window (<paramref name="capped"/>: at most 60 frames a second); call <see cref="DisplayCheck.Problem()"/> first, raylib does not survive a missing display.</summary>
    public static Window Open(int width, int height, Log log, bool capped = true, StartupTiming? timing = null, Task<RaylibFont.Rasterised?>? font = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Tilefall");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        timing?.Mark("window open");
        RaylibFont? loaded = null;
        try
        {
            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(capped ? DesktopHost.TargetFps : 0);
            Raylib.SetWindowMinSize(180, 320);
            DisableBuiltInCapture();
            loaded = RaylibFont.Load(log, font);
            timing?.Mark("font");
            var renderer = new RaylibRenderer(loaded);
            timing?.Mark("atlas");
            var audio = RaylibAudio.TryOpen(log);
            timing?.Mark("sound device");
            return new Window(loaded, renderer, audio);
        }
        catch
        {
            loaded?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
    }

    public World CreateWorld(int seed, IPreferences prefs, Log log, string dataDir, string? contentRoot = null) => new(new WorldOptions
    {
        Seed = seed,
        Preferences = prefs,
        Clock = new SystemClock(),
        Audio = Audio ?? (IAudioBackend)new SilentAudioBackend(),
        Log = log,
        UrlOpener = new SystemUrlOpener(log),
        DataPath = dataDir,
        ContentRoot = contentRoot,
        TextMeasurer = Font,
        ScreenWidth = Raylib.GetScreenWidth(),
        ScreenHeight = Raylib.GetScreenHeight(),
    });

    /// <summary>The game's pictures (with the overrides of <paramref name="artDir"/>) onto the GPU before the first frame.</summary>
    public void Preload(string? artDir)
    {
        var art = Tilefall.GameContent.Art(artDir);
        Renderer.Preload(art.Names.Select(n => art.Get(n).Texture));
    }

    /// <summary>The world's drawing, for <see cref="World.Step"/>'s draw slot.</summary>
    public void Draw(World world)
    {
        world.Rendering.Render(Renderer);
        Renderer.EndFrame();
    }

    public void Dispose()
    {
        Audio?.Dispose();
        Renderer.Dispose();
        Font.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// raylib saves its own screenshot (and records a GIF with Ctrl) into the working folder on F12, which
    /// would litter wherever the game was started from. It writes relative to a folder it remembers from its
    /// last working-folder lookup; pointing that at a folder that no longer exists makes those writes fail
    /// harmlessly, while the process keeps its real working folder.
    /// </summary>
    static unsafe void DisableBuiltInCapture()
    {
        var cwd = Directory.GetCurrentDirectory();
        var sink = Directory.CreateTempSubdirectory("tilefall-").FullName;
        try
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(sink + "\0");
            fixed (byte* p = utf8)
                if (Raylib.ChangeDirectory((sbyte*)p)) Raylib.GetWorkingDirectory();
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
            Directory.Delete(sink);
        }
    }
}
