/*
 * Checks how a level begins and how it ends. One test dirties a level and prepares it again,
 * comparing it with a fresh start; the others bring a level to the brink of its outcome and hold
 * something in the air to see when the decision falls. A piece lifted 200 units and told to fall
 * stands in for a long cascade, and the game state is read while it is still moving and after it
 * has landed.
 */
using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class LevelRuleTests
{
    [Fact]
    public void Preparing_a_level_again_starts_from_nothing_and_leaves_nothing_of_the_old_board()
    {
        var f = BoardFixture.Build("""
            R[b] Y R
            G    R[b] G
            Y    G  B
            """, goals: "COLLECT color=0 count=50 icon=piece_0");
        var lm = f.LM;
        // The red at 1,1 moves up and makes R R R in row 0. The block under 0,0 breaks with it,
        // while the one at 1,1 is left, so the block count drops from 2 to 1.
        f.Swap(1, 0, 0, 1);
        f.Settle();
        lm.AddScore(3_000_000);
        // Everything that preparing should reset must first differ from its starting value, or the
        // checks below would prove nothing.
        Assert.True(lm.stars == 3 && lm.star3Anim!.activeSelf && lm.targetObject[0].countCollected > 0 && lm.TargetBlocks < 2);
        // Listed before the new board is built, since afterwards the field's children are the new
        // ones.
        var oldBoard = lm.GameField.transform.Children.Select(t => t.gameObject).ToList();

        lm.gameStatus = GameState.PrepareGame;
        f.Host.RunUntil(() => lm.gameStatus == GameState.Playing && Bot.BoardIsStill(lm), 15, "the level being played again");

        Assert.Equal(0, LevelManager.Score);
        Assert.Equal(0, lm.stars);
        Assert.Equal(0, lm.moveID);
        Assert.Equal(30, lm.Limit);
        Assert.All(new[] { lm.star1Anim!, lm.star2Anim!, lm.star3Anim! }, star => Assert.False(star.activeSelf));
        Assert.Equal(0, lm.targetObject[0].countCollected);
        Assert.Equal(2, lm.TargetBlocks);
        Assert.All(oldBoard, go => Assert.False(go.Alive()));
        // (A dead new board may be regenerating; its plain pieces fade out meanwhile, so pieces are counted on cells.)
        Assert.All(lm.squaresArray, cell => Assert.NotNull(cell!.item));
        Assert.Empty(Simulator.CheckBoard(lm));
    }

    [Theory]
    [InlineData("COLLECT color=0 count=50 icon=piece_0", GameState.PreFailed)]
    [InlineData("SCORE count=1 icon=target_score", GameState.PreWinAnimations)]
    public void A_timed_level_decides_its_outcome_only_once_nothing_falls(string goals, GameState outcome)
    {
        var f = BoardFixture.Build("""
            R R G B
            G B R Y
            B Y G R
            """, goals: goals, limit: 2, limitType: LIMIT.TIME);
        var lm = f.LM;
        // The score goal is met in advance, so the same expired limit means a win here and a loss
        // in the other case.
        if (outcome == GameState.PreWinAnimations) lm.AddScore(1_000_000);
        // One piece lifted far above its cell takes some seconds to come down: the limit runs out meanwhile.
        var piece = f.Piece(3, 0);
        piece.transform.position += new Vector3(0, 200, 0);
        piece.StartFalling();

        f.Host.RunUntil(() =>
        {
            // Neither the met goal nor the expired limit may end play while the piece is in the
            // air.
            Assert.Equal(GameState.Playing, lm.gameStatus);
            return !piece.falling;
        }, 10, "the lifted piece landing");
        // Makes sure the limit really ran out during the fall; otherwise the wait above would have
        // shown nothing.
        Assert.True(lm.Limit <= 0, $"the fall ended with {lm.Limit} s left");
        f.Host.RunUntil(() => lm.gameStatus != GameState.Playing, 1.1f, "the countdown deciding");

        Assert.Equal(outcome, lm.gameStatus);
        Assert.Equal(0, lm.Limit);
    }

    [Theory]
    [InlineData(false, GameState.PreWinAnimations)]
    // An ingredient still on its way down: the cascade that brings it decides.
    [InlineData(true, GameState.Playing)]
    public void A_collected_piece_landing_on_its_goal_decides_the_outcome_unless_an_ingredient_falls(bool ingredientFalling, GameState outcome)
    {
        var f = BoardFixture.Build("R Y G B\nG B P R\n%1 P Y R\nY R R G", mode: Target.INGREDIENT,
            goals: "COLLECT color=2 count=1 icon=piece_2\nINGREDIENT count=1 icon=ingredient_1");
        var lm = f.LM;
        // The ingredient goal and the score are filled in beforehand, which leaves the one green
        // as the last thing missing.
        LevelManager.Session.SetCollected(lm.targetObject[1], 1);
        LevelManager.Session.SetScore(1_000_000);
        if (ingredientFalling)
        {
            var ingredient = f.Piece(0, 2);
            ingredient.transform.position += new Vector3(0, 200, 0);
            ingredient.StartFalling();
        }

        lm.CheckCollectedTarget(f.Piece(2, 0).gameObject);
        // Sending the green off decides nothing yet; the outcome waits for its landing.
        Assert.Equal(GameState.Playing, lm.gameStatus);
        // The flag is raised for an ordinary collected piece too, not just for ingredients.
        Assert.True(lm.ingredientFly);
        f.Host.RunUntil(() => !lm.ingredientFly, 2, "the green flying to its goal");

        Assert.Equal(outcome, lm.gameStatus);
    }
}
