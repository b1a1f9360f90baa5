/*
 * Lays out one row per level from results already computed, then writes a legend with the bot, the
 * first seed and the wall time straight to the same writer. A level without wins or suggestions
 * still gets its row, with a dash or "no win" in the cells it cannot fill.
 */
using System.Globalization;
using Spectre.Console;

namespace Tilefall.Desktop;

/// <summary><c>simulate --suggest-stars</c>'s table: each level's thresholds now, the wins reaching them, and the suggested ones.</summary>
sealed partial class SimulateCommand
{
    public void Stars(IReadOnlyList<LevelStars> results, SimulateSettings options, double wallSeconds)
    {
        var console = Console(output, terminal: false);
        var table = new Table { Border = options.Markdown ? TableBorder.Markdown : TableBorder.Rounded };
        foreach (var h in new[] { "level", "games", "wins", "stars now", "wins with 1/2/3 now", "suggested", "3 stars for 40-5 % of wins" })
            table.AddColumn(new TableColumn(h).RightAligned());
        // WinsReaching holds fractions, so 0.62, 0.31 and 0.03 print as "62 % / 31 % / 3 %". The "
        // !" follows when the third lies outside ThreeStarFewest to ThreeStarMost, the bounds
        // themselves passing; the pattern matches exactly three entries, so a list of another
        // length goes unmarked.
        foreach (var r in results)
            table.AddRow(N(r.Level), N(r.Games), N(r.Wins), Join(r.Stars),
                r.Wins == 0 ? "-" : string.Join(" / ", r.WinsReaching.Select(s => string.Format(CultureInfo.InvariantCulture, "{0:0} %", s * 100))) +
                                    (r.WinsReaching is [_, _, var three] && (three < StarSuggestion.ThreeStarFewest || three > StarSuggestion.ThreeStarMost) ? " !" : ""),
                r.Suggested.Length == 0 ? "no win" : Join(r.Suggested),
                r.ThreeStarRange.Length == 0 ? "-" : $"{N(r.ThreeStarRange[0])}-{N(r.ThreeStarRange[1])}");
        console.Write(table);
        console.WriteLine();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} bot, seeds {1} on, {2:0.0} s. Suggested: one star for every win, two for half of them, three for a fifth; " +
            "\"!\": three stars today go to fewer than 5 % or more than 40 % of the wins.",
            options.Bot.ToString().ToLowerInvariant(), options.Seed, wallSeconds));
    }

    static string Join(int[] stars) => string.Join("/", stars.Select(s => N(s)));
}
