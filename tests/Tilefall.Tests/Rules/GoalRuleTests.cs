/*
 * These tests check how goals count and which pieces LevelManager may draw at random. Each builds
 * a small board, makes one direct call (DestroyItem, AddScore or GetRandomItems) and reads the
 * result at once, without running frames. The entries of targetObject follow the order of the
 * lines in the goals text, so index 0 is the first goal.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class GoalRuleTests
{
    const string Board = """
        R G B Y
        G B Y R
        B Y R G
        """;

    /// <summary>
    /// Flights are counted as sprites on scene objects named "collected", so renaming those objects
    /// would make this return 0.
    /// </summary>
    static int Flights() => World.Current.FindObjectsOfType<SpriteRenderer>().Count(s => s.gameObject.name == "collected");

    [Theory]
    // (piece destroyed, flights to the goal displays)
    [InlineData(1, 0, 1)] // green: the collect goal
    [InlineData(0, 0, 0)] // red: only the score goal, which counts without a flight
    public void Only_goals_that_collect_the_piece_make_it_fly(int col, int row, int flights)
    {
        var f = BoardFixture.Build(Board, goals: "SCORE count=100000 icon=target_score\nCOLLECT color=2 count=5 icon=piece_2");
        var lm = f.LM;
        lm.DragBlocked = true;

        f.Piece(col, row).DestroyItem(true, "", false);

        Assert.Equal(flights, Flights());
        Assert.Equal(flights > 0, lm.ingredientFly);
        // The score goal reads 11 whichever piece goes, so it counts with or without a flight.
        Assert.Equal(10 + 1, lm.targetObject[0].countCollected);
        Assert.Equal(flights, lm.targetObject[1].countCollected);
    }

    [Fact]
    public void A_score_gain_counts_for_the_first_score_goal_only()
    {
        var f = BoardFixture.Build(Board, goals: "SCORE count=1000 icon=target_score\nSCORE count=2000 icon=target_score");
        var lm = f.LM;

        lm.AddScore(500);

        Assert.Equal(500, LevelManager.Score);
        Assert.Equal(500, lm.targetObject[0].countCollected);
        Assert.Equal(0, lm.targetObject[1].countCollected);
    }

    [Fact]
    public void Random_pieces_are_only_plain_ones_at_rest_not_marked_to_change_nor_being_destroyed()
    {
        var f = BoardFixture.Build("""
            R G| B Y
            @ Y* R G
            %1 B Y R
            """, mode: Target.INGREDIENT, goals: "INGREDIENT count=5 icon=ingredient_1");
        var lm = f.LM;
        lm.DragBlocked = true;
        f.Piece(2, 0).NextType = ItemsTypes.PACKAGE;
        f.Piece(3, 0).DestroyItem(true, "", false);
        // The marked blue, the yellow being destroyed, the striped piece, the package, the colour
        // bomb and the ingredient drop out, which leaves six of twelve pieces.
        var expected = new[] { (2, 1), (3, 1), (1, 2), (2, 2), (3, 2) }.Select(c => f.Piece(c.Item1, c.Item2)).ToHashSet();
        expected.Add(f.Piece(0, 0));

        // Asking for 20 when six qualify must give those six once each, with no repeats to make up
        // the number.
        var picked = lm.GetRandomItems(20);

        Assert.Equal(expected, picked.ToHashSet());
        Assert.Equal(picked.Count, picked.Distinct().Count());
    }
}
