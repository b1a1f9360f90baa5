using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

public class CascadeTests
{
    [Theory]
    // Row 2 goes; the pieces above the holes drop through them to the first real cell.
    [InlineData("""
        Y B G
        # P #
        R G R
        B R B
        """, "1,3", 0, -1, "0,0>0,2 2,0>2,2 1,1>1,2 1,0>1,1")]
    // Column 1 goes. A piece above a hole stays when the cell under the hole is taken (column 0) or solid (column 3).
    [InlineData("""
        Y B G P
        # P Y #
        R G B [s]
        B R P G
        Y R B Y
        """, "0,2", 1, 0, "0,0>0,0 3,0>3,0 1,1>1,4 1,0>1,3")]
    // Row 4 goes and column 1 moves down, leaving the cell under the solid block empty. It gets no new piece:
    // the piece up-left of it slides in.
    [InlineData("""
        Y G B P
        P [s] R B
        B Y G Y
        G P Y P
        G G B G
        """, "2,4", 1, 0, "0,0>1,2 1,2>1,3 1,3>1,4")]
    // The same under a solid block in column 0: only a slide down-left from column 1 can fill it.
    [InlineData("""
        Y G B P
        [s] P Y B
        B Y P G
        P B Y P
        G G B G
        """, "2,4", 1, 0, "1,0>0,2 0,2>0,3 0,3>0,4")]
    public void Pieces_fall_through_holes_and_slide_under_obstacles(string board, string from, int dCol, int dRow, string moves)
    {
        var f = BoardFixture.Build(board);
        var before = f.Pieces();
        var (col, row) = FlowKit.Cell(from);

        f.Swap(col, row, dCol, dRow);
        f.Settle();

        var after = f.Pieces();
        foreach (var move in moves.Split(' '))
        {
            var parts = move.Split('>');
            var piece = before[FlowKit.Cell(parts[0])];
            var cell = FlowKit.Cell(parts[1]);
            Assert.True(after.TryGetValue(cell, out var there) && there == piece, $"the piece from {parts[0]} should stand on {parts[1]}");
            var rest = f.Cell(cell.col, cell.row).transform.position;
            Assert.Equal(new Vector2(rest.X, rest.Y), new Vector2(piece.transform.position.X, piece.transform.position.Y));
        }
        Assert.Empty(Simulator.CheckBoard(f.LM));
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData("""
        Y  B P G
        %1 G Y B
        R  R G R
        """)]
    // The column ends in a hole: its lowest real cell is where the ingredient leaves.
    [InlineData("""
        Y  B P G
        %1 G Y B
        R  R G R
        #  P B Y
        """)]
    public void An_ingredient_that_reaches_the_bottom_of_its_column_is_collected(string board)
    {
        var f = BoardFixture.Build(board, mode: Target.INGREDIENT, goals: "INGREDIENT count=1 icon=ingredient_1");
        var ingredient = f.Piece(0, 1);
        var goal = f.LM.targetObject[0];

        f.Swap(3, 2, -1, 0);
        f.Settle();

        Assert.True(ingredient.Gone());
        Assert.Equal(1, goal.countCollected);
        Assert.DoesNotContain(f.Pieces().Values, p => p.currentType == ItemsTypes.INGREDIENT);
        f.Host.ThrowIfErrors();
    }

    [Theory]
    // No thriving block was hit, so the one there takes the plain piece below it.
    [InlineData("""
        Y B P G Y
        P G Y B [t]
        G Y B G P
        R R G R B
        """, "4,1 4,2")]
    // The match destroyed the thriving block at 1,2: the other one does not grow this time.
    [InlineData("""
        Y B P G [t]
        P G Y B P
        G [t] B G P
        R R G R B
        """, "4,0")]
    public void A_thriving_block_grows_after_a_cascade_that_spared_all_of_them(string board, string thriving)
    {
        var f = BoardFixture.Build(board);

        f.Swap(3, 3, -1, 0);
        f.Settle();

        var cells = f.LM.squaresArray.Where(s => s!.type == SquareTypes.THRIVING).Select(s => $"{s!.col},{s.row}");
        Assert.Equal(thriving, string.Join(" ", cells.OrderBy(c => c)));
        Assert.All(f.LM.squaresArray.Where(s => s!.type == SquareTypes.THRIVING), s => Assert.Null(s!.item));
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_piece_above_the_board_top_fades_whenever_it_gets_there_even_after_a_long_rest()
    {
        var f = BoardFixture.Build("""
            R Y G B
            Y B P R
            P G Y G
            B P R Y
            """);
        float half = f.LM.squareHeight / 2;
        float top = f.LM.GameField.transform.position.Y + f.LM.firstSquarePosition.Y + half;
        // A long rest first: nothing moves, so nothing needs looking at.
        f.Host.RunFor(2f);

        // The piece itself moved above the top.
        var moved = f.Piece(1, 1);
        moved.transform.position = moved.transform.position with { Y = top + half / 2 };
        f.Host.Step();
        Assert.Equal(0.5f, moved.sprRenderer!.color.A, 3);

        // Another rest, then the top drops under a piece while neither it nor the board moves.
        var still = f.Piece(2, 2);
        float over = still.transform.position.Y - (top - 3 * f.LM.squareHeight);
        f.Host.RunFor(1f);
        f.LM.firstSquarePosition = f.LM.firstSquarePosition with { Y = f.LM.firstSquarePosition.Y - 3 * f.LM.squareHeight };
        f.Host.Step();
        Assert.Equal(Math.Clamp(1 - over / half, 0f, 1f), still.sprRenderer!.color.A, 3);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_refill_hands_out_no_ready_made_lines_and_the_board_ends_full_and_still()
    {
        var f = BoardFixture.Build("""
            Y B G P Y B
            P G Y B G P
            B Y B G P Y
            G P Y R B G
            Y B G P Y B
            R R G R P Y
            """, colorLimit: 3);
        var lm = f.LM;

        f.Swap(3, 5, -1, 0);
        f.Settle();

        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        Assert.Equal(36, f.Pieces().Count);
        Assert.All(f.Pieces().Values, p => Assert.False(p.falling || p.justCreatedItem));
        Assert.Empty(Simulator.CheckBoard(lm));
        Assert.Equal(1, lm.moveID);
        f.Host.ThrowIfErrors();
    }
}
