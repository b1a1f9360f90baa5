/*
 * Checks the editable level: texts taken in by EditedLevel.Read come back unchanged from LevelText
 * and GoalsText, edits give texts that LevelChecker accepts, and a refused edit leaves both texts
 * as they were. The tests start from EditedLevel.New or from a text, apply edits, then compare
 * what is written. The value setters return null when they succeed and a message when they refuse,
 * while Paint answers with a bool.
 */
using Tilefall.Editor;

namespace Tilefall.Tests.Editor;

public class EditedLevelTests
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Every_shipped_level_reads_and_writes_back_to_the_same_bytes()
    {
        var source = new LevelSource(Shipped);
        var numbers = source.LevelNumbers();
        Assert.NotEmpty(numbers);
        foreach (int n in numbers)
        {
            string level = source.ReadText(LevelSource.LevelPath(n))!, goals = source.ReadText(LevelSource.TargetsPath(n))!;
            var edit = EditedLevel.Read(level, goals);
            Assert.Equal(level, edit.LevelText());
            Assert.Equal(goals, edit.GoalsText());
            // Through the editor's own history too: a state stepped back to is the level as it was read.
            var copy = edit.Copy();
            Assert.Equal(level, copy.LevelText());
        }
    }

    [Fact]
    public void Placed_pieces_and_their_colours_are_written_back_as_read()
    {
        const string level = "MODE 0\nSIZE 4/2\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\n10|3 10- 20@ 13*1\n10 10 50|5 10\n";
        var edit = EditedLevel.Read(level, "SCORE count=100 icon=target_score\n");

        Assert.Equal(level, edit.LevelText());
        // A piece's colour is written one higher than it is stored, so the 3 in 10|3 reads back as
        // colour 2.
        Assert.Equal((ItemsTypes.VERTICAL_STRIPPED, 2), (edit.Cell(0, 0).piece, edit.Cell(0, 0).pieceColor));
    }

    [Fact]
    public void A_level_built_from_every_brush_mode_and_goal_is_one_check_levels_accepts()
    {
        var edit = EditedLevel.New();
        Assert.Empty(Check(edit));
        // col moves on only when a brush is painted, so the two brushes left out leave no gap in
        // the row.
        int col = 0;
        foreach (var brush in Brush.All)
            if (brush != Brush.Hole && brush != Brush.Undestroyable) edit.Paint(col++, 8, brush);
        edit.Paint(0, 0, Brush.Hole);
        edit.Paint(8, 0, Brush.Undestroyable); // top corner: nothing under it is cut off from the refill
        // COLLECT comes first and last, so the mode is entered from a new level and again from
        // another mode. Ending there also makes goal 1 a collect goal for the SetGoalKind call
        // below, as the score goal stays at index 0.
        foreach (var mode in new[] { Target.COLLECT, Target.INGREDIENT, Target.BLOCKS, Target.SCORE, Target.COLLECT })
        {
            edit.SetMode(mode);
            edit.AddGoal(mode);
            edit.AddGoal(Target.SCORE);
            Assert.Empty(Check(edit));
        }
        Assert.Null(edit.SetGoalKind(1, 4));
        Assert.Null(edit.SetGoalCount(0, 31));
        // Going down to 6 columns and 7 rows cuts off the brushes painted in row 8 and the block
        // at column 8, so the texts checked next describe a board that lost painted cells.
        Assert.Null(edit.Resize(6, 7));
        Assert.Null(edit.SetLimit(LIMIT.TIME, 90));
        Assert.Empty(Check(edit));
        var back = EditedLevel.Read(edit.LevelText(), edit.GoalsText());
        Assert.Equal(edit.LevelText(), back.LevelText());
        Assert.Equal(edit.GoalsText(), back.GoalsText());
    }

    /// <summary>
    /// Hands both texts to the checker as level 1 and returns the problems it lists; an empty list
    /// means the level is accepted.
    /// </summary>
    static List<string> Check(EditedLevel e) => LevelChecker.CheckTexts(1, e.LevelText(), e.GoalsText(), [], out _);

    /// <summary>
    /// The first text chooses the edit in the switch of the test below, which throws on a name it
    /// doesn't know. The second is a fragment the refusal must contain.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "limit 0", "the limit must be at least 1" },
        { "2 colours", "outside 3 to 6" },
        { "7 colours", "outside 3 to 6" },
        { "stars not rising", "must be positive and rising" },
        { "board 10 wide", "1 to 9 cells" },
        { "goal count 0", "at least 1" },
        { "colour a goal collects", "a goal collects colour 4" },
        { "third collect goal", "at most 2 COLLECT goals" },
        { "only collect goal", "needs a COLLECT goal" },
        { "blocks goal by hand", "block layers; paint blocks to change it" },
        { "collect goal on a score level", "takes SCORE goals" },
        { "two goals, one colour", "another goal collects colour 4" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_value_the_format_refuses_is_refused_and_changes_nothing(string what, string problem)
    {
        var edit = EditedLevel.New();
        // These cases need two collect goals. SetMode brings the first and AddGoal the second,
        // which is why one more is refused as a third. Goal 1 then collects colour 4, the last of
        // the five colours 0 to 4, so lowering the colour count to 4 would leave it without its
        // colour.
        if (what is "colour a goal collects" or "third collect goal" or "only collect goal" or "two goals, one colour")
        {
            edit.SetMode(Target.COLLECT);
            edit.AddGoal(Target.COLLECT);
            Assert.Null(edit.SetGoalKind(1, 4));
        }
        // Takes the second collect goal away first, so that the removal under test is aimed at the
        // last one left.
        if (what == "only collect goal") Assert.Null(edit.RemoveGoal(edit.Goals.FindLastIndex(g => g.type == Target.COLLECT)));
        if (what == "blocks goal by hand") edit.SetMode(Target.BLOCKS);
        // Taken after the set-up, so the comparison at the end covers nothing but the refused
        // edit.
        string before = edit.LevelText() + edit.GoalsText();
        int collect = edit.Goals.FindIndex(g => g.type == Target.COLLECT);
        // SetStar counts from 0, so index 1 is the second star; giving it the first star's value
        // shows that equal stars are refused as well as falling ones. For two goals of one colour,
        // collect + 1 is the second collect goal, and it is offered the colour 4 that the first
        // already has.
        string? refused = what switch
        {
            "limit 0" => edit.SetLimit(LIMIT.MOVES, 0),
            "2 colours" => edit.SetColours(2),
            "7 colours" => edit.SetColours(7),
            "stars not rising" => edit.SetStar(1, edit.Level.star1),
            "board 10 wide" => edit.Resize(10, 9),
            "goal count 0" => edit.SetGoalCount(0, 0),
            "colour a goal collects" => edit.SetColours(4),
            "third collect goal" => edit.AddGoal(Target.COLLECT),
            "only collect goal" => edit.RemoveGoal(collect),
            "blocks goal by hand" => edit.SetGoalCount(edit.Goals.FindIndex(g => g.type == Target.BLOCKS), 5),
            "collect goal on a score level" => edit.AddGoal(Target.COLLECT),
            "two goals, one colour" => edit.SetGoalKind(collect + 1, edit.Goals[collect].color),
            _ => throw new ArgumentException(what),
        };
        // An accepted edit would return null, which fails here too, so this line proves both the
        // refusal and its reason.
        Assert.Contains(problem, refused);
        Assert.Equal(before, edit.LevelText() + edit.GoalsText());
    }

    [Theory]
    [InlineData("10", "3", "13")]  // wire on a plain cell
    [InlineData("50", "3", "53")]  // wire on a double block keeps both layers
    [InlineData("00", "4", "14")]  // an obstacle on a hole makes a cell under it
    [InlineData("23", "5", "53")]  // a cell kind keeps the obstacle on it
    [InlineData("53", "0", "00")]  // a hole takes no obstacle
    [InlineData("53", "1", "10")]  // the plain cell (right-click) clears everything
    [InlineData("16", "2", "26")]
    public void Brushes_write_the_digits_the_format_reads(string cell, string brushDigit, string expected)
    {
        // The first digit of a cell is its block and the second the obstacle on it, both numbers
        // of SquareTypes. Subtracting '0' turns the character into that number. Single needs
        // exactly one brush in Brush.Cells for each digit and throws otherwise. Brush 3 on "50"
        // leaves the 5 and sets the second digit, giving "53".
        var brush = Brush.Cells.Single(b => (int)b.Kind == brushDigit[0] - '0');
        var (block, obstacle) = brush.Apply((SquareTypes)(cell[0] - '0'), (SquareTypes)(cell[1] - '0'));
        Assert.Equal(expected, $"{(int)block}{(int)obstacle}");
    }

    [Fact]
    public void Collect_settings_and_the_blocks_goal_follow_the_goals_and_the_board()
    {
        var edit = EditedLevel.New();
        edit.SetMode(Target.COLLECT);
        edit.AddGoal(Target.COLLECT);
        // The score goal stays first; the collect goals follow it.
        Assert.Null(edit.SetGoalKind(2, 3));
        Assert.Null(edit.SetGoalCount(2, 12));
        // Each list has one entry for each collect goal, in goal order. 15 and 1 belong to goal 1,
        // left as it was made; 12 and 4 belong to goal 2, whose colour 3 is written as 4.
        Assert.Contains("COLLECT COUNT 15/12\nCOLLECT ITEMS 1/4\n", edit.LevelText());
        edit.SetMode(Target.BLOCKS);
        Assert.DoesNotContain("COLLECT", edit.LevelText());
        edit.Paint(0, 0, Brush.DoubleBlock);
        edit.Paint(1, 0, Brush.Block);
        // The goal counts layers, not cells: two for the double block and one for the block make
        // 3, with no call to SetGoalCount.
        Assert.Contains("BLOCKS count=3 icon=target_blocks", edit.GoalsText());
        Assert.Empty(Check(edit));
    }

    [Fact]
    public void Special_pieces_and_the_hard_flag_are_saved_as_the_format_writes_them_and_read_back()
    {
        var edit = EditedLevel.New();
        Assert.True(edit.Paint(0, 0, Brush.Vertical, 2));
        Assert.True(edit.Paint(2, 0, Brush.Horizontal));        // colour left to the draw at the start
        edit.Paint(3, 0, Brush.Block);
        Assert.True(edit.Paint(3, 0, Brush.ColourBomb, 4));     // a colour bomb takes no colour
        edit.Paint(5, 0, Brush.Wire);
        Assert.True(edit.Paint(5, 0, Brush.Package, 0));
        edit.Paint(6, 0, Brush.DoubleBlock);
        Assert.True(edit.Paint(6, 0, Brush.Package));
        edit.SetHard(true);
        string text = edit.LevelText();
        Assert.Contains("STARS 1000/2000/3000\nHARD\n", text);
        // The text is cut at its first cell so that StartsWith sees the whole top row of nine.
        // 13*1 is a package of colour 0 on wire, and 50* is a package on a double block with no
        // colour chosen.
        Assert.StartsWith("10|3 10 10- 20@ 10 13*1 50* 10 10\n", text[text.IndexOf("10|", StringComparison.Ordinal)..]);
        Assert.Empty(Check(edit));
        var back = EditedLevel.Read(text, edit.GoalsText());
        Assert.Equal(text, back.LevelText());
        Assert.True(back.Level.hard);
        Assert.Equal((ItemsTypes.BOMB, -1), (back.Cell(3, 0).piece, back.Cell(3, 0).pieceColor));
        back.SetHard(false);
        Assert.DoesNotContain("HARD", back.LevelText());

        // A cell painted into one no piece stands on loses its piece; clearing takes it too.
        edit.Paint(0, 0, Brush.Solid);
        Assert.Equal(ItemsTypes.NONE, edit.Cell(0, 0).piece);
        // Cell (2, 0) held 10- and goes back to 10, while the colour bomb beside it, 20@, has to
        // stay.
        Assert.True(edit.Clear(2, 0));
        Assert.StartsWith("14 10 10 20@", edit.LevelText()[edit.LevelText().IndexOf("14 ", StringComparison.Ordinal)..]);
        Assert.Empty(Check(edit));
    }

    /// <summary>
    /// Each case gives the cell's two digits, the piece to try on it, and a fragment of the
    /// expected reason.
    /// </summary>
    public static TheoryData<string, string, string> PieceRefusals => new()
    {
        { "00", "vertical", "not a hole" },
        { "14", "package", "not a solid block" },
        { "56", "horizontal", "not an indestructible block" },
        { "27", "bomb", "not a thriving block" },
        { "10", "colour 5", "colour 5 is not among the level's 5 colours" },
    };

    [Theory, MemberData(nameof(PieceRefusals))]
    public void A_special_piece_is_refused_where_the_format_refuses_it(string cell, string what, string problem)
    {
        var edit = EditedLevel.New();
        // The cell is built in two strokes, block first and obstacle second. IsObstacle keeps each
        // digit to its own group of brushes, and a second digit of 0 means there is no obstacle to
        // paint.
        edit.Paint(4, 4, Brush.Cells.Single(b => (int)b.Kind == cell[0] - '0' && !b.IsObstacle));
        if (cell[1] != '0') edit.Paint(4, 4, Brush.Cells.Single(b => (int)b.Kind == cell[1] - '0' && b.IsObstacle));
        // A colour of -1 means none chosen. The last branch serves the "colour 5" case: five
        // colours are numbered 0 to 4, so 5 is the first number outside them.
        var (brush, colour) = what switch
        {
            "vertical" => (Brush.Vertical, 0),
            "package" => (Brush.Package, -1),
            "horizontal" => (Brush.Horizontal, 1),
            "bomb" => (Brush.ColourBomb, -1),
            _ => (Brush.Package, 5),
        };
        string before = edit.LevelText();
        // Paint only answers false, so the reason has to be asked of PieceProblem with the same
        // arguments.
        Assert.Contains(problem, edit.PieceProblem(4, 4, brush, colour));
        Assert.False(edit.Paint(4, 4, brush, colour));
        Assert.Equal(before, edit.LevelText());
    }

    [Fact]
    public void Colours_a_placed_piece_has_stay_and_a_resize_keeps_the_pieces()
    {
        var edit = EditedLevel.New();
        Assert.True(edit.Paint(1, 1, Brush.Package, 4));
        // Four colours would be 0 to 3, which leaves out the 4 of the package just placed; the
        // limit therefore stays at 5.
        Assert.Contains("a placed piece has colour 4", edit.SetColours(4));
        Assert.Equal(5, edit.Level.colorLimit);
        Assert.Null(edit.Resize(3, 3));
        Assert.Equal((ItemsTypes.PACKAGE, 4), (edit.Cell(1, 1).piece, edit.Cell(1, 1).pieceColor));
    }
}
