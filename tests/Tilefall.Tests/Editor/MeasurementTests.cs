/*
 * Checks the statistics the editor shows for a measured level: the win-rate interval, the
 * suggested star scores, and a whole measure run in the background. The first two call
 * MeasureSummary directly with known numbers. The last plays a shipped level twice, through
 * Measurement and through Simulator, and expects equal figures.
 */
using Tilefall.Editor;

namespace Tilefall.Tests.Editor;

public class MeasurementTests
{
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(81, 100, 0.7222, 0.8749)]
    public void The_win_rate_interval_is_the_95_percent_score_interval(int wins, int games, double low, double high)
    {
        var (l, h) = MeasureSummary.Interval(wins, games);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Fact]
    public void Suggested_stars_rise_and_sit_on_the_winners_scores()
    {
        Assert.Null(MeasureSummary.Stars([]));
        // sorted: 1000 1250 1800 2100 2500 2550 2600 2900 3000 3950 4100
        Assert.Equal([1800, 2500, 3000], MeasureSummary.Stars([3950, 1250, 2100, 2550, 2900, 1800, 4100, 1000, 2600, 3000, 2500])!);
        // Three equal scores must still give three rising values, here 100 apart with the first
        // below the score itself.
        Assert.Equal([1000, 1100, 1200], MeasureSummary.Stars([1050, 1050, 1050])!);
    }

    [Fact]
    public void A_measure_in_the_background_gives_the_figures_simulate_gives_for_the_same_games()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var source = new LevelSource(shipped);
        var edit = EditedLevel.Read(source.ReadText("Levels/2")!, source.ReadText("Targets/Level2")!);
        // Three threads here against one in the reference run: the figures must not depend on how
        // the games are shared out.
        var m = Measurement.Start(edit, 6, threads: 3);
        Assert.True(SpinWait.SpinUntil(() => m.Finished, TimeSpan.FromSeconds(60)), "the measure did not finish");
        Assert.Null(m.Failure);
        var expected = MeasureSummary.Of(Simulator.PlayLevel(new SimulateSettings { Games = 6, Seed = 1, Bot = BotKind.Greedy, ContentRoot = shipped, Threads = 1 }, 2));
        var got = m.Summary();
        Assert.Equal(6, got.Games);
        // Record equality would compare a list or array by reference, so the stars are blanked
        // here and compared element by element below.
        Assert.Equal(expected with { SuggestedStars = null }, got with { SuggestedStars = null });
        Assert.Equal(expected.SuggestedStars, got.SuggestedStars);
    }
}
