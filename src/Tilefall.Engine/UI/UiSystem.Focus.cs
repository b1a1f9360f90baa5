namespace Tilefall.Engine;

// Keyboard focus: which button the keys act on, moved by Tab and the arrows, pressed by Enter.
public sealed partial class UiSystem
{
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
}
