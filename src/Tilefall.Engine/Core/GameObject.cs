namespace Tilefall.Engine;

public sealed class GameObject : EngineObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(World.Current, name, parent) { }

    internal GameObject(World world, string name, Transform? parent)
    {
        World = world;
        this.name = name;
        transform = new Transform(this);
        _components.Add(transform);
        world.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public World World { get; }
    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool KeptAcrossLoads { get; internal set; }
    internal IReadOnlyList<Component> Components => _components;
    /// <summary>Routines of its behaviours still running: stopping them needs no search when there are none.</summary>
    internal int RunningRoutines;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActive(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    void AttachComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException("component already attached");
        c.Attach(this);
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.transform.Children) Collect(child.gameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by path from a root ("CanvasGlobal/MenuPlay/Play").</summary>
    /// <summary>
    /// An active object by name (the first met, depth first from the top-level objects), or by a path
    /// "Root/Child/…" from a top-level object; inactive objects and children of inactive ones are not found
    /// (<see cref="World.FindIncludingInactive"/> finds those).
    /// Objects being destroyed are still found until the end of the frame.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Builds a fresh object tree from a named template.</summary>
    public static GameObject Instantiate(string templatePath, Vector3? position = null, Transform? parent = null) =>
        World.Current.Templates.Instantiate(templatePath, position, parent);

    public static void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.KeptAcrossLoads = true;

    /// <summary>Sends a message to every behaviour implementing <typeparamref name="T"/> on this object.</summary>
    public void Send<T>(Action<T> message) where T : class
    {
        foreach (var c in _components.ToArray())
            if (c is T t && !c.IsDestroyed) message(t);
    }
}
