/*
 * Draws trees of screen-space rectangles and turns pointer presses on them into button clicks.
 * Canvases register with their world's UiSystem, which sorts them and walks each tree from its
 * root, asking RectTransform for the rectangles and carrying scale and CanvasGroup alpha
 * downwards. Drawing, hit-testing and measuring one element are visitors over that same walk, so a
 * press lands where the element was drawn. ProcessPointer remembers the button a press began on
 * and clicks it only if the release lands on it too.
 */
namespace Tilefall.Engine;

/// <summary>Root of a screen-space interface; its rectangles are laid out in reference units.</summary>
public sealed class Canvas : Behaviour, IWorldComponent
{
    public int sortingOrder { get; set; }
    /// <summary>
    /// The smaller of the two screen ratios becomes the scale, so this area fits on the screen. A
    /// 1080x2400 screen gives min(2, 2.5) = 2 and a canvas of 540x1200 units, the spare height
    /// going to the layout.
    /// </summary>
    public Vector2 referenceResolution { get; set; } = new(540, 960);
    /// <summary>Whether this canvas takes pointer presses (off while an animation must not be interrupted).</summary>
    public bool pointerEvents { get; set; } = true;

    protected override void Awake() => World.Ui.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Ui.Remove(this);

    /// <summary>Reference units to pixels.</summary>
    public float ScaleFactor => Math.Min(World.ScreenWidth / referenceResolution.X, World.ScreenHeight / referenceResolution.Y);

    /// <summary>The canvas size in reference units (fills the screen).</summary>
    public Vector2 Size => new(World.ScreenWidth / ScaleFactor, World.ScreenHeight / ScaleFactor);
}

/// <summary>
/// A rectangle inside its parent's: anchors and pivot are fractions with (0,0) at the bottom-left,
/// positions in reference units with y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    /// <summary>
    /// Added to the span between the anchors. With equal anchors it is the size itself; with spread
    /// anchors it is the difference from that span, so negative values shrink the rectangle.
    /// </summary>
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        // Twice the inset, because both sides lose it: inset 10 in a 540x960 parent gives 520x940.
        // The pivot is left as it is; at its default centre the margins come out equal.
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Both anchors on one point make the span between them zero, so size is the exact size
        // whatever the parent measures.
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The rectangle in the parent's frame: min corner and size.</summary>
    internal (Vector2 min, Vector2 size) LocalRect(Vector2 parentMin, Vector2 parentSize)
    {
        var aMin = parentMin + anchorMin * parentSize;
        var aMax = parentMin + anchorMax * parentSize;
        var size = aMax - aMin + sizeDelta;
        // The pivot picks a point between the anchors, and the same fraction of the rectangle is
        // put on it. With the defaults in a 540x960 parent at (0,0) that point is (270,480), so a
        // 100x100 rectangle starts at (220,430).
        var pivotPoint = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        return (pivotPoint - size * pivot, size);
    }

    /// <summary>Rectangle in screen pixels (top-left and size), or null when not under a canvas.</summary>
    public (Vector2 topLeft, Vector2 size)? ScreenRect() => World.Ui.ScreenRectOf(this);
}

public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.White;
    public bool raycastTarget { get; set; } = true;
}

public sealed class UIImage : Graphic
{
    public Sprite? sprite { get; set; }
    /// <summary>Part shown from the left (1 = all), for bars.</summary>
    public float fillAmount { get; set; } = 1f;
    public bool preserveAspect { get; set; }
}

public sealed class UIText : Graphic
{
    /// <summary>
    /// Text lying over a control it does not belong to would take that control's presses if it were
    /// a target.
    /// </summary>
    public UIText() => raycastTarget = false;
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 28;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color outlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in reference units; 0 for none.</summary>
    public float outlineWidth { get; set; }
    public bool wrap { get; set; }
}

/// <summary>Fades a subtree and can switch its pointer handling off.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    /// <summary>
    /// With this off the group's graphics still catch the pointer, but buttons inside do not click.
    /// With blocksRaycasts off the hit test skips the whole subtree, and presses reach what lies
    /// behind.
    /// </summary>
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

public sealed class ButtonClickedEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    /// <summary>
    /// Loops over a copy, so a listener may add or remove listeners, itself included; such changes
    /// count from the next Invoke. A listener that throws stops the rest.
    /// </summary>
    public void Invoke() { foreach (var l in _listeners.ToArray()) l(); }
}

public sealed class Button : Behaviour
{
    public bool interactable { get; set; } = true;
    public ButtonClickedEvent onClick { get; } = new();
    /// <summary>Shown while pressed (scale), like a phone button.</summary>
    internal bool Pressed;
}

