namespace Tilefall.Engine;

/// <summary>Root of a screen-space interface; its rectangles are laid out in reference units.</summary>
public sealed class Canvas : Behaviour, IWorldComponent
{
    /// <summary>Canvases draw from the lowest order up, over the world; the highest takes a press first.</summary>
    public int sortingOrder { get; set; }
    /// <summary>The design size in reference units (540 × 960); the canvas scales it to fit the screen whole.</summary>
    public Vector2 referenceResolution { get; set; } = new(540, 960);
    /// <summary>Whether this canvas takes pointer presses (off while an animation must not be interrupted).</summary>
    public bool pointerEvents { get; set; } = true;

    /// <summary>Joins the world's interface: from then on it is drawn and hit-tested while active and enabled.</summary>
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
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0..1 each axis).</summary>
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent's rectangle; equal to <see cref="anchorMin"/> for a fixed-size element.</summary>
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of its own rectangle, as a fraction, that <see cref="anchoredPosition"/> places and scaling keeps still.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchors' matching point, in reference units.</summary>
    public Vector2 anchoredPosition { get; set; }
    /// <summary>Size in reference units added to the anchors' span: the size itself when both anchors are equal.</summary>
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent less <paramref name="inset"/> reference units on each side; returns itself for chaining.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size rectangle: both anchors at <paramref name="anchor"/>, the pivot at <paramref name="position"/> from it, <paramref name="size"/> in reference units. Returns itself for chaining.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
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
        var pivotPoint = Blend.Lerp(aMin, aMax, pivot) + anchoredPosition;
        return (pivotPoint - size * pivot, size);
    }

    /// <summary>Rectangle in screen pixels (top-left and size), or null when not under a canvas.</summary>
    public (Vector2 topLeft, Vector2 size)? ScreenRect() => World.Ui.ScreenRectOf(this);
}

/// <summary>Fades a subtree and can switch its pointer handling off.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity multiplied into every graphic below (nested groups multiply); 0..1.</summary>
    public float alpha { get; set; } = 1f;
    /// <summary>When false, buttons below it take no clicks, though they still draw and block presses.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>When false, nothing below it is hit by the pointer: presses go through to what is behind.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
