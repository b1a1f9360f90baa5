namespace Tilefall.Engine;

/// <summary>Something a canvas draws in its element's rectangle, in child order (later siblings on top).</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint of what it draws, alpha multiplied by the canvas groups above it; nearly transparent draws nothing.</summary>
    public Color color { get; set; } = Color.White;
    /// <summary>Whether the pointer hits it (and so the button it belongs to), even while it is fully transparent.</summary>
    public bool raycastTarget { get; set; } = true;
}

/// <summary>A sprite stretched over its rectangle, or a plain filled rectangle in <see cref="Graphic.color"/> when it has no sprite.</summary>
public sealed class UIImage : Graphic
{
    /// <summary>The picture; null draws a filled rectangle.</summary>
    public Sprite? sprite { get; set; }
    /// <summary>Part shown from the left (1 = all), for bars.</summary>
    public float fillAmount { get; set; } = 1f;
    /// <summary>Fits the sprite inside the rectangle at its own shape, centred, instead of stretching it.</summary>
    public bool preserveAspect { get; set; }
}

/// <summary>Text laid out in its rectangle; it does not take presses unless <see cref="Graphic.raycastTarget"/> is set.</summary>
public sealed class UIText : Graphic
{
    /// <summary>Text that lets presses through to what is under it.</summary>
    public UIText() => raycastTarget = false;
    /// <summary>What it shows; '\n' starts a new line.</summary>
    public string text { get; set; } = "";
    /// <summary>Font size in reference units (28 by default), scaled with the canvas and the element's y scale.</summary>
    public float fontSize { get; set; } = 28;
    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Colour of the outline when <see cref="outlineWidth"/> is above 0; faded with the text's groups.</summary>
    public Color outlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in reference units; 0 for none.</summary>
    public float outlineWidth { get; set; }
    /// <summary>Breaks lines at blanks to fit the rectangle's width; otherwise only '\n' breaks a line and text may run past the edges.</summary>
    public bool wrap { get; set; }

    // The larger size last worked out for this text, so a still screen measures nothing again.
    internal string? LargerText;
    internal float LargerFrom, LargerScale, LargerPx;
    internal Vector2 LargerBox;
}

/// <summary>The listeners of one button, called in the order added.</summary>
public sealed class ButtonClickedEvent
{
    readonly List<Action> _listeners = new();
    /// <summary>Adds a listener; the same one added twice is called twice.</summary>
    public void AddListener(Action a) => _listeners.Add(a);
    /// <summary>Removes one registration of the listener; nothing when it is not there.</summary>
    public void RemoveListener(Action a) => _listeners.Remove(a);
    /// <summary>Drops every listener (a panel re-wiring its buttons).</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>How many listeners are registered.</summary>
    public int ListenerCount => _listeners.Count;
    /// <summary>Calls every listener in order; one added or removed by a listener takes effect from the next click. An exception stops the rest.</summary>
    public void Invoke() { foreach (var l in _listeners.ToArray()) l(); }
}

/// <summary>
/// Makes its element clickable: a press and a release both topmost on a graphic of its object or its children click it, while it is
/// active, enabled, <see cref="interactable"/> and no canvas group above blocks it.
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>When false the button takes no clicks (it still draws and blocks presses).</summary>
    public bool interactable { get; set; } = true;
    /// <summary>What a click calls, in phase 1; an exception there is collected and the frame goes on.</summary>
    public ButtonClickedEvent onClick { get; } = new();
    /// <summary>Shown while pressed (scale), like a phone button.</summary>
    internal bool Pressed;
}
