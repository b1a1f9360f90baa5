using Tilefall.Engine;

namespace Tilefall;

// A tap on a piece selects it (highlighted); a tap on one of its four neighbours then swaps the two, through the same
// swap as a drag and so by the same rules. The keyboard picks and swaps through the same two steps.
public partial class LevelManager
{
    /// <summary>The piece the last tap selected, or the one being pressed.</summary>
    public Item? selectedItem;

    /// <summary>
    /// A press on <paramref name="hit"/>: with a selected neighbour it swaps them and is used up (true); otherwise
    /// the piece becomes the pressed one and the press goes on as a drag.
    /// </summary>
    bool TapSwap(Item hit)
    {
        var selected = selectedItem;
        if (selected != null && selected != hit && Alive(selected) && selected.square != null && hit.square != null &&
            Math.Abs(selected.square.col - hit.square.col) + Math.Abs(selected.square.row - hit.square.row) == 1)
        {
            selectedItem = null;
            // The drag's own rule: the press point minus the pointer, here from the selected piece to the tapped one.
            selected.switchDirection = Vector3.Zero;
            selected.SwitchDirection(selected.transform.position - hit.transform.position);
            return true;
        }
        selectedItem = hit;
        return false;
    }

    /// <summary>The piece the keyboard picks while the first-press event runs (the lesson asks which); null for the pointer's press.</summary>
    public Item? PieceKeyPicked { get; private set; }

    /// <summary>
    /// The keyboard's Enter on <paramref name="hit"/>: what a press there starts (an armed boost goes off, or the piece
    /// is picked), without a drag to follow; picking the picked piece again puts it down.
    /// </summary>
    public void KeyPick(Item hit)
    {
        if (DragBlocked || gameStatus != GameState.Playing) return;
        PieceKeyPicked = hit;
        try { OnStartPlay.Fire(); }
        finally { PieceKeyPicked = null; }
        if (TapWithBoost(hit)) return;
        if (hit.square == null || hit.square.type == SquareTypes.WIREBLOCK || !Alive(hit)) return;
        selectedItem = selectedItem == hit ? null : hit;
    }

    /// <summary>
    /// The keyboard's arrow after a pick: the picked piece swaps with its neighbour <paramref name="dc"/> columns and
    /// <paramref name="dr"/> rows away, as a tap on that neighbour would; false when there is nothing to swap with.
    /// </summary>
    public bool KeySwap(int dc, int dr)
    {
        var selected = selectedItem;
        if (selected == null || !Alive(selected) || selected.square == null || DragBlocked || gameStatus != GameState.Playing) return false;
        if (GetSquare(selected.square.col + dc, selected.square.row + dr)?.item is not { } other || !Alive(other)) return false;
        return TapSwap(other);
    }

    /// <summary>The press ended: a piece that did not move stays selected; one that swapped does not.</summary>
    void TapRelease()
    {
        if (selectedItem != null && (DragBlocked || !Alive(selectedItem))) selectedItem = null;
    }

    static bool Alive(Item item) => item.Alive() && !item.destroying && !item.gameObject.IsDestroying;
}

/// <summary>The ring under the selected or pressed piece.</summary>
public class SelectionMarker : Behaviour
{
    SpriteRenderer _ring = null!;

    protected override void Awake()
    {
        _ring = gameObject.AddComponent<SpriteRenderer>();
        _ring.sprite = GameArt.Get("fx_ring");
        _ring.size = new Vector2(1.3f, 1.3f);
        _ring.color = new Color(1f, 0.95f, 0.55f, 0.9f);
        _ring.sortingLayerName = SortingLayerNames.Items;
        _ring.sortingOrder = -1;
        _ring.enabled = false;
    }

    protected override void LateUpdate()
    {
        var lm = LevelManager.THIS;
        var item = lm?.selectedItem;
        bool show = lm != null && item != null && item.Alive() && !item.destroying && lm.gameStatus == GameState.Playing && !lm.DragBlocked;
        _ring.enabled = show;
        if (!show) return;
        var p = item!.transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + 0.05f);
        float s = 1 + 0.06f * MathF.Sin(Time.time * 8f);
        transform.localScale = new Vector3(s, s, 1);
    }
}
