using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class FallRuleTests
{
    [Theory]
    // The yellow drops through both holes to the first real cell; the new piece comes in above them.
    [InlineData("""
        Y # B
        # # #
        # # #
        R G P
        B Y R
        """, 0, 3, """
        + # B
        # # #
        # # #
        Y G P
        B Y R
        """)]
    // A solid block in the top row shades its whole column: the green drops, the cell under the block gets no
    // new piece, only the yellow sliding down-right into it, and the new piece comes in where the yellow was.
    [InlineData("""
        Y [s] B
        P G   R
        B Y   G
        R B   Y
        """, 1, 2, """
        + .[s] B
        P Y    R
        B G    G
        R B    Y
        """)]
    public void After_a_piece_goes_the_pieces_above_fall_through_holes_and_new_ones_never_come_in_under_a_solid_block(
        string board, int col, int row, string expected)
    {
        var f = BoardFixture.Build(board);
        f.LM.DragBlocked = true;

        f.Piece(col, row).DestroyItem(true, "", false);
        f.LM.FindMatches();
        f.Settle();

        Assert.Equal(RuleKit.Board(expected), f.Out());
        f.Host.ThrowIfErrors();
    }
}
