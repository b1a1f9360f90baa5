namespace Tilefall.Engine;

/// <summary>Root of a screen-space interface; its rectangles are laid out in reference units.</summary>
public sealed class Canvas : Behaviour, IWorldComponent
{
    public int sortingOrder { get; set; }
    public Vector2 referenceResolution { get; set; } = new(540, 960);
    /// <summary>Whether this canvas takes pointer presses (off while an animation must not be interrupted).</summary>
    public bool pointerEvents { get; set; } = true;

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
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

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
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}
