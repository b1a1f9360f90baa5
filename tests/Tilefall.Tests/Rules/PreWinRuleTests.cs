using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class PreWinRuleTests
{
    [Fact]
    public void The_pre_win_show_sets_off_the_pieces_left_without_scoring_them_itself()
    {
        // No moves left, so no stripes are made; the ingredient is the one piece the show sets off.
        var f = BoardFixture.Build("""
            R G B  Y P
            G B %1 P R
            B Y P  R G
            R R P  R B
            """);
        var lm = f.LM;
        var ingredient = f.Piece(2, 1);
        LevelManager.Session.SetLimit(0);
        lm.gameStatus = GameState.PreWinAnimations;

        int before = LevelManager.Score;
        f.Host.RunUntil(() =>
        {
            if (!ingredient.Gone()) before = LevelManager.Score;
            return ingredient.Gone();
        }, 5, "the show to set off the ingredient");

        Assert.Equal(before, LevelManager.Score);
        f.Host.RunUntil(() => lm.gameStatus == GameState.Win, 20, "the win");
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(false)] // a line nothing is resolving when the show comes to wait for a quiet board
    [InlineData(true)]  // and input held as if pieces moved for ever
    public void A_board_that_does_not_come_to_rest_does_not_hold_up_the_win(bool inputHeld)
    {
        var f = BoardFixture.Build("""
            R R R B
            G B Y R
            B Y R G
            Y R G B
            """);
        var lm = f.LM;
        LevelManager.Session.SetLimit(0);
        lm.gameStatus = GameState.PreWinAnimations;
        lm.DragBlocked = inputHeld;

        f.Host.RunUntil(() => lm.gameStatus == GameState.Win, 20, "the win");
        if (!inputHeld) Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        f.Host.ThrowIfErrors();
    }
}
