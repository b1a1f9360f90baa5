namespace Tilefall;

/// <summary>Why a piece went.</summary>
public enum DestroyCause : byte
{
    /// <summary>It stood in a line of three or more.</summary>
    Line,
    /// <summary>A striped piece's row or column, or a package's blast, reached it.</summary>
    Special,
    /// <summary>A colour bomb took its colour, or a sweep of two colour bombs its column.</summary>
    ColourBomb,
    /// <summary>An ingredient left the board at the bottom of its column, or a conversion had it go.</summary>
    Queued,
}

/// <summary>A piece that went, as it stood just before.</summary>
public readonly record struct DestroyedPiece(Cell Cell, PieceState Piece, DestroyCause Cause);

/// <summary>A special piece that a group, or a swap's long line, left on a cell.</summary>
public readonly record struct SpecialMade(Cell Cell, ItemsTypes Kind, int Colour);

/// <summary>A piece the refill put on a cell, with the colour it drew.</summary>
public readonly record struct RefillPiece(Cell Cell, int Colour);

/// <summary>One pass of the cascade: what went, what was made, what moved and what came in.</summary>
public sealed class CascadeRound
{
    public readonly List<DestroyedPiece> Destroyed = new();
    public readonly List<SpecialMade> SpecialsMade = new();
    /// <summary>Each cell once per obstacle layer it lost.</summary>
    public readonly List<Cell> LayersHit = new();
    /// <summary>Pieces turned into another kind by a colour bomb's pair.</summary>
    public readonly List<(Cell Cell, ItemsTypes Kind)> Converted = new();
    /// <summary>One-cell steps of the fall, in the order the game makes them.</summary>
    public readonly List<(Cell From, Cell To)> Falls = new();
    public readonly List<RefillPiece> Refill = new();
    public readonly List<(Cell From, Cell To)> Slides = new();
}

/// <summary>What one swap does, from the swap to the still board.</summary>
public sealed class MovePlan
{
    public MovePlan(SwapEvaluation swap, bool kept, BoardModel result)
    {
        Swap = swap;
        Kept = kept;
        Result = result;
    }

    public SwapEvaluation Swap { get; }
    /// <summary>False: the pieces went back and nothing else happened.</summary>
    public bool Kept { get; }
    public SwapPair Pair => Swap.Pair;
    /// <summary>The swap's own effects (a special pair) first, then each pass of the cascade.</summary>
    public List<CascadeRound> Rounds { get; } = new();
    /// <summary>The board once still (with the refill's colours from the random source given).</summary>
    public BoardModel Result { get; }
    /// <summary>The cell a thriving block took over at the end, when none was destroyed during the move.</summary>
    public Cell? ThrivingGrew { get; set; }

    public int PiecesDestroyed
    {
        get
        {
            int n = 0;
            foreach (var round in Rounds) n += round.Destroyed.Count;
            return n;
        }
    }
}

/// <summary>
/// Plans a whole move on plain data: the swap kept or sent back, the special pair it sets off, and every pass of
/// the cascade (groups and the specials they earn, what specials take with them, obstacle layers, falls, the refill
/// and its recolouring, diagonal slides), until the board is still. It draws its random numbers from the source it
/// is given, so with the game's source and the same board it decides as the game does; where the game's routines
/// interleave in time, the plan follows their waits (a package goes off 0.1 s after it is hit, a plain piece's
/// destruction ends 0.3 s after it starts, each special of a group waits 0.1 s). The board given is not changed.
/// </summary>
public static partial class MovePlanner
{
    const int PackageDelay = 100, PlainDelay = 300, SpecialStep = 100;
    const int MaxRounds = 200;

