/*
 * Prints one finished campaign from figures already computed. The heading, the interstitial list
 * and the errors go straight to the writer, while the two tables go through a Spectre console
 * built over that same writer, so the order of the calls is the order on the page. That console is
 * made without terminal features whatever drawBar says, which keeps colour codes out of the
 * report.
 */
using System.Globalization;
using Spectre.Console;

namespace Tilefall.Desktop;

/// <summary><c>simulate --campaign</c>'s figures: a summary table, the interstitials' moments and a table of the levels.</summary>
sealed partial class SimulateCommand
{
    public void Campaign(CampaignFigures f, bool markdown)
    {
        var console = Console(output, terminal: false);
        var border = markdown ? TableBorder.Markdown : TableBorder.Rounded;

        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "campaign of {0:0.#} minutes: {1} bot, seed {2}, ads {3} ({4:0.0} s)",
            f.Minutes, f.Bot, f.Seed, f.Ads, f.WallSeconds));
        // Denominator of the waiting share: 45 minutes playing and 15 waiting print " (25 %)".
        // With a total of zero the share is left out, as 0/0 would give NaN.
        double total = f.MinutesPlaying + f.MinutesWaitingForLives;
        var summary = new Table { Border = border };
        summary.AddColumn("figure");
        summary.AddColumn(new TableColumn("value").RightAligned());
        // Spectre reads cell strings as markup, so square brackets in a name or value would be
        // parsed as a style tag without the escape.
        void Row(string name, string value) => summary.AddRow(Markup.Escape(name), Markup.Escape(value));
        Row("level reached", N(f.LevelReached) + (f.MapDone ? " (map done)" : ""));
        Row("levels won", N(f.LevelsWon));
        Row("attempts", N(f.Attempts));
        Row("minutes playing", M(f.MinutesPlaying));
        Row("minutes waiting for lives", M(f.MinutesWaitingForLives) +
            (total > 0 ? string.Format(CultureInfo.InvariantCulture, " ({0:0} %)", 100 * f.MinutesWaitingForLives / total) : ""));
        Row("gems at start", N(f.GemsAtStart));
        Row("gems earned", N(f.GemsEarned));
        Row("gems spent", N(f.GemsSpent));
        Row("gems left", N(f.GemsLeft));
        Row("boosts bought", N(f.BoostsBought));
        Row("interstitials", N(f.Interstitials.Count));
        if (f.Interstitials.Count > 0) Row("first interstitial at level", N(f.Interstitials[0].Level));
        // Pairs each interstitial with its successor: minutes 3, 10 and 14 give gaps of 7 and 4,
        // so the row shows 4.0. A single one has no pair, and Min throws on an empty sequence.
        if (f.Interstitials.Count > 1)
            Row("least minutes between two", M(f.Interstitials.Zip(f.Interstitials.Skip(1), (a, b) => b.Minute - a.Minute).Min()));
        Row("rewarded videos watched", N(f.RewardedWatched));
        Row("stars total", N(f.StarsTotal));
        console.Write(summary);
        console.WriteLine();

        if (f.Interstitials.Count > 0)
            output.WriteLine("interstitials (minute, level): " + string.Join(", ", f.Interstitials.Select(i =>
                string.Format(CultureInfo.InvariantCulture, "{0:0.0} at {1}", i.Minute, i.Level))));

        var levels = new Table { Border = border };
        foreach (var h in new[] { "level", "attempts", "won", "stars" }) levels.AddColumn(new TableColumn(h).RightAligned());
        foreach (var l in f.Levels) levels.AddRow(N(l.Level), N(l.Attempts), l.Won ? "yes" : "no", N(l.Stars));
        console.Write(levels);
        console.WriteLine();
        foreach (var p in f.Problems) output.WriteLine("error: " + p);
    }

    static string M(double minutes) => minutes.ToString("0.0", CultureInfo.InvariantCulture);
}
