using System.Globalization;
using System.Text;

namespace Tilefall;

/// <summary>
/// Writes a level text and a goal list in the layout the shipped files use, so a level read and written again
/// comes out as the same bytes: keywords first (MODE, SIZE, LIMIT, COLOR LIMIT, STARS, HARD, then the collect settings
/// of a collect or ingredient level), then one board row per line, a placed special piece after its cell's digits.
/// </summary>
public static class LevelTextWriter
{
    public static string Level(LevelDefinition level)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(ic, $"MODE {(int)level.target}\n");
        sb.Append(ic, $"SIZE {level.maxCols}/{level.maxRows}\n");
        sb.Append(ic, $"LIMIT {(int)level.limitType}/{level.Limit}\n");
        sb.Append(ic, $"COLOR LIMIT {level.colorLimit}\n");
        sb.Append(ic, $"STARS {level.star1}/{level.star2}/{level.star3}\n");
        if (level.hard) sb.Append("HARD\n");
        // The line is read only for these kinds, so for the others it would be noise.
        int[] items = CollectKinds(level);
        if (items.Length > 0)
        {
            sb.Append("COLLECT COUNT ");
            for (int i = 0; i < items.Length; i++) sb.Append(i > 0 ? "/" : "").Append(level.ingrCountTarget[i].ToString(ic));
            sb.Append("\nCOLLECT ITEMS ");
            for (int i = 0; i < items.Length; i++) sb.Append(i > 0 ? "/" : "").Append(items[i].ToString(ic));
            sb.Append('\n');
        }
        for (int row = 0; row < level.maxRows; row++)
        {
            for (int col = 0; col < level.maxCols; col++)
            {
                if (col > 0) sb.Append(' ');
                sb.Append(Cell(level.GetCell(col, row)));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A cell as the text writes it: its two digits, then a placed piece's mark and colour digit.</summary>
    public static string Cell(SquareBlocks cell)
    {
        var sb = new StringBuilder(4);
        sb.Append((char)('0' + (int)cell.block)).Append((char)('0' + (int)cell.obstacle));
        if (PieceMark(cell.piece) is { } mark)
        {
            sb.Append(mark);
            // Colour N - 1 is written N, as COLLECT ITEMS numbers them; a colour bomb has none.
            if (cell.pieceColor >= 0 && cell.piece != ItemsTypes.BOMB) sb.Append((char)('1' + cell.pieceColor));
        }
        return sb.ToString();
    }

    /// <summary>The mark a placed special piece is written with after the cell's two digits, or null for none.</summary>
    public static char? PieceMark(ItemsTypes piece) => piece switch
    {
        ItemsTypes.VERTICAL_STRIPPED => '|',
        ItemsTypes.HORIZONTAL_STRIPPED => '-',
        ItemsTypes.PACKAGE => '*',
        ItemsTypes.BOMB => '@',
        _ => null,
    };

    /// <summary>The COLLECT ITEMS values the level has, up to the last one set (a gap is written as 0).</summary>
    static int[] CollectKinds(LevelDefinition level)
    {
        int count = 0;
        var values = new int[2];
        for (int i = 0; i < 2; i++)
        {
            values[i] = level.target switch
            {
                Target.COLLECT => (int)level.collectItems[i],
                Target.INGREDIENT => (int)level.ingrTarget[i],
                _ => 0,
            };
            if (values[i] != 0) count = i + 1;
        }
        return values[..count];
    }

    /// <summary>The goal list: its comment lines (without the '#'), then one goal a line.</summary>
    public static string Goals(IReadOnlyList<TargetObject> goals, IReadOnlyList<string> comments)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        foreach (string c in comments) sb.Append('#').Append(c).Append('\n');
        foreach (var g in goals)
        {
            sb.Append(g.type.ToString());
            if (g.type == Target.COLLECT) sb.Append(ic, $" color={g.color}");
            sb.Append(ic, $" count={g.targetCount} icon={g.iconName}\n");
        }
        return sb.ToString();
    }
}