    /// <summary>The plan of dragging the piece on <paramref name="from"/> onto <paramref name="to"/>; null when either cell has no piece.</summary>
    public static MovePlan? Plan(BoardModel board, Cell from, Cell to, IPlanRandom random, bool handBoost = false)
    {
        if (SwapEvaluation.Of(board, from, to) is not { } swap) return null;
        var b = board.Clone();
        bool kept = swap.IsKept(handBoost);
        var plan = new MovePlan(swap, kept, b);
        if (!kept) return plan;

        // The exchange, then the pending specials of long lines and the pair's effect, as the swap routine does.
        (b.At(from).Piece, b.At(to).Piece) = (b.At(to).Piece, b.At(from).Piece);
        b.SetSwap(to, from);
        MarkPendingSpecials(b, swap);
        b.DraggedPiece = b.At(b.Dragged!.Value).Piece;

        var destruction = new Destruction(b, random);
        var opening = new CascadeRound();
        destruction.Round = opening;
        SetOffPair(b, swap, destruction, random);
        destruction.Run();
        if (opening.Destroyed.Count > 0 || opening.Converted.Count > 0 || opening.LayersHit.Count > 0) plan.Rounds.Add(opening);
        FallPlanner.Land(b);
        if (b.Dragged is { } d && !b.At(d).HasPiece) b.DraggedStands = false;
        if (b.Switched is { } s && !b.At(s).HasPiece) b.SwitchedStands = false;

        Cascade(b, plan, destruction, random);
        return plan;
    }

    static void Cascade(BoardModel b, MovePlan plan, Destruction destruction, IPlanRandom random)
    {
        for (int pass = 0; pass < MaxRounds; pass++)
        {
            var round = new CascadeRound();
            destruction.Round = round;

            var groups = GroupAnalysis.Of(b, random);
            foreach (var group in groups)
                if (group.Earned != ItemsTypes.NONE && group.Marked is { } marked && b.At(marked).HasPiece)
                    b.At(marked).Piece.Next = group.Earned;
            foreach (var group in groups)
                foreach (var cell in group.Cells)
                {
                    ref var c = ref b.At(cell);
                    if (c.HasPiece && !c.Piece.New && c.Piece.Kind != ItemsTypes.NONE) destruction.Advance(SpecialStep);
                    destruction.Destroy(cell, DestroyCause.Line);
                }
            var queued = destruction.Queued.ToArray();
            destruction.Queued.Clear();
            foreach (var cell in queued) destruction.Destroy(cell, DestroyCause.Queued);
            // The swap's pieces decide which piece of a group becomes its special in the first pass only.
            b.Dragged = b.Switched = null;
            destruction.Run();

            FallPlanner.Fall(b, round.Falls);
            destruction.Queued.AddRange(FallPlanner.BottomIngredients(b));
            Refill(b, round, random);
            // Slides start once everything has landed; what slid lands before the next pass.
            FallPlanner.Land(b);
            bool slid = FallPlanner.Slides(b, round.Slides);
            FallPlanner.Land(b);

            plan.Rounds.Add(round);
            if (LineSearch.Matches(b).Count == 0 && !slid && destruction.Queued.Count == 0) break;
        }

        if (!destruction.ThrivingHit) plan.ThrivingGrew = GrowThriving(b);
    }

    /// <summary>Long lines of the swap leave their special on the piece that made them (the other one counts as moved when its line earns it).</summary>
    static void MarkPendingSpecials(BoardModel b, SwapEvaluation swap)
    {
        Cell dragged = swap.To, other = swap.From;
        // Press point minus target on the screen: x grows to the right, y upwards, rows downwards.
        float dx = swap.From.Col - swap.To.Col, dy = swap.To.Row - swap.From.Row;
        int c1 = swap.DraggedCount, c2 = swap.OtherCount;
        if (c1 == 4 || c2 == 4)
        {
            if (swap.DraggedMakesSpecial) SetStriped(b, dragged, dx, dy);
            else
            {
                b.SetSwap(other, dragged);
                SetStriped(b, other, dx, dy);
                if (c1 == 4) SetStriped(b, dragged, dx, dy);
            }
        }
        if (swap.MatchesHere >= 5)
        {
            if (swap.DraggedMakesSpecial)
            {
                if (c1 >= 5) b.At(dragged).Piece.Next = ItemsTypes.BOMB;
            }
            else if (c2 >= 5)
            {
                b.SetSwap(other, dragged);
                b.At(other).Piece.Next = ItemsTypes.BOMB;
                if (c1 >= 5) b.At(dragged).Piece.Next = ItemsTypes.BOMB;
            }
        }
    }

    static void SetStriped(BoardModel b, Cell cell, float dx, float dy)
    {
        ref var piece = ref b.At(cell).Piece;
        piece.MoveX = dx;
        piece.MoveY = dy;
        piece.Next = MathF.Abs(dx) > MathF.Abs(dy) ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
    }

