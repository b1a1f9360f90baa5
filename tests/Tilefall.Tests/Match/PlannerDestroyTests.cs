namespace Tilefall.Tests.Match;

/// <summary>What a destroyed piece and a special pair take with them, read from board text alone.</summary>
public class PlannerDestroyTests
{
    static string Cells(IEnumerable<Cell> cells) => string.Join(" ", cells);

    static Cell At(string cell)
    {
        var parts = cell.Split(',');
        return new Cell(int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Draws the numbers it is given, in turn, and counts the draws.</summary>
    sealed class Draws(params int[] values) : IPlanRandom
    {
        public int Count;
        public int Range(int min, int max) => values[Count++ % values.Length];
    }

    // The striped piece has left its cell (".") before its line goes, as in play.
    const string Lines = """
        R  Y  G  B
        @  .  G- %1
        P  B  .  Y
        G  #  R  P
        """;

    [Theory]
    // Colour bombs and ingredients are never hit; empty cells and holes hold nothing to hit.
    [InlineData(Lines, "1,1", true, "2,1")]
    [InlineData(Lines, "1,1", false, "1,0 1,2")]
    // A striped piece still in the line is hit like any other.
    [InlineData(Lines, "2,1", false, "2,0 2,1 2,3")]
    public void A_stripe_hits_every_piece_of_its_line_but_bombs_and_ingredients(string board, string at, bool horizontal, string hit)
    {
        Assert.Equal(hit, Cells(DestroyPlanner.Line(BoardModel.Parse(board), At(at), horizontal)));
    }

    [Theory]
    [InlineData("[s] R [u] [t] G[b]", "1,0", true, "0,0 3,0")]
    [InlineData("[s] R\nR [t]\n[u] G", "0,1", false, "0,0")]
    public void A_stripe_knocks_a_layer_off_the_solid_and_thriving_blocks_of_its_line(string board, string at, bool horizontal, string hit)
    {
        Assert.Equal(hit, Cells(DestroyPlanner.LineObstacles(BoardModel.Parse(board), At(at), horizontal)));
    }

    [Theory]
    // Clamped onto the board at a corner: the rim cells come again, as many times as the block overlaps them.
    [InlineData("R G B\nY P R\nB R G", "0,0", "0,0 0,0 1,0 0,0 0,0 1,0 0,1 0,1 1,1")]
    [InlineData("R G B\nY P R\nB R G", "2,2", "1,1 2,1 2,1 1,2 2,2 2,2 1,2 2,2 2,2")]
    [InlineData("R @ G\nY B %1\nP . R", "1,1", "0,0 2,0 0,1 1,1 0,2 2,2")]
    public void A_package_hits_its_block_row_by_row(string board, string at, string hit)
    {
        Assert.Equal(hit, Cells(DestroyPlanner.Block(BoardModel.Parse(board), At(at))));
    }

    [Fact]
    public void A_colour_is_every_piece_of_it_whatever_its_kind_and_a_sweep_every_piece_of_a_column()
    {
        var b = BoardModel.Parse("R G- R*\n@ R %1\nG R| B");
        Assert.Equal("0,0 2,0 1,1 1,2", Cells(DestroyPlanner.Colour(b, 0)));
        Assert.Equal("0,0 0,1 0,2", Cells(DestroyPlanner.Sweep(b, 0)));
        Assert.Equal("2,0 2,1 2,2", Cells(DestroyPlanner.Sweep(b, 2)));
    }

    [Theory]
    // Below, above, left, right, then the cell itself; diagonals and indestructible blocks are not hit.
    [InlineData("[s] R [t]\nG [u] B", "1,0", "0,0 2,0")]
    [InlineData("R[b] [s]\n[s] G", "0,0", "0,1 1,0 0,0")]
    [InlineData("R[w] [s]", "0,0", "1,0 0,0")]
    [InlineData(". [t]\n[s] [s]", "0,0", "0,1 1,0")]
    // A solid block hit itself passes nothing on to its neighbours; an indestructible one takes nothing.
    [InlineData("[s] [s]", "0,0", "0,0")]
    [InlineData("[u] [s]", "0,0", "")]
    public void A_destroyed_piece_knocks_a_layer_off_its_cell_and_the_solid_and_thriving_blocks_beside_it(string board, string at, string hit)
    {
        Assert.Equal(hit, Cells(DestroyPlanner.LayerHits(BoardModel.Parse(board), At(at))));
    }

    [Theory]
    [InlineData("R[bb]", "R[b]")]
    [InlineData("R[b]", "R")]
    // A wire over a block leaves the block.
    [InlineData("R[bw]", "R[b]")]
    [InlineData("R[w]", "R")]
    [InlineData("[s]", ".")]
    [InlineData("[t]", ".")]
    [InlineData("[u]", ".[u]")]
    [InlineData("R", "R")]
    public void One_hit_takes_one_layer_and_the_last_leaves_a_plain_cell(string before, string after)
    {
        var b = BoardModel.Parse(before);
        DestroyPlanner.HitLayer(ref b.At(0, 0));
        Assert.Equal(after, b.ToString().Trim());
    }

    [Fact]
    public void A_piece_turned_striped_draws_its_direction_and_a_package_draws_nothing()
    {
        var draws = new Draws(0, 1);
        Assert.Equal(ItemsTypes.VERTICAL_STRIPPED, DestroyPlanner.TurnKind(ItemsTypes.HORIZONTAL_STRIPPED, draws));
        Assert.Equal(ItemsTypes.HORIZONTAL_STRIPPED, DestroyPlanner.TurnKind(ItemsTypes.HORIZONTAL_STRIPPED, draws));
        Assert.Equal(ItemsTypes.PACKAGE, DestroyPlanner.TurnKind(ItemsTypes.PACKAGE, draws));
        Assert.Equal(2, draws.Count);
    }

    [Theory]
    // Right from the column, left from the one before: the longer side ends last; on a tie, the left one.
    [InlineData(9, 4, true)]
    [InlineData(9, 5, false)]
    [InlineData(8, 4, false)]
    [InlineData(8, 3, true)]
    [InlineData(1, 0, true)]
    public void The_side_of_a_sweep_that_ends_last_starts_the_cascade(int cols, int col, bool right)
    {
        Assert.Equal(right, DestroyPlanner.RightSweepEndsLast(cols, col));
    }

    // Read just after the swap: the dragged piece on its new cell, the other on the dragged one's old cell.
    const string Bombs = """
        R Y G B P
        G B P R Y
        P R X @ B
        Y G B P R
        B B R Y G
        """;

    const string StripedPackage = """
        R Y  G  B P
        G B| P* R Y
        P @  Y  G B
        """;

    // The other package's block reaches the bottom row only through the colour bomb's cell.
    const string Packages = """
        R* G* B Y
        @  .  G B
        Y  B  R G
        """;

    public static TheoryData<string, string, SwapPair, string, string, string> Pairs => new()
    {
        { "a bomb takes a plain piece's colour", Bombs.Replace("X", "G"), SwapPair.ColourBombAndPiece, "3,2", "2,2",
            "bomb 3,2; colour 2 into NONE" },
        { "the bomb may be the other piece", Bombs.Replace("X", "G"), SwapPair.ColourBombAndPiece, "2,2", "3,2",
            "bomb 3,2; colour 2 into NONE" },
        { "a striped piece's colour turns striped", Bombs.Replace("X", "G|"), SwapPair.ColourBombAndStriped, "3,2", "2,2",
            "bomb 3,2; colour 2 into HORIZONTAL_STRIPPED" },
        { "a package's colour turns into packages", Bombs.Replace("X", "G*"), SwapPair.ColourBombAndPackage, "2,2", "3,2",
            "bomb 3,2; colour 2 into PACKAGE" },
        { "two bombs: the dragged one goes, the sweep starts from its column", Bombs.Replace("X", "@"), SwapPair.TwoColourBombs, "2,2", "3,2",
            "bomb 2,2; sweep 2" },
        { "two striped pieces: the other turns plain, the dragged one's row and column go", Bombs.Replace("X", "Y|").Replace("@", "G-"),
            SwapPair.TwoStriped, "2,2", "3,2", "plain 3,2; cross 2,2" },
        { "striped and package: the package's block turns striped in turn, bombs left out", StripedPackage, SwapPair.StripedAndPackage, "1,1", "2,1",
            "turns 1,0 H 2,0 V 3,0 H 1,1 V 2,1 H 3,1 V 2,2 H 3,2 V; packages 2,1" },
        { "two packages: the blocks around the other one's block, then both", Packages, SwapPair.TwoPackages, "1,0", "0,0",
            "goes 0,0 1,0 2,0 2,1 0,2 1,2; packages 1,0 0,0" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_special_pair_sets_off_its_effect(string why, string board, SwapPair pair, string dragged, string other, string effect)
    {
        _ = why;
        Assert.Equal(effect, Describe(DestroyPlanner.Pair(BoardModel.Parse(board), pair, At(dragged), At(other))));
    }

    [Fact]
    public void A_colour_bomb_beside_an_ingredient_does_nothing_and_stays()
    {
        var effect = DestroyPlanner.ColourBomb(new Cell(0, 0), new PieceState { Kind = ItemsTypes.INGREDIENT, Color = BoardModel.IngredientColor });
        Assert.Equal(SwapPair.None, effect.Pair);
        Assert.Equal("", Describe(effect));
    }

    static string Describe(PairEffect e)
    {
        var parts = new List<string>();
        if (e.Bomb is { } bomb) parts.Add($"bomb {bomb}");
        if (e.Colour >= 0) parts.Add($"colour {e.Colour} into {e.ColourInto}");
        if (e.SweepColumn >= 0) parts.Add($"sweep {e.SweepColumn}");
        if (e.Plain is { } plain) parts.Add($"plain {plain}");
        if (e.Cross is { } cross) parts.Add($"cross {cross}");
        if (e.Turns.Count > 0)
            parts.Add("turns " + string.Join(" ", e.Turns.Select(t => $"{t.Cell} {(t.Kind == ItemsTypes.HORIZONTAL_STRIPPED ? "H" : "V")}")));
        // A piece goes once, however often a block names it.
        if (e.Goes.Count > 0) parts.Add("goes " + Cells(e.Goes.Distinct()));
        if (e.Packages.Count > 0) parts.Add("packages " + Cells(e.Packages));
        return string.Join("; ", parts);
    }
}
