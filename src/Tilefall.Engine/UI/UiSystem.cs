namespace Tilefall.Engine;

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
            if (g != null && (!g.interactable || !g.blocksRaycasts)) return false;
        }
        return true;
    }

    // ---- keyboard focus ----

    Button? _focused;
    readonly List<(Button button, Vector2 centre)> _focusable = new();

    /// <summary>The button the keyboard acts on, while it can still be pressed; null for none.</summary>
    public Button? Focused => _focused != null && IsFocusable(_focused) ? _focused : null;

    /// <summary>Whether the focused button is ringed: from a key that moves or presses until the pointer is pressed.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>Moves the focus to <paramref name="button"/> (null for none).</summary>
    public void Focus(Button? button) => _focused = button;

    /// <summary>A button a press at its centre would reach: clickable and topmost there, so nothing behind an open panel.</summary>
    public bool IsFocusable(Button button)
    {
        if (!Clickable(button) || CentreOf(button) is not { } centre) return false;
        var hit = Raycast(centre);
        return hit != null && hit.GetComponentInParent<Button>() == button;
    }

    /// <summary>Every button that can take the focus, in reading order: rows from the top, each from the left.</summary>
    public IReadOnlyList<Button> FocusableButtons()
    {
        Collect();
        var list = new List<Button>(_focusable.Count);
        foreach (var (b, _) in _focusable) list.Add(b);
        return list;
    }

    /// <summary>
    /// Tab: the next focusable button in reading order (the previous one when <paramref name="back"/>). With
    /// <paramref name="throughNone"/> the order passes through no focus between the last and the first, where the
    /// keys belong to what is behind the buttons (the board, the map). Returns the new focus.
    /// </summary>
    public Button? FocusNext(bool back, bool throughNone = false)
    {
        Collect();
        int count = _focusable.Count;
        int at = -1;
        var current = Focused;
        for (int i = 0; i < count; i++) if (_focusable[i].button == current) at = i;
        int slots = count + (throughNone ? 1 : 0);
        if (slots == 0) return _focused = null;
        // Slot index `count` stands for no focus.
        int from = at < 0 ? (throughNone ? count : (back ? 0 : slots - 1)) : at;
        int next = ((from + (back ? -1 : 1)) % slots + slots) % slots;
        return _focused = next < count ? _focusable[next].button : null;
    }

    /// <summary>
    /// An arrow: the nearest focusable button in <paramref name="direction"/> (screen pixels, y down) from the focused
    /// one, preferring buttons in line with it; the focus stays when there is none that way. Returns the new focus.
    /// </summary>
    public Button? FocusToward(Vector2 direction)
    {
        var current = Focused;
        if (current == null || CentreOf(current) is not { } from) return current;
        Collect();
        var dir = Vector2.Normalize(direction);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, centre) in _focusable)
        {
            if (b == current) continue;
            var d = centre - from;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) _focused = best;
        return Focused;
    }

    /// <summary>Presses the focused button as a click would; false when nothing is focused.</summary>
    public bool PressFocused()
    {
        var b = Focused;
        if (b == null) return false;
        Click(b);
        return true;
    }

    Vector2? CentreOf(Button b) => ScreenRectOf(b.gameObject.GetComponent<RectTransform>()!) is { } r ? r.topLeft + r.size / 2 : null;

    void Collect()
    {
        _focusable.Clear();
        foreach (var canvas in Sorted())
        {
            if (!canvas.pointerEvents) continue;
            Walk(canvas, (go, rect, _) =>
            {
                var b = go.GetComponent<Button>();
                if (b != null && !_focusable.Exists(f => f.button == b)) _focusable.Add((b, rect.topLeft + rect.size / 2));
            }, respectRaycastBlocking: true);
        }
        _focusable.RemoveAll(f => !IsFocusable(f.button));
        // Reading order: by the centre's height, buttons within a few pixels of a row's first counted as one row.
        _focusable.Sort(static (a, b) => a.centre.Y.CompareTo(b.centre.Y));
        int start = 0;
        for (int i = 1; i <= _focusable.Count; i++)
        {
            if (i < _focusable.Count && _focusable[i].centre.Y - _focusable[start].centre.Y < 12f) continue;
            _focusable.Sort(start, i - start, Comparer<(Button button, Vector2 centre)>.Create(static (a, b) => a.centre.X.CompareTo(b.centre.X)));
            start = i;
        }
    }

    void DrawFocus(IRenderBackend backend)
    {
        if (!FocusVisible || Focused is not { } b || b.gameObject.GetComponent<RectTransform>() is not { } rt || ScreenRectOf(rt) is not { } r) return;
        float k = Math.Max(2f, _world.ScreenHeight / 320f);
        // A dark band outside a light one: seen on the light cards and the dark backdrops alike.
        Frame(backend, r.topLeft - new Vector2(2 * k, 2 * k), r.size + new Vector2(4 * k, 4 * k), k, new Color(0.12f, 0.05f, 0.25f, 0.95f));
        Frame(backend, r.topLeft - new Vector2(k, k), r.size + new Vector2(2 * k, 2 * k), k, new Color(1f, 0.86f, 0.25f, 1f));
    }

    static void Frame(IRenderBackend backend, Vector2 topLeft, Vector2 size, float width, Color color)
    {
        backend.DrawRect(topLeft, new Vector2(size.X, width), color);
        backend.DrawRect(new Vector2(topLeft.X, topLeft.Y + size.Y - width), new Vector2(size.X, width), color);
        backend.DrawRect(topLeft, new Vector2(width, size.Y), color);
        backend.DrawRect(new Vector2(topLeft.X + size.X - width, topLeft.Y), new Vector2(width, size.Y), color);
    }

    /// <summary>The topmost graphic under a screen point that takes presses, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        // Cached visitor and fields instead of a capturing lambda: the map asks this every frame it scrolls.
        _rayVisit ??= RayVisit;
        _rayScreen = screen;
        _rayHit = null;
        foreach (var canvas in Sorted())
        {
            if (!canvas.pointerEvents) continue;
            Walk(canvas, _rayVisit, respectRaycastBlocking: true);
        }
        var hit = _rayHit;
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
        if (screen.X >= rect.topLeft.X && screen.X <= rect.topLeft.X + rect.size.X &&
            screen.Y >= rect.topLeft.Y && screen.Y <= rect.topLeft.Y + rect.size.Y)
            _rayHit = go;
    }

    internal (Vector2 topLeft, Vector2 size)? ScreenRectOf(RectTransform target)
    {
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        (Vector2, Vector2)? found = null;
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
                    offset += pivotPoint * scale * (Vector2.One - s);
                    scale *= s;
                }
            }
            var cMin = offset + min * scale;
            var cSize = sz * scale;
            if (cSize.X < 0) { cMin.X += cSize.X; cSize.X = -cSize.X; }
            if (cSize.Y < 0) { cMin.Y += cSize.Y; cSize.Y = -cSize.Y; }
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
    /// <summary>Whether the pointer is over a graphic of a canvas that takes presses (see <see cref="UiSystem.IsPointerOverUI"/>): the board ignores such touches.</summary>
    public static bool IsPointerOverUI() => World.Current.Ui.IsPointerOverUI();
}
