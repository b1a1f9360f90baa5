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

    public static World Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (s_someThreadOwns ? OnThisThread() : _current) ?? NoWorld();
    }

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
        _current = this;
    }

    public Log Log { get; }
    public TimeState Time { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public Rng Random { get; set; }
    public IPreferences Prefs { get; }
    public IClock Clock { get; }
    public ResourceStore Resources { get; }
    public AudioSystem Audio { get; }
    public AppServices App { get; }
    public TemplateRegistry Templates { get; }
    public SceneManager Scenes { get; }
    public UiSystem Ui { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animations { get; }
    public RenderSystem Rendering { get; }
    public ITextMeasurer TextMeasurer { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public Camera? MainCamera { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;
    internal IReadOnlyList<Behaviour> Behaviours
    {
        get
        {
            TakeOutRemovedBehaviours();
            return _behaviours;
        }
    }

    /// <summary>Exceptions raised by per-frame steps and routines; the frame went on after each.</summary>
    public IReadOnlyList<Exception> Errors => _errors;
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

    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        foreach (var b in Behaviours.ToArray())
            if (b.isActiveAndEnabled) Safe(b, x => x.CallOnApplicationPause(paused), "OnApplicationPause");
    }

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

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IPreferences? Preferences { get; init; }
    public IClock? Clock { get; init; }
    public string? ContentRoot { get; init; }
    public ResourceStore? Resources { get; init; }
    public IAudioBackend? Audio { get; init; }
    public Log? Log { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public string? DataPath { get; init; }
    public ITextMeasurer? TextMeasurer { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
