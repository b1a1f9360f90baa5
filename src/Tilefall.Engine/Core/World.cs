namespace Tilefall.Engine;

/// <summary>
/// One running game: objects, frame loop, time and services. Hosts create it, feed input and step it.
/// The game reaches it through <see cref="Current"/>; only one world runs at a time.
/// </summary>
public sealed partial class World
{
    static World? _current;
    public static World Current => _current ?? throw new InvalidOperationException("no world is running");
    public static bool HasCurrent => _current != null;

    readonly List<GameObject> _roots = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<Behaviour> _startQueue = new();
    readonly List<(EngineObject obj, double at)> _delayed = new();
    readonly List<EngineObject> _removeQueue = new();
    readonly List<Behaviour> _iter = new();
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
    internal IReadOnlyList<Behaviour> Behaviours => _behaviours;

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

    // ---- objects ----

    internal void Register(GameObject go) => _roots.Add(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void OnRootChanged(GameObject go, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Camera cam when MainCamera == null || cam.gameObject.tag == "MainCamera":
                MainCamera = cam;
                break;
        }
        if (c is not Behaviour b) return;
        _behaviours.Add(b);
        if (b.gameObject.activeInHierarchy) Awaken(b);
    }

    void Awaken(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Safe(b, static x => x.CallAwake(), "Awake");
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled) Enable(b);
    }

    void Enable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        Safe(b, static x => x.CallOnEnable(), "OnEnable");
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Safe(b, static x => x.CallOnDisable(), "OnDisable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) { if (!b.Awoken) Awaken(b); else Enable(b); }
        else Disable(b);
    }

    internal void PropagateActive(GameObject go, bool active)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            if (active) Awaken(b);
            else if (b.enabled) Disable(b);
        }
        if (!active) Routines.StopAllOf(go);
        foreach (var child in go.transform.Children.ToArray())
            if (child.gameObject.activeSelf) PropagateActive(child.gameObject, active);
    }

    void Safe(Behaviour b, Action<Behaviour> hook, string what)
    {
        try { hook(b); }
        catch (Exception e) { ReportException(e, $"{what} of {b.GetType().Name} on {b.gameObject.name}"); }
    }

    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            foreach (var root in _roots)
            {
                if (root.name != parts[0] || root.IsDestroyed) continue;
                var t = parts.Length > 1 ? root.transform.Find(parts[1]) : root.transform;
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindActive(root, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.Children)
        {
            var f = FindActive(child.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also returns inactive objects.</summary>
    public GameObject? FindIncludingInactive(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        foreach (var root in _roots)
        {
            if (root.IsDestroyed) continue;
            if (parts.Length == 2)
            {
                if (root.name != parts[0]) continue;
                var t = root.transform.Find(parts[1]);
                if (t != null) return t.gameObject;
            }
            else
            {
                var f = FindAny(root, parts[0]);
                if (f != null) return f;
            }
        }
        return null;

        static GameObject? FindAny(GameObject go, string name)
        {
            if (go.name == name) return go;
            foreach (var c in go.transform.Children)
            {
                var f = FindAny(c.gameObject, name);
                if (f != null) return f;
            }
            return null;
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var b in AllObjects())
            if (b.tag == tag && b.activeInHierarchy) return b;
        return null;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>(_roots.Where(r => !r.IsDestroyed).Reverse());
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            yield return go;
            for (int i = go.transform.childCount - 1; i >= 0; i--)
            {
                var c = go.transform.GetChild(i).gameObject;
                if (!c.IsDestroyed) stack.Push(c);
            }
        }
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
            if (go.activeInHierarchy)
                foreach (var c in go.Components)
                    if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    // ---- removal ----

    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayed.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj.IsDestroying) return;
        obj.IsDestroying = true;
        _removeQueue.Add(obj);
    }

    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.IsDestroying = true;
        Remove(obj);
    }

    void Remove(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: RemoveObject(go); break;
            case Transform t: RemoveObject(t.gameObject); break;
            case Component c: RemoveComponent(c); break;
        }
    }

    void RemoveObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.transform.Children.ToArray()) RemoveObject(child.gameObject);
        bool wasActive = go.activeInHierarchy;
        foreach (var c in go.Components.ToArray())
        {
            if (c is Transform) continue;
            if (c is Behaviour b && wasActive && b.enabled) Disable(b);
        }
        Routines.StopAllOf(go);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Transform) continue;
            FinishComponent(c);
        }
        go.IsDestroyed = true;
        go.transform.IsDestroyed = true;
        var p = go.transform.parent;
        if (p != null) p.DetachChildForRemoval(go.transform);
        else _roots.Remove(go);
    }

    void RemoveComponent(Component c)
    {
        if (c is Behaviour b && b.EnabledCalled) Disable(b);
        FinishComponent(c);
        c.gameObject.RemoveComponent(c);
    }

    void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.Awoken) Safe(b, static x => x.CallOnDestroy(), "OnDestroy");
            _behaviours.Remove(b);
        }
        if (c is IWorldComponent wc) wc.OnRemoved(this);
        if (c == MainCamera) MainCamera = null;
        c.IsDestroyed = true;
    }

    /// <summary>Every object not kept across loads goes at once (used by scene loading).</summary>
    internal void RemoveSceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) RemoveObject(root);
        _startQueue.RemoveAll(b => b.IsDestroyed);
        _removeQueue.RemoveAll(o => o.IsDestroyed);
        _delayed.RemoveAll(d => d.obj.IsDestroyed);
    }

    // ---- the frame ----

    /// <summary>
    /// One frame. The order is relied on by game timing: input edges, fixed steps, start hooks and
    /// per-frame steps, routines, animations, late steps and drawing, end-of-frame routines, removals.
    /// </summary>
    public void Step(float unscaledDt, Action? draw = null)
    {
        MakeCurrent();
        if (unscaledDt < 0) unscaledDt = 0;
        var time = Time;
        time.frameCount++;
        time.unscaledDeltaTime = unscaledDt;
        time.realtimeSinceStartup += unscaledDt;
        float scaled = Math.Min(unscaledDt, time.maximumDeltaTime) * time.timeScale;
        time.deltaTime = scaled;

        // 1. input edges
        Input.BeginFrame();
        Ui.ProcessPointer();

        time.timeAsDouble += scaled;

        // 2. fixed steps due, from scaled time
        time.FixedAccumulator += scaled;
        int fixedSteps = 0;
        while (time.FixedAccumulator >= time.fixedDeltaTime - 1e-7 && fixedSteps++ < 20)
        {
            time.FixedAccumulator -= time.fixedDeltaTime;
            time.inFixedStep = true;
            ForEachBehaviour(static b => b.CallFixedUpdate(), "FixedUpdate");
            Physics.Step(time.fixedDeltaTime);
            time.inFixedStep = false;
            Routines.RunFixed();
        }

        // delayed removals that came due
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at > time.timeAsDouble) continue;
            var obj = _delayed[i].obj;
            _delayed.RemoveAt(i);
            Destroy(obj);
        }

        // 3. start hooks, then per-frame steps
        RunStarts();
        ForEachBehaviour(static b => b.CallUpdate(), "Update");

        // 4. routines waiting for a frame, seconds or a condition
        Routines.RunFrame();

        // 5. animations
        Animations.Advance(scaled, unscaledDt);

        // 6. late steps, then drawing
        ForEachBehaviour(static b => b.CallLateUpdate(), "LateUpdate");
        Audio.Update(unscaledDt);
        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { ReportException(e, "drawing"); }
        }

        // 7. end of frame
        Routines.RunEndOfFrame();

        // 8. removals
        FlushRemovals();
        Scenes.RunPendingLoad();
    }

    internal void FlushRemovals()
    {
        for (int guard = 0; guard < 8 && _removeQueue.Count > 0; guard++)
        {
            var batch = _removeQueue.ToArray();
            _removeQueue.Clear();
            foreach (var o in batch) Remove(o);
        }
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var b in batch)
        {
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue; // started when it is next enabled
            b.Started = true;
            Safe(b, static x => x.CallStart(), "Start");
        }
    }

    void ForEachBehaviour(Action<Behaviour> hook, string what)
    {
        _iter.Clear();
        _iter.AddRange(_behaviours);
        var list = _iter;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || b.IsDestroyed || !b.EnabledCalled) continue;
            try { hook(b); }
            catch (Exception e) { ReportException(e, $"{what} of {b.GetType().Name} on {b.gameObject.name}"); }
        }
    }

    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        foreach (var b in _behaviours.ToArray())
            if (b.isActiveAndEnabled) Safe(b, x => x.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    public void NotifyQuit()
    {
        MakeCurrent();
        foreach (var b in _behaviours.ToArray())
            if (b.isActiveAndEnabled) Safe(b, static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
    }

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);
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
