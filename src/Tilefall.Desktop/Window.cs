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
    public RaylibAudio? Audio { get; private set; }

    bool _audioOpened;

    /// <summary>
    /// Opens the sound device of a window opened without it (<see cref="Open"/> with <c>audioLater</c>); the
    /// device is null when there is none. Once only.
    /// </summary>
    public RaylibAudio? OpenAudio(Log log)
    {
        if (_audioOpened) throw new InvalidOperationException("the sound device was opened already");
        _audioOpened = true;
        return Audio = RaylibAudio.TryOpen(log);
    }

    /// <summary>
    /// What the window draws with, made on another thread while it opens (see <see cref="PrepareDrawing"/>); no
    /// font and renderer when no font file could be rasterised, as the built-in font needs the window.
    /// </summary>
    public sealed record Drawing(RaylibFont? Font, RaylibRenderer? Renderer, string? ArtDir);

    /// <summary>
    /// Makes the font (from the glyphs rasterised in the background) and the renderer with the game's pictures
    /// in its atlas, still in memory, on another thread: nothing there needs the window or the GPU, so it runs
    /// while the window opens.
    /// </summary>
    /// <param name="firstScene">
    /// The world with its first scene loaded (null if building it failed): only the pictures it draws are painted
    /// now, the others after the first frame (<see cref="RaylibRenderer.PaintLate"/>). Without it, all are painted.
    /// </param>
    public static Task<Drawing> PrepareDrawing(Log log, Task<RaylibFont.Rasterised?> glyphs, string? artDir, StartupTiming? timing = null, Task<World?>? firstScene = null) =>
        Task.Factory.StartNew(() =>
        {
            if (RaylibFont.FromRasterised(log, glyphs) is not { } font) return new Drawing(null, null, artDir);
            timing?.Mark("font");
            var renderer = new RaylibRenderer(font);
            var pictures = Pictures(artDir).ToList();
            HashSet<Tilefall.Engine.Texture2D>? now = null;
            if (firstScene?.GetAwaiter().GetResult() is { } world)
            {
                now = FirstFrame(world);
                pictures.AddRange(now);
            }
            renderer.PreloadPixels(pictures, now);
            timing?.Mark("atlas");
            return new Drawing(font, renderer, artDir);
        }, TaskCreationOptions.LongRunning);

    /// <summary>The pictures a world would draw now (its building thread is done with it, the window's has not begun).</summary>
    static HashSet<Tilefall.Engine.Texture2D> FirstFrame(World world)
    {
        var seen = new PictureRecorder();
        world.Rendering.Render(seen);
        return seen.Pictures;
    }

    sealed class PictureRecorder : IRenderBackend
    {
        public readonly HashSet<Tilefall.Engine.Texture2D> Pictures = new();
        public void Clear(Tilefall.Engine.Color color) { }
        public void DrawSprite(Sprite sprite, RectInt source, System.Numerics.Vector2 position, System.Numerics.Vector2 size, System.Numerics.Vector2 pivot, float rotation, Tilefall.Engine.Color tint) =>
            Pictures.Add(sprite.Texture);
        public void DrawRect(System.Numerics.Vector2 position, System.Numerics.Vector2 size, Tilefall.Engine.Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float fontSize, Tilefall.Engine.Color color) { }
    }

    /// <summary>
    /// Opens the window (<paramref name="capped"/>: at most 60 frames a second); call <see cref="DisplayCheck.Problem()"/>
    /// first: a display that cannot be reached is a sentence for the player there, and one gone since ends the program in <see cref="WindowStart"/>. With <paramref name="drawing"/> its font and renderer come
    /// from there, their pictures sent to the GPU here; otherwise they are made here and pictures wait for <see cref="Preload"/>.
    /// With <paramref name="audioLater"/> the sound device is left for <see cref="OpenAudio"/>: the first frame needs none.
    /// </summary>
    public static Window Open(int width, int height, Log log, bool capped = true, StartupTiming? timing = null, Task<Drawing>? drawing = null,
        bool audioLater = false)
    {
        Raylib.SetTraceLogLevel(NativeMessages.Current is { Verbose: true } ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        WindowStart.Open(width, height, "Tilefall");
        timing?.Mark("window open");
        RaylibFont? font = null;
        RaylibRenderer? renderer = null;
        try
        {
            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(capped ? DesktopHost.TargetFps : 0);
            Raylib.SetWindowMinSize(180, 320);
            DisableBuiltInCapture();
            var made = drawing?.GetAwaiter().GetResult();
            if (made is { Font: { } madeFont, Renderer: { } madeRenderer })
            {
                (font, renderer) = (madeFont, madeRenderer);
                renderer.UploadPreloaded();
                timing?.Mark("pictures on the GPU");
            }
            else
            {
                font = RaylibFont.Load(log);
                timing?.Mark("font");
                renderer = new RaylibRenderer(font);
                timing?.Mark("atlas");
                // Made in the background, the atlas would have had the game's pictures: so does this one.
                if (made != null)
                {
                    renderer.Preload(Pictures(made.ArtDir));
                    timing?.Mark("pictures on the GPU");
                }
            }
            var window = new Window(font, renderer, null);
            if (!audioLater)
            {
                window.OpenAudio(log);
                timing?.Mark("sound device");
            }
            return window;
        }
        catch
        {
            renderer?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>A world for this window, its screen the window's.</summary>
    public World CreateWorld(int seed, IPreferences prefs, Log log, string dataDir, string? contentRoot = null) =>
        CreateWorld(seed, prefs, log, dataDir, contentRoot, Audio ?? (IAudioBackend)new SilentAudioBackend(), Font, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>A world for a window, built without it (any thread): the host gives the sound output, text measurer and screen size.</summary>
    public static World CreateWorld(int seed, IPreferences prefs, Log log, string dataDir, string? contentRoot,
        IAudioBackend audio, ITextMeasurer? measurer, int screenWidth, int screenHeight, IClock? clock = null)
    {
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Preferences = prefs,
            Clock = clock ?? new SystemClock(),
            Audio = audio,
            Log = log,
            UrlOpener = new SystemUrlOpener(log),
            DataPath = dataDir,
            ContentRoot = contentRoot,
            TextMeasurer = measurer,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        world.Scenes.SceneLoaded += _ => CollectLeftScene(world);
        return world;
    }

    /// <summary>
    /// A scene change leaves the whole old scene behind at once. Left to the collector, the pieces and effects of
    /// a level that outlived a collection or two sit in its older generations, which grow a region at a time until
    /// it gets round to them minutes later: the window's memory stepped up that way. Collected in the frame that
    /// builds the new scene anyway (about 3 ms), it stays flat. Not on the first scene: start-up waits on no collection.
    /// </summary>
    static void CollectLeftScene(World world)
    {
        if (world.Scenes.LoadCount > 1) GC.Collect();
    }

    /// <summary>The game's pictures (with the overrides of <paramref name="artDir"/>) onto the GPU before the first frame.</summary>
    public void Preload(string? artDir) => Renderer.Preload(Pictures(artDir));

    static IEnumerable<Tilefall.Engine.Texture2D> Pictures(string? artDir)
    {
        var art = Tilefall.GameContent.Art(artDir);
        return art.Names.Select(n => art.Get(n).Texture);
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
