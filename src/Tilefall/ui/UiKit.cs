/*
 * Builds interface objects in code: a root canvas, positioned or stretched child nodes, and
 * images, texts and buttons on top of them. Rect supplies the RectTransform that the node builders
 * then place or stretch. Text and Button start from Node, and Button adds an Image for its face
 * and, if it has a label, a Text child. Each builder returns what it made, so callers can add
 * components or listeners afterwards.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Small builders for interface objects, so scene code reads like a layout.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex(0x3B2A5C);
    public static readonly Color Cream = Color.FromHex(0xFFF6E6);
    public static readonly Color Gold = Color.FromHex(0xFFD54A);

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Looks for an existing RectTransform before adding one, so it can be called again on a
    /// finished object, as Button does with its label, without adding a second.
    /// </summary>
    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        Rect(go).Place(anchor, position, size);
        return go;
    }

    public static GameObject Stretched(Transform parent, string name, float inset = 0)
    {
        var go = new GameObject(name, parent);
        Rect(go).Stretch(inset);
        return go;
    }

    /// <summary>
    /// Adds a new UIImage on each call, so call it once per object. Leaving out the colour gives
    /// white, and raycast is on unless the caller turns it off.
    /// </summary>
    public static UIImage Image(GameObject go, Sprite? sprite, Color? color = null, bool raycast = true)
    {
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.color = color ?? Color.White;
        img.raycastTarget = raycast;
        return img;
    }

    public static UIText Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, float outline = 2f)
    {
        var go = Node(parent, name, anchor, position, box);
        var t = go.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Color.White;
        t.alignment = align;
        t.outlineColor = Ink;
        t.outlineWidth = outline;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, string sprite = "ui_button_green", float fontSize = 34)
    {
        var go = Node(parent, name, anchor, position, size);
        Image(go, GameArt.Get(sprite));
        var b = go.AddComponent<Button>();
        // The click sound comes first, then the caller's action. Without a SoundBase instance the
        // sound is skipped and the action still runs.
        b.onClick.AddListener(() =>
        {
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
            onClick();
        });
        // An empty label creates no "Label" child, so code that looks that child up by name must
        // expect to find nothing.
        if (label.Length > 0)
        {
            var t = Text(go.transform, "Label", label, fontSize, new Vector2(0.5f, 0.5f), new Vector2(0, 2), size);
            Rect(t.gameObject).Stretch();
        }
        return b;
    }
}
