namespace Tilefall.Tests.Match;

/// <summary>Falls, slides, refill cells and arrived ingredients, planned on board text alone.</summary>
public class PlannerFallTests
{
    internal static string Norm(string board) =>
        string.Join('\n', board.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(row => string.Join(' ', row.Split(' ', StringSplitOptions.RemoveEmptyEntries))));

    static string Steps(List<(Cell From, Cell To)> moves) => string.Join(' ', moves.Select(m => $"{m.From}>{m.To}"));

    static string Cells(List<Cell> cells) => string.Join(' ', cells);

    [Theory]
    // Down through a hole to the first real cell.
    [InlineData("R G\n. #\nB .", ". .\nR #\nB G")]
    // Nothing enters a solid block, so the cell under it stays empty and what stands on it stays up.
    [InlineData("R B\n.[s] .\n. G", "R .\n.[s] B\n. G")]
    // The cell being left is not asked: a piece under a wire falls out of it.
    [InlineData("R[w] G\n. .[u]\n. .", ".[w] G\n. .[u]\nR .")]
    // A column closes up from the bottom; the empty cells end up on top.
    [InlineData("R\nB\n.\nG\n.", ".\n.\nR\nB\nG")]
    public void Pieces_fall_into_the_free_cells_below_them(string board, string expected)
    {
        var b = BoardModel.Parse(board);
        FallPlanner.Fall(b, new());
        Assert.Equal(Norm(expected), Norm(b.ToString()));
    }

    [Fact]
    public void Each_scan_moves_a_piece_one_cell_and_the_steps_come_in_the_order_made()
    {
        var b = BoardModel.Parse("R\nB\n.\n.");
        var moves = new List<(Cell From, Cell To)>();
        FallPlanner.Fall(b, moves);
        Assert.Equal("0,1>0,2 0,0>0,1 0,2>0,3 0,1>0,2", Steps(moves));
    }

    [Theory]
    // Down-right first, and what slid is falling: it does not slide a second time in the pass.
    [InlineData("R . .\n.[s] . .\n.[s] .[s] .", ". . .\n.[s] R .\n.[s] .[s] .", "0,0>1,1")]
    // Down-right wins over down-left.
    [InlineData(". R .\n. .[s] .", ". . .\n. .[s] R", "1,0>2,1")]
    // Down-left when the right is off the board or taken.
    [InlineData("G R\n. .[s]", "G .\nR .[s]", "1,0>0,1")]
    [InlineData("G R B\n. .[s] Y", "G . B\nR .[s] Y", "1,0>0,1")]
    // Both diagonals blocked: it stays.
    [InlineData("R . G\nB .[s] Y", "R . G\nB .[s] Y", "")]
    public void A_piece_with_a_blocked_cell_below_slides_down_a_diagonal(string board, string expected, string steps)
    {
        var b = BoardModel.Parse(board);
        var moves = new List<(Cell From, Cell To)>();
        bool slid = FallPlanner.Slides(b, moves);
        Assert.Equal(Norm(expected), Norm(b.ToString()));
        Assert.Equal(steps, Steps(moves));
        Assert.Equal(steps != "", slid);
    }

    [Fact]
    public void A_piece_still_on_its_way_does_not_slide_until_it_has_landed()
    {
        var b = BoardModel.Parse(". R .\n. .[s] .");
        b.At(1, 0).Piece.Falling = true;
        Assert.False(FallPlanner.Slides(b, new()));
        FallPlanner.Land(b);
        Assert.True(FallPlanner.Slides(b, new()));

        // What slid in one pass slides on in the next, once landed.
        b = BoardModel.Parse("R . .\n.[s] . .\n.[s] .[s] .");
        var moves = new List<(Cell From, Cell To)>();
        FallPlanner.Slides(b, moves);
        FallPlanner.Land(b);
        FallPlanner.Slides(b, moves);
        Assert.Equal("0,0>1,1 1,1>2,2", Steps(moves));
    }

    [Theory]
    // Columns left to right, each bottom up; holes, solids and taken cells get nothing, and a piece dropping in
    // from the top never lands under a solid block.
    [InlineData(true, "0,2 0,1 0,0 2,2 2,0")]
    [InlineData(false, "0,2 0,1 0,0 1,2 1,1 2,2 2,0 3,1")]
    public void The_refill_fills_the_empty_cells_a_piece_can_reach(bool falling, string expected)
    {
        var b = BoardModel.Parse(". .[s] . .[u]\n. . R .\n. . . #");
        Assert.Equal(expected, Cells(FallPlanner.RefillCells(b, falling)));
    }

    [Fact]
    public void An_ingredient_arrives_on_the_lowest_cell_of_its_column_that_is_not_a_hole()
    {
        var b = BoardModel.Parse("%1 R %1 G\n# %1 R .\n# R B %1");
        Assert.Equal("0,0 3,2", Cells(FallPlanner.BottomIngredients(b)));
    }
}
