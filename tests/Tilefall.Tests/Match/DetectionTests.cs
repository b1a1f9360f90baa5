using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

public class DetectionTests
{
    /// <summary>Cells of a line as "col,row", in board order (the order within a line is free).</summary>
    internal static string Cells(IEnumerable<Item> line) =>
        string.Join(' ', line.OrderBy(i => i.square.row).ThenBy(i => i.square.col).Select(i => $"{i.square.col},{i.square.row}"));

    static string Groups(IEnumerable<List<Item>> groups) => string.Join(" | ", groups.Select(Cells));

    [Theory]
    // Corner of an L: the column line wins, the row is not reported with it.
    [InlineData("R R R\nR G B\nR B G", 0, 0, FindSeparating.NONE, "0,0 0,1 0,2")]
    // A column of two gives way to the row through the same piece.
    [InlineData("B G B\nR R R\nG R B\nB G B", 1, 1, FindSeparating.NONE, "0,1 1,1 2,1")]
    [InlineData("G R G B\nR R R R\nG B G B", 1, 1, FindSeparating.NONE, "0,1 1,1 2,1 3,1")]
    // One arm only.
    [InlineData("R G B\nR B G\nR G B", 0, 1, FindSeparating.HORIZONTAL, "")]
    [InlineData("R R R\nR G B\nR B G", 0, 0, FindSeparating.VERTICAL, "0,0 0,1 0,2")]
    [InlineData("R R R\nR G B\nR B G", 1, 0, FindSeparating.VERTICAL, "")]
    // Colour bombs and ingredients match nothing, neither inside a line nor as its start.
    [InlineData("R @ R\nG B G", 0, 0, FindSeparating.NONE, "")]
    [InlineData("R %1 R\nG B G", 2, 0, FindSeparating.NONE, "")]
    [InlineData("@ G\n@ B\n@ G", 0, 1, FindSeparating.NONE, "")]
    // Special pieces match like plain ones; obstacles under or over the pieces do not matter.
    [InlineData("R- R* R|\nG B G", 1, 0, FindSeparating.NONE, "0,0 1,0 2,0")]
    [InlineData("R[b] G\nR[w] B\nR[bb] G\nR[bw] B", 0, 3, FindSeparating.NONE, "0,0 0,1 0,2 0,3")]
    // A line stops at an empty cell and at a hole.
    [InlineData("R R . R R\nG B G B G", 1, 0, FindSeparating.NONE, "")]
    [InlineData("R R # R R\nG B G B G", 3, 0, FindSeparating.NONE, "")]
    public void Around_search_returns_one_straight_line(string board, int col, int row, FindSeparating separating, string expected)
    {
        var f = BoardFixture.Build(board);
        var line = f.Cell(col, row).FindMatchesAround(separating, 3);
        Assert.Equal(expected, Cells(line));
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_piece_being_destroyed_cuts_the_line_and_does_not_start_one()
    {
        var f = BoardFixture.Build("R R R R R R R\nG B G B G B G");
        f.Piece(3, 0).destroying = true;
        Assert.Equal("0,0 1,0 2,0 | 4,0 5,0 6,0", Groups(f.LM.GetMatches()));
        Assert.Equal("", Cells(f.Cell(3, 0).FindMatchesAround()));
    }

    [Fact]
    public void While_only_falling_counts_a_line_needs_three_new_pieces()
    {
        var f = BoardFixture.Build("R R R G\nG B B B\nR G R G");
        foreach (var (c, r) in new[] { (0, 0), (1, 0), (1, 1), (2, 1), (3, 1) }) f.Piece(c, r).justCreatedItem = true;
        f.LM.onlyFalling = true;
        Assert.Equal("1,1 2,1 3,1", Groups(f.LM.GetMatches()));
        f.LM.onlyFalling = false;
        Assert.Equal("0,0 1,0 2,0 | 1,1 2,1 3,1", Groups(f.LM.GetMatches()));
    }

    [Theory]
    // Lines in the order their first unmarked piece is met, column by column, top to bottom.
    [InlineData("R G B\nR B G\nR G B\nB R R", "0,0 0,1 0,2")]
    [InlineData("G B G B\nB R R R\nR R G G\nB G B G", "1,1 2,1 3,1")]
    // L with the corner last in scan order: row and column both reported, the corner in each.
    [InlineData("R R R\nG G R\nB B R", "0,0 1,0 2,0 | 2,0 2,1 2,2")]
    // L with the corner first: the column from the corner, the row from its second piece.
    [InlineData("R G B\nR G B\nR R R", "0,0 0,1 0,2 | 0,2 1,2 2,2")]
    // T and cross: the stem is found through the crossing piece again.
    [InlineData("R R R\nG R G\nB R B", "0,0 1,0 2,0 | 1,0 1,1 1,2")]
    [InlineData("G R G\nR R R\nG R G", "0,1 1,1 2,1 | 1,0 1,1 1,2")]
    // A short column marks (0,2), so the bottom row is found only from its last piece, after column 1's line.
    [InlineData("G R B\nR R G\nR R R", "1,0 1,1 1,2 | 0,2 1,2 2,2")]
    // A long line is reported once, however many of its pieces the scan passes.
    [InlineData("B B B B B\nR G R G R", "0,0 1,0 2,0 3,0 4,0")]
    [InlineData("R G B\nG B R\nB R G", "")]
    public void Board_scan_finds_lines_in_scan_order(string board, string expected)
    {
        var f = BoardFixture.Build(board);
        var found = f.LM.GetMatches(FindSeparating.NONE, 3);
        Assert.Equal(expected, Groups(found));
        Assert.Same(found, f.LM.newCombines);
        f.Host.ThrowIfErrors();
    }
}
