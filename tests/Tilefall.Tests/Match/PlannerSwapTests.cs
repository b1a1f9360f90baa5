/*
 * Judges single swaps on boards parsed from text and compares the verdict with a written summary.
 * SwapEvaluation.Of gives a result only when both cells hold a piece, and it reads the board as if
 * the two had changed places, without altering its text. CanStart is the stricter question of
 * whether a drag may begin. The piece flags set after parsing, Destroying and New, decide which
 * pieces can join a line.
 */
namespace Tilefall.Tests.Match;

/// <summary>The swap's judgement on plain boards: the lines, the bonuses, the pair and whether the game keeps it.</summary>
public class PlannerSwapTests
{
    /// <summary>
    /// Swapping 0,0 with 1,0 puts yellow over green and red over blue, so neither piece gains a
    /// line and only the hand argument can change the verdict.
    /// </summary>
    const string Plain = """
        R Y G B P
        G B P R Y
        P R Y G B
        Y G B P R
        B B R Y G
        """;

    /// <summary>
    /// The dragged line comes first in the text, which lets other tests compare just a prefix.
    /// IsKept is asked without and with the hand, since some swaps differ only there.
    /// </summary>
    static string Judge(SwapEvaluation s) =>
        $"dragged {s.DraggedLine}; other {s.OtherLine}; here {s.MatchesHere}; pair {s.Pair}; " +
        $"kept {s.IsKept(false)}, with hand {s.IsKept(true)}";

    /// <summary>
    /// In the first case the red from 1,2 lands on 2,2 and completes both column 2,0 to 2,2 and row
    /// 2,2 to 4,2; only the column is taken, so the count is 3, not 5. When each piece makes its
    /// own line the counts add up, 3 + 3 = 6. A pair keeps the swap without any line, while an
    /// ingredient in the swap rules out the hand's exception.
    /// </summary>
    [Theory]
    [InlineData("a column wins over the row", 1, 2, 1, 0, """
        Y G R B P
        G B R Y G
        P R Y R R
        Y G B P Y
        B Y G B G
        """, "dragged Column of 3 from 2,0; other no line; here 3; pair None; kept True, with hand True")]
    [InlineData("only the other piece makes a line, of four", 2, 1, 0, 1, """
        R Y B P Y
        G G R G B
        P B G Y R
        Y P Y B P
        B Y R P G
        """, "dragged no line; other Row of 4 from 0,1; here 4; pair None; kept True, with hand True")]
    [InlineData("both pieces make lines", 1, 1, 1, 0, """
        Y G Y R P
        R B G B B
        P G Y P Y
        B R B R P
        """, "dragged Row of 3 from 2,1; other Column of 3 from 1,0; here 6; pair None; kept True, with hand True")]
    [InlineData("colour bomb and a plain piece, no line", 2, 2, 1, 0, """
        R Y G B P
        G B P R Y
        P R @ G B
        Y G B P R
        B B R Y G
        """, "dragged no line; other no line; here 1; pair ColourBombAndPiece; kept True, with hand True")]
    [InlineData("two colour bombs", 2, 2, 1, 0, """
        R Y G B P
        G B P R Y
        P R @ @ B
        Y G B P R
        """, "dragged no line; other no line; here 2; pair TwoColourBombs; kept True, with hand True")]
    [InlineData("striped and package, no line", 1, 1, 1, 0, """
        R Y G B P
        G B- P* R Y
        P R Y G B
        """, "dragged no line; other no line; here 1; pair StripedAndPackage; kept True, with hand True")]
    [InlineData("two packages", 1, 1, 0, 1, """
        R Y G B P
        G B* P R Y
        P R* Y G B
        """, "dragged no line; other no line; here 1; pair TwoPackages; kept True, with hand True")]
    [InlineData("colour bomb and an ingredient: no pair, and lines are needed even with the hand", 1, 1, 1, 0, """
        R Y G B P
        G @ %1 R Y
        P R Y G B
        """, "dragged no line; other no line; here 1; pair None; kept False, with hand False")]
    [InlineData("two ingredients never swap", 1, 1, 1, 0, """
        R Y G B P
        G %2 %1 R Y
        P R Y G B
        """, "dragged no line; other no line; here 0; pair None; kept False, with hand False")]
    [InlineData("plain pieces without a line: only the hand keeps it", 0, 0, 1, 0, Plain,
        "dragged no line; other no line; here 0; pair None; kept False, with hand True")]
    [InlineData("a hole ends a run", 0, 1, 1, 0, """
        G R # R R
        R G B P Y
        """, "dragged no line; other no line; here 0; pair None; kept False, with hand True")]
    public void A_candidate_swap_is_judged_on_the_board_as_it_stands(string why, int col, int row, int dCol, int dRow, string board, string expected)
    {
        // The label only tells the cases apart in test output; the discard counts as a use of the
        // parameter.
        _ = why;
        var b = BoardModel.Parse(board);
        var before = b.ToString();
        // The second cell is given as an offset from the first, so 1,2 with 1,0 means 2,2. Both
        // cells hold pieces in every case, so the result is never null here.
        var swap = SwapEvaluation.Of(b, new Cell(col, row), new Cell(col + dCol, row + dRow))!.Value;
        Assert.Equal(expected, Judge(swap));
        Assert.Equal(before, b.ToString());
    }

