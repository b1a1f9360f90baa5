/*
 * Feeds small level texts to LevelText.Apply and checks the LevelDefinition it fills, or the
 * LevelFormatException it throws. Apply writes into a definition that already exists, and keywords
 * missing from the text keep the values found there, so several tests load two texts into one
 * object. Load wraps that call, Digits reads back one cell, and Snapshot joins many fields into a
 * string for whole comparisons. Board rows are written cell by cell in reading order, which
 * explains the tests on rows that are too long.
 */
namespace Tilefall.Tests.Levels;

public class LevelTextTests
{
    static LevelDefinition Load(string text, LevelDefinition? into = null)
    {
        // Without a definition the text is read into a fresh one; passing the previous one shows
        // what carries over between levels.
        into ??= new LevelDefinition();
        LevelText.Apply(text, into, "test.txt");
        return into;
    }

    /// <summary>
    /// Joins the numeric values of the two enums, which gives back the two digits as the text wrote
    /// them: "13" is kind 1 with obstacle 3.
    /// </summary>
    static string Digits(LevelDefinition level, int col, int row)
    {
        var cell = level.GetCell(col, row);
        return $"{(int)cell.block}{(int)cell.obstacle}";
    }

    /// <summary>Every field the loader writes, so two loads can be compared as a whole.</summary>
    static string Snapshot(LevelDefinition l) =>
        $"{l.target} {l.maxCols}x{l.maxRows} {l.limitType} {l.Limit} {l.colorLimit} {l.star1}/{l.star2}/{l.star3} " +
        $"{string.Join(",", l.ingrCountTarget)} {string.Join(",", l.collectItems)} {string.Join(",", l.ingrTarget)} " +
        string.Join(" ", l.levelSquaresFile.Select(c => $"{(int)c.block}{(int)c.obstacle}"));

    /// <summary>
    /// Seven columns and eight rows, of which two are given. No line break follows the last row,
    /// because a raw string ends before its closing quotes.
    /// </summary>
    const string Example = """
        MODE 1
        SIZE 7/8
        LIMIT 0/25
        COLOR LIMIT 5
        STARS 3000/6000/9000
        COLLECT COUNT 20/15
        COLLECT ITEMS 1/4
        00 10 10 20 10 10 00
        10 10 13 10 10 10 10
        """;

    [Fact]
    public void Reads_every_keyword_and_leaves_rows_not_given_plain()
    {
        var level = Load(Example);

        Assert.Equal((Target.COLLECT, 7, 8, LIMIT.MOVES, 25, 5),
            (level.target, level.maxCols, level.maxRows, level.limitType, level.Limit, level.colorLimit));
        Assert.Equal((3000, 6000, 9000), (level.star1, level.star2, level.star3));
        Assert.Equal([20, 15], level.ingrCountTarget);
        Assert.Equal([CollectItems.Item1, CollectItems.Item4], level.collectItems);
        // 7 x 8 = 56 cells exist although the text gives 14.
        Assert.Equal(56, level.levelSquaresFile.Length);
        Assert.Equal("00", Digits(level, 0, 0));
        Assert.Equal("20", Digits(level, 3, 0));
        Assert.Equal("13", Digits(level, 2, 1));
        // Cells are stored row by row, so skipping 14 passes the two given rows and leaves the 42
        // that must be plain.
        Assert.All(level.levelSquaresFile.Skip(14), c => Assert.Equal((SquareTypes.EMPTY, SquareTypes.NONE), (c.block, c.obstacle)));
    }

    /// <summary>
    /// The first number is the columns. An empty part between slashes is ignored, and blanks, tabs
    /// and a carriage return around the value are trimmed.
    /// </summary>
    [Theory]
    [InlineData("SIZE 8/9", 8, 9)]
    [InlineData("SIZE 9//9", 9, 9)]
    [InlineData("SIZE  6/7\t\r", 6, 7)]
    public void Size_gives_columns_then_rows(string line, int cols, int rows)
    {
        var level = Load(line);

        Assert.Equal((cols, rows), (level.maxCols, level.maxRows));
        Assert.Equal(cols * rows, level.levelSquaresFile.Length);
    }

