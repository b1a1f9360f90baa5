namespace Tilefall.Engine;

/// <summary>
/// One running game: objects, frame loop, time and services. Hosts create it, feed input and step it.
/// The game reaches it through <see cref="Current"/>; only one world runs at a time.
/// This file holds the services; the objects (creation, lookup, lifecycle, removal) are in World.Objects.cs,
/// the frame loop in World.Frame.cs.
/// </summary>
public sealed partial class World
{
    static World? _current;
    public static World Current => _current ?? throw new InvalidOperationException("no world is running");
    public static bool HasCurrent => _current != null;

    readonly List<Exception> _errors = new();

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
    public void MakeCurrent() => _current = this;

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
