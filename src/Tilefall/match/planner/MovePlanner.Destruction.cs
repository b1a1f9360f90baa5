namespace Tilefall;

public static partial class MovePlanner
{
    /// <summary>
    /// Destruction in the order the game's waits give it: striped pieces go off at once, a package 0.1 s after it
    /// is hit, a plain piece's cell is damaged and its special made when its 0.3 s destruction ends.
    /// </summary>
    sealed class Destruction
    {
        readonly BoardModel _b;
        sealed class Pending
        {
            public Cell Cell;
            public PieceState Piece;
            public int Started;
            public bool Defused;
        }

        readonly PriorityQueue<Pending, (int Time, int Seq)> _later = new();
        readonly List<Pending> _packages = new();
        int _now, _seq;

        public Destruction(BoardModel b, IPlanRandom random) => _b = b;

        public CascadeRound Round = null!;
        /// <summary>Pieces the next pass destroys before anything else (ingredients that reached the bottom).</summary>
        public readonly List<Cell> Queued = new();
        public bool ThrivingHit;

        public void Advance(int ms) => _now += ms;

        /// <param name="named">The cell comes from a list made before this pass's specials were: a piece made on it
        /// since is another piece, and stays. Victims read at the moment an effect goes off are not named.</param>
        public void Destroy(Cell cell, DestroyCause cause, bool named = true)
        {
            ref var c = ref _b.At(cell);
            if (!c.HasPiece || c.Piece.Destroying || named && c.Piece.New) return;
            var piece = c.Piece;
            c.HasPiece = false;
            c.Piece = default;
            Round.Destroyed.Add(new DestroyedPiece(cell, piece, cause));
            switch (piece.Kind)
            {
                case ItemsTypes.PACKAGE:
                    var pending = new Pending { Cell = cell, Piece = piece, Started = _now };
                    _packages.Add(pending);
                    _later.Enqueue(pending, (_now + PackageDelay, _seq++));
                    break;
                case ItemsTypes.NONE:
                    _later.Enqueue(new Pending { Cell = cell, Piece = piece, Started = _now }, (_now + PlainDelay, _seq++));
                    break;
                default:
                    Finish(cell, piece);
                    break;
            }
        }

        /// <summary>The end of a piece's destruction: its cell's layers, its own effect, the special it leaves.</summary>
        void Finish(Cell cell, PieceState piece)
        {
            HitLayers(cell);
            switch (piece.Kind)
            {
                case ItemsTypes.VERTICAL_STRIPPED: FireLine(cell, horizontal: false); break;
                case ItemsTypes.HORIZONTAL_STRIPPED: FireLine(cell, horizontal: true); break;
                case ItemsTypes.PACKAGE: FireBlock(cell); break;
            }
            ref var c = ref _b.At(cell);
            if (piece.Next != ItemsTypes.NONE && c.Type != SquareTypes.NONE && !c.HasPiece)
            {
                int colour = piece.Next == ItemsTypes.BOMB ? BoardModel.BombColor : piece.Color;
                c.HasPiece = true;
                c.Piece = new PieceState { Color = colour, Kind = piece.Next, New = true };
                Round.SpecialsMade.Add(new SpecialMade(cell, piece.Next, colour));
            }
        }

        void HitLayers(Cell cell)
        {
            foreach (var hit in DestroyPlanner.LayerHits(_b, cell)) HitLayer(hit);
        }

        void HitLayer(Cell cell)
        {
            ref var c = ref _b.At(cell);
            if (c.Type == SquareTypes.THRIVING) ThrivingHit = true;
            DestroyPlanner.HitLayer(ref c);
            Round.LayersHit.Add(cell);
        }

        /// <summary>A striped piece's row or column from <paramref name="cell"/>, and the obstacles on it.</summary>
        public void FireLine(Cell cell, bool horizontal)
        {
            foreach (var victim in DestroyPlanner.Line(_b, cell, horizontal)) Destroy(victim, DestroyCause.Special, named: false);
            foreach (var obstacle in DestroyPlanner.LineObstacles(_b, cell, horizontal)) HitLayer(obstacle);
        }

        void FireBlock(Cell cell)
        {
            foreach (var victim in DestroyPlanner.Block(_b, cell)) Destroy(victim, DestroyCause.Special, named: false);
        }

        /// <summary>
        /// A package a pair sets off: its block goes at once (itself among it, unless it is turned striped), and a
        /// package hit so no longer blasts when its delay ends: it ends as a plain piece does.
        /// </summary>
        public void FirePackage(Cell cell)
        {
            FireBlock(cell);
            foreach (var pending in _packages)
                if (pending.Cell == cell) pending.Defused = true;
            ref var c = ref _b.At(cell);
            if (c.HasPiece && !c.Piece.New)
            {
                c.Piece.Kind = ItemsTypes.NONE;
                Destroy(cell, DestroyCause.Special);
            }
        }

        /// <summary>Everything waiting on a delay, in time order.</summary>
        public void Run()
        {
            while (_later.TryDequeue(out var item, out var at))
            {
                _now = Math.Max(_now, at.Time);
                if (item.Defused)
                {
                    item.Defused = false;
                    item.Piece.Kind = ItemsTypes.NONE;
                    _later.Enqueue(item, (Math.Max(_now, item.Started + PlainDelay), _seq++));
                    continue;
                }
                Finish(item.Cell, item.Piece);
            }
            _packages.Clear();
        }
    }
}
