using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Scrolls the level map: a drag moves it with the finger (the mouse stands in for one), it slides on a little after
/// release, and the view never leaves <see cref="Bounds"/>. On the desktop the wheel, Page Up/Page Down and the arrow
/// keys (unless they walk the level cursor) scroll it too, through the same bounds. Enabled only while the map is shown.
/// </summary>
public class MapCamera : Behaviour
{
    sealed class Shared { public MapCamera? Instance; }
    static readonly WorldLocal<Shared> Local = new();
    public static MapCamera? Instance { get => Local.Value.Instance; set => Local.Value.Instance = value; }

    public Camera? Camera;
    /// <summary>The world rectangle the view must stay inside.</summary>
    public MapBounds Bounds = new(-4.5f, -5.3f, 4.5f, 5.3f);
    /// <summary>
    /// On windows wider than the bounds, widen them (evenly, up to <see cref="PictureWidth"/>) and zoom in beyond
    /// that, so the map's picture always fills the view and the path stays in the middle.
    /// </summary>
    public bool FitWidth = true;
    /// <summary>Width of the painted picture, centred on the bounds.</summary>
    public float PictureWidth = 16f;
    MapBounds? _baseBounds;
    /// <summary>Height the view may show at most (the map's orthographic size), in the portrait window.</summary>
    public float MapSize = 5.3f;
    /// <summary>The window shape the map is laid out for (540 × 960): narrower windows see the same width.</summary>
    public const float PortraitAspect = 540f / 960f;
    /// <summary>World units a wheel notch scrolls.</summary>
    public float WheelStep = 0.9f;
    /// <summary>World units per second while an arrow key is held.</summary>
    public float KeySpeed = 9f;
    /// <summary>Whether held arrow keys scroll; off where the arrows walk a cursor over the levels instead.</summary>
    public bool ArrowKeysScroll = true;
    /// <summary>Part of the view height a Page Up/Page Down glides.</summary>
    public float PageFraction = 0.8f;

    Vector2 _previousPosition;
    public Vector2 deltaV;
    bool _touched;
    /// <summary>The press began over an interface element: this touch does not scroll the map.</summary>
    bool _ignoredTouch;
    /// <summary>What is left of a Page Up/Page Down glide.</summary>
    float _glide;

    public bool IsTouched => _touched;

