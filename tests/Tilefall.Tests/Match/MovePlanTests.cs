using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

public class MovePlanTests
{
    /// <summary>Draws in a fixed cycle, so a plan's random choices are known.</summary>
    sealed class Cycle(params int[] values) : IPlanRandom
    {
        int _next;
        public int Range(int min, int max) => max <= min ? min : min + values[_next++ % values.Length] % (max - min);
    }

    // Under a row of indestructible blocks no cell is ever refilled, so everything a move does is fixed by the rules:
    // the plan must end on the very board the played move ends on.
    [Theory]
    [InlineData("a line falls", """
        [u] [u] [u] [u]
        Y   B   G   P
        R   G   R   B
        B   R   P   G
        """, "1,2", 0, 1)]
    [InlineData("four make a striped piece", """
        [u] [u] [u] [u] [u]
        Y   B   G   P   Y
        R   G   R   R   B
        B   R   P   G   R
        """, "1,2", 0, 1)]
    [InlineData("a striped piece in a line clears its row", """
        [u] [u] [u] [u] [u]
        Y   B   G   P   Y
        R-  G   R   B   P
        B   R   P   G   Y
        """, "1,2", 0, 1)]
    [InlineData("a package's blast", """
        [u] [u] [u] [u] [u]
        Y   B   G   P   Y
        R*  G   R   B   P
        B   R   P   G   Y
        G   Y   B   R   P
        """, "1,2", 0, 1)]
    [InlineData("colour bomb and a piece", """
        [u] [u] [u] [u]
        Y   B   G   R
        R   @   Y   B
        B   R   P   G
        """, "1,2", 1, 0)]
    [InlineData("two striped pieces", """
        [u] [u] [u] [u]
        Y   B   G   P
        R   G|  B-  Y
        B   P   R   G
        """, "1,2", 1, 0)]
    [InlineData("striped and package", """
        [u] [u] [u] [u] [u]
        Y   B   G   P   Y
        R   G|  B*  Y   P
        B   P   R   G   Y
        G   Y   B   R   P
        """, "1,2", 1, 0)]
    [InlineData("two packages", """
        [u] [u] [u] [u] [u] [u]
        Y   B   G   P   Y   R
        R   G*  B*  Y   P   G
        B   P   R   G   Y   B
        G   Y   B   R   P   Y
        P   R   Y   B   G   R
        """, "1,2", 1, 0)]
    [InlineData("block layers and a wire under a line", """
        [u]   [u]   [u]   [u]
        Y     B     G     P
        R[bb] R[w]  G     R[b]
        B     P     R     G
        """, "2,3", 0, -1)]
    [InlineData("solid blocks beside a line, and a slide under one", """
        [u] [u]  [u] [u]
        Y   [s]  G   P
        R   G    R   R
        B   R    P   G
        """, "1,2", 0, 1)]
    [InlineData("two colour bombs sweep the board", """
        [u] [u] [u]
        Y   B   G
        R   @   @
        B   R   P
        """, "1,2", 1, 0)]
    public void A_plan_ends_on_the_board_the_played_move_ends_on(string why, string board, string from, int dCol, int dRow)
    {
        _ = why;
        var (col, row) = FlowKit.Cell(from);
        var plan = MovePlanner.Plan(BoardModel.Parse(board), new Cell(col, row), new Cell(col + dCol, row + dRow), new Cycle(0));
        Assert.NotNull(plan);
        Assert.True(plan.Kept);

        var f = BoardFixture.Build(board);
        f.Swap(col, row, dCol, dRow);
        f.Settle();

        Assert.Equal(f.Render(), plan.Result.ToString());
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_swap_without_a_line_goes_back_and_nothing_else_happens()
    {
        const string board = """
            R Y G
            G B R
            Y R B
            """;
        var model = BoardModel.Parse(board);
        var plan = MovePlanner.Plan(model, new Cell(0, 0), new Cell(1, 0), new Cycle(0))!;
        Assert.False(plan.Kept);
        Assert.Empty(plan.Rounds);
        Assert.Equal(BoardModel.Parse(board).ToString(), plan.Result.ToString());
    }

    // With a refill, whatever the colours drawn, a plan ends on a still board: every cell a piece can drop into is
    // filled, no line is left, and the board it was given is untouched.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_plan_ends_on_a_full_board_without_lines(int seed)
    {
        const string board = """
            R  Y  G  B  P  R
            G  B  R* Y  R  Y
            G  B  G  Y  P  B
            B  G| Y  R  Y  G
            P  Y  [s] B G  R
            R  P  G  P  R- G
            """;
        // Three colours for the refill, so new pieces often come out in lines and must be recoloured.
        var model = BoardModel.Parse(board, colourLimit: 3);
        var plan = MovePlanner.Plan(model, new Cell(1, 3), new Cell(1, 2), new SeededPlanRandom(seed))!;

        Assert.True(plan.Kept);
        Assert.True(plan.PiecesDestroyed >= 3);
        Assert.Equal(BoardModel.Parse(board, colourLimit: 3).ToString(), model.ToString());
        Assert.Empty(LineSearch.Matches(plan.Result));
        for (int row = 0; row < plan.Result.Rows; row++)
            for (int col = 0; col < plan.Result.Cols; col++)
            {
                ref var cell = ref plan.Result.At(col, row);
                if (CellRules.CanGoInto(cell.Type)) Assert.True(cell.HasPiece, $"{col},{row} left empty:\n{plan.Result}");
            }
    }
}
