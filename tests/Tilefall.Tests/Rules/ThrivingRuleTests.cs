using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class ThrivingRuleTests
{
    // Each board has its one move (the blue at 2,3 down) and no line; the cascade destroys nothing, so the
    // thriving blocks are spared and exactly one grows.
    [Theory]
    // The first thriving block by column grows; the one further right does not.
    [InlineData("""
        R Y   G B   P
        G [t] P [t] Y
        P R   Y G   B
        Y G   B P   R
        B B   R Y   G
        """, """
        R Y   G B   P
        G .[t] P .[t] Y
        P .[t] Y G   B
        Y G   B P   R
        B B   R Y   G
        """)]
    // Within a column the scan goes from the bottom up: the lower block grows, into the cell below it first.
    [InlineData("""
        R Y G B [t]
        G B P R Y
        P R Y G B
        Y G B P [t]
        B B R Y G
        """, """
        R Y G B .[t]
        G B P R Y
        P R Y G B
        Y G B P .[t]
        B B R Y .[t]
        """)]
    // Only a plain cell can be taken: not one with a block layer under its piece, so it grows upwards instead.
    [InlineData("""
        R    Y G B P
        [t]  B P R Y
        P[b] R Y G B
        Y    G B P R
        B    B R Y G
        """, """
        .[t]  Y G B P
        .[t]  B P R Y
        P[b] R Y G B
        Y    G B P R
        B    B R Y G
        """)]
    // Only a plain piece can be taken: not a striped one.
    [InlineData("""
        R   Y G B P
        [t] B P R Y
        P-  R Y G B
        Y   G B P R
        B   B R Y G
        """, """
        .[t] Y G B P
        .[t] B P R Y
        P-  R Y G B
        Y   G B P R
        B   B R Y G
        """)]
    public void A_cascade_that_spares_every_thriving_block_lets_the_first_one_with_a_plain_neighbour_take_it(string board, string expected)
    {
        var f = BoardFixture.Build(board);
        f.LM.DragBlocked = true;

        f.LM.FindMatches();
        f.Settle();

        Assert.Equal(RuleKit.Board(expected), f.Out());
        f.Host.ThrowIfErrors();
    }
}
