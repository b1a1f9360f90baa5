namespace Tilefall.Tests.Match;

/// <summary>The line search on plain boards: which lines, in which order, each listed from its start outwards.</summary>
public class PlannerLineSearchTests
{
    static string Lines(List<List<Cell>> lines) => string.Join(" | ", lines.Select(l => string.Join(' ', l)));

    [Theory]
    // Columns left to right, each top to bottom; a line lists its start, then the upper (left) arm, then the lower (right) one.
    [InlineData("R G B\nR B G\nR G B\nB R R", "0,0 0,1 0,2")]
    [InlineData("G B G B\nB R R R\nR R G G\nB G B G", "1,1 2,1 3,1")]
    // The corner of an L met last: the row from its left end, then the column from its first unvisited piece, the corner in each.
    [InlineData("R R R\nG G R\nB B R", "0,0 1,0 2,0 | 2,1 2,0 2,2")]
    // The corner met first: its column, then the row from its second piece (the corner is already visited).
    [InlineData("R G B\nR G B\nR R R", "0,0 0,1 0,2 | 1,2 0,2 2,2")]
    // T and cross: the stem is found through the crossing piece again.
    [InlineData("R R R\nG R G\nB R B", "0,0 1,0 2,0 | 1,1 1,0 1,2")]
    [InlineData("G R G\nR R R\nG R G", "0,1 1,1 2,1 | 1,0 1,1 1,2")]
    // A short column marks (0,2): the bottom row is found from its last piece, after column 1's line.
    [InlineData("G R B\nR R G\nR R R", "1,0 1,1 1,2 | 2,2 1,2 0,2")]
    // A start inside a long line lists both arms; the line is reported once.
    [InlineData("B B B B B\nR G R G R", "0,0 1,0 2,0 3,0 4,0")]
    [InlineData("G B\nR G\nR B\nR G\nG B", "0,1 0,2 0,3")]
    // Colour bombs, ingredients, empty cells and holes cut a line; specials and obstacles do not.
    [InlineData("R R @ R R\nG B G B G", "")]
    [InlineData("R R %1 R R\nG B G B G", "")]
    [InlineData("R R . R R\nG B G B G", "")]
    [InlineData("R R # R R\nG B G B G", "")]
    [InlineData("R- R* R|\nG B G", "0,0 1,0 2,0")]
    [InlineData("R[b] G\nR[w] B\nR[bb] G\nR[bw] B", "0,0 0,1 0,2 0,3")]
    [InlineData("R G B\nG B R\nB R G", "")]
    public void The_board_scan_finds_lines_in_scan_order(string board, string expected)
    {
        var b = BoardModel.Parse(board);
        var before = b.ToString();
        Assert.Equal(expected, Lines(LineSearch.Matches(b)));
        Assert.Equal(before, b.ToString());
    }

    [Theory]
    // A long enough column wins over the row; a short one gives way to it.
    [InlineData("R R R\nR G B\nR B G", 0, 0, FindSeparating.NONE, "0,0 0,1 0,2")]
    [InlineData("B G B\nR R R\nG R B\nB G B", 1, 1, FindSeparating.NONE, "1,1 0,1 2,1")]
    [InlineData("R R R\nR G B\nR B G", 0, 0, FindSeparating.HORIZONTAL, "0,0 1,0 2,0")]
    [InlineData("R R R\nR G B\nR B G", 1, 0, FindSeparating.VERTICAL, "")]
    [InlineData("R G\nR B\nR G\nR B", 0, 2, FindSeparating.NONE, "0,2 0,1 0,0 0,3")]
    // Longer lines need a longer run.
    [InlineData("R R R G\nG B G B", 0, 0, FindSeparating.NONE, "", 4)]
    [InlineData("R R R R\nG B G B", 3, 0, FindSeparating.NONE, "3,0 2,0 1,0 0,0", 4)]
    // A colour bomb starts nothing.
    [InlineData("@ G\n@ B\n@ G", 0, 1, FindSeparating.NONE, "")]
    public void The_around_search_returns_one_straight_line(string board, int col, int row, FindSeparating s, string expected, int min = 3)
    {
        Assert.Equal(expected, string.Join(' ', LineSearch.Around(BoardModel.Parse(board), new Cell(col, row), s, min)));
    }

    [Fact]
    public void Pieces_being_destroyed_cut_lines_and_the_refill_pass_counts_new_pieces_only()
    {
        var b = BoardModel.Parse("R R R R R R R\nG B G B G B G\nY Y Y P R G B");
        b.At(3, 0).Piece.Destroying = true;
        foreach (int col in new[] { 1, 2, 3 }) b.At(col, 2).Piece.New = true;
        Assert.Equal("0,0 1,0 2,0 | 0,2 1,2 2,2 | 4,0 5,0 6,0", Lines(LineSearch.Matches(b)));

        b.OnlyNew = true;
        b.At(0, 2).Piece.Color = 3; // the new pieces alone make no line of yellow now
        Assert.Equal("", Lines(LineSearch.Matches(b)));
        b.At(3, 2).Piece.Color = 1;
        Assert.Equal("1,2 2,2 3,2", Lines(LineSearch.Matches(b)));
    }
}