    [Fact]
    public void Windows_line_ends_read_like_plain_ones()
    {
        // An empty line and a line of blanks are where a stray carriage return would turn into a board piece.
        string withBlankLines = Example.Replace("LIMIT 0/25", "\nLIMIT 0/25", StringComparison.Ordinal) + " \n";

        Assert.Equal(Snapshot(Load(withBlankLines)), Snapshot(Load(withBlankLines.ReplaceLineEndings("\r\n"))));
    }

    [Fact]
    public void Board_row_takes_kind_and_obstacle_digits()
    {
        var level = Load("SIZE 3/1\n13 00 21");

        Assert.Equal(["13", "00", "21"], new[] { Digits(level, 0, 0), Digits(level, 1, 0), Digits(level, 2, 0) });
        // A cell without a special piece is marked by NONE and colour -1; 0 would not do, as it is
        // a real colour.
        Assert.All(level.levelSquaresFile, c => Assert.Equal((ItemsTypes.NONE, -1), (c.piece, c.pieceColor)));
    }

    /// <summary>
    /// The digit after the sign counts colours from 1 and the stored value from 0, so "10|3" gives
    /// 2. Without a digit the colour is -1.
    /// </summary>
    [Theory]
    [InlineData("10|3", "10", ItemsTypes.VERTICAL_STRIPPED, 2)]
    [InlineData("23-", "23", ItemsTypes.HORIZONTAL_STRIPPED, -1)]   // under a wire, colour drawn at the start
    [InlineData("50*6", "50", ItemsTypes.PACKAGE, 5)]
    [InlineData("20@", "20", ItemsTypes.BOMB, -1)]
    [InlineData("40|1", "40", ItemsTypes.VERTICAL_STRIPPED, 0)]    // digit 4 first gives a plain cell, which holds a piece
    public void A_cell_may_start_with_a_special_piece_and_its_colour(string cell, string digits, ItemsTypes piece, int colour)
    {
        // Six colours are allowed because one case uses colour 6, which a lower limit would
        // refuse.
        var level = Load($"COLOR LIMIT 6\nSIZE 2/1\n10 {cell}");

        Assert.Equal((digits, piece, colour), (Digits(level, 1, 0), level.GetCell(1, 0).piece, level.GetCell(1, 0).pieceColor));
        Assert.Equal(ItemsTypes.NONE, level.GetCell(0, 0).piece);
    }

    [Fact]
    public void A_row_running_on_into_the_next_leaves_no_special_piece_behind_where_that_row_writes_plain_cells()
    {
        // The third cell of the first row lands at (0, 1), where the second row then writes a
        // plain "10". Colours are judged on the finished board, so the overwritten 6 does not
        // count.
        var level = Load("COLOR LIMIT 5\nSIZE 2/2\n10 10 10|6\n10");

        Assert.Equal(ItemsTypes.NONE, level.GetCell(0, 1).piece); // and its colour 6, beyond the five, is no error
    }

    [Theory]
    [InlineData(Target.COLLECT, "Item2,Item1", "None,None")]
    [InlineData(Target.INGREDIENT, "None,None", "Ingredient2,Ingredient1")]
    [InlineData(Target.SCORE, "None,None", "None,None")]
    public void Collect_items_go_where_the_goal_kind_known_at_that_line_sends_them(Target previous, string collect, string ingredients)
    {
        // The line stands before MODE 1, so the previous level's goal kind decides.
        var level = new LevelDefinition { target = previous };

        // SIZE is there because a text without it is refused. The final goal kind is COLLECT in
        // all three cases, so the difference can come from the order of lines alone.
        Load("COLLECT ITEMS 2/1\nMODE 1\nSIZE 1/1", level);

        Assert.Equal(Target.COLLECT, level.target);
        Assert.Equal(collect, string.Join(",", level.collectItems));
        Assert.Equal(ingredients, string.Join(",", level.ingrTarget));
    }

