namespace Tilefall.Engine;

/// <summary>Named sorting layers, drawn in the order defined (first is at the back).</summary>
public static class SortingLayers
{
    // Replaced whole, never changed in place: worlds on other threads may be reading it.
    static volatile List<string> _names = new() { "Default" };

    /// <summary>
    /// Sets the sorting layers, back to front, after "Default" (always first); repeats are dropped. For the whole
    /// process: the game installs its layers once at start-up. A renderer reads its layer's index when its layer name is set.
    /// </summary>
    public static void Define(params string[] names)
    {
        var defined = new List<string> { "Default" };
        foreach (var n in names) if (!defined.Contains(n)) defined.Add(n);
        if (!defined.SequenceEqual(_names)) _names = defined;
    }

    /// <summary>Drawing position of a layer (0 is the back); an unknown name counts as "Default", 0.</summary>
    public static int IndexOf(string name)
    {
        int i = _names.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    /// <summary>The layers back to front, "Default" first.</summary>
    public static IReadOnlyList<string> Names => _names;
}

/// <summary>Something drawn in the world through the camera, sorted by layer then order.</summary>
public abstract class WorldRenderer : Behaviour, IWorldComponent
{
    static long _seq;
    string _layer = "Default";
    internal int LayerIndex;
    // Atomic: worlds on other threads take numbers from the same counter, and each world's must only go up.
    internal long Sequence = Interlocked.Increment(ref _seq);
    /// <summary>Where this renderer stands in the render system's list; -1 when it is not in it.</summary>
    internal int RenderSlot = -1;

    /// <summary>Tint multiplied into what it draws, alpha included (white leaves it as it is; alpha 0 draws nothing).</summary>
    public Color color { get; set; } = Color.White;
    /// <summary>Order inside its sorting layer, higher in front; ties draw in the order the renderers were made.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Name of its sorting layer (see <see cref="SortingLayers"/>), "Default" unless set; an unknown name draws on "Default".</summary>
    public string sortingLayerName
    {
        get => _layer;
        set { _layer = value; LayerIndex = SortingLayers.IndexOf(value); }
    }

    /// <summary>Joins the world's drawing list; from then on it draws whenever it is active and enabled.</summary>
    protected override void Awake() => World.Rendering.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Rendering.Remove(this);
}

/// <summary>Draws a sprite at its transform: pivot on the position, turned by its world rotation, sized by its world scale.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    /// <summary>What it draws; nothing while null.</summary>
    public Sprite? sprite { get; set; }
    /// <summary>Mirrors the picture left to right.</summary>
    public bool flipX { get; set; }
    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool flipY { get; set; }
    /// <summary>Draw size in world units; the sprite's own size when null.</summary>
    public Vector2? size { get; set; }
}

/// <summary>Where text sits in its box (or, for text with no box, around its point): row then column.</summary>
public enum TextAnchor
{
    /// <summary>At the top left corner.</summary>
    UpperLeft,
    /// <summary>At the top, centred across.</summary>
    UpperCenter,
    /// <summary>At the top right corner.</summary>
    UpperRight,
    /// <summary>Centred in height, at the left.</summary>
    MiddleLeft,
    /// <summary>Centred both ways (the default).</summary>
    MiddleCenter,
    /// <summary>Centred in height, at the right.</summary>
    MiddleRight,
    /// <summary>At the bottom left corner.</summary>
    LowerLeft,
    /// <summary>At the bottom, centred across.</summary>
    LowerCenter,
    /// <summary>At the bottom right corner.</summary>
    LowerRight
}

/// <summary>Text placed in the world (popup scores and labels over the board).</summary>
public sealed class TextRenderer : WorldRenderer
{
    /// <summary>What it shows; '\n' starts a new line; nothing is drawn while empty.</summary>
    public string text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float fontSize { get; set; } = 0.5f;
    /// <summary>Which part of the text sits on the transform's position.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Colour of the outline drawn round the letters when <see cref="outlineWidth"/> is above 0; its alpha is multiplied by the text's.</summary>
    public Color outlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in world units; 0 (the default) for none.</summary>
    public float outlineWidth { get; set; }
}

/// <summary>Tells layout how large a line of text is in the font the host draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>A measurer without a font: each character 0.55 of the font size wide, one font size high. The default for hosts without a window.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}

/// <summary>What a host draws with. Positions are screen pixels, top-left origin.</summary>
public interface IRenderBackend
{
    /// <summary>Fills the whole surface with <paramref name="color"/> (the camera's background) before anything is drawn.</summary>
    void Clear(Color color);
    /// <summary>
    /// Draws a sprite with its pivot at <paramref name="position"/>; <paramref name="size"/> in pixels
    /// (negative to flip), rotated clockwise by <paramref name="rotation"/> degrees; <paramref name="source"/>
    /// is the part of the texture to draw.
    /// </summary>
    void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint);
    /// <summary>A filled rectangle, top-left corner at <paramref name="position"/>, <paramref name="size"/> in pixels.</summary>
    void DrawRect(Vector2 position, Vector2 size, Color color);
    /// <summary>One line of text with its top-left corner at the position.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);
}

