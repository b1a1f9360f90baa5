namespace Tilefall.Engine;

/// <summary>The world's objects: roots, behaviours and their lifecycle hooks, lookups, and removal.</summary>
public sealed partial class World
{
    readonly List<GameObject> _roots = new();
    readonly List<Behaviour> _behaviours = new();
    // Removed behaviours leave the list together when it is next read or has filled up with them; taking each
    // out at once shifted the whole list for every piece a cascade removed.
    int _behavioursRemoved;
    readonly List<(EngineObject obj, double at)> _delayed = new();
    readonly List<EngineObject> _removeQueue = new();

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
        if (_behavioursRemoved > 64 && _behavioursRemoved > _behaviours.Count / 2) TakeOutRemovedBehaviours();
        _behaviours.Add(b);
        AddToHooks(b);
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

    /// <summary>
    /// An active object by name (the first met, depth first from the top-level objects), or by a path
    /// "Root/Child/…" from a top-level object; inactive objects and children of inactive ones are not found.
    /// Objects being destroyed are found until the end of the frame.
    /// </summary>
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

    /// <summary>
    /// Like <see cref="Find"/>, but inactive objects and objects under inactive parents are found too: how the game
    /// reaches a hidden panel ("CanvasGlobal/MenuPause") to show it. A path's first part must be a top-level object.
    /// </summary>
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

    /// <summary>The first active object with the tag, depth first from the top-level objects; null when none.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var b in AllObjects())
            if (b.tag == tag && b.activeInHierarchy) return b;
        return null;
    }

    /// <summary>
    /// Every object not yet removed, active or not, depth first from the top-level objects in child order; objects being
    /// destroyed are included. Lazy: each object's children are read when the walk reaches it.
    /// </summary>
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

    /// <summary>The first live <typeparamref name="T"/> on an active object, in the order of <see cref="AllObjects"/>; null when none.</summary>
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

    /// <summary>Every live <typeparamref name="T"/> on active objects, in the order of <see cref="AllObjects"/>.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
            if (go.activeInHierarchy)
                foreach (var c in go.Components)
                    if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Removal at the end of the frame (phase 8, after the end-of-frame routines); until then the object stands
    /// and <see cref="EngineObject.IsDestroying"/> is true. A delay counts game time before the request is made.
    /// </summary>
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

    /// <summary>Removal now: routines stop and destroy hooks run inside this call.</summary>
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
            _behavioursRemoved++;
            RemoveFromHooks(b);
        }
        if (c is IWorldComponent wc) wc.OnRemoved(this);
        if (c == MainCamera) MainCamera = null;
        c.IsDestroyed = true;
    }

    void TakeOutRemovedBehaviours()
    {
        if (_behavioursRemoved == 0) return;
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _behavioursRemoved = 0;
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

    /// <summary>Makes an object in this world (whichever is current), with its local position kept under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);
}