    [Fact]
    public void Collect_items_under_blocks_mode_change_nothing()
    {
        var level = Load("MODE 3\nSIZE 1/1\nCOLLECT ITEMS 2/3");

        // Both lists hold two entries, and neither takes the items when the goal is blocks.
        Assert.Equal([CollectItems.None, CollectItems.None], level.collectItems);
        Assert.Equal([Ingredients.None, Ingredients.None], level.ingrTarget);
    }

    [Fact]
    public void Keywords_left_out_keep_the_previous_level_values()
    {
        var level = new LevelDefinition();
        // Apply returns the keywords found in this text. That is how a caller can tell values the
        // text gave from values left by the level before, which the definition itself does not
        // show.
        var fifth = LevelText.Apply("MODE 2\nSIZE 5/5\nLIMIT 1/60\nCOLOR LIMIT 4\nSTARS 100/200/300", level, "Levels/5.txt");
        var sixth = LevelText.Apply("SIZE 6/6\nLIMIT 0/20", level, "Levels/6.txt");

        Assert.True(fifth.HasFlag(LevelKeywords.Stars));
        Assert.False(sixth.HasFlag(LevelKeywords.Stars));
        Assert.Equal((100, 200, 300), (level.star1, level.star2, level.star3));
        Assert.Equal((Target.INGREDIENT, 4), (level.target, level.colorLimit));
        Assert.Equal((LIMIT.MOVES, 20, 6), (level.limitType, level.Limit, level.maxCols));
    }

    [Fact]
    public void Extra_pieces_spill_into_the_next_row_until_that_row_overwrites_them()
    {
        // The two extra cells fall on (0, 1) and (1, 1). The next row starts again at column 0 and
        // replaces the first of them; the second stays, and (2, 1) remains plain.
        var level = Load("SIZE 3/3\n20 20 20 50 50\n13");

        Assert.Equal("13", Digits(level, 0, 1));
        Assert.Equal("50", Digits(level, 1, 1));
        Assert.Equal("10", Digits(level, 2, 1));
    }

    [Fact]
    public void A_later_size_discards_the_rows_read_but_the_row_count_goes_on()
    {
        // The second SIZE clears the cells, but the next row is still the second one, so it fills
        // row 1 and leaves row 0 plain.
        var level = Load("SIZE 3/3\n20 20 20\nSIZE 3/3\n50 50 50");

        Assert.Equal(["10", "50"], new[] { Digits(level, 0, 0), Digits(level, 0, 1) });
    }

    [Fact]
    public void A_malformed_text_changes_nothing()
    {
        var level = Load("MODE 1\nSIZE 4/4\nSTARS 1/2/3");
        string before = Snapshot(level);

        // MODE, SIZE and STARS are valid and come before the error, a fifth cell on a 2x2 board.
        // Writing them as they are read would leave the level half changed.
        Assert.Throws<LevelFormatException>(() => Load("MODE 3\nSIZE 2/2\nSTARS 7/8/9\n10 10 10 10 10", level));
        Assert.Equal(before, Snapshot(level));
    }

