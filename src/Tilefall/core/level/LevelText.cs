using System.Globalization;

namespace Tilefall;

/// <summary>Reads level texts ("Levels/N"). The format is described in docs/level-format.md.</summary>
public static class LevelText
{
    /// <summary>
    /// Applies a level text on top of <paramref name="into"/>: fields whose keyword is missing keep their values.
    /// Either the whole text is applied or, when it is malformed, nothing is.
    /// </summary>
    /// <returns>The keyword lines found; the score bar re-reads the thresholds when <see cref="LevelKeywords.Stars"/> is among them.</returns>
    /// <param name="warnings">Receives what reads but is likely a mistake (rows of the wrong length, tabs in rows).</param>
    /// <exception cref="LevelFormatException">The text is malformed, or a value is one the game cannot play.</exception>
    /// <param name="lines">Receives the lines of the SIZE and of each board row.</param>
    public static LevelKeywords Apply(string text, LevelDefinition into, string sourceName, ICollection<LevelFormatException>? warnings = null,
        BoardLines? lines = null)
    {
        var board = lines ?? new BoardLines();
        var work = into.Clone();
        work.hard = false;
        var seen = LevelKeywords.None;
        int boardRow = 0;
        var placedColours = new List<(int Index, int Line, string Piece)>();
        string[] textLines = text.Split('\n');

        for (int i = 0; i < textLines.Length; i++)
        {
            // Dropping the carriage return first makes Windows line ends read exactly like plain ones.
            string line = textLines[i].EndsWith('\r') ? textLines[i][..^1] : textLines[i];
            if (line.Length == 0) continue;
            var at = new LevelFormatPlace(sourceName, i + 1);

            if (line.StartsWith("MODE", StringComparison.Ordinal))
            {
                work.target = (Target)Single(line, "MODE", at);
                if (!Enum.IsDefined(work.target))
                    throw at.Error($"MODE {(int)work.target} is not a goal kind (0 score, 1 collect, 2 ingredients, 3 blocks)");
                seen |= LevelKeywords.Mode;
            }
            else if (line.StartsWith("SIZE ", StringComparison.Ordinal))
            {
                int[] size = Values(line, "SIZE", 2, 2, at);
                int cols = size[0], rows = size[1];
                if (cols < 1 || rows < 1)
                    throw at.Error($"SIZE {cols}/{rows} needs at least one column and one row");
                if (cols > LevelDefinition.MaxBoardSize || rows > LevelDefinition.MaxBoardSize)
                    throw at.Error($"SIZE {cols}/{rows} is larger than the {LevelDefinition.MaxBoardSize}x{LevelDefinition.MaxBoardSize} board the game supports");
                work.maxCols = cols;
                work.maxRows = rows;
                work.levelSquaresFile = LevelDefinition.PlainCells(cols * rows);
                placedColours.Clear();
                board.Sized(i + 1);
                seen |= LevelKeywords.Size;
            }
            else if (line.StartsWith("LIMIT", StringComparison.Ordinal))
            {
                int[] limit = Values(line, "LIMIT", 2, 2, at);
                work.limitType = (LIMIT)limit[0];
                work.Limit = limit[1];
                if (!Enum.IsDefined(work.limitType))
                    throw at.Error($"LIMIT kind {limit[0]} is neither 0 (moves) nor 1 (seconds)");
                if (work.Limit < 1) throw at.Error($"LIMIT of {work.Limit} leaves nothing to play");
                seen |= LevelKeywords.Limit;
            }
            else if (line.StartsWith("COLOR LIMIT ", StringComparison.Ordinal))
            {
                work.colorLimit = Single(line, "COLOR LIMIT", at);
                if (LevelRules.ColorLimitProblem(work.colorLimit) is { } colours) throw at.Error(colours);
                seen |= LevelKeywords.ColorLimit;
            }
            else if (line.StartsWith("STARS", StringComparison.Ordinal))
            {
                int[] stars = Values(line, "STARS", 3, 3, at);
                (work.star1, work.star2, work.star3) = (stars[0], stars[1], stars[2]);
                if (LevelRules.StarsProblem(work) is { } starsProblem) throw at.Error(starsProblem);
                seen |= LevelKeywords.Stars;
            }
            else if (line.StartsWith("COLLECT COUNT ", StringComparison.Ordinal))
            {
                int[] counts = Values(line, "COLLECT COUNT", 1, 2, at);
                foreach (int c in counts)
                    if (c < 0) throw at.Error($"COLLECT COUNT {string.Join('/', counts)} cannot be negative");
                counts.CopyTo(work.ingrCountTarget, 0);
                seen |= LevelKeywords.CollectCount;
            }
            else if (line.StartsWith("COLLECT ITEMS ", StringComparison.Ordinal))
            {
                // Routed by the goal kind known at this line, which may still be the previous level's.
                int[] items = Values(line, "COLLECT ITEMS", 1, 2, at);
                for (int j = 0; j < items.Length; j++)
                {
                    if (work.target == Target.COLLECT)
                    {
                        work.collectItems[j] = (CollectItems)items[j];
                        if (!Enum.IsDefined(work.collectItems[j])) throw at.Error($"COLLECT ITEMS {items[j]} is not an item (1 to 6, or 0 for none)");
                    }
                    else if (work.target == Target.INGREDIENT)
                    {
                        work.ingrTarget[j] = (Ingredients)items[j];
                        if (!Enum.IsDefined(work.ingrTarget[j])) throw at.Error($"COLLECT ITEMS {items[j]} is not an ingredient (1 or 2, or 0 for none)");
                    }
                }
                seen |= LevelKeywords.CollectItems;
            }
            else if (line.StartsWith("HARD", StringComparison.Ordinal))
            {
                string rest = ValuePart(line, "HARD");
                if (rest.Length > 0)
                    throw at.Error($"HARD takes no value, found {LevelFormatException.Quote(rest)} (write HARD alone on its line to mark the level hard)");
                if ((seen & LevelKeywords.Hard) != 0) warnings?.Add(at.Error("HARD given twice"));
                work.hard = true;
                seen |= LevelKeywords.Hard;
            }
            else
            {
                ReadBoardRow(line, boardRow, work, (seen & LevelKeywords.Size) != 0, at, warnings, placedColours);
                board.Row(boardRow, i + 1);
                boardRow++;
            }
        }

        if ((seen & LevelKeywords.Size) == 0)
        {
            // Reported at the last line, where the missing line was still expected.
            int last = textLines.Length - (textLines.Length > 1 && textLines[^1].Length == 0 ? 1 : 0);
            throw new LevelFormatPlace(sourceName, last).Error("no SIZE line");
        }
        CheckPlacedColours(work, placedColours, sourceName);
        into.TakeFrom(work);
        return seen;
    }

