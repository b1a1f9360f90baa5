/*
 * Checks which move GreedyBot.Choose picks from the list that Bot.PossibleMoves finds on a fixed
 * board. Nothing is dragged: a test builds a board, lists the moves once and passes the same list
 * to Choose with differently seeded Random objects. A clearly better move must win under every
 * seed tried, while moves of equal worth must vary with the seed. Moves are compared as text in
 * the form "col,row col,row".
 */
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

public class GreedyBotTests
{
    // Each board has the move the greedy player must take (first) and a plainer one it must pass over (second),
    // both written as the two cells swapped.
    public static TheoryData<string, string, string, string, string?> Boards => new()
    {
        {
            "four in a line, and a striped piece, over three",
            """
            R R Y R B
            G B R P G
            P Y G B P
            B G P Y G
            Y P G G B
            """,
            "2,0 2,1", "4,4 4,3", null
        },
        {
            "the goal's colour",
            """
            R B R Y G
            G R Y B P
            P Y G P Y
            B G B P G
            Y P G G B
            """,
            "4,1 3,1", "4,4 4,3", "COLLECT color=4 count=20 icon=piece_4"
        },
        {
            "block layers under the line",
            """
            R B R Y P
            G R Y B G
            P Y G P Y
            B G B P R
            Y[b] G[b] G[b] B[b] G
            """,
            "3,4 4,4", "1,0 1,1", "BLOCKS count=4 icon=target_blocks"
        },
        {
            "a solid block beside the line",
            """
            R B R Y P
            G R Y B G
            P Y G P Y
            B P B [s] R
            Y G G B G
            """,
            "3,4 4,4", "1,0 1,1", null
        },
    };

    /// <summary>
    /// On the first board, swapping 2,0 with 2,1 makes row 0 R R R R B, while 4,4 with 4,3 only
    /// gives G G G in row 4. On the blocks board the best swap lines up greens over three [b]
    /// cells, and the plainer one clears none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void The_greedy_player_takes_the_move_with_the_best_immediate_effect(string why, string board, string best, string plainer, string? goals)
    {
        var mode = goals == null ? Target.SCORE : goals.StartsWith("COLLECT") ? Target.COLLECT : Target.BLOCKS;
        var f = BoardFixture.Build(board, goals: goals, mode: mode, collectItems: mode == Target.COLLECT ? "5" : null);
        var moves = Bot.PossibleMoves(f.LM);
        // Without this the best move could win merely because its rival was not on offer.
        Assert.Contains(moves, m => Same(m, plainer));

        // Random may only settle ties, so the answer must be the same for all 20 seeds.
        for (int seed = 0; seed < 20; seed++)
        {
            var chosen = GreedyBot.Choose(f.LM, moves, new Random(seed));
            Assert.True(chosen is { } c && Same(c, best), $"{why}: chose {Text(chosen)} over {best}");
        }
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_greedy_player_varies_between_moves_of_equal_worth()
    {
        var f = BoardFixture.Build("""
            R B R Y P
            G R Y B G
            P Y G P Y
            B P B R Y
            Y G P Y B
            """);
        var moves = Bot.PossibleMoves(f.LM);

        // The board and the move list stay the same over the 40 calls, so only the seed can change
        // the choice.
        var chosen = Enumerable.Range(0, 40).Select(s => Text(GreedyBot.Choose(f.LM, moves, new Random(s)))).Distinct().ToList();

        Assert.True(chosen.Count > 1, $"always {chosen[0]}");
        f.Host.ThrowIfErrors();
    }

    /// <summary>
    /// Rows 2 to 4 are those of the equal-worth board, so swapping 3,4 with 4,4 still lines up
    /// three yellows; the ingredient has to decide.
    /// </summary>
    [Fact]
    public void The_greedy_player_brings_an_ingredient_down()
    {
        var f = BoardFixture.Build("""
            B B %1 Y P
            G R B B G
            P Y G P Y
            B P B R Y
            Y G P Y B
            """, mode: Target.INGREDIENT, goals: "INGREDIENT count=1 icon=ingredient_1", collectItems: "1");
        var moves = Bot.PossibleMoves(f.LM);

        // Swapped with the blue below it, the ingredient goes a row down and the blues meet in row 0; the yellow
        // line in column 4 is as big but leaves the ingredient where it is.
        var chosen = GreedyBot.Choose(f.LM, moves, new Random(1));

        Assert.True(chosen is { } c && Same(c, "2,0 2,1"), $"chose {Text(chosen)}");
        f.Host.ThrowIfErrors();
    }

    /// <summary>
    /// Ignores direction, since a swap can be listed from either end: "2,0 2,1" also matches a move
    /// from 2,1 to 2,0.
    /// </summary>
    static bool Same((Square from, Square to) move, string cells)
    {
        var parts = cells.Split(' ');
        string a = $"{move.from.col},{move.from.row}", b = $"{move.to.col},{move.to.row}";
        return a == parts[0] && b == parts[1] || a == parts[1] && b == parts[0];
    }

    /// <summary>
    /// Accepts null so that a failure message can still be built when Choose returns no move.
    /// </summary>
    static string Text((Square from, Square to)? move) =>
        move is { } m ? $"{m.from.col},{m.from.row} {m.to.col},{m.to.row}" : "nothing";
}
