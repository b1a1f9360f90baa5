using System.Runtime.CompilerServices;

namespace Tilefall.Engine;

/// <summary>
/// One running game: objects, frame loop, time and services. Hosts create it, feed input and step it.
/// The game reaches it through <see cref="Current"/>: the process's one running world, or, on a thread that
/// called <see cref="KeepCurrentOnThisThread"/>, that thread's own (worlds played side by side).
/// This file holds the services; the objects (creation, lookup, lifecycle, removal) are in World.Objects.cs,
/// the frame loop in World.Frame.cs.
/// </summary>
public sealed partial class World
{
    static World? _current;
    // Only once a thread keeps its own are the thread's fields looked at: the game reads the current world all the
    // time, and a plain field is the cheapest read there is.
    static volatile bool s_someThreadOwns;
    [ThreadStatic] static bool t_ownCurrent;
    [ThreadStatic] static World? t_current;

    /// <summary>
    /// The running world the static views (<see cref="Time"/>, <see cref="Input"/>, <see cref="GameObject.Find"/>…) read:
    /// the last one made, stepped or made current, or this thread's own after <see cref="KeepCurrentOnThisThread"/>. Throws when there is none.
    /// </summary>
    public static World Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (s_someThreadOwns ? OnThisThread() : _current) ?? NoWorld();
    }

    /// <summary>Whether <see cref="Current"/> would return a world rather than throw (code that may run outside a game asks first).</summary>
    public static bool HasCurrent => (s_someThreadOwns ? OnThisThread() : _current) != null;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static World? OnThisThread() => t_ownCurrent ? t_current : _current;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static World NoWorld() => throw new InvalidOperationException("no world is running");

    /// <summary>
    /// From now on this thread's worlds are current on this thread only, and the process's current world is
    /// neither seen nor changed from it: each thread can play a world of its own at the same time as the others.
    /// The game keeps its per-world state in <see cref="WorldLocal{T}"/>, so nothing of one world leaks into another.
    /// </summary>
    public static void KeepCurrentOnThisThread()
    {
        t_ownCurrent = true;
        s_someThreadOwns = true;
    }

    readonly List<Exception> _errors = new();
    /// <summary>The clock of transform changes (see <see cref="Transform.ChangedSince"/>).</summary>
    internal long TransformChanges;

    /// <summary>
    /// Makes a world from the options (defaults for what is left out: in-memory preferences, the system clock, silent
    /// audio, content beside the program) and makes it <see cref="Current"/>. Nothing steps until a host calls <see cref="Step"/>.
    /// </summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Time = new TimeState();
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Random = new Rng(options.Seed);
        Prefs = options.Preferences ?? new MemoryPreferences();
        Clock = options.Clock ?? new SystemClock();
        Resources = options.Resources ?? new ResourceStore(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        Resources.Warn ??= Log.Warning;
        Audio = new AudioSystem(options.Audio ?? new SilentAudioBackend());
        App = new AppServices(options.UrlOpener, options.DataPath ?? Path.Combine(Path.GetTempPath(), "tilefall"));
        Templates = new TemplateRegistry(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Animations = new AnimationSystem(this);
        Rendering = new RenderSystem(this);
        TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        // On a thread that keeps its own world, only that thread sees the new one.
        // On a thread that keeps its own world, only that thread sees the new one.
        MakeCurrent();
    }

    /// <summary>Where the engine and the game write their messages; collected errors also go here.</summary>
    public Log Log { get; }
    /// <summary>This world's game and real time, advanced by <see cref="Step"/>.</summary>
    public TimeState Time { get; }
    /// <summary>Runs the routines started by this world's behaviours.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>Pointer and keys as the host fed them for the current frame.</summary>
    public InputState Input { get; }
    /// <summary>The world's random source, seeded from <see cref="WorldOptions.Seed"/>; a tool may replace it to replay a game.</summary>
    public Rng Random { get; set; }
    /// <summary>The player's stored settings and progress.</summary>
    public IPreferences Prefs { get; }
    /// <summary>Wall-clock time (for timers that run while the game is closed); tests give a fixed one.</summary>
    public IClock Clock { get; }
    /// <summary>Textures, sounds and text files by name.</summary>
    public ResourceStore Resources { get; }
    /// <summary>Plays this world's sound sources through the host's audio backend; updated in phase 6.</summary>
    public AudioSystem Audio { get; }
    /// <summary>What the game asks of the program: opening a link, quitting, the data folder.</summary>
    public AppServices App { get; }
    /// <summary>Builders of object trees by name, for <see cref="GameObject.Instantiate"/>.</summary>
    public TemplateRegistry Templates { get; }
    /// <summary>Builders of scenes by name; a load asked for takes effect at the end of a frame.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Routes the pointer to UI widgets in phase 1.</summary>
    public UiSystem Ui { get; }
    /// <summary>The colliders for point queries, and the simple bodies it moves at each fixed step.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>Advances the animation players in phase 5.</summary>
    public AnimationSystem Animations { get; }
    /// <summary>The renderers a host draws, in drawing order.</summary>
    public RenderSystem Rendering { get; }
    /// <summary>Measures text for layout and wrapping: an approximation unless the host installs its font's (the desktop does).</summary>
    public ITextMeasurer TextMeasurer { get; set; }
    /// <summary>The drawing surface's width in pixels, as the host last set it.</summary>
    public int ScreenWidth
    {
        get => _screenWidth;
        set
        {
            if (value == _screenWidth) return;
            _screenWidth = value;
            Recorder?.Screen(_screenWidth, _screenHeight);
        }
    }
    /// <summary>The drawing surface's height in pixels, as the host last set it.</summary>
    public int ScreenHeight
    {
        get => _screenHeight;
        set
        {
            if (value == _screenHeight) return;
            _screenHeight = value;
            Recorder?.Screen(_screenWidth, _screenHeight);
        }
    }
    int _screenWidth, _screenHeight;
    /// <summary>Hears the host's reports that do not go through <see cref="Input"/> (background, surface size).</summary>
    internal InputRecorder? Recorder { get; set; }
    /// <summary>The camera the world is drawn through: the first added, or one on an object tagged "MainCamera"; null once it is destroyed.</summary>
    public Camera? MainCamera { get; internal set; }
    /// <summary>The top-level objects, in the order they became top-level; a destroyed one leaves at its removal.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;
    internal IReadOnlyList<Behaviour> Behaviours
    {
        get
        {
            TakeOutRemovedBehaviours();
            return _behaviours;
        }
    }

    /// <summary>Exceptions raised by hooks, routines, clicks, animation events and drawing, in order; the frame went on after each.</summary>
    public IReadOnlyList<Exception> Errors => _errors;
    /// <summary>Raised with each exception as it is collected into <see cref="Errors"/> (the headless host fails tests on them).</summary>
    public event Action<Exception>? ErrorRaised;

    /// <summary>Makes this world the one the static views (Time, Input, ...) refer to.</summary>
    public void MakeCurrent()
    {
        if (s_someThreadOwns && t_ownCurrent) t_current = this;
        else _current = this;
    }

    internal void ReportException(Exception e, string where)
    {
        _errors.Add(e);
        Log.Error($"Exception in {where}: {e}");
        ErrorRaised?.Invoke(e);
    }

    /// <summary>The host says the program went to the background (<paramref name="paused"/> true) or came back: calls <c>OnApplicationPause</c> of every active, enabled behaviour, at once.</summary>
    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        Recorder?.Pause(paused);
        foreach (var b in Behaviours.ToArray())
            if (b.isActiveAndEnabled) Safe(b, x => x.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>The host is closing the program: calls <c>OnApplicationQuit</c> of every active, enabled behaviour, at once.</summary>
    public void NotifyQuit()
    {
        MakeCurrent();
        foreach (var b in Behaviours.ToArray())
            if (b.isActiveAndEnabled) Safe(b, static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
    }
}

/// <summary>Components that hold per-world registrations (renderers, colliders, animations).</summary>
internal interface IWorldComponent
{
    void OnRemoved(World world);
}

/// <summary>What a host chooses when it makes a <see cref="World"/>; every service left null gets its default.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of <see cref="World.Random"/> (1 unless set).</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Where settings are stored; in memory only when null.</summary>
    public IPreferences? Preferences { get; init; }
    /// <summary>Wall-clock source; the system clock when null.</summary>
    public IClock? Clock { get; init; }
    /// <summary>Folder the default <see cref="ResourceStore"/> reads files from ("content" beside the program when null); unused when <see cref="Resources"/> is given.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>A resource store made beforehand (shared art, say); made from <see cref="ContentRoot"/> when null.</summary>
    public ResourceStore? Resources { get; init; }
    /// <summary>What plays the sound; silent when null.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>Where messages go; a fresh <see cref="Engine.Log"/> when null.</summary>
    public Log? Log { get; init; }
    /// <summary>Opens links for <see cref="AppServices"/>; when null, links are recorded and nothing is opened.</summary>
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>The player's data folder; "tilefall" under the temporary folder when null.</summary>
    public string? DataPath { get; init; }
    /// <summary>Measures text; an approximation by character count when null.</summary>
    public ITextMeasurer? TextMeasurer { get; init; }
    /// <summary>Starting width of the drawing surface in pixels (540, the phone's portrait).</summary>
    public int ScreenWidth { get; init; } = 540;
    /// <summary>Starting height of the drawing surface in pixels (960).</summary>
    public int ScreenHeight { get; init; } = 960;
}