    [Fact]
    public void Pieces_being_destroyed_and_old_pieces_in_the_refill_pass_are_no_partners()
    {
        const string board = """
            Y G R B P
            G B R Y G
            P R Y R R
            Y G B P Y
            """;
        Cell from = new(1, 2), to = new(2, 2);
        var b = BoardModel.Parse(board);
        // With 2,0 out, the red arriving on 2,2 has just 2,1 above it, a run of two, so the row
        // 2,2 to 4,2 is reported instead.
        b.At(2, 0).Piece.Destroying = true;
        // The first 26 characters end at the semicolon after the dragged line, leaving the rest of
        // the verdict out of the comparison.
        Assert.Equal("dragged Row of 3 from 2,2;", Judge(SwapEvaluation.Of(b, from, to)!.Value)[..26]);

        b = BoardModel.Parse(board);
        b.OnlyNew = true;
        // The two reds above the target are new but the dragged red is still old, so it starts no
        // line, neither with them nor with the old reds in its row.
        foreach (var (c, r) in new[] { (2, 0), (2, 1) }) b.At(c, r).Piece.New = true;
        Assert.Equal("dragged no line", Judge(SwapEvaluation.Of(b, from, to)!.Value)[..15]);
        // Now all three reds of the column are new and it counts; the flag is set on 1,2 because
        // the piece has not actually moved.
        b.At(1, 2).Piece.New = true;
        Assert.Equal("dragged Column of 3 from 2,0", Judge(SwapEvaluation.Of(b, from, to)!.Value)[..28]);
    }

    /// <summary>
    /// A wire on either piece stops the drag from starting but not the judgement, and a block stops
    /// neither. An empty cell or a hole stops both, as there is no second piece to judge.
    /// </summary>
    [Theory]
    [InlineData("R G", true, true)]
    [InlineData("R[w] G", false, true)]
    [InlineData("R G[w]", false, true)]
    [InlineData("R[b] G[bb]", true, true)]
    [InlineData("R .", false, false)]
    [InlineData("R #", false, false)]
    public void A_drag_starts_between_two_free_pieces(string board, bool starts, bool judged)
    {
        var b = BoardModel.Parse(board);
        Assert.Equal(starts, SwapEvaluation.CanStart(b, new Cell(0, 0), new Cell(1, 0)));
        Assert.Equal(judged, SwapEvaluation.Of(b, new Cell(0, 0), new Cell(1, 0)).HasValue);
        if (!starts || !judged) return;
        // A piece that passed the check above must fail it once it is being destroyed.
        b.At(1, 0).Piece.Destroying = true;
        Assert.False(SwapEvaluation.CanStart(b, new Cell(0, 0), new Cell(1, 0)));
    }

    [Fact]
    public void The_swap_names_its_cells_and_what_stands_on_them_afterwards()
    {
        var b = BoardModel.Parse("""
            R Y B P Y
            G G R G B
            P B G Y R
            """);
        // The red on 2,1 goes down and the green on 2,2 comes up, closing the green row from 0,1
        // to 3,1. That makes it the other piece's line, not the dragged one's.
        var swap = SwapEvaluation.Of(b, new Cell(2, 1), new Cell(2, 2))!.Value;
        var line = swap.OtherLine;
        Assert.Equal(new[] { (0, 1), (1, 1), (2, 1), (3, 1) }, Enumerable.Range(0, line.Length).Select(line.Cell));
        Assert.True(line.Contains(3, 1));
        Assert.False(line.Contains(4, 1));

        // PieceAt takes the unswapped board and answers for the position after the swap: the two
        // swapped cells exchange their pieces, and 0,0 reads straight from the board.
        Assert.True(swap.PieceAt(b, 2, 1, out var onFrom));
        Assert.True(swap.PieceAt(b, 2, 2, out var onTo));
        Assert.True(swap.PieceAt(b, 0, 0, out var elsewhere));
        Assert.Equal((2, 0, 0), (onFrom.Color, onTo.Color, elsewhere.Color)); // green up, red down, red stays
        Assert.Equal((0, 2), (swap.Dragged.Color, swap.Other.Color));
    }
}
