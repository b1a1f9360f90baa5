using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class CascadeRuleTests
{
    [Fact]
    public void Lines_the_fall_makes_from_pieces_already_there_go_in_another_pass()
    {
        // Column 0's reds go; its blue drops between the two blues of row 4, and that row goes next.
        var f = BoardFixture.Build("""
            G Y B P
            B G P Y
            R G Y B
            R Y P G
            B R B Y
            """);

        f.Swap(1, 4, -1, 0);
        f.Settle();

        Assert.Equal(RuleKit.Board("""
            + + + P
            + Y B Y
            + G P B
            + G Y G
            G Y P Y
            """), f.Out());
        Assert.Equal(60, LevelManager.Score);
        Assert.Empty(f.LM.GetMatches(FindSeparating.NONE, 3));
    }
}