    protected override void Awake()
    {
        Instance = this;
        Camera ??= GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        _touched = false;
        _ignoredTouch = false;
        deltaV = Vector2.Zero;
        _glide = 0;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.touchCount == 1)
        {
            var touch = Input.GetTouch(0);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    _touched = true;
                    deltaV = Vector2.Zero;
                    _glide = 0;
                    _previousPosition = touch.position;
                    _ignoredTouch = EventSystem.IsPointerOverUI();
                    break;
                case TouchPhase.Moved:
                    if (!_ignoredTouch && MoveCamera(_previousPosition, touch.position))
                        deltaV = _previousPosition - touch.position;
                    else deltaV = Vector2.Zero;
                    _previousPosition = touch.position;
                    break;
                case TouchPhase.Ended:
                    _touched = false;
                    _ignoredTouch = false;
                    break;
            }
        }
        else if (!_touched)
        {
            // Inertia. Screen y grows downwards here, world y upwards.
            deltaV -= deltaV * dt * 10;
            if (deltaV != Vector2.Zero)
            {
                var p = transform.position;
                transform.position = new Vector3(p.X + deltaV.X / 30, p.Y - deltaV.Y / 30, p.Z);
            }
        }
        if (!_touched) DesktopScroll(dt);
    }

    void DesktopScroll(float dt)
    {
        float dy = 0, dx = 0;
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0 && !EventSystem.IsPointerOverUI())
        {
            dy += wheel * WheelStep;
            deltaV = Vector2.Zero;
        }
        bool arrows = ArrowKeysScroll && (Input.GetKey(Key.Up) || Input.GetKey(Key.Down) || Input.GetKey(Key.Left) || Input.GetKey(Key.Right));
        bool keys = Input.GetKeyDown(Key.PageUp) || Input.GetKeyDown(Key.PageDown) || arrows;
        if (keys && !ModalShowing())
        {
            float view = 2 * (Camera?.orthographicSize ?? MapSize);
            if (Input.GetKeyDown(Key.PageUp)) _glide += view * PageFraction;
            if (Input.GetKeyDown(Key.PageDown)) _glide -= view * PageFraction;
            if (arrows)
            {
                if (Input.GetKey(Key.Up)) dy += KeySpeed * dt;
                if (Input.GetKey(Key.Down)) dy -= KeySpeed * dt;
                if (Input.GetKey(Key.Right)) dx += KeySpeed * dt;
                if (Input.GetKey(Key.Left)) dx -= KeySpeed * dt;
            }
        }
        if (_glide != 0)
        {
            // Ease out: a tenth of the rest each 1/60 s, the tail finished at once.
            float step = _glide * Math.Min(1, dt * 8);
            if (MathF.Abs(_glide - step) < 0.01f) step = _glide;
            float before = transform.position.Y;
            MoveBy(0, step);
            float moved = transform.position.Y - before;
            _glide -= step;
            if (MathF.Abs(moved) < MathF.Abs(step) - 1e-4f) _glide = 0; // reached the bounds
        }
        if (dx != 0 || dy != 0) MoveBy(dx, dy);
    }

    void MoveBy(float dx, float dy)
    {
        var p = transform.position;
        SetPosition(new Vector2(p.X + dx, p.Y + dy));
    }

    /// <summary>A panel that covers the screen is showing: keys belong to it, not to the map.</summary>
    public static bool ModalShowing() => World.Current.Ui.Raycast(new Vector2(Screen.width / 2f, Screen.height / 2f)) != null;

    protected override void LateUpdate()
    {
        if (FitWidth && Camera != null) FitToWindow(Camera);
        var p = transform.position;
        SetPosition(new Vector2(p.X, p.Y));
    }

    void FitToWindow(Camera camera)
    {
        var b = _baseBounds ??= Bounds;
        float aspect = camera.aspect;
        if (aspect <= 0) return;
        float width = Math.Max(b.Width, PictureWidth);
        camera.orthographicSize = Math.Min(MapSize, width / aspect / 2);
        // A window narrower than the portrait one zooms out instead, so the nodes at the path's sides stay whole.
        if (aspect < PortraitAspect) camera.orthographicSize = MapSize * PortraitAspect / aspect;
        float view = 2 * camera.orthographicSize * aspect;
        float half = Math.Clamp(view, b.Width, width) / 2, cx = b.Center.X;
        Bounds = b with { Left = cx - half, Right = cx + half };
    }

    /// <summary>Sets the bounds the window fitting starts from.</summary>
    public void SetBounds(MapBounds bounds)
    {
        Bounds = bounds;
        _baseBounds = null;
    }

    /// <summary>Drags the map by a finger movement between two screen points; false (nothing moved) over the interface.</summary>
    public bool MoveCamera(Vector2 prevPosition, Vector2 curPosition)
    {
        if (EventSystem.IsPointerOverUI() || Camera == null) return false;
        var a = Camera.ScreenToWorldPoint(prevPosition);
        var b = Camera.ScreenToWorldPoint(curPosition);
        var p = transform.localPosition;
        SetPosition(new Vector2(p.X + a.X - b.X, p.Y + a.Y - b.Y));
        return true;
    }

    /// <summary>The position clamped so the view stays inside the bounds; when the view is larger, the top and right edges win.</summary>
    public Vector2 ApplyBounds(Vector2 position)
    {
        float h = 2 * (Camera?.orthographicSize ?? MapSize);
        float w = h * Screen.width / Math.Max(1, Screen.height);
        float x = Math.Max(position.X, Bounds.Left + w / 2);
        float y = Math.Max(position.Y, Bounds.Bottom + h / 2);
        x = Math.Min(x, Bounds.Right - w / 2);
        y = Math.Min(y, Bounds.Top - h / 2);
        return new Vector2(x, y);
    }

    public void SetPosition(Vector2 position)
    {
        var p = ApplyBounds(position);
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
    }

    /// <summary>To x at the current height (when the map is shown).</summary>
    public void MoveToX(float x) => SetPosition(new Vector2(x, transform.position.Y));
}
