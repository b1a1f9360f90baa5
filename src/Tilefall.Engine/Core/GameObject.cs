namespace Tilefall.Engine;

/// <summary>
/// A node of the scene tree: a name, a <see cref="Transform"/> and the components added to it. It is made in the
/// current world, as a top-level object unless given a parent, and is active until <see cref="SetActive"/> says otherwise.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    /// <summary>Makes an object in <see cref="World.Current"/>; with a parent, its local position is kept (zero) under it.</summary>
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

    /// <summary>The world it was made in, for its whole life.</summary>
    public World World { get; }
    /// <summary>Its transform, made with it and its first component; it goes only with the object.</summary>
    public Transform transform { get; }
    /// <summary>A free label ("Untagged" by default) for <see cref="FindWithTag"/>; a <see cref="Camera"/> on an object tagged "MainCamera" becomes <see cref="World.MainCamera"/>.</summary>
    public string tag { get; set; } = "Untagged";
    /// <summary>A free number the engine itself does not read.</summary>
    public int layer { get; set; }
    /// <summary>Set by <see cref="DontDestroyOnLoad"/> on a top-level object: loading a scene leaves it and its children in place.</summary>
    public bool KeptAcrossLoads { get; internal set; }
    internal IReadOnlyList<Component> Components => _components;
    /// <summary>Routines of its behaviours still running: stopping them needs no search when there are none.</summary>
    internal int RunningRoutines;

    /// <summary>Its own active flag, whatever its parents'.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and not destroyed: only then do its behaviours step and its routines run.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>
    /// Sets its own flag. When that changes whether it is active in the hierarchy, its behaviours and those below it are
    /// woken and enabled, or disabled and their routines stopped, inside this call. Does nothing on a destroyed object.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActive(this, nowActive);
    }

    /// <summary>Makes and attaches a <typeparamref name="T"/>; on an active object a behaviour's <c>Awake</c> and <c>OnEnable</c> run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component made beforehand (to set it up first); throws when it is already attached somewhere.</summary>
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

    /// <summary>The first component of type <typeparamref name="T"/> (an interface too), in the order added, that is not destroyed; null when none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary><see cref="GetComponent{T}"/> in the try form.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on this object, in the order added (a new array each call).</summary>
    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>
    /// This object's own first, then its children's, depth first in child order. Inactive objects are skipped, this one
    /// included, unless <paramref name="includeInactive"/>.
    /// </summary>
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

    /// <summary>Every live <typeparamref name="T"/> on this object and below, depth first; inactive branches skipped unless <paramref name="includeInactive"/>.</summary>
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

    /// <summary>This object's first, then each parent's up to the root, active or not; null when none has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// An active object by name (the first met, depth first from the top-level objects), or by a path
    /// "Root/Child/…" from a top-level object; inactive objects and children of inactive ones are not found
    /// (<see cref="World.FindIncludingInactive"/> finds those).
    /// Objects being destroyed are still found until the end of the frame.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    /// <summary>The first active object with the tag in the current world, depth first from the top-level objects; null when none.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>
    /// Builds a fresh object tree from a template registered with <see cref="TemplateRegistry.Register"/>, then parents it
    /// (keeping its local position) and places it at <paramref name="position"/> in world space. Throws for an unknown name.
    /// </summary>
    public static GameObject Instantiate(string templatePath, Vector3? position = null, Transform? parent = null) =>
        World.Current.Templates.Instantiate(templatePath, position, parent);

    /// <summary>Keeps the object's whole tree (from its root) through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.KeptAcrossLoads = true;

    /// <summary>
    /// Calls <paramref name="message"/> on every live component of this object implementing <typeparamref name="T"/>,
    /// in the order added; components added or removed by a call do not change who is reached.
    /// </summary>
    public void Send<T>(Action<T> message) where T : class
    {
        foreach (var c in _components.ToArray())
            if (c is T t && !c.IsDestroyed) message(t);
    }
}
