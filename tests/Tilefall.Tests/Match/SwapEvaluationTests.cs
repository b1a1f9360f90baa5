/*
 * Checks how SwapEvaluation.Of judges a proposed swap without carrying it out. The cases draw a
 * board as text, name a cell and the offset to its neighbour, and compare the whole verdict as one
 * string: both pieces' lines, the match count, the special pair, and whether the swap is kept
 * without and with the hand boost. A second test reads the cells out of a found line. Coordinates
 * are column then row, with row 0 at the top of the drawing.
 */
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

public class SwapEvaluationTests
{
    /// <summary>
    /// In the first case the R at 1,2 moves to 2,2 and completes two lines at once, the column 2,0
    /// to 2,2 and the row 2,2 to 4,2; the column is the one reported. The last three cases mark the
    /// hand's reach: it keeps a lineless swap of plain pieces, but not one that involves an
    /// ingredient.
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
    [InlineData("colour bomb and a plain piece, no line", 2, 2, 1, 0, """
        R Y G B P
        G B P R Y
        P R @ G B
        Y G B P R
        B B R Y G
        """, "dragged no line; other no line; here 1; pair ColourBombAndPiece; kept True, with hand True")]
    [InlineData("striped and package, no line", 1, 1, 1, 0, """
        R Y G B P
        G B- P* R Y
        P R Y G B
        Y G B P R
        B B R Y G
        """, "dragged no line; other no line; here 1; pair StripedAndPackage; kept True, with hand True")]
    [InlineData("colour bomb and an ingredient: no pair, and lines are needed even with the hand", 1, 1, 1, 0, """
        R Y G B P
        G @ %1 R Y
        P R Y G B
        Y G B P R
        B B R Y G
        """, "dragged no line; other no line; here 1; pair None; kept False, with hand False")]
    [InlineData("two ingredients never swap", 1, 1, 1, 0, """
        R Y G B P
        G %2 %1 R Y
        P R Y G B
        Y G B P R
        B B R Y G
        """, "dragged no line; other no line; here 0; pair None; kept False, with hand False")]
    [InlineData("plain pieces without a line: only the hand keeps it", 0, 0, 1, 0, """
        R Y G B P
        G B P R Y
        P R Y G B
        Y G B P R
        B B R Y G
        """, "dragged no line; other no line; here 0; pair None; kept False, with hand True")]
    public void A_candidate_swap_is_judged_on_the_board_as_it_stands(string why, int col, int row, int dCol, int dRow, string board, string expected)
    {
        _ = why;
        var f = BoardFixture.Build(board);
        var before = f.Render();

        var swap = SwapEvaluation.Of(f.Cell(col, row), f.Cell(col + dCol, row + dRow))!.Value;

        Assert.Equal(expected,
            $"dragged {swap.DraggedLine}; other {swap.OtherLine}; here {swap.MatchesHere}; pair {swap.Pair}; " +
            $"kept {swap.IsKept(false)}, with hand {swap.IsKept(true)}");
        // Judging must not move a piece, so the drawing has to match the one taken before the
        // call.
        Assert.Equal(before, f.Render());
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_line_a_swap_makes_lists_its_cells()
    {
        var f = BoardFixture.Build("""
            R Y B P Y
            G G R G B
            P B G Y R
            Y P Y B P
            B Y R P G
            """);

        // The R at 2,1 goes down and the G at 2,2 comes up between the greens of row 1, so the
        // line belongs to the other piece.
        var line = SwapEvaluation.Of(f.Cell(2, 1), f.Cell(2, 2))!.Value.OtherLine;

        Assert.Equal(new[] { (0, 1), (1, 1), (2, 1), (3, 1) }, Enumerable.Range(0, line.Length).Select(line.Cell));
        Assert.True(line.Contains(3, 1));
        Assert.False(line.Contains(4, 1));
        f.Host.ThrowIfErrors();
    }
}
