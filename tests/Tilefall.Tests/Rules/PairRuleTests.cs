using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class PairRuleTests
{
    // Five colours, no line; five greens, one in each row.
    const string Plain5 = """
        R Y G B P
        G B P R Y
        P R @ X B
        Y G B P R
        B B R Y G
        """;

    [Theory]
    // Every green goes for 10 each; the colour bomb itself scores nothing.
    [InlineData("G", 5 * 10)]
    // The greens turn striped and stay: nothing is destroyed yet but the bomb, which scores nothing.
    [InlineData("G-", 0)]
    public void A_colour_bomb_pair_scores_only_what_it_destroys_and_never_the_bomb(string partner, int score)
    {
        var f = BoardFixture.Build(Plain5.Replace("X", partner));
        var bomb = f.Piece(2, 2);

        f.Swap(2, 2, 1, 0);
        f.RunUntilMove(1);

        Assert.True(bomb.Gone());
        Assert.Equal(score, LevelManager.Score);
        f.Settle();
        f.Host.ThrowIfErrors();
    }
}