    static void ReadBoardRow(string line, int row, LevelDefinition level, bool sized, LevelFormatPlace at, ICollection<LevelFormatException>? warnings,
        List<(int Index, int Line, string Piece)>? placedColours)
    {
        string[] pieces = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (!sized)
            throw at.Error(pieces.Length == 0 ? "a line of blanks counts as a board row, and it comes before the SIZE line" : "board row before the SIZE line");
        if (warnings != null)
        {
            // Both read as the format says, but are rarely what the author meant.
            if (line.Contains('\t'))
                warnings.Add(at.Error("a tab in a board row does not separate cells; the cells around it read as one"));
            if (pieces.Length != level.maxCols)
                warnings.Add(at.Error(pieces.Length > level.maxCols
                    ? $"board row {row + 1} has {pieces.Length} cells for {level.maxCols} columns; the extra ones run into the next row"
                    : $"board row {row + 1} has {pieces.Length} cells for {level.maxCols} columns; the rest of the row stays plain"));
        }

        for (int j = 0; j < pieces.Length; j++)
        {
            string piece = pieces[j];
            // Extra pieces spill into the next row's cells; only the end of the board stops them.
            int index = j + level.maxCols * row;
            if (index >= level.levelSquaresFile.Length)
                throw at.Error(row >= level.maxRows
                    ? $"board row {row + 1} is beyond the {level.maxRows} rows of the board (rows are counted from the first board row of the text, also across a later SIZE)"
                    : $"piece {j + 1} lies beyond the last cell of the {level.maxCols}x{level.maxRows} board");
            if (piece.Length < 2)
                throw at.Error($"piece {LevelFormatException.Quote(piece)} needs two digits: cell kind and obstacle");
            var cell = level.levelSquaresFile[index];
            cell.block = CellDigit(piece[0], piece, at);
            cell.obstacle = CellDigit(piece[1], piece, at);
            ReadSpecialPiece(piece, cell, index % level.maxCols, index / level.maxCols, at);
            if (cell.pieceColor >= 0) placedColours?.Add((index, at.Line, piece));
        }
    }

