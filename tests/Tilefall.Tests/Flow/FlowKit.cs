using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

/// <summary>Waiting for the board and reading it by cell, for tests that play through input.</summary>
public static class FlowKit
{
    /// <summary>Runs until the player could act again: playing, input free, nothing falling or being destroyed.</summary>
    public static void Settle(this BoardFixture f, float seconds = 20) =>
        f.Host.RunUntil(() => Bot.BoardIsStill(f.LM), seconds, "the board settling");

    /// <summary>Runs until the swap in progress has been taken and counted.</summary>
    public static void RunUntilMove(this BoardFixture f, int moveID) =>
        f.Host.RunUntil(() => f.LM.moveID >= moveID, 5, $"move {moveID} being taken");

    /// <summary>The piece object on every cell, keyed by (col, row).</summary>
    public static Dictionary<(int col, int row), Item> Pieces(this BoardFixture f)
    {
        var lm = f.LM;
        var map = new Dictionary<(int, int), Item>();
        for (int row = 0; row < lm.maxRows; row++)
            for (int col = 0; col < lm.maxCols; col++)
                if (lm.GetSquare(col, row)?.item is { } item) map[(col, row)] = item;
        return map;
    }

    public static bool Gone(this Item item) => item.destroying || !item.Alive() || item.gameObject.IsDestroying;

    /// <summary>Cells of a mask text marked with x, in the board notation's layout.</summary>
    public static HashSet<(int col, int row)> Marked(string mask)
    {
        var rows = mask.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var set = new HashSet<(int, int)>();
        for (int row = 0; row < rows.Length; row++)
        {
            var cells = rows[row].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int col = 0; col < cells.Length; col++)
                if (cells[col] == "x") set.Add((col, row));
        }
        return set;
    }

    public static (int col, int row) Cell(string text)
    {
        var parts = text.Split(',');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
