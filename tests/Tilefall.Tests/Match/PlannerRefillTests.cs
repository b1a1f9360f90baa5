using Tilefall.Tests.Support;
namespace Tilefall.Tests.Match;

/// <summary>The colour a new piece takes and the recolouring of the lines a refill made, on board text alone.</summary>
public class PlannerRefillTests
{
    /// <summary>Hands out the given numbers in turn (the lowest once they run out) and records every draw asked for.</summary>
    sealed class ScriptedRandom(params int[] picks) : IPlanRandom
    {
        int _next;
        public List<string> Draws { get; } = new();

        public int Range(int min, int max)
        {
            Draws.Add($"{min}-{max}");
            return _next < picks.Length ? picks[_next++] : min;
        }
    }

    sealed class IngredientAt(Cell cell) : IRecolourTarget
    {
        public List<string> Taken { get; } = new();

        public bool Take(Cell at, int colour)
        {
            Taken.Add($"{at}:{colour}");
            return at == cell;
        }
    }

    [Theory]
    // Neighbours 2 and 3 and the colour 4 are out: the second draw picks among 0 and 1.
    [InlineData(5, 4, 2, 3, null, new[] { 3, 1 }, 1, "0-5 0-2")]
    [InlineData(5, 4, 2, 3, null, new[] { 3, 0 }, 0, "0-5 0-2")]
    // Every colour out: the first draw stands, excluded or not.
    [InlineData(3, 0, 1, 2, null, new[] { 2 }, 2, "0-3")]
    [InlineData(3, 2, 0, null, 1, new[] { 1 }, 1, "0-3")]
    // A colour to avoid beyond the palette excludes nothing.
    [InlineData(3, 7, null, null, null, new[] { 0, 2 }, 2, "0-3 0-3")]
    public void A_new_colour_avoids_its_neighbours_and_the_colour_to_avoid(int limit, int except, int? left, int? right,
        int? below, int[] picks, int expected, string draws)
    {
        var random = new ScriptedRandom(picks);
        Assert.Equal(expected, RefillColours.Choose(limit, except, left, right, below, random));
        Assert.Equal(draws, string.Join(' ', random.Draws));
    }

    [Theory]
    // The left neighbour counts from the third column on only.
    [InlineData("R Y B\nG P T", 1, 0, null, 3, 4)]
    [InlineData("R Y B G\nG P T Y", 2, 0, 1, 2, 5)]
    // A piece under a wire is not asked on the right or below; on the left it is.
    [InlineData("R Y[w] B[w]\nG P T[w]", 2, 0, 1, null, null)]
    [InlineData("R Y B[w]\nG P T[w]", 1, 0, null, null, 4)]
    // An empty cell, a hole or the board's edge excludes nothing.
    [InlineData("R . Y #\nG P . B", 2, 0, null, null, null)]
    public void The_neighbours_a_new_piece_looks_at(string board, int col, int row, int? left, int? right, int? below)
    {
        RefillColours.Neighbours(BoardModel.Parse(board), new Cell(col, row), out var l, out var r, out var b);
        Assert.Equal((left, right, below), (l, r, b));
    }

    static BoardModel NewPieces(string board, bool onlyNew, params (int Col, int Row)[] fresh)
    {
        var b = BoardModel.Parse(board);
        b.OnlyNew = onlyNew;
        foreach (var (c, r) in fresh) b.At(c, r).Piece.New = true;
        return b;
    }

    [Theory]
    // Numbered among the line's pieces: red avoids 0+0, 0+1, 0+2 and its neighbours; the lowest draw takes the
    // first colour left. The second piece does not look left (column 1).
    [InlineData("R R R\nG B G", true, "0,0 1,0 2,0", "Y G R\nG B G", "0,0 1,0 2,0")]
    // While new pieces only count, a line with an old piece is no line.
    [InlineData("R R R\nG B G", true, "0,0 1,0", "R R R\nG B G", "")]
    [InlineData("R R R\nG B G", false, "", "Y G R\nG B G", "0,0 1,0 2,0")]
    // A special piece keeps cell, kind and colour and takes no number.
    [InlineData("R R- R\nG B G", false, "", "Y R- B\nG B G", "0,0 2,0")]
    // A column wins over the row through its first cell; the row is found from its next cell, walking left before
    // right, and the crossing piece is recoloured in both lines.
    [InlineData("R R R\nR G B\nR B G", false, "", "R Y R\nB G B\nR B G", "0,0 0,1 0,2 1,0 0,0 2,0")]
    public void The_refill_recolours_the_lines_of_new_pieces(string board, bool onlyNew, string fresh, string expected, string changedCells)
    {
        var cells = fresh.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t.Split(','))
            .Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();
        var b = NewPieces(board, onlyNew, cells);
        var changed = new List<Cell>();
        var random = new ScriptedRandom();
        for (int round = 0; round < 10 && RefillColours.Recolour(b, random, changed); round++) { }
        Assert.Equal(PlannerFallTests.Norm(expected), PlannerFallTests.Norm(b.ToString()));
        Assert.Equal(changedCells, string.Join(' ', changed));
    }

    [Fact]
    public void A_piece_about_to_become_special_keeps_its_colour_and_the_game_may_make_a_piece_an_ingredient()
    {
        var b = NewPieces("R R R\nG B G", false);
        b.At(0, 0).Piece.Next = ItemsTypes.PACKAGE;
        var target = new IngredientAt(new Cell(1, 0));
        var changed = new List<Cell>();
        Assert.True(RefillColours.Recolour(b, new ScriptedRandom(), changed, target));
        Assert.Equal("0,0:1 1,0:2 2,0:0", string.Join(' ', target.Taken));
        Assert.Equal(PlannerFallTests.Norm("R %1 R\nG B G"), PlannerFallTests.Norm(b.ToString()));
        Assert.False(RefillColours.Recolour(b, new ScriptedRandom(), changed, target));
    }

    [Fact]
    public void Recolouring_to_the_end_leaves_no_line_among_the_new_pieces()
    {
        var random = new SeededPlanRandom(7);
        for (int game = 0; game < 50; game++)
        {
            var b = new BoardModel(7, 7) { ColourLimit = 3 + game % 3 };
            for (int r = 0; r < 7; r++)
                for (int c = 0; c < 7; c++)
                    b.At(c, r) = new CellState { Exists = true, Type = SquareTypes.EMPTY, HasPiece = true,
                        Piece = new PieceState { Color = random.Range(0, 2), New = true } };
            var changed = new List<Cell>();
            int rounds = 0;
            while (RefillColours.Recolour(b, random, changed) && ++rounds < 1000) { }
            Assert.True(rounds < 1000, $"no end to the recolouring of\n{b}");
            for (int r = 0; r < 7; r++)
                for (int c = 0; c < 7; c++)
                {
                    int colour = b.At(c, r).Piece.Color;
                    bool row = c < 5 && b.At(c + 1, r).Piece.Color == colour && b.At(c + 2, r).Piece.Color == colour;
                    bool column = r < 5 && b.At(c, r + 1).Piece.Color == colour && b.At(c, r + 2).Piece.Color == colour;
                    Assert.False(row || column, $"a line at {c},{r} after recolouring:\n{b}");
                }
        }
    }

}
