namespace Tilefall;

/// <summary>
/// The check-levels command: reads every level text and goal list of a content folder, prints one line per level
/// and catches the content mistakes that parse fine but spoil a level.
/// </summary>
public static partial class LevelChecker
{
    /// <returns>0 when every level is good, 1 when one is not, 2 when the folder holds no levels.</returns>
    public static int Run(string? dir, TextWriter output)
    {
        var source = new LevelSource(dir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        IReadOnlyList<int> numbers;
        try { numbers = source.LevelNumbers(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot list {Path.Combine(source.ContentRoot, "Levels")}: {LevelFormatException.Excerpt(e.Message, 120)}");
            return 2;
        }
        if (numbers.Count == 0)
        {
            output.WriteLine($"no levels in {Path.Combine(source.ContentRoot, "Levels")}");
            return 2;
        }

        bool allGood = true;
        int expected = 1;
        var boards = new List<(int Level, string Board)>();
        foreach (int n in numbers)
        {
            // The map opens levels one after another, so a gap is a level that cannot be built. A long gap (a
            // stray "900.txt") is one line, not hundreds.
            if (n > expected + 1)
            {
                output.WriteLine($"{expected,3}  {LevelSource.FileName(LevelSource.LevelPath(expected))} to {LevelSource.FileName(LevelSource.LevelPath(n - 1))}: missing (the levels run to {numbers[^1]})");
                allGood = false;
            }
            else if (n == expected + 1)
            {
                output.WriteLine(Problems(expected, [$"{LevelSource.FileName(LevelSource.LevelPath(expected))}: missing (the levels run to {numbers[^1]})"], out _));
                allGood = false;
            }
            expected = n + 1;
            var warnings = new List<LevelFormatException>();
            string line = CheckLevel(source, n, warnings, out bool good, out var read);
            if (read is var (level, lines))
            {
                string board = BoardAndObstacles(level);
                foreach (var (earlier, same) in boards)
                    if (same == board)
                    {
                        warnings.Add(new LevelFormatException(LevelSource.FileName(LevelSource.LevelPath(n)), lines.SizeLine,
                            $"the same board and obstacles as level {earlier}; give each level a board of its own"));
                        break;
                    }
                boards.Add((n, board));
            }
            output.WriteLine(line);
            // Warnings do not fail a level: the text reads as the format says, but likely not as meant.
            foreach (var w in warnings) output.WriteLine($"     warning: {w.Message}");
            allGood &= good;
        }
        allGood &= CheckMap(source, numbers, output);
        allGood &= CheckAds(source, output);
        allGood &= CheckRewards(source, output);
        return allGood ? 0 : 1;
    }

    /// <param name="read">The level and where its text wrote the board, once both files have been read.</param>
    static string CheckLevel(LevelSource source, int n, List<LevelFormatException> warnings, out bool good, out (LevelDefinition, BoardLines)? read)
    {
        read = null;
        var lines = new BoardLines();
        string levelFile = LevelSource.FileName(LevelSource.LevelPath(n));
        string targetsFile = LevelSource.FileName(LevelSource.TargetsPath(n));
        string? text, goalText;
        try
        {
            text = source.ReadText(LevelSource.LevelPath(n));
            if (text is null) return Problems(n, [$"{levelFile}: missing"], out good);
            goalText = source.ReadText(LevelSource.TargetsPath(n));
        }
        catch (LevelFormatException e)
        {
            return Problems(n, [e.Message], out good);
        }
        var problems = CheckTexts(n, text, goalText, warnings, out var level, lines);
        if (level != null) read = (level, lines);
        if (problems.Count > 0) return Problems(n, problems, out good);
        good = true;
        return Summary(n, level!);
    }

    /// <summary>
    /// What check-levels says about level <paramref name="n"/> given as texts (a null goal list is a missing one):
    /// its problems, none when it is good; warnings go to <paramref name="warnings"/>. <paramref name="level"/> is null
    /// when the texts could not be read at all; <paramref name="lines"/>, when given, learns where the board's rows stand.
    /// </summary>
    public static List<string> CheckTexts(int n, string text, string? goalText, List<LevelFormatException> warnings, out LevelDefinition? level,
        BoardLines? lines = null)
    {
        lines ??= new BoardLines();
        string levelFile = LevelSource.FileName(LevelSource.LevelPath(n));
        string targetsFile = LevelSource.FileName(LevelSource.TargetsPath(n));
        // A fresh definition for each level: a level must not lean on what the one before it set.
        level = new LevelDefinition();
        LevelKeywords seen;
        TargetLevel goals;
        try
        {
            seen = LevelText.Apply(text, level, levelFile, warnings, lines);
            if (goalText is null)
            {
                level = null;
                return [$"{targetsFile}: goal list missing"];
            }
            goals = TargetListText.Parse(goalText, targetsFile);
        }
        catch (LevelFormatException e)
        {
            level = null;
            return [e.Message];
        }

        var problems = new List<string>();
        // The game's own rules first: what they refuse would not load in the game either.
        foreach (var e in LevelRules.Check(level, goals, levelFile, targetsFile)) problems.Add(e.Message);
        foreach (string p in LevelProblems(level, seen)) problems.Add($"{levelFile}: {p}");
        foreach (string p in GoalProblems(level, goals.targets)) problems.Add($"{targetsFile}: {p}");
        if (NoMoveEver(level) is { } dead) warnings.Add(new LevelFormatException(levelFile, 0, dead));
        if (HasExitArrows(level))
        {
            foreach (var w in ShortIngredientColumns(level, lines)) warnings.Add(new LevelFormatException(levelFile, w.Line, w.Problem));
            if (ArrowsWhereNothingLeaves(level) is { } arrows)
                warnings.Add(new LevelFormatException(levelFile, lines.LineOfRow(level.maxRows - 1), arrows));
        }
        return problems;
    }

    static string Problems(int n, List<string> problems, out bool good)
    {
        good = false;
        return $"{n,3}  {string.Join("; ", problems)}";
    }

    static string Summary(int n, LevelDefinition level)
    {
        string limit = level.limitType == LIMIT.MOVES ? $"{level.Limit} moves" : $"{level.Limit} s";
        var cells = new SortedDictionary<SquareTypes, int>();
        var obstacles = new SortedDictionary<SquareTypes, int>();
        var pieces = new SortedDictionary<ItemsTypes, int>();
        foreach (var cell in level.levelSquaresFile)
        {
            if (cell.piece != ItemsTypes.NONE) pieces[cell.piece] = pieces.GetValueOrDefault(cell.piece) + 1;
            cells[cell.block] = cells.GetValueOrDefault(cell.block) + 1;
            if (IsObstacle(cell.obstacle) && BoardKind(cell) == cell.obstacle) obstacles[cell.obstacle] = obstacles.GetValueOrDefault(cell.obstacle) + 1;
        }
        static string Counts<T>(SortedDictionary<T, int> counts) where T : notnull =>
            counts.Count == 0 ? "-" : string.Join(", ", counts.Select(kv => $"{kv.Key} {kv.Value}"));
        return $"{n,3}  {level.maxCols}x{level.maxRows}  {level.target,-10}  {limit,-9}  {level.colorLimit} colours  " +
               $"stars {level.star1}/{level.star2}/{level.star3}  cells: {Counts(cells)}  obstacles: {Counts(obstacles)}" +
               $"{(pieces.Count > 0 ? $"  pieces: {Counts(pieces)}" : "")}{(level.hard ? "  hard" : "")}";
    }

    static IEnumerable<string> LevelProblems(LevelDefinition level, LevelKeywords seen)
    {
        foreach (var (keyword, name) in new[] { (LevelKeywords.Mode, "MODE"), (LevelKeywords.Limit, "LIMIT"), (LevelKeywords.ColorLimit, "COLOR LIMIT"), (LevelKeywords.Stars, "STARS") })
            if ((seen & keyword) == 0) yield return $"no {name} line, so the level would keep the value of whichever level was played before";

        foreach (string p in CellProblems(level)) yield return p;

        var stuck = NeverRefilled(level);
        if (stuck.Count > 0)
            yield return $"cell{(stuck.Count > 1 ? "s" : "")} {string.Join(", ", stuck.Select(Cell))} can never be refilled once cleared (indestructible block above, no way around it)";

        if (level.target == Target.INGREDIENT && !HasIngredientColumn(level))
            yield return $"no column lets ingredients reach the bottom: every column is closed by an indestructible block or has no cell more than {LevelDefinition.IngredientExitClearance} rows above its exit, where an ingredient may start";
        if (level.target == Target.BLOCKS && level.BlockLayers() == 0)
            yield return "BLOCKS level without any block cell (2 or 5)";
    }

    /// <summary>Cells whose digits are valid but lay nothing, which the board builder drops silently.</summary>
    static IEnumerable<string> CellProblems(LevelDefinition level)
    {
        var found = new List<string>();
        for (int row = 0; row < level.maxRows; row++)
            for (int col = 0; col < level.maxCols; col++)
            {
                var cell = level.GetCell(col, row);
                string at = $"cell {Cell((col, row))} \"{(int)cell.block}{(int)cell.obstacle}\"";
                if (IsObstacle(cell.block))
                    found.Add($"{at}: block digit {(int)cell.block} gives a plain cell; obstacles go in the second digit (1{(int)cell.block})");
                else if (cell.block == SquareTypes.NONE && cell.obstacle > SquareTypes.EMPTY)
                    found.Add($"{at}: a hole takes no obstacle");
                else if (cell.obstacle is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK)
                    found.Add($"{at}: obstacle digit {(int)cell.obstacle} lays nothing; blocks go in the first digit");
            }
        // One mistake is usually repeated along a row; the first one says what to fix.
        if (found.Count > 0)
            yield return found.Count == 1 ? found[0] : $"{found[0]} (and {found.Count - 1} more such cells)";
    }

    static IEnumerable<string> GoalProblems(LevelDefinition level, List<TargetObject> goals)
    {
        if (goals.Count == 0) yield break; // the game's rules report it
        var mode = level.target;
        if (!goals.Any(g => g.type == mode))
            yield return $"no {mode} goal although MODE is {(int)mode} ({mode})";
        foreach (var g in goals.Where(g => g.type != mode && g.type != Target.SCORE).Select(g => g.type).Distinct())
            yield return $"{g} goal does not match MODE {(int)mode} ({mode})";
        foreach (var icon in goals.GroupBy(g => g.iconName).Where(x => x.Count() > 1).Select(x => x.Key))
            yield return $"several goals show icon {LevelFormatException.Excerpt(icon)}; each goal display finds its goal by icon";

        switch (mode)
        {
            case Target.COLLECT:
                var collect = goals.Where(g => g.type == Target.COLLECT).ToList();
                string wanted = Entries(collect.Select(g => (g.color + 1, g.targetCount)));
                string written = Entries(Enumerable.Range(0, 2).Where(i => level.collectItems[i] != CollectItems.None)
                    .Select(i => ((int)level.collectItems[i], level.ingrCountTarget[i])));
                if (wanted != written)
                    yield return $"the level text's COLLECT ITEMS/COUNT ({Or(written)}) do not match the COLLECT goals ({wanted}; item N is colour N-1)";
                break;
            case Target.INGREDIENT:
                var asked = Enumerable.Range(0, 2).Where(i => level.ingrTarget[i] != Ingredients.None).ToList();
                if (asked.Count == 0)
                    yield return "INGREDIENT level without ingredient targets: the level text needs COLLECT ITEMS after MODE";
                else if (!asked.Select(i => level.ingrCountTarget[i]).SequenceEqual(goals.Where(g => g.type == Target.INGREDIENT).Select(g => g.targetCount)))
                    yield return "the level text's COLLECT COUNT does not match the counts of the INGREDIENT goals";
                break;
            case Target.BLOCKS:
                int layers = level.BlockLayers();
                foreach (var g in goals.Where(g => g.type == Target.BLOCKS && g.targetCount != layers))
                    yield return $"BLOCKS goal counts {g.targetCount} but the board has {layers} block layers";
                break;
        }
    }

    static string Entries(IEnumerable<(int item, int count)> entries) => string.Join(", ", entries.Select(e => $"item {e.item} x{e.count}"));

    static string Or(string entries) => entries.Length == 0 ? "none" : entries;

    static string Cell((int col, int row) c) => $"({c.col}, {c.row})";

    static SquareTypes BoardKind(SquareBlocks cell) => cell.BoardKind;

    static bool IsObstacle(SquareTypes kind) => SquareBlocks.IsObstacle(kind);

    /// <summary>
    /// Cells that no piece can reach again once emptied. During a cascade new pieces appear only in cells with no
    /// solid obstacle above them in their column; the others fill by falling from the cell above or by a diagonal
    /// slide from the row above. Solid and thriving blocks go away in time, indestructible ones never do.
    /// </summary>
    static List<(int col, int row)> NeverRefilled(LevelDefinition level)
    {
        int cols = level.maxCols, rows = level.maxRows;
        var kind = new SquareTypes[cols, rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                kind[c, r] = BoardKind(level.GetCell(c, r));
        bool Open(int c, int r) => c >= 0 && c < cols && r >= 0 && r < rows && kind[c, r] is not (SquareTypes.NONE or SquareTypes.UNDESTROYABLE);

        var refilled = new bool[cols, rows];
        var stuck = new List<(int, int)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!Open(c, r)) continue;
                bool closedAbove = false;
                int above = -1;
                for (int r2 = r - 1; r2 >= 0; r2--)
                {
                    if (kind[c, r2] == SquareTypes.UNDESTROYABLE) closedAbove = true;
                    if (above < 0 && kind[c, r2] != SquareTypes.NONE) above = r2;
                }
                refilled[c, r] = !closedAbove
                    || (above >= 0 && Open(c, above) && refilled[c, above])
                    || (Open(c - 1, r - 1) && refilled[c - 1, r - 1])
                    || (Open(c + 1, r - 1) && refilled[c + 1, r - 1]);
                if (!refilled[c, r]) stuck.Add((c, r));
            }
        return stuck;
    }

    /// <summary>
    /// Why no swap can ever make a line on this board, or null when one can. A move needs three cells that can hold
    /// pieces in a straight run and a fourth one beside the run, whose piece can swap into it. Only holes and
    /// indestructible blocks never change; the pieces of every new board are chosen without lines, so a board
    /// without that shape is found dead each time and the game ends the level.
    /// </summary>
    static string? NoMoveEver(LevelDefinition level)
    {
        int cols = level.maxCols, rows = level.maxRows;
        bool Holds(int c, int r) => c >= 0 && c < cols && r >= 0 && r < rows &&
                                    BoardKind(level.GetCell(c, r)) is not (SquareTypes.NONE or SquareTypes.UNDESTROYABLE);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
                {
                    if (!Holds(c, r) || !Holds(c + dc, r + dr) || !Holds(c + 2 * dc, r + 2 * dr)) continue;
                    for (int k = 0; k < 3; k++)
                    {
                        int x = c + k * dc, y = r + k * dr;
                        // Beside the run: across it, or just past either end.
                        if (Holds(x + dr, y + dc) || Holds(x - dr, y - dc)) return null;
                    }
                    if (Holds(c - dc, r - dr) || Holds(c + 3 * dc, r + 3 * dr)) return null;
                }
        return "no swap can ever make a line: no three cells for pieces stand in a row or column with a fourth beside them, " +
               "so the game finds no move on any new board and ends the level";
    }

    /// <summary>
    /// Ingredients start more than <see cref="LevelDefinition.IngredientExitClearance"/> rows above the exit of a
    /// column (its lowest cell that is not a hole) and must fall to it past no indestructible block.
    /// </summary>
    static bool HasIngredientColumn(LevelDefinition level)
    {
        for (int c = 0; c < level.maxCols; c++)
            if (!ClosedColumn(level, c) && StartCells(level, c) > 0) return true;
        return false;
    }

    static bool ClosedColumn(LevelDefinition level, int col)
    {
        for (int r = 0; r < level.maxRows; r++)
            if (BoardKind(level.GetCell(col, r)) == SquareTypes.UNDESTROYABLE) return true;
        return false;
    }

    /// <summary>The cells of a column where a piece may stand and an ingredient may start.</summary>
    static int StartCells(LevelDefinition level, int col)
    {
        int n = 0;
        for (int r = 0; r < level.maxRows; r++)
            if (CellRules.CanGoInto(BoardKind(level.GetCell(col, r))) && level.IngredientMayStart(col, r)) n++;
        return n;
    }

    /// <summary>The game draws arrows under the last row of a level whose goals bring ingredients down.</summary>
    static bool HasExitArrows(LevelDefinition level) =>
        level.target == Target.INGREDIENT && level.ingrTarget.Any(i => i is Ingredients.Ingredient1 or Ingredients.Ingredient2);

    /// <summary>
    /// Open columns too short for an ingredient: every cell stands within two rows of the exit, where none starts.
    /// Only when some other column has room (with none, the level is refused instead).
    /// </summary>
    static IEnumerable<(int Line, string Problem)> ShortIngredientColumns(LevelDefinition level, BoardLines lines)
    {
        if (!HasIngredientColumn(level)) yield break;
        var shortOnes = Enumerable.Range(0, level.maxCols)
            .Where(c => level.ExitRow(c) >= 0 && !ClosedColumn(level, c) && StartCells(level, c) == 0).ToList();
        if (shortOnes.Count == 0) yield break;
        int exitRow = shortOnes.Select(level.ExitRow).Min();
        yield return (lines.LineOfRow(exitRow),
            $"column{(shortOnes.Count > 1 ? "s" : "")} {string.Join(", ", shortOnes)}: no cell more than {LevelDefinition.IngredientExitClearance} rows " +
            $"above {(shortOnes.Count > 1 ? "their exits" : "its exit")}, so no ingredient starts there (one would leave after a move or none)");
    }

    /// <summary>Arrow columns whose last-row cell is not where that column's ingredients leave: a hole (they leave from a ledge above, or not at all).</summary>
    static string? ArrowsWhereNothingLeaves(LevelDefinition level)
    {
        int last = level.maxRows - 1;
        var wrong = Enumerable.Range(0, level.maxCols).Where(c => level.ExitRow(c) != last).ToList();
        if (wrong.Count == 0) return null;
        string where = string.Join(", ", wrong.Select(c => level.ExitRow(c) < 0
            ? $"{c} (a column of holes)"
            : $"{c} (they leave at {Cell((c, level.ExitRow(c)))})"));
        return $"exit arrow{(wrong.Count > 1 ? "s" : "")} under column{(wrong.Count > 1 ? "s" : "")} {where} stand{(wrong.Count > 1 ? "" : "s")} " +
               "under a hole, where no ingredient leaves; let ingredient columns end on the last row";
    }

    /// <summary>The board's cells and obstacles as they are built, for telling two levels' boards apart.</summary>
    static string BoardAndObstacles(LevelDefinition level)
    {
        var sb = new System.Text.StringBuilder($"{level.maxCols}x{level.maxRows}");
        foreach (var cell in level.levelSquaresFile)
        {
            var layers = cell.block is SquareTypes.NONE or SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK ? cell.block : SquareTypes.EMPTY;
            sb.Append(' ').Append((int)layers).Append((int)(BoardKind(cell) == cell.obstacle ? cell.obstacle : SquareTypes.NONE));
        }
        return sb.ToString();
    }
}
