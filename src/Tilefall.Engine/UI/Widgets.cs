/*
 * Holds the settings of the drawable and clickable interface elements and the listener list a
 * button fires; the widgets themselves neither draw nor read the pointer.
 */
namespace Tilefall.Engine;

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
    /// Text is no pointer target unless switched on, so a press passes through it to the graphic
    /// beneath.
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

public sealed class ButtonClickedEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    /// <summary>
    /// Takes out one matching entry, so a listener added twice runs twice and needs removing twice.
    /// </summary>
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    /// <summary>
    /// The copy lets a listener unsubscribe itself while the loop runs.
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
