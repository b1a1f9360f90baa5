namespace Tilefall.Engine;

/// <summary>A part attached to one <see cref="GameObject"/> for its whole life; it cannot be moved to another object.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    // The throw lives apart so this getter, asked for on every transform access, stays small enough to inline.
    /// <summary>The object it is attached to; throws while it is not attached yet (made with <c>new</c>, before <see cref="GameObject.AddComponent{T}(T)"/>).</summary>
    public GameObject gameObject => _gameObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");
    /// <summary>Its object's transform (throws while not attached).</summary>
    public Transform transform => gameObject.transform;
    /// <summary>The world its object lives in (throws while not attached).</summary>
    public World World => gameObject.World;
    /// <summary>False only between <c>new</c> and being added to an object.</summary>
    public bool IsAttached => _gameObject != null;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        name = go.name;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on its object (see <see cref="GameObject.GetComponent{T}"/>).</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>Searches its object and the objects under it (see <see cref="GameObject.GetComponentInChildren{T}"/>).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Searches its object and then each parent up to the root (see <see cref="GameObject.GetComponentInParent{T}"/>).</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}

/// <summary>A component with lifecycle hooks. Override only what you need.</summary>
// The frame loop looks up which hooks a behaviour overrides; a trimmed program keeps them.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;

    /// <summary>
    /// Whether its hooks run. Turning it off on an active object calls <see cref="OnDisable"/>, turning it on calls
    /// <see cref="OnEnable"/> (and <see cref="Awake"/> first, if it never ran); on an inactive object only the flag changes.
    /// Routines keep running while it is off.
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
            World.OnBehaviourEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>Once, the first time it stands on an active object: inside <see cref="GameObject.AddComponent{T}()"/>, or when its object becomes active.</summary>
    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    /// <summary>After <see cref="Awake"/> and each time it is enabled again or its object becomes active again.</summary>
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    /// <summary>
    /// Once, at the first phase 3 after it was first enabled (the next frame's for one added during phase 3), before
    /// its first <see cref="Update"/>; when it was disabled again before then, at the phase 3 after it is next enabled.
    /// </summary>
    protected virtual void Start() { }
    internal void CallStart() => Start();
    /// <summary>Each frame in phase 3, once started and while enabled on an active object, in the order behaviours were added.</summary>
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    /// <summary>
    /// In phase 2, once for every <see cref="TimeState.fixedDeltaTime"/> of game time due (none or several a frame, at
    /// most 20); <see cref="Time.deltaTime"/> reads the fixed step here.
    /// </summary>
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    /// <summary>Each frame in phase 6, after the routines and animations, before drawing.</summary>
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    /// <summary>When it is disabled, its object deactivated, or before it is destroyed (only if <see cref="OnEnable"/> ran).</summary>
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    /// <summary>When it is removed, after its routines stopped; only if <see cref="Awake"/> ran (never for one that was always inactive).</summary>
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();
    /// <summary>When the host says the program lost (<paramref name="paused"/> true) or regained focus; see <see cref="World.NotifyPause"/>.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    /// <summary>Once, when the host is closing the program (<see cref="World.NotifyQuit"/>), to active and enabled behaviours.</summary>
    protected virtual void OnApplicationQuit() { }
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Runs the routine now, inside this call, up to its first wait; the caller continues after that, and the
    /// routine on the frame scheduler. On an inactive or destroyed object the routine never runs (a warning is
    /// logged). Deactivating the object or destroying this behaviour stops it.
    /// </summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Ends the routine where it waits (nothing for null or one already done).</summary>
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Ends every routine this behaviour started.</summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Calls the method after a delay of game time (a routine of this behaviour, so it stops with it).</summary>
    public Routine Invoke(Action action, float delay) => StartCoroutine(InvokeAfter(action, delay));

    static System.Collections.IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