    /// <summary>The special pair's effect, as the swap routine plays it.</summary>
    static void SetOffPair(BoardModel b, SwapEvaluation swap, Destruction d, IPlanRandom random)
    {
        if (swap.Pair == SwapPair.None) return;
        var effect = DestroyPlanner.Pair(b, swap.Pair, swap.To, swap.From);
        if (effect.Bomb is { } bomb) ColourBomb(b, bomb, effect, d, random);
        if (effect.Plain is { } plain && b.At(plain).HasPiece)
        {
            ref var piece = ref b.At(plain).Piece;
            piece.Kind = piece.Next = ItemsTypes.NONE;
        }
        if (effect.Cross is { } cross)
        {
            d.FireLine(cross, horizontal: true);
            d.FireLine(cross, horizontal: false);
        }
        foreach (var (cell, kind) in effect.Turns)
            if (b.At(cell).HasPiece) b.At(cell).Piece.Kind = kind;
        foreach (var cell in effect.Goes) d.Destroy(cell, DestroyCause.Special);
        foreach (var cell in effect.Packages) d.FirePackage(cell);
    }

    static void ColourBomb(BoardModel b, Cell bomb, PairEffect effect, Destruction d, IPlanRandom random)
    {
        switch (effect.Pair)
        {
            case SwapPair.ColourBombAndPiece:
                foreach (var cell in DestroyPlanner.Colour(b, effect.Colour)) d.Destroy(cell, DestroyCause.ColourBomb, named: false);
                break;
            case SwapPair.ColourBombAndStriped:
            case SwapPair.ColourBombAndPackage:
                foreach (var cell in DestroyPlanner.Colour(b, effect.Colour))
                {
                    ref var piece = ref b.At(cell).Piece;
                    piece.Kind = DestroyPlanner.TurnKind(effect.ColourInto, random);
                    piece.Next = ItemsTypes.NONE;
                    d.Round.Converted.Add((cell, piece.Kind));
                }
                break;
            case SwapPair.TwoColourBombs:
                int col = effect.SweepColumn;
                for (int step = 0; col + step < b.Cols || col - 1 - step >= 0; step++)
                {
                    if (col + step < b.Cols)
                        foreach (var cell in DestroyPlanner.Sweep(b, col + step)) d.Destroy(cell, DestroyCause.ColourBomb, named: false);
                    if (col - 1 - step >= 0)
                        foreach (var cell in DestroyPlanner.Sweep(b, col - 1 - step)) d.Destroy(cell, DestroyCause.ColourBomb, named: false);
                }
                break;
            default:
                return;
        }
        d.Destroy(bomb, DestroyCause.ColourBomb);
    }

    /// <summary>New pieces for the empty cells, each drawing a colour none of its chosen neighbours has, then recoloured out of lines.</summary>
    static void Refill(BoardModel b, CascadeRound round, IPlanRandom random)
    {
        var cells = FallPlanner.RefillCells(b, falling: true);
        RefillColours.ColourNew(b, cells, random);
        b.OnlyNew = true;
        var changed = new List<Cell>();
        for (int pass = 0; pass < 1000 && RefillColours.Recolour(b, random, changed); pass++) { }
        b.OnlyNew = false;
        foreach (var cell in cells) round.Refill.Add(new RefillPiece(cell, b.At(cell).Piece.Color));
    }

    /// <summary>The first thriving block (by column, bottom up) with a plain piece on a plain neighbour takes that cell over.</summary>
    static Cell? GrowThriving(BoardModel b)
    {
        for (int col = 0; col < b.Cols; col++)
            for (int row = b.Rows - 1; row >= 0; row--)
            {
                if (!b.Exists(col, row) || b.At(col, row).Type != SquareTypes.THRIVING) continue;
                foreach (var (dc, dr) in Neighbours)
                {
                    int nc = col + dc, nr = row + dr;
                    if (!b.Exists(nc, nr)) continue;
                    ref var n = ref b.At(nc, nr);
                    if (n.Type != SquareTypes.EMPTY || !n.HasPiece || n.Piece.Kind != ItemsTypes.NONE) continue;
                    n.HasPiece = false;
                    n.Piece = default;
                    n.Type = SquareTypes.THRIVING;
                    n.Layers = 1;
                    return new Cell(nc, nr);
                }
            }
        return null;
    }

    // The order the game lists a cell's neighbours in: below, above, left, right.
    static readonly (int, int)[] Neighbours = { (0, 1), (0, -1), (-1, 0), (1, 0) };
}