/// <summary>Collects the world's drawables and draws them through a backend in order.</summary>
public sealed class RenderSystem
{
    readonly World _world;
    readonly List<WorldRenderer> _renderers = new();
    readonly List<WorldRenderer> _visible = new();
    static readonly Comparison<WorldRenderer> Order = (a, b) =>
    {
        int c = a.LayerIndex.CompareTo(b.LayerIndex);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    internal RenderSystem(World world) => _world = world;

    // Drawing sorts by layer, order and creation, so the list's own order does not matter: a removal moves the
    // last renderer into the gap instead of shifting every one after it.
    internal void Add(WorldRenderer r)
    {
        r.RenderSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(WorldRenderer r)
    {
        int slot = r.RenderSlot;
        if (slot < 0 || slot >= _renderers.Count || _renderers[slot] != r)
        {
            _renderers.Remove(r);
            return;
        }
        var last = _renderers[^1];
        _renderers[slot] = last;
        last.RenderSlot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RenderSlot = -1;
    }

    /// <summary>How many world renderers the last <see cref="Render"/> drew (the interface not counted).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Draws one frame: clears to the main camera's background, then every active renderer by sorting layer, order and
    /// creation, then the canvases. With no active main camera only the canvases are drawn (on black if there is no camera).
    /// The host calls it as the frame's draw action, in phase 6.
    /// </summary>
    public void Render(IRenderBackend backend)
    {
        var cam = _world.MainCamera;
        backend.Clear(cam?.backgroundColor ?? Color.Black);
        _visible.Clear();
        if (cam != null && cam.isActiveAndEnabled)
        {
            foreach (var r in _renderers)
                if (r.isActiveAndEnabled) _visible.Add(r);
            _visible.Sort(Order);
            foreach (var r in _visible) Draw(backend, cam, r);
        }
        DrawnLastFrame = _visible.Count;
        _world.Ui.Render(backend);
    }

    void Draw(IRenderBackend backend, Camera cam, WorldRenderer r)
    {
        var t = r.transform;
        var pos = cam.WorldToScreenPoint(t.position);
        var scale = t.lossyScale;
        switch (r)
        {
            case SpriteRenderer sr when sr.sprite != null:
            {
                var s = sr.sprite;
                var units = sr.size ?? s.Size;
                var size = new Vector2(cam.WorldToPixels(units.X * scale.X), cam.WorldToPixels(units.Y * scale.Y));
                if (sr.flipX) size.X = -size.X;
                if (sr.flipY) size.Y = -size.Y;
                if (sr.color.A <= 0f) return;
                backend.DrawSprite(s, s.Rect, pos, size, s.Pivot, -t.rotation, sr.color);
                break;
            }
            case TextRenderer tr when tr.text.Length > 0:
            {
                float px = cam.WorldToPixels(tr.fontSize * scale.Y);
                TextLayout.Draw(backend, _world.TextMeasurer, tr.text, new Vector2(pos.X, pos.Y), Vector2.Zero, px, tr.alignment, tr.color, tr.outlineColor, cam.WorldToPixels(tr.outlineWidth));
                break;
            }
        }
    }
}

/// <summary>Aligns and outlines text inside a box (or around a point when the box is empty).</summary>
public static class TextLayout
{
    /// <summary>
    /// Draws <paramref name="text"/>, line by line at 1.1 × <paramref name="fontSize"/> apart, aligned in the box by
    /// <paramref name="anchor"/>; an empty box aligns around its top-left point. Sizes in pixels. Draws nothing when
    /// <paramref name="color"/> is transparent or the font is half a pixel or smaller.
    /// </summary>
    public static void Draw(IRenderBackend backend, ITextMeasurer measurer, string text, Vector2 boxTopLeft, Vector2 boxSize,
        float fontSize, TextAnchor anchor, Color color, Color outline, float outlineWidth)
    {
        if (color.A <= 0f || fontSize <= 0.5f) return;
        if (!text.Contains('\n'))
        {
            DrawLine(backend, measurer, text, 0, 1, boxTopLeft, boxSize, fontSize, anchor, color, outline, outlineWidth);
            return;
        }
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            DrawLine(backend, measurer, lines[i], i, lines.Length, boxTopLeft, boxSize, fontSize, anchor, color, outline, outlineWidth);
    }

    static void DrawLine(IRenderBackend backend, ITextMeasurer measurer, string line, int i, int lineCount, Vector2 boxTopLeft, Vector2 boxSize,
        float fontSize, TextAnchor anchor, Color color, Color outline, float outlineWidth)
    {
        float lineHeight = fontSize * 1.1f;
        float total = lineHeight * lineCount;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch
        {
            0 => boxTopLeft.Y,
            1 => boxTopLeft.Y + (boxSize.Y - total) / 2f,
            _ => boxTopLeft.Y + boxSize.Y - total,
        };
        {
            var w = measurer.Measure(line, fontSize).X;
            float left = col switch
            {
                0 => boxTopLeft.X,
                1 => boxTopLeft.X + (boxSize.X - w) / 2f,
                _ => boxTopLeft.X + boxSize.X - w,
            };
            var p = new Vector2(left, top + i * lineHeight);
            if (outlineWidth > 0f && outline.A > 0f)
            {
                var o = outline.WithAlpha(outline.A * color.A);
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) backend.DrawText(line, p + new Vector2(dx, dy) * outlineWidth, fontSize, o);
            }
            backend.DrawText(line, p, fontSize, color);
        }
    }

    /// <summary>Breaks text into lines that fit the width, at blanks.</summary>
    /// <param name="measurer">What measures the lines.</param>
    /// <param name="text">Text whose '\n' are kept as line breaks.</param>
    /// <param name="fontSize">Font size in pixels.</param>
    /// <param name="width">Width to fit, in pixels; 0 or less returns the text unchanged.</param>
    /// <returns>The text with '\n' where a line would be wider; a word wider than the width stays whole on its own line.</returns>
    public static string Wrap(ITextMeasurer measurer, string text, float fontSize, float width)
    {
        if (width <= 0) return text;
        var result = new System.Text.StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Measure(candidate, fontSize).X > width)
                {
                    result.Append(line).Append('\n');
                    line = word;
                }
                else line = candidate;
            }
            result.Append(line);
        }
        return result.ToString();
    }
}
