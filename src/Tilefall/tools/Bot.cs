using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Plays a level in the headless host through real input. When the board is still the random player drags the
/// move the hint finder found, or else another possible move; the greedy player drags the move with the best
/// immediate effect (<see cref="GreedyBot"/>).
/// </summary>
public sealed class Bot
{
    readonly HeadlessHost? _host;
    readonly Random _random;

    /// <param name="host">The headless host to drag in; null when only choosing moves (the window's autoplay).</param>
    public Bot(HeadlessHost? host, int seed, BotKind kind = BotKind.Random)
    {
        _host = host;
        _random = new Random(seed);
        Kind = kind;
    }

    public BotKind Kind { get; }

    /// <summary>Drags made, whether or not the game took them.</summary>
    public int Drags { get; private set; }

    static LevelManager LM => LevelManager.THIS;

    /// <summary>The player could act: playing, input free, nothing falling or being destroyed.</summary>
    public static bool BoardIsStill(LevelManager lm) =>
        lm.gameStatus == GameState.Playing && !lm.DragBlocked && lm.IsAllItemsFallDown() && lm.IsAllDestoyFinished();

    /// <summary>Drags one move if the board is still and one exists; true when it dragged.</summary>
    /// <summary>
    /// Game time the bot looks at a still board before it moves. A person takes a second or two; against the clock
    /// that decides the level, since the seconds run while they look.
    /// </summary>
    public float ThinkSeconds { get; init; }

    /// <summary>Seconds a person takes over a move: what the greedy player spends in a timed level.</summary>
    public const float PersonsPace = 1.5f;

    float _stillSince = -1;

    public bool PlayMove()
    {
        if (!BoardIsStill(LM))
        {
            _stillSince = -1;
            return false;
        }
        if (ThinkSeconds > 0)
        {
            if (_stillSince < 0) _stillSince = Time.time;
            if (Time.time - _stillSince < ThinkSeconds) return false;
        }
        _stillSince = -1;
        var move = ChooseMove();
        if (move == null) return false;
        var (from, to) = move.Value;
        Drags++;
        if (_host == null) return false;
        _host.Drag(from.transform.position, to.transform.position);
        return true;
    }

    public (Square from, Square to)? ChooseMove()
    {
        var lm = LM;
        if (Kind == BotKind.Greedy) return GreedyBot.Choose(lm, PossibleMoves(lm), _random);
        if (HintedMove(lm) is { } hinted && IsValidSwap(lm, hinted.from, hinted.to)) return hinted;
        var moves = PossibleMoves(lm);
        return moves.Count == 0 ? null : moves[_random.Next(moves.Count)];
    }

    /// <summary>The hint finder's last move, if its piece still stands where it was found.</summary>
    static (Square from, Square to)? HintedMove(LevelManager lm)
    {
        var ai = AI.THIS;
        var tip = ai?.tipItem;
        if (ai == null || tip == null || !tip.Alive() || tip.destroying || tip.square?.item != tip) return null;
        int dc = Math.Sign(ai.vDirection.X), dr = -Math.Sign(ai.vDirection.Y);
        if (dc == 0 && dr == 0) return null;
        var to = lm.GetSquare(tip.square.col + dc, tip.square.row + dr);
        return to == null ? null : (tip.square, to);
    }

    /// <summary>Every drag the game would take, each pair in both directions where the piece can be dragged.</summary>
    public static List<(Square from, Square to)> PossibleMoves(LevelManager lm)
    {
        var moves = new List<(Square, Square)>();
        var board = lm.BoardModel();
        for (int row = 0; row < lm.maxRows; row++)
            for (int col = 0; col < lm.maxCols; col++)
            {
                var a = lm.GetSquare(col, row);
                if (a == null) continue;
                // The right and the lower neighbour: each pair is met once.
                for (int n = 0; n < 2; n++)
                {
                    var b = n == 0 ? lm.GetSquare(col + 1, row) : lm.GetSquare(col, row + 1);
                    if (b == null) continue;
                    if (IsValidSwap(board, a, b)) moves.Add((a, b));
                    if (IsValidSwap(board, b, a)) moves.Add((b, a));
                }
            }
        return moves;
    }

    /// <summary>Would dragging the piece on <paramref name="from"/> onto <paramref name="to"/> be kept? The game's own swap rule.</summary>
    public static bool IsValidSwap(LevelManager lm, Square from, Square to) => IsValidSwap(lm.BoardModel(), from, to);

    static bool IsValidSwap(BoardModel board, Square from, Square to)
    {
        Cell a = new(from.col, from.row), b = new(to.col, to.row);
        return SwapEvaluation.CanStart(board, a, b) && SwapEvaluation.Of(board, a, b) is { } swap && swap.IsKept(handBoost: false);
    }
}