    [Theory]
    [InlineData("SIZE 2/1\n10 10 10", 2, "piece 3 lies beyond the last cell of the 2x1 board")]
    [InlineData("SIZE 2/1\n10 10\n10", 3, "board row 2 is beyond the 1 rows")]
    [InlineData("MODE 1\nSIZE 1/1\nCOLLECT COUNT 1/2/3", 3, "COLLECT COUNT takes 1 or 2 values separated by '/', found 3")]
    [InlineData("MODE 1\nSIZE 1/1\nCOLLECT ITEMS 1/2/3", 3, "COLLECT ITEMS takes 1 or 2 values")]
    [InlineData("SIZE 2/1\n10 1", 2, "piece \"1\" needs two digits")]
    [InlineData("MODE 0\n\n10 10\nSIZE 2/1", 3, "board row before the SIZE line")]
    [InlineData("MODE 0\r\n\r\n   \r\nSIZE 2/1", 3, "a line of blanks counts as a board row")]
    [InlineData("MODE 0\nLIMIT 0/5\n", 2, "no SIZE line")]
    [InlineData("", 1, "no SIZE line")]
    [InlineData("SIZE 9/x", 1, "\"x\" in SIZE is not an integer")]
    [InlineData("SIZE 1/1\nMODE one", 2, "\"one\" in MODE is not an integer")]
    [InlineData("SIZE 1/1\nSTARS 1/2/3.5", 2, "\"3.5\" in STARS is not an integer")]
    [InlineData("SIZE 1/1\nLIMIT 25", 2, "LIMIT takes 2 values")]
    [InlineData("SIZE 10/9", 1, "larger than the 9x9 board")]
    [InlineData("SIZE 0/9", 1, "at least one column and one row")]
    [InlineData("SIZE 1/1\n81", 2, "'8' in piece \"81\" is not a cell digit (0 to 7)")]
    [InlineData("SIZE 1/1\n1x", 2, "'x' in piece \"1x\"")]
    [InlineData("SIZE 1/1\nHARD yes", 2, "HARD takes no value, found \"yes\"")]
    [InlineData("SIZE 3/2\n10 10 10\n10 219", 3, "cell (1, 1) \"219\": '9' after the two digits is not a special piece (| vertical striped, - horizontal striped, * package, @ colour bomb)")]
    [InlineData("SIZE 2/1\n00| 10", 2, "cell (0, 0) \"00|\": a special piece needs a cell a piece can stand on, not a hole")]
    [InlineData("SIZE 2/1\n10 14*", 2, "cell (1, 0) \"14*\": a special piece needs a cell a piece can stand on, not a solid block")]
    [InlineData("SIZE 2/1\n16@ 10", 2, "not an indestructible block")]
    [InlineData("SIZE 2/1\n10 57-", 2, "not a thriving block")]
    [InlineData("SIZE 1/1\n10@2", 2, "cell (0, 0) \"10@2\": a colour bomb has no colour of its own, so it takes no colour digit")]
    [InlineData("SIZE 1/1\n10|7", 2, "cell (0, 0) \"10|7\": '7' is not a colour (1 to 6, item N is colour N-1)")]
    [InlineData("SIZE 1/1\n10|0", 2, "'0' is not a colour")]
    [InlineData("SIZE 1/1\n10*12", 2, "cell (0, 0) \"10*12\": a cell is two digits, a special piece and at most one colour digit")]
    [InlineData("COLOR LIMIT 4\nSIZE 2/2\n10 10\n10 10*5", 4, "cell (1, 1) \"10*5\": colour 5 is not among the level's 4 colours (1 to 4)")]
    [InlineData("SIZE 2/2\n10 10\n10 10|6\nCOLOR LIMIT 3", 3, "colour 6 is not among the level's 3 colours")] // the colours may come after the board
    public void Malformed_texts_name_the_line_and_the_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelText.Apply(text, new LevelDefinition(), "Levels/4.txt"));

        Assert.Equal(("Levels/4.txt", line), (e.SourceName, e.LineNumber));
        Assert.Contains(problem, e.Problem);
        // Problem holds the text without the place; Message puts the source name and line in
        // front.
        Assert.Equal($"Levels/4.txt:{line}: {e.Problem}", e.Message);
    }

    [Fact]
    public void Hard_is_the_texts_own_and_never_carried_over_from_the_level_before()
    {
        const string Plain = "MODE 0\nSIZE 2/2\nLIMIT 0/9\nCOLOR LIMIT 4\nSTARS 1/2/3\n";
        var level = Load(Plain + "HARD\n");
        Assert.True(level.hard);
        // Snapshot does not include the hard flag, so the two loads compare equal unless HARD
        // disturbs another field.
        Assert.Equal(Snapshot(Load(Plain)), Snapshot(level));  // nothing else changes with it

        // The definition still has hard set from the first load. Unlike the other keywords, a
        // missing HARD resets it.
        Assert.False(Load(Plain, level).hard);
        Assert.True(Load("HARD \r\n" + Plain).hard);          // anywhere in the text, trailing blanks and all
    }
}