    /// <summary>
    /// What may follow a cell's two digits: a special piece (| vertical striped, - horizontal striped, * package,
    /// @ colour bomb), and for the first three a colour digit 1 to 6 numbered as COLLECT ITEMS numbers them.
    /// </summary>
    static void ReadSpecialPiece(string piece, SquareBlocks cell, int col, int row, LevelFormatPlace at)
    {
        cell.piece = ItemsTypes.NONE;
        cell.pieceColor = -1;
        // A tab joins two cells into one (a warning says so): the first one's characters are the cell.
        int tab = piece.IndexOf('\t');
        if (tab >= 0) piece = piece[..tab];
        if (piece.Length == 2) return;
        string where = $"cell ({col}, {row}) {LevelFormatException.Quote(piece)}";
        cell.piece = piece[2] switch
        {
            '|' => ItemsTypes.VERTICAL_STRIPPED,
            '-' => ItemsTypes.HORIZONTAL_STRIPPED,
            '*' => ItemsTypes.PACKAGE,
            '@' => ItemsTypes.BOMB,
            _ => throw at.Error($"{where}: {Mark(piece[2])} after the two digits is not a special piece (| vertical striped, - horizontal striped, * package, @ colour bomb)"),
        };
        if (piece.Length > 4)
            throw at.Error($"{where}: a cell is two digits, a special piece and at most one colour digit");
        if (piece.Length == 4)
        {
            if (cell.piece == ItemsTypes.BOMB)
                throw at.Error($"{where}: a colour bomb has no colour of its own, so it takes no colour digit");
            if (piece[3] < '1' || piece[3] > (char)('0' + LevelRules.MaxColors))
                throw at.Error($"{where}: {Mark(piece[3])} is not a colour (1 to {LevelRules.MaxColors}, item N is colour N-1)");
            cell.pieceColor = piece[3] - '1';
        }
        var kind = cell.BoardKind;
        if (!CellRules.CanGoInto(kind))
            throw at.Error($"{where}: a special piece needs a cell a piece can stand on, not {KindName(kind)}");
    }

    static string Mark(char c)
    {
        string quoted = LevelFormatException.Quote(c.ToString());
        return $"'{quoted[1..^1]}'";
    }

    internal static string KindName(SquareTypes kind) => kind switch
    {
        SquareTypes.NONE => "a hole",
        SquareTypes.SOLIDBLOCK => "a solid block",
        SquareTypes.UNDESTROYABLE => "an indestructible block",
        SquareTypes.THRIVING => "a thriving block",
        _ => kind.ToString(),
    };

    /// <summary>A special piece's colour must be one the level has; the colours are known only once the whole text is read.</summary>
    static void CheckPlacedColours(LevelDefinition level, List<(int Index, int Line, string Piece)> placed, string sourceName)
    {
        if (LevelRules.ColorLimitProblem(level.colorLimit) != null) return; // reported as such
        for (int i = 0; i < placed.Count; i++)
        {
            var (index, line, piece) = placed[i];
            var cell = level.levelSquaresFile[index];
            if (cell.pieceColor < level.colorLimit || WrittenAgain(i)) continue;
            throw new LevelFormatPlace(sourceName, line).Error(
                $"cell ({index % level.maxCols}, {index / level.maxCols}) {LevelFormatException.Quote(piece)}: colour {cell.pieceColor + 1} is not among the level's {level.colorLimit} colours (1 to {level.colorLimit})");
        }

        // A row that runs on into the next one is written over by it: only the last write of a cell counts.
        bool WrittenAgain(int i)
        {
            for (int j = i + 1; j < placed.Count; j++)
                if (placed[j].Index == placed[i].Index) return true;
            return false;
        }
    }

    /// <summary>
    /// Converts by distance from '0', so '5' gives DOUBLEBLOCK. THRIVING is the upper bound: a kind
    /// added after it is refused until the bound moves too.
    /// </summary>
    static SquareTypes CellDigit(char c, string piece, LevelFormatPlace at)
    {
        if (c < '0' || c > (char)('0' + (int)SquareTypes.THRIVING))
        {
            string quoted = LevelFormatException.Quote(c.ToString());
            throw at.Error($"'{quoted[1..^1]}' in piece {LevelFormatException.Quote(piece)} is not a cell digit (0 to {(int)SquareTypes.THRIVING})");
        }
        return (SquareTypes)(c - '0');
    }

    /// <summary>
    /// Does not split on '/', so MODE 1/2 fails as not an integer, as does a keyword with nothing
    /// after it.
    /// </summary>
    static int Single(string line, string keyword, LevelFormatPlace at)
    {
        string value = ValuePart(line, keyword);
        return Integer(value, keyword, at);
    }

    static int[] Values(string line, string keyword, int min, int max, LevelFormatPlace at)
    {
        // Empty parts are dropped before counting: 9//9 is two values, while 9/ is one and fails a
        // minimum of two.
        string[] parts = ValuePart(line, keyword).Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < min || parts.Length > max)
        {
            string expected = min == max ? $"{min}" : $"{min} or {max}";
            throw at.Error($"{keyword} takes {expected} values separated by '/', found {parts.Length}");
        }
        return Array.ConvertAll(parts, p => Integer(p, keyword, at));
    }

    /// <summary>
    /// Removes the keyword wherever it occurs, then blanks at both ends: LIMIT 0/30 becomes 0/30.
    /// Blanks next to the '/' remain and make Integer fail.
    /// </summary>
    static string ValuePart(string line, string keyword) => line.Replace(keyword, "", StringComparison.Ordinal).Trim(' ', '\t', '\r');

    /// <summary>
    /// A sign is accepted so that negative numbers reach the callers' range checks. Inner blanks,
    /// decimals and values beyond the int range end in this error.
    /// </summary>
    static int Integer(string value, string keyword, LevelFormatPlace at) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw at.Error($"{LevelFormatException.Quote(value)} in {keyword} is not an integer");
}
