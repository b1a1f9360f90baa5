/*
 * Runs LevelChecker.Run over a temporary content folder and asserts on its exit code and printed
 * lines. A test first writes level, goal, map and advertising texts with Write, then calls Check,
 * which hands back the code and the non-empty lines. Level lines come first in number order, with
 * indented warnings beneath the level they concern, and the map and advertising lines follow. Code
 * 0 means good even when there are warnings, 1 means a problem was found, and 2 means the folder
 * holds no levels. The theories draw their cases from TheoryData properties built as variations on
 * the good texts.
 */
namespace Tilefall.Tests.Levels;

public sealed class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts with an
    /// empty folder and cannot see the files of another.
    /// </summary>
    readonly DirectoryInfo content = Directory.CreateTempSubdirectory("tilefall-levels-");

    /// <summary>
    /// Runs after each test case. The recursive delete removes links as links, so the one to
    /// /dev/zero made below is not followed.
    /// </summary>
    public void Dispose() => content.Delete(recursive: true);

    const string GoodLevel = "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 500/900/1300\n";
    /// <summary>
    /// Fits MODE 0, whose goal is SCORE. A level text switched to another mode needs a matching
    /// goal list, or the mismatch is reported as a problem of its own.
    /// </summary>
    const string GoodGoals = "SCORE count=500 icon=target_score\n";

    /// <summary>A first board row with a block in column <paramref name="k"/>, so levels that are otherwise alike do not share a board.</summary>
    static string Row(int k) => string.Join(' ', Enumerable.Range(0, 6).Select(c => c == k ? "20" : "10")) + "\n";

    /// <summary>
    /// Takes the path as a resource name, without ".txt", and replaces a text already there, so a
    /// test can rewrite one file and check again.
    /// </summary>
    void Write(string resourcePath, string text)
    {
        string path = Path.Combine(content.FullName, resourcePath + ".txt");
        // WriteAllText does not create folders, so the parent is made on first use;
        // CreateDirectory leaves an existing one as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    (int code, string[] lines) Check(string? dir = null)
    {
        var output = new StringWriter();
        int code = LevelChecker.Run(dir ?? content.FullName, output);
        // Dropping empty entries removes the piece after the final line end, so lines[^1] is the
        // last line printed and the indexes in the tests count non-empty lines.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Shipped_levels_are_all_good()
    {
        // Reads the content folder beside the test assembly instead of the temporary one, so the
        // levels have to be present in the build output.
        var (code, lines) = Check(Path.Combine(AppContext.BaseDirectory, "content"));

        Assert.True(code == 0, string.Join("\n", lines));
        // Leaves one line per level. Warnings need TrimStart because they are indented; a new kind
        // of summary line would have to be excluded here too, or the count of 100 would be off.
        var levelLines = lines.Where(l => !l.StartsWith("map", StringComparison.Ordinal) && !l.StartsWith("ads", StringComparison.Ordinal)
            && !l.TrimStart().StartsWith("warning: ", StringComparison.Ordinal)
            && !l.StartsWith("rewards", StringComparison.Ordinal)).ToArray();
        Assert.Equal(100, levelLines.Length);
        // The number is right-aligned in three characters, "  1" to "100", and int.Parse accepts
        // the leading blanks. Comparing the whole sequence also catches a wrong order, which the
        // count alone would let through.
        Assert.Equal(Enumerable.Range(1, 100), levelLines.Select(l => int.Parse(l[..3])));
        Assert.StartsWith("map  100 nodes", Assert.Single(lines, l => l.StartsWith("map", StringComparison.Ordinal)));
        Assert.StartsWith("rewards  1 gems a star", Assert.Single(lines, l => l.StartsWith("rewards", StringComparison.Ordinal)));
    }

    const string GoodLayout = "BOUNDS -4 -5 4 5\nPATH curved 3\nPOINT 0 0 -2\nPOINT 1 1 0\nPOINT 2 0 2\nLEVEL 1 0\nLEVEL 2 2\n";

    /// <summary>
    /// Pairs a spoiled layout with the start of the line it must produce. A mistake that sits on a
    /// line is named with its number, while something missing, such as BOUNDS or a node for level
    /// 2, is reported for the file as a whole. If GoodLayout changes, check that each Replace still
    /// finds its text; one that finds nothing would hand over a good layout.
    /// </summary>
    public static TheoryData<string, string> LayoutMistakes => new()
    {
        { GoodLayout.Replace("LEVEL 2 2", "LEVEL 2 7"), "map  Map/Layout.txt:7: LEVEL 2: point 7 is not on the path (points 0 to 2)" },
        { GoodLayout.Replace("LEVEL 2 2", "LEVEL 1 2"), "map  Map/Layout.txt:7: LEVEL 1 given twice (first on line 6)" },
        { GoodLayout.Replace("LEVEL 2 2", "LEVEL 2 0"), "map  Map/Layout.txt:7: LEVEL 2: point 0 already holds level 1" },
        { GoodLayout.Replace("LEVEL 2 2\n", ""), "map  Map/Layout.txt: level 2 has no node (add a LEVEL 2 line)" },
        { GoodLayout + "LEVEL 3 1\n", "map  Map/Layout.txt:8: LEVEL 3 has a node but there is no level 3 (Levels/3.txt)" },
        { GoodLayout.Replace("POINT 1 1 0", "POINT 1 1,5 0"), "map  Map/Layout.txt:4: POINT: \"1,5\" is not a number (number x y)" },
        { GoodLayout.Replace("POINT 2 0 2", "POINT 3 0 2"), "map  Map/Layout.txt:5: POINT 3: points are numbered in order from 0, this one should be 2" },
        { GoodLayout.Replace("POINT 1 1 0", "POINT 1 9 0"), "map  Map/Layout.txt:4: POINT 1 lies outside BOUNDS" },
        { GoodLayout.Replace("PATH curved 3", "PATH wiggly 3"), "map  Map/Layout.txt:2: PATH takes the kind (curved or straight)" },
        { GoodLayout + "NODE 3 1\n", "map  Map/Layout.txt:8: unknown line \"NODE\"" },
        { GoodLayout.Replace("BOUNDS -4 -5 4 5\n", ""), "map  Map/Layout.txt: no BOUNDS line" },
    };

    [Theory]
    [MemberData(nameof(LayoutMistakes))]
    public void Map_layout_mistakes_are_named_by_file_and_line(string layout, string problem)
    {
        // The layout places levels 1 and 2, so both must exist. Row(n) gives them different
        // boards.
        foreach (int n in new[] { 1, 2 })
        {
            Write($"Levels/{n}", GoodLevel + Row(n));
            Write($"Targets/Level{n}", GoodGoals);
        }
        Write("Map/Layout", layout);

        var (code, lines) = Check();

        Assert.Equal(1, code);
        Assert.StartsWith("  1  6x6", lines[0]);
        // Searches all lines instead of a fixed index, so a mistake may bring further messages
        // with it.
        Assert.True(lines.Any(l => l.StartsWith(problem, StringComparison.Ordinal)), string.Join("\n", lines));
    }

    [Fact]
    public void Broken_advertising_settings_fail_the_check_by_line()
    {
        Write("Levels/1", GoodLevel);
        Write("Targets/Level1", GoodGoals);
        Write("Ads", "RATE_EVERY 4\nAD Map Popup 3\n");

        var (code, lines) = Check();

        Assert.Equal(1, code);
        Assert.StartsWith("ads  Ads.txt, line 2: unknown advertisement kind 'Popup'", lines[^1]);

        // The waits before interstitials are read and said too, bad or good.
        Write("Ads", "AD Map OrbitInterstitial 3\n\nAD_GAP_MINUTES soon\n");
        (code, lines) = Check();
        Assert.Equal(1, code);
        Assert.StartsWith("ads  Ads.txt, line 3: AD_GAP_MINUTES must be a whole number", lines[^1]);
        Write("Ads", "AD Map OrbitInterstitial 3\nAD_FROM_LEVEL 12\nAD_GAP_MINUTES 8\n");
        (code, lines) = Check();
        // The same folder has no Map/Layout, so this also shows that a missing layout does not
        // fail the check.
        Assert.Equal(0, code);
        Assert.StartsWith("ads  1 schedule entries, none before level 12, at least 8 minutes apart, ", lines[^1]);
    }

    [Fact]
    public void A_good_layout_passes()
    {
        Write("Levels/1", GoodLevel);
        Write("Targets/Level1", GoodGoals);
        // The extra row keeps the board different from the plain one of level 1.
        Write("Levels/2", GoodLevel + Row(2));
        Write("Targets/Level2", GoodGoals);
        Write("Map/Layout", GoodLayout);

        var (code, lines) = Check();

        Assert.True(code == 0, string.Join("\n", lines));
        Assert.StartsWith("map  2 nodes on a path of 3 points (curved)", lines[^1]);
    }

    [Fact]
    public void A_broken_level_is_reported_by_file_and_line_and_the_others_still_listed()
    {
        Write("Levels/1", GoodLevel);
        Write("Targets/Level1", GoodGoals);
        Write("Levels/2", "MODE 0\nSIZE 2/2\n\n10 10\n10 4\n");
        Write("Targets/Level2", GoodGoals);
        Write("Levels/3", GoodLevel);
        Write("Targets/Level3", GoodGoals + "\nSCORE count=lots icon=target_score\n");
        Write("Levels/4", GoodLevel + Row(4));
        Write("Targets/Level4", GoodGoals);

        var (code, lines) = Check();

        Assert.Equal(1, code);
        Assert.StartsWith("  1  6x6  SCORE", lines[0]);
        Assert.Contains("36", lines[0]);
        Assert.Equal("  2  Levels/2.txt:5: piece \"4\" needs two digits: cell kind and obstacle", lines[1]);
        Assert.StartsWith("  3  Targets/Level3.txt:3: ", lines[2]); // a goal list is named by its line too
        // Level 3 has the same plain board as level 1, yet its error line is followed directly by
        // level 4 with no copy warning in between.
        Assert.StartsWith("  4  6x6  SCORE", lines[3]);
    }

    [Fact]
    public void A_hard_level_says_so_on_its_line_and_a_bad_or_repeated_flag_is_named_by_line()
    {
        Write("Levels/1", GoodLevel + "HARD\n");
        Write("Levels/2", GoodLevel + Row(2));
        Write("Levels/3", GoodLevel + "HARD please\n");
        Write("Levels/4", GoodLevel + "HARD\nHARD\n" + Row(4));
        foreach (int n in new[] { 1, 2, 3, 4 }) Write($"Targets/Level{n}", GoodGoals);

        var (code, lines) = Check();

        // The failure comes from level 3, whose flag has a value. A repeated flag is a warning,
        // and level 4 still counts as hard.
        Assert.Equal(1, code);
        Assert.EndsWith("  hard", lines[0]);
        Assert.DoesNotContain("hard", lines[1]);
        Assert.Equal("  3  Levels/3.txt:6: HARD takes no value, found \"please\" (write HARD alone on its line to mark the level hard)", lines[2]);
        Assert.EndsWith("  hard", lines[3]);
        Assert.Equal("warning: Levels/4.txt:7: HARD given twice", lines[4].Trim());
    }

    [Fact]
    public void A_level_that_places_special_pieces_lists_them_after_its_obstacles()
    {
        // "10|2" and "10|" are the two vertical pieces, with and without a colour; "10*" is the
        // package and "13@" the bomb. That last cell also carries obstacle 3, the one WIREBLOCK,
        // so a cell can count in both lists.
        Write("Levels/1", GoodLevel + "10|2 10* 13@ 10| 10 10\n");
        Write("Targets/Level1", GoodGoals);

        var (code, lines) = Check();

        Assert.Equal(0, code);
        Assert.EndsWith("obstacles: WIREBLOCK 1  pieces: VERTICAL_STRIPPED 2, PACKAGE 1, BOMB 1", lines[0]);
    }

    [Fact]
    public void A_folder_without_levels_is_its_own_failure()
    {
        // The folder exists but is empty, which must not pass as "no problems found".
        Assert.Equal(2, Check().code);
    }

    /// <summary>
    /// Level text, goal list and expected problem; a null goal list means that no file is written.
    /// Two cases need arithmetic: "20 50" makes 1 + 2 = 3 block layers against a goal of 2, and
    /// COLLECT ITEMS 2 means colour 1, since item N is colour N-1, while the goal's color=2 is item
    /// 3. With five colours the valid ones are 0 to 4, so color=5 is refused.
    /// </summary>
    public static TheoryData<string, string?, string> ContentMistakes => new()
    {
        { GoodLevel, null, "Targets/Level1.txt: goal list missing" },
        { GoodLevel.Replace("STARS 500/900/1300\n", ""), GoodGoals, "no STARS line" },
        { GoodLevel.Replace("900", "400"), GoodGoals, "STARS 500/400/1300 must be positive and increasing" },
        { GoodLevel.Replace("COLOR LIMIT 5", "COLOR LIMIT 7"), GoodGoals, "COLOR LIMIT 7 is outside 3 to 6" },
        { GoodLevel.Replace("MODE 0", "MODE 3"), "BLOCKS count=1 icon=b\n", "BLOCKS level without any block cell" },
        { GoodLevel.Replace("MODE 0", "MODE 3") + "20 50 10 10 10 10\n", "BLOCKS count=2 icon=b\n", "BLOCKS goal counts 2 but the board has 3 block layers" },
        { GoodLevel, "COLLECT color=1 count=5 icon=p\n", "COLLECT goal does not match MODE 0 (SCORE)" },
        { GoodLevel.Replace("MODE 0", "MODE 1") + "COLLECT COUNT 5\nCOLLECT ITEMS 6\n", "COLLECT color=5 count=5 icon=p\n", "COLLECT colour 5 is not among the level's 5 colours" },
        { GoodLevel.Replace("MODE 0", "MODE 1") + "COLLECT COUNT 5\nCOLLECT ITEMS 2\n", "COLLECT color=2 count=5 icon=p\n", "COLLECT ITEMS/COUNT (item 2 x5) do not match the COLLECT goals (item 3 x5" },
        { "COLLECT COUNT 2\nCOLLECT ITEMS 1\n" + GoodLevel.Replace("MODE 0", "MODE 2"), "INGREDIENT count=2 icon=i\n", "INGREDIENT level without ingredient targets" },
        { GoodLevel + "10 16 16 16 10 10\n", GoodGoals, "cell (2, 1) can never be refilled" },
        { GoodLevel + "41 14 10 10 10 10\n", GoodGoals, "cell (0, 0) \"41\": block digit 4 gives a plain cell" },
        { GoodLevel, "SCORE count=500 icon=a\nSCORE count=600 icon=a\n", "several goals show icon a" },
        { GoodLevel + "10 14| 10 10 10 10\n", GoodGoals, "Levels/1.txt:6: cell (1, 0) \"14|\": a special piece needs a cell a piece can stand on, not a solid block" },
        // Three rows: every cell stands within two of its column's exit, where no ingredient starts.
        { Ingredients.Replace("SIZE 6/6", "SIZE 6/3"), IngredientGoal, "no column lets ingredients reach the bottom" },
    };

    const string Ingredients = "MODE 2\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 500/900/1300\nCOLLECT COUNT 2\nCOLLECT ITEMS 1\n";
    const string IngredientGoal = "INGREDIENT count=2 icon=ingredient_1\n";

    public static TheoryData<string, string, string, string[]> BoardWarnings => new()
    {
        // The same board with other goals and limits, then one obstacle apart: only the first pair is a copy.
        { GoodLevel + "20 10 10 10 10 13\n", GoodLevel.Replace("LIMIT 0/20", "LIMIT 0/30").Replace("MODE 0", "MODE 3") + "20 10 10 10 10 13\n",
            "BLOCKS count=1 icon=b\n", ["Levels/2.txt:2: the same board and obstacles as level 1; give each level a board of its own"] },
        { GoodLevel + "20 10 10 10 10 13\n", GoodLevel + "20 10 10 10 10 14\n", GoodGoals, [] },
        { GoodLevel + "50 10 10 10 10 10\n", GoodLevel + "20 10 10 10 10 10\n", GoodGoals, [] },                                    // a double block is not a block
        { GoodLevel + "10|2 10 10 10 10 10\n", GoodLevel + "10 10 10 10 10 10\n", GoodGoals,
            ["Levels/2.txt:2: the same board and obstacles as level 1; give each level a board of its own"] }, // pieces are not the board
        // Column 0 has three cells, all within two of its exit (row 5, line 13); column 5 ends on a ledge over two holes.
        { GoodLevel + "10 10 10 10 10 10\n", Ingredients + "00 10 10 10 10 10\n00 10 10 10 10 10\n00 10 10 10 10 10\n10 10 10 10 10 10\n10 10 10 10 10 00\n10 10 10 10 10 00\n",
            IngredientGoal,
            [
                "Levels/2.txt:13: column 0: no cell more than 2 rows above its exit, so no ingredient starts there (one would leave after a move or none)",
                "Levels/2.txt:13: exit arrow under column 5 (they leave at (5, 3)) stands under a hole, where no ingredient leaves; let ingredient columns end on the last row",
            ] },
        { GoodLevel + "10 10 10 10 10 10\n", GoodLevel.Replace("MODE 0", "MODE 1") + "COLLECT COUNT 2\nCOLLECT ITEMS 1\n10 10 10 10 10 00\n10 10 10 10 10 00\n10 10 10 10 10 00\n10 10 10 10 10 10\n10 10 10 10 10 00\n10 10 10 10 10 00\n",
            "COLLECT color=0 count=2 icon=piece_0\n", [] },  // no ingredients, no arrows
    };

    [Theory]
    [MemberData(nameof(BoardWarnings))]
    public void Copied_boards_short_ingredient_columns_and_arrows_under_holes_are_warnings_naming_the_line(string first, string second, string goals, string[] expected)
    {
        Write("Levels/1", first);
        // Level 1 gets the score goal in all cases, so the first text has to stay a MODE 0 level.
        Write("Targets/Level1", GoodGoals);
        Write("Levels/2", second);
        Write("Targets/Level2", goals);

        var (code, lines) = Check();

        Assert.True(code == 0, string.Join("\n", lines));
        // Comparing the full list makes an unexpected extra warning fail as well as a missing one.
        Assert.Equal(expected, lines.Where(l => l.Contains("warning: ")).Select(l => l.Trim()["warning: ".Length..]));
    }

    [Theory]
    [MemberData(nameof(ContentMistakes))]
    public void Content_mistakes_that_parse_fine_are_reported(string level, string? goals, string problem)
    {
        Write("Levels/1", level);
        if (goals is not null) Write("Targets/Level1", goals);

        var (code, lines) = Check();

        Assert.Equal(1, code);
        // Single requires the problem to be the whole output: one line for the level, without
        // follow-up errors.
        Assert.Contains(problem, Assert.Single(lines));
    }

    [Fact]
    public void Files_that_cannot_be_read_are_reported_and_the_other_levels_still_checked()
    {
        foreach (int n in new[] { 1, 2, 3, 4 })
        {
            Write($"Levels/{n}", GoodLevel + Row(n));
            Write($"Targets/Level{n}", GoodGoals);
        }
        // The underscore keeps the name apart from System.IO.Path, which the body itself uses.
        string Path_(string resource) => Path.Combine(content.FullName, resource + ".txt");
        // CreateSymbolicLink fails if the path is taken, so the good file has to go first.
        File.Delete(Path_("Levels/2"));
        File.CreateSymbolicLink(Path_("Levels/2"), Path.Combine(content.FullName, "gone.txt"));
        File.Delete(Path_("Targets/Level3"));
        // This device yields bytes without end. The checker must refuse it by its kind, because
        // reading to the end would not return.
        File.CreateSymbolicLink(Path_("Targets/Level3"), "/dev/zero");
        // Write has not been used for the layout, so its folder does not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(Path_(MapLayout.ResourcePath))!);
        File.CreateSymbolicLink(Path_(MapLayout.ResourcePath), Path.Combine(content.FullName, "no-layout.txt"));

        var (code, lines) = Check();

        Assert.Equal(1, code);
        Assert.Equal(5, lines.Length);
        Assert.StartsWith($"map  {MapLayout.FileName}: cannot be read: a link to", lines[4]);
        Assert.StartsWith("  1  6x6", lines[0]);
        Assert.StartsWith("  2  Levels/2.txt: cannot be read: a link to", lines[1]);
        Assert.Equal("  3  Targets/Level3.txt: cannot be read: Level3.txt is a device, not a file", lines[2]);
        Assert.StartsWith("  4  6x6", lines[3]);
    }

    [Fact]
    public void Rows_of_the_wrong_length_and_tabs_in_rows_are_warnings_naming_the_line()
    {
        Write("Levels/1", GoodLevel + "10 10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10 10 10\n10 10\t10 10 10 10 10\n");
        Write("Targets/Level1", GoodGoals);

        var (code, lines) = Check();

        Assert.Equal(0, code);
        Assert.StartsWith("  1  6x6", lines[0]);
        Assert.Equal(
            [
                "warning: Levels/1.txt:7: board row 2 has 5 cells for 6 columns; the rest of the row stays plain",
                "warning: Levels/1.txt:8: board row 3 has 7 cells for 6 columns; the extra ones run into the next row",
                "warning: Levels/1.txt:9: a tab in a board row does not separate cells; the cells around it read as one",
            ],
            lines[1..].Select(l => l.Trim()));
    }

    [Theory]
    [InlineData("MODE ", "\r\0")]          // a huge value with control characters in MODE
    [InlineData("SIZE 6/6\n10 ", "\0\u001b[2J")] // ... in a board cell
    public void A_bad_value_is_quoted_as_a_short_excerpt_with_control_characters_escaped(string before, string nasty)
    {
        // The bad value comes before GoodLevel, so reading stops there and the huge text has to be
        // quoted in the message.
        Write("Levels/1", before + nasty + new string('x', 200_000) + "\n" + GoodLevel);
        Write("Targets/Level1", "SCORE\u0007" + new string('y', 100_000) + " count=5\n");
        Write("Levels/2", GoodLevel);
        // Level 2 itself is good, so its goal list is what gets quoted; this covers the second
        // reader.
        Write("Targets/Level2", "\u0000" + new string('z', 100_000) + " count=5\n");

        var output = new StringWriter();
        LevelChecker.Run(content.FullName, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Contains(lines, l => l.StartsWith("  1  Levels/1.txt:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("  2  Targets/Level2.txt:1:", StringComparison.Ordinal));
        // The failure message is cut to 200 characters as well, or a failing run would print the
        // huge line.
        Assert.All(lines, l => Assert.True(l.Length < 200, $"{l.Length} characters: {l[..Math.Min(200, l.Length)]}"));
        Assert.All(lines, l => Assert.DoesNotContain(l, char.IsControl));
    }

    [Fact]
    public void Gaps_in_the_numbering_are_reported_once_each_however_long()
    {
        // Row gets its own small number, since it marks a column from 0 to 5. Row(int.MaxValue)
        // would mark none and give a plain board.
        foreach (var (n, k) in new[] { (1, 0), (3, 1), (int.MaxValue, 2) })
        {
            Write($"Levels/{n}", GoodLevel + Row(k));
            Write($"Targets/Level{n}", GoodGoals);
        }

        var (code, lines) = Check();

        Assert.Equal(1, code);
        // Levels 1, 3 and 2147483647 plus one line for each of the two gaps. Reporting the second
        // gap number by number would take about two billion lines.
        Assert.Equal(5, lines.Length);
        Assert.Equal("  2  Levels/2.txt: missing (the levels run to 2147483647)", lines[1]);
        Assert.Equal("  4  Levels/4.txt to Levels/2147483646.txt: missing (the levels run to 2147483647)", lines[3]);
        // A ten-digit number outgrows the three-character column, so no blanks precede it.
        Assert.StartsWith("2147483647  6x6", lines[4]);
    }
}
