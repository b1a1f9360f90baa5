/*
 * Builds the editor's panels, pictures, labels and buttons in code, with one coordinate rule for
 * all. Box creates the node and sets that rule; Fill, Picture and Label each put one component on
 * a Box, while Button adapts a UiKit button to the same rule. Move can therefore shift whatever
 * these methods return.
 */
using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>Interface pieces of the editor, placed from the top-left of their parent in reference units (y down).</summary>
static class EditorUi
{
    public static readonly Color Panel = Color.FromHex(0x3A2C63);
    public static readonly Color PanelDark = Color.FromHex(0x241A42);
    public static readonly Color Muted = Color.FromHex(0xC9BCE8);
    public static readonly Color Bad = Color.FromHex(0xFF8A8A);
    public static readonly Color Good = Color.FromHex(0x9CF29A);

    public static GameObject Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var rt = UiKit.Rect(go);
        // Anchor and pivot both sit at the top-left corner, so the offset runs from corner to
        // corner. The engine's y points up, hence the minus: x 10, y 20 becomes (10, -20).
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// Changes offset and size only, so the object must already have the top-left anchor and pivot
    /// that Box and Button set.
    /// </summary>
    public static void Move(GameObject go, float x, float y, float w, float h)
    {
        var rt = UiKit.Rect(go);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
    }

    public static UIImage Fill(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        // With raycast off, the fill does not take presses meant for controls beneath it.
        var img = UiKit.Image(Box(parent, name, x, y, w, h), null, color, raycast: false);
        return img;
    }

    public static UIImage Picture(Transform parent, string name, float x, float y, float w, float h, string sprite)
    {
        var img = UiKit.Image(Box(parent, name, x, y, w, h), GameArt.Get(sprite), raycast: false);
        // The sprite keeps its proportions, so it may not cover the whole w by h box.
        img.preserveAspect = true;
        return img;
    }

    public static UIText Label(Transform parent, string name, string text, float x, float y, float w, float h, float size = 20,
        TextAnchor align = TextAnchor.MiddleLeft, Color? color = null)
    {
        var go = Box(parent, name, x, y, w, h);
        var t = go.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        // White is applied here because a Color cannot be a constant default argument.
        t.color = color ?? Color.White;
        t.alignment = align;
        t.outlineColor = UiKit.Ink;
        t.outlineWidth = 1.5f;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, float x, float y, float w, float h, Action onClick,
        string sprite = "ui_button_blue", float size = 20)
    {
        var b = UiKit.Button(parent, name, label, new Vector2(0, 1), Vector2.Zero, new Vector2(w, h), onClick, sprite, size);
        var rt = UiKit.Rect(b.gameObject);
        // UiKit.Button was given a zero offset; the pivot and the real position are set here, so x
        // and y mean the same corner as in Box.
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        return b;
    }

    /// <summary>
    /// Relies on the button's text sitting in a child named "Label"; without it the result is null
    /// despite the non-nullable type.
    /// </summary>
    public static UIText LabelOf(Button b) => b.transform.Find("Label")?.GetComponent<UIText>()!;
}
