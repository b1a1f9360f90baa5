namespace Tilefall.Engine;

/// <summary>Lays out, draws and hit-tests the canvases; turns pointer presses into button clicks.</summary>
public sealed partial class UiSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Scratch list that Sorted refills on each call, which spares an allocation per frame; its
    /// content is good only until the next call.
    /// </summary>
    readonly List<Canvas> _sorted = new();
    /// <summary>
    /// The button the current press began on; null between presses and when the press met no
    /// clickable button.
    /// </summary>
    Button? _pressed;

    internal UiSystem(World world) => _world = world;

    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Raised for every click, just before the button's own listeners: in phase 1 for a press released on the same button.</summary>
    public event Action<Button>? Clicked;

    /// <summary>True when the pointer is over an interface element that takes pointer presses.</summary>
    public bool IsPointerOverUI() => Raycast(_world.Input.mousePosition) != null;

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
            FocusVisible = false; // the pointer is in use: the keyboard's ring would point elsewhere
            var hit = Raycast(input.mousePosition);
            var button = hit?.GetComponentInParent<Button>();
            _pressed = button != null && Clickable(button) ? button : null;
            if (_pressed != null) _pressed.Pressed = true;
        }
        if (input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed == null) return;
            pressed.Pressed = false;
            var hit = Raycast(input.mousePosition);
            if (hit?.GetComponentInParent<Button>() == pressed && Clickable(pressed)) Click(pressed);
        }
    }

    internal void Click(Button b)
    {
        try
        {
            // Handlers here run first; if one throws, the button's own listeners are skipped and
            // the exception is reported.
            Clicked?.Invoke(b);
            b.onClick.Invoke();
        }
        catch (Exception e) { _world.ReportException(e, $"click on {b.gameObject.name}"); }
    }

    bool Clickable(Button b)
    {
        if (!b.isActiveAndEnabled || !b.interactable) return false;
        for (var t = b.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            // Raycast looks at blocksRaycasts only, so a group that is merely not interactable
            // still covers what lies behind it; this check is what stops its buttons from
            // clicking.
            if (g != null && (!g.interactable || !g.blocksRaycasts)) return false;
        }
        return true;
    }

    /// <summary>The topmost graphic under a screen point that takes presses, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        // Cached visitor and fields instead of a capturing lambda: the map asks this every frame it scrolls.
        _rayVisit ??= RayVisit;
        _rayScreen = screen;
        // RayVisit writes this only on a match, so a result left from an earlier call would
        // otherwise be returned for a point over nothing.
        _rayHit = null;
        foreach (var canvas in Sorted())
        {
            if (!canvas.pointerEvents) continue;
            Walk(canvas, _rayVisit, respectRaycastBlocking: true);
        }
        var hit = _rayHit;
        // Dropped so that the field does not keep a game object alive between calls.
        _rayHit = null;
        return hit;
    }

    Vector2 _rayScreen;
    GameObject? _rayHit;
    Visit? _rayVisit;

    void RayVisit(GameObject go, (Vector2 topLeft, Vector2 size) rect, float alpha)
    {
        var g = go.GetComponent<Graphic>();
        if (g == null || !g.raycastTarget || !g.enabled) return;
        var screen = _rayScreen;
        // The edges count as inside. Alpha is not looked at, so a fully faded graphic still takes
        // the press.
        if (screen.X >= rect.topLeft.X && screen.X <= rect.topLeft.X + rect.size.X &&
            screen.Y >= rect.topLeft.Y && screen.Y <= rect.topLeft.Y + rect.size.Y)
            _rayHit = go;
    }

    internal (Vector2 topLeft, Vector2 size)? ScreenRectOf(RectTransform target)
    {
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        (Vector2, Vector2)? found = null;
        // Does not go through Sorted, so an element on a disabled canvas can be measured too; the
        // result stays null if the walk never reaches the target.
        Walk(canvas, (go, rect, _) => { if (go == target.gameObject) found = rect; }, respectRaycastBlocking: false, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Set by Render for DrawVisit, which uses this and _drawCanvas without null checks and so may
    /// run only during Render's walk.
    /// </summary>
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
        DrawFocus(backend);
        _drawBackend = null;
        _drawCanvas = null;
    }

    void DrawVisit(GameObject go, (Vector2 topLeft, Vector2 size) rect, float alpha)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.enabled) continue;
            var col = g.color.WithAlpha(g.color.A * alpha);
            // Judged by the fill colour alone, so text with a clear fill draws no outline either.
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
            float aspect = src.Width / (float)src.Height;
            var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            pos += (size - fit) / 2;
            size = fit;
        }
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            src = src with { Width = Math.Max(1, (int)(src.Width * fill)) };
            size = new Vector2(size.X * fill, size.Y);
        }
        backend.DrawSprite(img.sprite, src, pos, size, new Vector2(0, 1), 0, col);
    }

    /// <summary>
    /// Every interface text is drawn this much larger (1 by default), as far as its rectangle holds it: a text that
    /// would run past its rectangle grows only until it fills it, and is never drawn smaller than its own size.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    void DrawText(IRenderBackend backend, Canvas canvas, UIText txt, (Vector2 topLeft, Vector2 size) rect, Color col, float alpha)
    {
        float scale = canvas.ScaleFactor * ScaleOf(txt.transform);
        float px = txt.fontSize * scale;
        if (TextScale > 1f) px = Larger(txt, px, rect.size);
        var text = txt.wrap ? TextLayout.Wrap(_world.TextMeasurer, txt.text, px, rect.size.X) : txt.text;
        TextLayout.Draw(backend, _world.TextMeasurer, text, rect.topLeft, rect.size, px, txt.alignment, col,
            txt.outlineColor.WithAlpha(txt.outlineColor.A * alpha), txt.outlineWidth * scale);
    }

    float Larger(UIText txt, float px, Vector2 box)
    {
        if (ReferenceEquals(txt.LargerText, txt.text) && txt.LargerFrom == px && txt.LargerBox == box && txt.LargerScale == TextScale)
            return txt.LargerPx;
        float fitted = FitLarger(txt, px, box);
        (txt.LargerText, txt.LargerFrom, txt.LargerBox, txt.LargerScale, txt.LargerPx) = (txt.text, px, box, TextScale, fitted);
        return fitted;
    }

    float FitLarger(UIText txt, float px, Vector2 box)
    {
        float larger = px * TextScale;
        if (box.X <= 0 || box.Y <= 0) return larger;
        var measurer = _world.TextMeasurer;
        (float w, float h) Extent(float size)
        {
            var text = txt.wrap ? TextLayout.Wrap(measurer, txt.text, size, box.X) : txt.text;
            float widest = 0;
            int lines = 1;
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                widest = Math.Max(widest, measurer.Measure(text[start..i], size).X);
                if (i < text.Length) lines++;
                start = i + 1;
            }
            return (widest, lines * size * 1.1f);
        }
        var (w0, h0) = Extent(px);
        // Already past its rectangle at its own size: it stays as it was.
        if (w0 > box.X || h0 > box.Y) return px;
        var (w, h) = Extent(larger);
        if (w <= box.X && h <= box.Y) return larger;
        float fit = Math.Min(w > box.X ? px * box.X / w0 : larger, h > box.Y ? px * box.Y / h0 : larger);
        return Math.Clamp(fit, px, larger);
    }

    static float ScaleOf(Transform t)
    {
        float s = 1f;
        // Only the Y scale sets the text size, and Abs keeps it positive for mirrored elements.
        // The climb stops before the canvas, whose own scale the walk ignores as well.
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
            // activeSelf is enough here, since an inactive parent ends the walk before its
            // children are reached.
            if (go.IsDestroyed || (!includeInactive && !go.activeSelf)) return;
            var group = go.GetComponent<CanvasGroup>();
            if (group != null)
            {
                alpha *= group.alpha;
                if (respectRaycastBlocking && !group.blocksRaycasts) return;
            }
            Vector2 min = parentMin, sz = parentSize;
            var rt = go.GetComponent<RectTransform>();
            // An object with a Canvas keeps the whole area handed to it; its own RectTransform and
            // scale are ignored.
            if (rt != null && go.GetComponent<Canvas>() == null)
            {
                (min, sz) = rt.LocalRect(parentMin, parentSize);
                var s = new Vector2(go.transform.localScale.X, go.transform.localScale.Y);
                if (s != Vector2.One)
                {
                    var pivotPoint = min + sz * rt.pivot;
                    offset += pivotPoint * scale * (Vector2.One - s);
                    scale *= s;
                }
            }
            var cMin = offset + min * scale;
            var cSize = sz * scale;
            // A negative scale or size would put the far edge first, and no point could pass the
            // hit test. Min 100 with size -40 becomes min 60 with size 40.
            if (cSize.X < 0) { cMin.X += cSize.X; cSize.X = -cSize.X; }
            if (cSize.Y < 0) { cMin.Y += cSize.Y; cSize.Y = -cSize.Y; }
            var screenTopLeft = new Vector2(cMin.X * k, screenH - (cMin.Y + cSize.Y) * k);
            visit(go, (screenTopLeft, cSize * k), alpha);
            // Children get the unscaled rectangle, because scaling reaches them through offset and
            // scale; handing down cMin and cSize would apply it twice.
            for (int i = 0; i < t.childCount; i++)
                Recurse(t.GetChild(i), min, sz, offset, scale, alpha);
        }
    }
}

/// <summary>Static view of the current world's interface.</summary>
public static class EventSystem
{
    /// <summary>Whether the pointer is over a graphic of a canvas that takes presses (see <see cref="UiSystem.IsPointerOverUI"/>): the board ignores such touches.</summary>
    public static bool IsPointerOverUI() => World.Current.Ui.IsPointerOverUI();
}
