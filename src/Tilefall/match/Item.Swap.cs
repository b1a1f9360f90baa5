using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// The player's move: following the drag, choosing the neighbour, the swap with its animation and the special pairs.
public partial class Item
{
    /// <summary>Direction of the last swap that gave this piece a pending striped kind.</summary>
    public Vector2 moveDirection;

    const float DragThreshold = 0.1f;
    const float SwapSpeed = 5f;
    static readonly Vector3 DraggedLift = new(0, 0, -0.3f);
    static readonly Vector3 OtherLift = new(0, 0, -0.2f);

    partial void UpdateDrag()
    {
        if (!dragThis) return;
        if (LM.gameStatus != GameState.Playing)
        {
            ResetDrag();
            return;
        }
        deltaPos = mousePos - GetMousePosition();
        if (switchDirection == Vector3.Zero) SwitchDirection(deltaPos);
    }

    public void ResetDrag()
    {
        dragThis = false;
        switchDirection = Vector3.Zero;
        neighborSquare = null;
        switchItem = null;
    }

    /// <summary>Picks the neighbour the pointer went towards; <paramref name="delta"/> is press point minus pointer.</summary>
    public void SwitchDirection(Vector3 delta)
    {
        deltaPos = delta;
        if (new Vector2(delta.X, delta.Y).Length() <= DragThreshold) return;
        float dx = delta.X, dy = delta.Y;
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        if (ax > ay && dx > 0) switchDirection.X = 1;
        else if (ax > ay && dx < 0) switchDirection.X = -1;
        else if (dy > 0 && ax < ay) switchDirection.Y = 1;
        else if (dy < 0 && ax < ay) switchDirection.Y = -1;

        bool chosen = true;
        Square? n = null;
        if (switchDirection.X > 0) n = square.GetNeighborLeft();
        else if (switchDirection.X < 0) n = square.GetNeighborRight();
        else if (switchDirection.Y > 0) n = square.GetNeighborBottom();
        else if (switchDirection.Y < 0) n = square.GetNeighborTop();
        else chosen = false;
        if (chosen)
        {
            neighborSquare = n;
            if (n != null) switchItem = n.item;
        }

        if (switchItem == null || switchItem.square.type == SquareTypes.WIREBLOCK) ResetDrag();
        else StartCoroutine(Switching());
    }

    public IEnumerator Switching()
    {
        var lm = LM;
        var I = this;
        var S = square;
        var N = switchItem;
        var T = neighborSquare;
        if (switchDirection == Vector3.Zero || T == null || N == null ||
            SwapEvaluation.Of(lm.BoardModel(), new Cell(S.col, S.row), new Cell(T.col, T.row)) is not { } swap)
        {
            ResetDrag();
            yield break;
        }
        // The pieces the rule judged, as they stood before the exchange.
        Item dragged = S.item!, other = T.item!;

        lm.DragBlocked = true;
        T.item = I;
        S.item = N;
        var startPos = transform.position;
        for (var move = AnimateSwap(N, startPos, T, back: false); move.MoveNext();) yield return move.Current;

        bool hand = lm.ActivatedBoost.type == BoostType.Hand;
        if (!swap.IsKept(hand))
        {
            T.item = N;
            S.item = I;
            var sounds = SoundBase.Instance;
            sounds?.PlayOneShot(sounds.wrongMatch);
            for (var move = AnimateSwap(N, startPos, T, back: true); move.MoveNext();) yield return move.Current;
            // Seen as well as heard: both pieces shake no. Only their pictures move, so nothing waits on it.
            var axis = new Vector3(MathF.Abs(startPos.X - T.transform.position.X) >= MathF.Abs(startPos.Y - T.transform.position.Y) ? 1 : 0, 0, 0);
            if (axis.X == 0) axis.Y = 1;
            I.StartCoroutine(I.ShakeNo(axis));
            N.StartCoroutine(N.ShakeNo(axis));
            lm.DragBlocked = false;
            AI.THIS?.StartCheckPossibleCombines();
            ResetDrag();
            yield break;
        }

        if (!hand)
        {
            if (lm.limitType == LIMIT.MOVES) LevelManager.Session.SpendMove();
            lm.moveID++;
        }
        else lm.ActivatedBoost = null!;

        N.square = S;
        I.square = T;
        lm.lastDraggedItem = I;
        lm.lastSwitchedItem = N;
        MarkPendingSpecials(swap, dragged, other, startPos - T.transform.position);
        SetOffPair(swap, dragged, other);

        // Two colour bombs start the cascade themselves when their sweep ends.
        if (swap.Pair != SwapPair.TwoColourBombs) lm.StartCoroutine(lm.FallingDown());
        ResetDrag();
    }

    /// <summary>How long a piece shakes after a swap that made nothing, in seconds of game time.</summary>
    public const float ShakeTime = 0.3f;
    /// <summary>How far the shake goes each way, in the piece's own units (half as far with reduced motion).</summary>
    public const float ShakeReach = 0.22f;

    /// <summary>A short shake of the piece's picture along <paramref name="axis"/>, dying away; the piece itself stays put.</summary>
    public IEnumerator ShakeNo(Vector3 axis)
    {
        var picture = sprRenderer.transform;
        if (picture == transform) yield break;
        float reach = Comfort.ReduceMotion ? ShakeReach / 2 : ShakeReach;
        float start = Time.time;
        for (float t = 0; t < ShakeTime; t = Time.time - start)
        {
            if (destroying) break;
            float f = t / ShakeTime;
            picture.localPosition = axis * (reach * (1 - f) * MathF.Sin(f * MathF.Tau * 3));
            yield return null;
        }
        picture.localPosition = Vector3.Zero;
    }