/// <summary>Lays out, draws and hit-tests the canvases; turns pointer presses into button clicks.</summary>
public sealed class UiSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    Button? _pressed;

    internal UiSystem(World world) => _world = world;

    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);

    public event Action<Button>? Clicked;

    /// <summary>True when the pointer is over an interface element that takes pointer presses.</summary>
    public bool IsPointerOverUI() => Raycast(_world.Input.mousePosition) != null;

    /// <summary>
    /// Refills and returns one shared list, so calling this again while a caller still loops over
    /// the result would break that loop. Canvases with equal sortingOrder come in no guaranteed
    /// order.
    /// </summary>
    List<Canvas> Sorted()
    {
        _sorted.Clear();
        foreach (var c in _canvases) if (c.isActiveAndEnabled) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        return _sorted;
    }

    internal void ProcessPointer()
    {
        var input = _world.Input;
        if (input.GetMouseButtonDown(0))
        {
            var hit = Raycast(input.mousePosition);
            var button = hit?.GetComponentInParent<Button>();
            _pressed = button != null && Clickable(button) ? button : null;
            if (_pressed != null) _pressed.Pressed = true;
        }
        // A separate if rather than an else, so a press and release reported in the same call
        // still make a click.
        if (input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed == null) return;
            pressed.Pressed = false;
            var hit = Raycast(input.mousePosition);
            // The release is tested afresh: sliding off the button, or the button being switched
            // off meanwhile, cancels the click.
            if (hit?.GetComponentInParent<Button>() == pressed && Clickable(pressed)) Click(pressed);
        }
    }

    internal void Click(Button b)
    {
        try
        {
            // Clicked handlers run before the button's own listeners, and an exception in them
            // skips those listeners and goes to ReportException.
            Clicked?.Invoke(b);
            b.onClick.Invoke();
        }
        catch (Exception e) { _world.ReportException(e, $"click on {b.gameObject.name}"); }
    }

    bool Clickable(Button b)
    {
        if (!b.isActiveAndEnabled || !b.interactable) return false;
        // Starts at the button itself and climbs to the root, so one refusing CanvasGroup at any
        // level is enough.
        for (var t = b.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && (!g.interactable || !g.blocksRaycasts)) return false;
        }
        return true;
    }

    /// <summary>The topmost graphic under a screen point that takes presses, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        GameObject? hit = null;
        foreach (var canvas in Sorted())
        {
            if (!canvas.pointerEvents) continue;
            // A later match overwrites an earlier one. Canvases come in ascending order and
            // parents before children, so the last match is the one drawn on top.
            Walk(canvas, (go, rect, _) =>
            {
                var g = go.GetComponent<Graphic>();
                if (g == null || !g.raycastTarget || !g.enabled) return;
                if (screen.X >= rect.topLeft.X && screen.X <= rect.topLeft.X + rect.size.X &&
                    screen.Y >= rect.topLeft.Y && screen.Y <= rect.topLeft.Y + rect.size.Y)
                    hit = go;
            }, respectRaycastBlocking: true);
        }
        return hit;
    }

    internal (Vector2 topLeft, Vector2 size)? ScreenRectOf(RectTransform target)
    {
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        (Vector2, Vector2)? found = null;
        // Goes straight to the target's canvas and includes inactive objects, so hidden elements
        // can be measured as well.
        Walk(canvas, (go, rect, _) => { if (go == target.gameObject) found = rect; }, respectRaycastBlocking: false, includeInactive: true);
        return found;
    }

    IRenderBackend? _drawBackend;
    Canvas? _drawCanvas;
    Visit? _drawVisit;

    internal void Render(IRenderBackend backend)
    {
        // Cached visitor and fields instead of a capturing lambda: drawing runs every frame.
        _drawVisit ??= DrawVisit;
        _drawBackend = backend;
        foreach (var canvas in Sorted())
        {
            _drawCanvas = canvas;
            Walk(canvas, _drawVisit, respectRaycastBlocking: false);
        }
        _drawBackend = null;
        _drawCanvas = null;
    }

    void DrawVisit(GameObject go, (Vector2 topLeft, Vector2 size) rect, float alpha)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.enabled) continue;
            // Fading multiplies: a colour alpha of 0.8 under two nested groups of 0.5 gives 0.2.
            var col = g.color.WithAlpha(g.color.A * alpha);
            if (col.A <= 0.002f) continue;
            switch (g)
            {
                case UIImage img: DrawImage(_drawBackend!, img, rect, col); break;
                case UIText txt: DrawText(_drawBackend!, _drawCanvas!, txt, rect, col, alpha); break;
            }
        }
    }

    static void DrawImage(IRenderBackend backend, UIImage img, (Vector2 topLeft, Vector2 size) rect, Color col)
    {
        var size = rect.size;
        var pos = rect.topLeft;
        if (img.sprite == null)
        {
            backend.DrawRect(pos, new Vector2(size.X * Math.Clamp(img.fillAmount, 0, 1), size.Y), col);
            return;
        }
        var src = img.sprite.Rect;
        if (img.preserveAspect)
        {
            // A 50x50 sprite in a 200x100 box has aspect 1. The box is wider than that, so height
            // rules: the picture becomes 100x100 and moves right by 50 to sit centred.
            float aspect = src.Width / (float)src.Height;
            var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            pos += (size - fit) / 2;
            size = fit;
        }
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            // The source is cut by the same fraction as the target, so a bar is cropped and not
            // squeezed: 64 pixels at 0.25 leave 16. Tiny fills keep one source pixel.
            src = src with { Width = Math.Max(1, (int)(src.Width * fill)) };
            size = new Vector2(size.X * fill, size.Y);
        }
        backend.DrawSprite(img.sprite, src, pos, size, new Vector2(0, 1), 0, col);
    }

    void DrawText(IRenderBackend backend, Canvas canvas, UIText txt, (Vector2 topLeft, Vector2 size) rect, Color col, float alpha)
    {
        float scale = canvas.ScaleFactor * ScaleOf(txt.transform);
        // The rectangle is already in pixels, so the font size must be too: size 28 at canvas
        // scale 2 under a parent scaled 0.5 is 28 pixels.
        float px = txt.fontSize * scale;
        var text = txt.wrap ? TextLayout.Wrap(_world.TextMeasurer, txt.text, px, rect.size.X) : txt.text;
        TextLayout.Draw(backend, _world.TextMeasurer, text, rect.topLeft, rect.size, px, txt.alignment, col,
            txt.outlineColor.WithAlpha(txt.outlineColor.A * alpha), txt.outlineWidth * scale);
    }

    static float ScaleOf(Transform t)
    {
        float s = 1f;
        for (var x = t; x != null && x.gameObject.GetComponent<Canvas>() == null; x = x.parent) s *= Math.Abs(x.localScale.Y);
        return s;
    }

    delegate void Visit(GameObject go, (Vector2 topLeft, Vector2 size) screenRect, float alpha);

    /// <summary>Depth-first over the canvas in drawing order, with each element's screen rectangle.</summary>
    void Walk(Canvas canvas, Visit visit, bool respectRaycastBlocking, bool includeInactive = false)
    {
        float k = canvas.ScaleFactor;
        var size = canvas.Size;
        float screenH = _world.ScreenHeight;
        // canvas units (y up) -> screen pixels (y down): x*k, H - y*k
        Recurse(canvas.transform, Vector2.Zero, size, Vector2.Zero, Vector2.One, 1f);

        // offset/scale map this element's frame to canvas units: p -> offset + p * scale.
        void Recurse(Transform t, Vector2 parentMin, Vector2 parentSize, Vector2 offset, Vector2 scale, float alpha)
        {
            var go = t.gameObject;
            if (go.IsDestroyed || (!includeInactive && !go.activeSelf)) return;
            var group = go.GetComponent<CanvasGroup>();
            if (group != null)
            {
                alpha *= group.alpha;
                if (respectRaycastBlocking && !group.blocksRaycasts) return;
            }
            Vector2 min = parentMin, sz = parentSize;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && go.GetComponent<Canvas>() == null)
            {
                (min, sz) = rt.LocalRect(parentMin, parentSize);
                var s = new Vector2(go.transform.localScale.X, go.transform.localScale.Y);
                if (s != Vector2.One)
                {
                    var pivotPoint = min + sz * rt.pivot;
                    // Scaling must leave the pivot point where it was, and the sum needs the scale
                    // from before this element, so offset is updated first. With pivot point 100
                    // and s = 2, offset becomes -100 and scale 2: 100 still maps to 100, while 110
                    // maps to 120.
                    offset += pivotPoint * scale * (Vector2.One - s);
                    scale *= s;
                }
            }
            var cMin = offset + min * scale;
            var cSize = sz * scale;
            if (cSize.X < 0) { cMin.X += cSize.X; cSize.X = -cSize.X; }
            if (cSize.Y < 0) { cMin.Y += cSize.Y; cSize.Y = -cSize.Y; }
            // The top edge is min plus height, then flipped: with k = 2, a screen 1920 high, min
            // 430 and height 100 it is 1920 - 530 * 2 = 860.
            var screenTopLeft = new Vector2(cMin.X * k, screenH - (cMin.Y + cSize.Y) * k);
            visit(go, (screenTopLeft, cSize * k), alpha);
            for (int i = 0; i < t.childCount; i++)
                Recurse(t.GetChild(i), min, sz, offset, scale, alpha);
        }
    }
}

/// <summary>Static view of the current world's interface.</summary>
public static class EventSystem
{
    public static bool IsPointerOverUI() => World.Current.Ui.IsPointerOverUI();
}
