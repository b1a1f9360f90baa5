using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// What every panel builder shares: the panel frame with its controller, buttons that call one of the controller's
/// handlers, and setting a named text. Builders only lay out and wire; the handlers change state.
/// </summary>
public static class PanelKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>Dark violet for titles and body text on the cream card (cream-on-cream and gold-on-cream were hard to read).</summary>
    public static readonly Color Ink = Color.FromHex(0x3B2A5C);
    public static readonly Color Title = Color.FromHex(0x6A2FB8);
    public static readonly Color Muted = Color.FromHex(0x6B5A86);

    /// <summary>Every goal of the list is met by its own count.</summary>
    public static bool AllDone(TargetObject[] goals)
    {
        foreach (var goal in goals)
            if (!goal.Done()) return false;
        return true;
    }

    /// <summary>
    /// A panel: a dimming layer over what is behind, the card "Image" with its title, and the controller
    /// <see cref="AnimationManager"/> with a show clip whose end calls <see cref="AnimationManager.OnFinished"/>.
    /// </summary>
    public static (GameObject root, Transform card, AnimationManager controller) Panel(Transform canvas, string name, string title,
        Vector2 size, float hold = 0, bool dim = true, bool closesOnBack = false) =>
        Panel<AnimationManager>(canvas, name, title, size, hold, dim, closesOnBack);

    /// <summary>A panel whose controller is the panel's own class, holding its handlers.</summary>
    public static (GameObject root, Transform card, T controller) Panel<T>(Transform canvas, string name, string title,
        Vector2 size, float hold = 0, bool dim = true, bool closesOnBack = false) where T : AnimationManager, new()
    {
        var root = UiKit.Stretched(canvas, name);
        root.SetActive(false); // built closed, so no opening behaviour runs while it is assembled
        root.AddComponent<CanvasGroup>(); // the show clip fades the whole panel through it
        if (dim)
        {
            var back = UiKit.Stretched(root.transform, "Dim");
            UiKit.Image(back, null, new Color(0.05f, 0.03f, 0.12f, 0.6f)); // dims and blocks the board behind
        }
        var card = UiKit.Node(root.transform, "Image", Centre, Vector2.Zero, size);
        UiKit.Image(card, GameArt.Get("ui_panel"));
        if (title.Length > 0)
            Label(card.transform, "Title", title, 44, new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(size.X - 70, 64), Title);
        var controller = root.AddComponent<T>();
        controller.closesOnBack = closesOnBack;
        AddShow(root, controller, hold);
        return (root, card.transform, controller);
    }

    /// <summary>The "show" pop of a panel; its end is the controller's <see cref="AnimationManager.OnFinished"/>.</summary>
    public static void AddShow(GameObject root, AnimationManager controller, float hold, string frame = "Image")
    {
        float end = 0.3f + hold;
        var clip = new AnimationClip("show", end)
            .Curve(frame, Props.Scale, AnimationCurve.EaseKeys((0f, 0.2f), (0.2f, 1.06f), (0.3f, 1f)))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 0f), (0.15f, 1f)))
            .Event(end, "OnFinished", _ => controller.OnFinished());
        var anim = root.GetComponent<Animation>() ?? root.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.unscaledTime = true; // panels open over a paused game too
        anim.AddClip(clip);
        controller.showClip = clip.name;
    }

    /// <summary>Dark text on the cream card.</summary>
    public static UIText Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiKit.Text(parent, name, text, size, anchor, position, box, color ?? Ink, align, outline: 0);
        t.wrap = true;
        return t;
    }

    /// <summary>A button whose press calls a handler of the panel's controller (the handler plays the click).</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Action onClick,
        string sprite = "ui_button_green", float fontSize = 34, Vector2? anchor = null)
    {
        var go = UiKit.Node(parent, name, anchor ?? Centre, position, size);
        UiKit.Image(go, GameArt.Get(sprite));
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var t = UiKit.Text(go.transform, "Label", label, fontSize, Centre, new Vector2(0, 3), size, Color.White, outline: 3);
            UiKit.Rect(t.gameObject).Stretch();
        }
        return b;
    }

    /// <summary>The round cross in a card's top-right corner.</summary>
    public static Button CloseButton(Transform card, AnimationManager controller) =>
        Button(card, "Close", "", new Vector2(-34, -34), new Vector2(64, 64), controller.CloseMenu, "ui_cross", anchor: new Vector2(1, 1));

    /// <summary>A gem-priced buy button: a gem, and the price in its "Price" text (read back as the price when pressed).</summary>
    public static Button PriceButton(Transform parent, string name, string caption, int price, Vector2 position, Vector2 size, Action onClick)
    {
        var b = Button(parent, name, "", position, size, onClick, "ui_button_orange");
        float w = size.X;
        if (caption.Length > 0)
            UiKit.Text(b.transform, "Caption", caption, 28, new Vector2(0, 0.5f), new Vector2(w * 0.3f, 3), new Vector2(w * 0.55f, size.Y), Color.White, outline: 3);
        var gem = UiKit.Node(b.transform, "Gem", new Vector2(caption.Length > 0 ? 0.64f : 0.3f, 0.5f), new Vector2(0, 2), new Vector2(44, 44));
        UiKit.Image(gem, GameArt.Get("ui_gem"), raycast: false).preserveAspect = true;
        UiKit.Text(b.transform, "Price", Num(price), 34, new Vector2(caption.Length > 0 ? 0.84f : 0.62f, 0.5f), new Vector2(0, 3),
            new Vector2(w * 0.3f, size.Y), Color.White, outline: 3);
        return b;
    }

    public static GameObject Picture(Transform parent, string name, string sprite, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = UiKit.Node(parent, name, anchor ?? Centre, position, size);
        UiKit.Image(go, GameArt.Get(sprite), raycast: false).preserveAspect = true;
        return go;
    }

    /// <summary>Sets the text at a path under a panel; a missing path is a builder fault, so it says which.</summary>
    public static void SetText(GameObject root, string path, string text)
    {
        var t = root.transform.Find(path)?.gameObject.GetComponent<UIText>()
            ?? throw new InvalidOperationException($"{root.name} has no text at \"{path}\"");
        if (t.text != text) t.text = text;
    }

    public static string GetText(GameObject root, string path) =>
        root.transform.Find(path)?.gameObject.GetComponent<UIText>()?.text
        ?? throw new InvalidOperationException($"{root.name} has no text at \"{path}\"");

    public static void SetActive(GameObject root, string path, bool active) =>
        (root.transform.Find(path) ?? throw new InvalidOperationException($"{root.name} has no element \"{path}\"")).gameObject.SetActive(active);

    /// <summary>The integer a price or count text holds; anything else is a fault in the panel's data.</summary>
    public static int ParseInt(string text, string where)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException($"{where}: \"{text}\" is not a whole number");
    }

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
