/*
 * Run passes Simulator.Run an instance of this class as its view. Levels then drives the games
 * itself: it calls report.Play with one of two callbacks, a running game count for the bar or a
 * level's finished figures for the plain lines, and builds the table when Play has returned. The
 * campaign and star reports share its number formatting and its Console factory, which wraps the
 * same writer. Figures are formatted with the invariant culture, so the text does not vary with
 * the machine's locale.
 */
using System.Globalization;
using Spectre.Console;

namespace Tilefall.Desktop;

/// <summary>
/// The simulate command as the terminal shows it: a progress bar while the games are played (a line per level when
/// the output is not a terminal), then the table of figures; a campaign's figures and the star suggestions too.
/// </summary>
sealed partial class SimulateCommand(TextWriter output, bool drawBar) : ISimulationView
{
    /// <inheritdoc cref="Simulator.Run"/>
    /// <param name="terminal">Draw a progress bar (a terminal); by default when the output is the console and not redirected.</param>
    public static int Run(SimulateSettings settings, TextWriter output, TextWriter? error = null, bool? terminal = null) =>
        Simulator.Run(settings, output, error,
            new SimulateCommand(output, terminal ?? (ReferenceEquals(output, System.Console.Out) && !System.Console.IsOutputRedirected)));

    public void Levels(SimulationReport report)
    {
        var console = Console(output, drawBar);
        if (drawBar)
        {
            // Start returns only when its callback has run to the end, so the games are all played
            // inside it; AutoClear then removes the bar and the table takes its place.
            console.Progress()
                .AutoClear(true)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(),
                    new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask(Describe(report, 0), maxValue: report.TotalGames);
                    report.Play(games =>
                    {
                        // Assigned rather than added, because the callback receives the games done
                        // so far, not those since the last call.
                        task.Value = games;
                        task.Description = Describe(report, games);
                    }, null);
                });
            // Errors are held back until the bar is gone, since lines written while it is live
            // would get mixed up with its redrawing.
            foreach (var f in report.Levels)
                foreach (var p in f.Problems) console.WriteLine("error: " + p);
        }
        else
        {
            report.Play(null, f =>
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "level {0}: {1} games, {2} won ({3:0} %), {4:0.0} s", f.Level, f.Games, f.Won, f.WinRate * 100, f.WallSeconds));
                foreach (var p in f.Problems) output.WriteLine("  error: " + p);
                // Flushed after each level so that a redirected run can be followed while it goes
                // on, not only when the writer's buffer fills.
                output.Flush();
            });
        }
        // Table reads the report's levels and total, so it has to come after Play in both
        // branches.
        console.Write(Table(report));
        console.WriteLine();
    }

    static string Describe(SimulationReport report, int done) =>
        string.Format(CultureInfo.InvariantCulture, "{0} bot, {1}/{2} games", report.BotName, done, report.TotalGames);

    static Table Table(SimulationReport report)
    {
        var table = new Table { Border = report.Markdown ? TableBorder.Markdown : TableBorder.Rounded };
        string[] heads =
        [
            "level", "games", "won", "95 %", "left", "stars", "score", "stuck", "bad", "exc", "frames", "game time", "wall", "× real",
        ];
        foreach (var h in heads) table.AddColumn(new TableColumn(h).RightAligned());
        table.Caption(new TableTitle("won: win rate · 95 %: where the true win rate lies, 95 times in 100 (Wilson interval) · left: moves left on a win (s: seconds, timed levels) · stars, score: per game · " +
                                     "stuck, bad (inconsistent boards), exc (exceptions): games · × real: game time over wall time"));
        foreach (var f in report.Levels) table.AddRow(Row(f.Level.ToString(CultureInfo.InvariantCulture), f));
        table.AddRow(Row("all", report.Total));
        return table;
    }

    /// <summary>
    /// The cells must stay in the order of the heads in Table, fourteen in both: Spectre throws on
    /// a row with more cells than columns. Rates are fractions here, so 0.42 between 0.32 and 0.52
    /// prints as "42 %" and "32–52". A null LeftOnWin shows a dash.
    /// </summary>
    static string[] Row(string name, LevelFigures f) =>
    [
        name,
        N(f.Games),
        string.Format(CultureInfo.InvariantCulture, "{0:0} %", f.WinRate * 100),
        string.Format(CultureInfo.InvariantCulture, "{0:0}–{1:0}", f.WinRateLow * 100, f.WinRateHigh * 100),
        f.LeftOnWin is { } left ? string.Format(CultureInfo.InvariantCulture, "{0:0.0}{1}", left, f.LeftUnit == "seconds" ? " s" : "") : "-",
        string.Format(CultureInfo.InvariantCulture, "{0:0.00}", f.Stars),
        string.Format(CultureInfo.InvariantCulture, "{0:0}", f.Score),
        N(f.Stuck),
        N(f.BadBoards),
        N(f.Exceptions),
        N(f.Frames),
        Duration(f.GameSeconds),
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} s", f.WallSeconds),
        string.Format(CultureInfo.InvariantCulture, "{0:0}×", f.RealTimeRatio),
    ];

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The cast drops the fraction before dividing: 75.9 gives 1:15 and 3725 gives 1:02:05. Just
    /// under an hour, 3599.9 stays 59:59.
    /// </summary>
    static string Duration(double seconds) => seconds < 3600
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)seconds / 60, (int)seconds % 60)
        : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)seconds / 3600, (int)seconds / 60 % 60, (int)seconds % 60);

    /// <summary>
    /// This name hides System.Console inside the class, so Run has to write that one out in full.
    /// With terminal false no escape sequences or colours are written, whatever the real console
    /// supports.
    /// </summary>
    static IAnsiConsole Console(TextWriter output, bool terminal)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = terminal ? AnsiSupport.Detect : AnsiSupport.No,
            ColorSystem = terminal ? ColorSystemSupport.Detect : ColorSystemSupport.NoColors,
            Interactive = terminal ? InteractionSupport.Yes : InteractionSupport.No,
            Out = new AnsiConsoleOutput(output),
        });
        // Not a terminal: nothing to fit, and a wrapped table is no use in a file. A narrow terminal wraps lines
        // rather than squeezing every cell.
        console.Profile.Width = terminal ? Math.Max(console.Profile.Width, 120) : 240;
        return console;
    }
}
