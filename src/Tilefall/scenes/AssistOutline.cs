using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The colour-assist outline over a piece: shown while the setting is on and the piece shows a plain or striped
/// picture of a colour, with that colour's outline, fading with the piece.
/// </summary>
public class AssistOutline : Behaviour
{
    public Item item = null!;
    /// <summary>The outline of each colour.</summary>
    public Sprite?[] outlines = Array.Empty<Sprite?>();
    SpriteRenderer _renderer = null!;
    Sprite? _seenPicture;
    int _colour = -1;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>()!;

    // Off, it does not look each frame: the settings wake every outline when it is switched on.
    protected override void Start() => Follow(Comfort.ColourAssist);

    /// <summary>Every piece's outline follows the setting as it now stands.</summary>
    public static void FollowSetting()
    {
        bool on = Comfort.ColourAssist;
        foreach (var outline in World.Current.FindObjectsOfType<AssistOutline>()) outline.Follow(on);
    }

    void Follow(bool on)
    {
        enabled = on;
        if (!on) _renderer.enabled = false;
        else LateUpdate();
    }

    protected override void LateUpdate()
    {
        var piece = item.sprRenderer;
        if (!ReferenceEquals(piece.sprite, _seenPicture))
        {
            _seenPicture = piece.sprite;
            _colour = ColourShown(item, piece.sprite);
        }
        bool show = _colour >= 0 && _colour < outlines.Length;
        if (_renderer.enabled != show) _renderer.enabled = show;
        if (!show) return;
        if (!ReferenceEquals(_renderer.sprite, outlines[_colour])) _renderer.sprite = outlines[_colour];
        var alpha = piece.color.A;
        if (_renderer.color.A != alpha) _renderer.color = Color.White.WithAlpha(alpha);
    }

    /// <summary>The colour whose plain or striped picture the piece shows, or -1 (a package, a colour bomb, an ingredient).</summary>
    static int ColourShown(Item item, Sprite? picture)
    {
        if (picture == null) return -1;
        for (int c = 0; c < item.items.Length; c++)
        {
            if (ReferenceEquals(item.items[c], picture)) return c;
            if (c < item.stripedItems.Count && (ReferenceEquals(item.stripedItems[c].horizontal, picture) || ReferenceEquals(item.stripedItems[c].vertical, picture)))
                return c;
        }
        return -1;
    }
}