    /// <summary>
    /// One direction of the exchange on the screen: this piece between its start and the target cell, lifted
    /// towards the viewer, the other piece the opposite way; one step per fixed time step.
    /// </summary>
    IEnumerator AnimateSwap(Item other, Vector3 startPos, Square target, bool back)
    {
        float startTime = Time.time;
        float distCovered;
        do
        {
            distCovered = (Time.time - startTime) * SwapSpeed;
            float f = Math.Min(distCovered, 1);
            var lifted = target.transform.position + DraggedLift;
            var otherLifted = target.transform.position + OtherLift;
            transform.position = back ? Blend.Lerp(lifted, startPos, f) : Blend.Lerp(startPos, lifted, f);
            other.transform.position = back ? Blend.Lerp(startPos, otherLifted, f) : Blend.Lerp(otherLifted, startPos, f);
            yield return WaitForFixedUpdate.Instance;
        } while (distCovered < 1);
    }

    /// <summary>
    /// Pending striped kinds for lines of four and colour bombs for lines of five, on the piece whose line earns
    /// them; when that is the other piece, it becomes the one the group analysis treats as moved.
    /// </summary>
    void MarkPendingSpecials(SwapEvaluation swap, Item I, Item N, Vector3 dir)
    {
        var lm = LM;
        int c1 = swap.DraggedCount, c2 = swap.OtherCount;
        if (c1 == 4 || c2 == 4)
        {
            if (swap.DraggedMakesSpecial) I.SetStrippedExtra(dir);
            else
            {
                lm.lastDraggedItem = N;
                lm.lastSwitchedItem = I;
                N.SetStrippedExtra(dir);
                if (c1 == 4) I.SetStrippedExtra(dir);
            }
        }

        if (swap.MatchesHere >= 5)
        {
            if (swap.DraggedMakesSpecial)
            {
                if (c1 >= 5) I.NextType = ItemsTypes.BOMB;
            }
            else if (c2 >= 5)
            {
                lm.lastDraggedItem = N;
                lm.lastSwitchedItem = I;
                N.NextType = ItemsTypes.BOMB;
                if (c1 >= 5) I.NextType = ItemsTypes.BOMB;
            }
        }
    }

    /// <summary>The effect of two special pieces swapped together, as the planner reads it off the board after the swap.</summary>
    void SetOffPair(SwapEvaluation swap, Item I, Item N)
    {
        if (swap.Pair == SwapPair.None) return;
        var lm = LM;
        var dragged = new Cell(I.square.col, I.square.row);
        var other = new Cell(N.square.col, N.square.row);
        lm.StartPairTally(dragged, other);
        SetOff(DestroyPlanner.Pair(lm.BoardModel(), swap.Pair, dragged, other));
    }

    /// <summary>A pending striped kind whose orientation follows the swap.</summary>
    public void SetStrippedExtra(Vector3 dir)
    {
        moveDirection = new Vector2(dir.X, dir.Y);
        NextType = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
    }

    /// <summary>The colour bomb <paramref name="item1"/> set off against <paramref name="item2"/>.</summary>
    public void CheckChocoBomb(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.BOMB) return;
        var other = new PieceState { Color = item2.color, Kind = item2.currentType };
        SetOffColourBomb(item1, DestroyPlanner.ColourBomb(new Cell(item1.square.col, item1.square.row), other));
    }

    /// <summary>
    /// Plays a pair's effect on the scene's pieces, in the order the game always has: the colour bomb, the two
    /// striped pieces' cross, the package's block turning striped, what two packages take, the packages' blasts.
    /// </summary>
    static void SetOff(PairEffect effect)
    {
        var lm = LM;
        // Every piece is named before any goes: a chain can put a new piece on a named cell.
        var bomb = effect.Bomb is { } b ? lm.PieceOn(b) : null;
        var plain = effect.Plain is { } p ? lm.PieceOn(p) : null;
        var cross = effect.Cross is { } c ? lm.PieceOn(c) : null;
        var turns = new List<(Item Piece, ItemsTypes Kind)>(effect.Turns.Count);
        foreach (var (cell, kind) in effect.Turns)
            if (lm.PieceOn(cell) is { } piece) turns.Add((piece, kind));
        var goes = lm.PiecesOn(effect.Goes);
        var packages = lm.PiecesOn(effect.Packages);

        if (bomb != null) SetOffColourBomb(bomb, effect);
        if (plain != null) plain.currentType = plain.NextType = plain.debugType = ItemsTypes.NONE;
        if (cross != null)
        {
            cross.DestroyHorizontal();
            cross.DestroyVertical();
        }
        foreach (var (piece, kind) in turns) piece.currentType = kind;
        foreach (var piece in goes)
            if (piece.Alive()) piece.DestroyItem(true, "destroy_package", false);
        foreach (var piece in packages) piece.DestroyPackage();
    }

    /// <summary>A colour bomb goes off as the planner says, then goes itself, without score; beside an ingredient it stays.</summary>
    static void SetOffColourBomb(Item bomb, PairEffect effect)
    {
        var lm = LM;
        switch (effect.Pair)
        {
            case SwapPair.ColourBombAndPiece:
                bomb.DestroyColor(effect.Colour);
                break;
            case SwapPair.ColourBombAndStriped:
            case SwapPair.ColourBombAndPackage:
                lm.SetTypeByColor(effect.Colour, effect.ColourInto);
                break;
            case SwapPair.TwoColourBombs:
                lm.DestroyDoubleBomb(effect.SweepColumn);
                break;
            default:
                return;
        }
        bomb.DestroyItem(false, "", false);
    }
}
