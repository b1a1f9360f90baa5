using System.Text.Json;
using Tilefall.Desktop;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

public class CampaignTests
{
    static CampaignFigures Play(double minutes, CampaignAds ads, string? content = null) =>
        Campaign.Play(new SimulateSettings
        {
            CampaignMinutes = minutes, Bot = BotKind.Greedy, Ads = ads, Seed = 1,
            ContentRoot = content ?? Path.Combine(AppContext.BaseDirectory, "content"),
        });

    /// <summary>Two levels: the first is won in a few moves, the second can never be won (its score is out of reach).</summary>
    static ContentFolder WonThenLost() => new ContentFolder()
        .Level(1, "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 60/100000/200000\n", "SCORE count=60 icon=target_score\n")
        .Level(2, "MODE 0\nSIZE 6/6\nLIMIT 0/2\nCOLOR LIMIT 5\nSTARS 50000/60000/70000\n", "SCORE count=50000 icon=target_score\n");

    [Fact]
    public void A_campaign_plays_the_map_level_after_level_through_its_panels()
    {
        var f = Play(5, CampaignAds.None);

        Assert.Empty(f.Problems);
        // Level after level from the first, each won before the next was opened.
        Assert.Equal(Enumerable.Range(1, f.Levels.Count), f.Levels.Select(l => l.Level));
        Assert.True(f.LevelsWon >= 3, $"{f.LevelsWon} levels won in 5 minutes");
        Assert.All(f.Levels.SkipLast(1), l => Assert.True(l.Won && l.Stars >= 1, $"level {l.Level}"));
        Assert.Equal(f.Levels.Count(l => l.Won) + 1, f.LevelReached);
        Assert.Equal(f.Levels.Sum(l => l.Stars), f.StarsTotal);
        Assert.Equal(f.Levels.Sum(l => l.Attempts), f.Attempts);
        // The minutes are the game clock's: all of them played or waited, and a level takes a person's time.
        Assert.Equal(5, f.MinutesPlaying + f.MinutesWaitingForLives, 1);
        Assert.InRange(f.LevelsWon, 3, 5 * 60 / 25);
        Assert.Empty(f.Interstitials);
        Assert.Equal(0, f.RewardedWatched);
        Assert.Equal(f.GemsAtStart + f.GemsEarned - f.GemsSpent, f.GemsLeft);
    }

    [Fact]
    public void Out_of_lives_the_player_waits_on_the_map_for_the_life_timer_and_buys_boosts_for_the_lost_level()
    {
        using var content = WonThenLost();

        var f = Play(20, CampaignAds.None, content.Root);

        Assert.Empty(f.Problems);
        var lost = f.Levels.Single(l => l.Level == 2);
        Assert.False(lost.Won);
        // Five lives, then one more that came back a life's period (16 minutes) after the first was spent; the rest
        // of the 20 minutes went by waiting, bar the seconds each attempt took.
        Assert.Equal(6, lost.Attempts);
        Assert.InRange(f.MinutesWaitingForLives, 16, 19.5);
        // The first launch's gems (and any the first level paid) buy two colour bombs (9 each) for the level once
        // it has been lost, and no more.
        Assert.Equal((2, 18), (f.BoostsBought, f.GemsSpent));
        Assert.InRange(f.GemsLeft, 0, 8);
        Assert.Equal(f.GemsAtStart + f.GemsEarned - f.GemsSpent, f.GemsLeft);
    }

    [Fact]
    public void A_level_is_hard_to_the_player_when_its_node_wears_the_hard_badge()
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        host.RunFor(0.5f);
        var badge = new GameObject("Hard");
        badge.transform.SetParent(MapKit.Node(3).transform);

        Assert.True(CampaignPlayer.MarkedHard(3));
        badge.SetActive(false);
        Assert.False(CampaignPlayer.MarkedHard(3));
        Assert.False(CampaignPlayer.MarkedHard(2));
    }

    [Theory]
    [InlineData(CampaignAds.Interstitials)]
    [InlineData(CampaignAds.All)]
    public void Advertisements_are_counted_as_they_show_and_videos_are_watched_only_when_the_player_takes_them(CampaignAds ads)
    {
        using var content = WonThenLost();
        var none = Play(20, CampaignAds.None, content.Root);

        var f = Play(20, ads, content.Root);

        Assert.Empty(f.Problems);
        // Each with the minute and the level it came at (how many the schedule allows is the game's to say).
        Assert.All(f.Interstitials, i => Assert.Contains(i.Level, new[] { 1, 2 }));
        Assert.Equal(f.Interstitials.OrderBy(i => i.Minute), f.Interstitials);
        Assert.All(f.Interstitials, i => Assert.InRange(i.Minute, 0.1, 20));
        if (ads == CampaignAds.Interstitials)
        {
            Assert.Equal(0, f.RewardedWatched);
            Assert.Equal(none.MinutesWaitingForLives, f.MinutesWaitingForLives, 0);
        }
        else
        {
            // Refills, continues and gems for videos: more attempts, less waiting. (The reward's own panel, met only
            // here, is passed by its OK as any panel the player does not know.)
            Assert.True(f.RewardedWatched > 0);
            Assert.True(f.Levels.Single(l => l.Level == 2).Attempts > none.Levels.Single(l => l.Level == 2).Attempts);
            Assert.True(f.MinutesWaitingForLives < none.MinutesWaitingForLives);
        }
    }

    [Fact]
    public void The_campaigns_advertising_counts_what_reached_the_screen_and_videos_watched_to_the_end()
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        var ads = new CampaignAdService(new SimulatedAdService { FillRate = 1, LoadSeconds = 2, RewardedSeconds = 3, InterstitialSeconds = 1 });
        int shown = 0, watched = 0;
        ads.InterstitialShown += () => shown++;
        ads.RewardedWatched += () => watched++;
        var results = new List<ShowResult>();

        ads.ShowInterstitial(InitScript.InterstitialLocation); // still loading: nothing on the screen
        Assert.Equal(0, shown);
        host.RunFor(2.1f);
        ads.ShowInterstitial(InitScript.InterstitialLocation);
        ads.Show(InitScript.VideoPlacement); // one is up already
        Assert.Equal(1, shown);
        host.RunFor(1.2f);
        host.Click(AdOverlay.CanvasName + "/Close");
        ads.Show(InitScript.VideoPlacement);
        Assert.Equal(2, shown);
        host.RunFor(1.2f);
        host.Click(AdOverlay.CanvasName + "/Close");

        ads.Show(InitScript.RewardedPlacement, results.Add);
        host.Click(AdOverlay.CanvasName + "/Skip");
        host.RunFor(2.1f);
        ads.Show(InitScript.RewardedPlacement, results.Add);
        host.RunFor(3.2f);
        Assert.Equal([ShowResult.Skipped, ShowResult.Finished], results);
        Assert.Equal((2, 1), (shown, watched));
    }

    [Fact]
    public void The_campaign_prints_its_figures_and_files_them_under_their_names()
    {
        using var content = WonThenLost();
        string json = Path.Combine(content.Root, "campaign.json");
        var output = new StringWriter();

        int code = SimulateCommand.Run(new SimulateSettings
        {
            CampaignMinutes = 3, Bot = BotKind.Greedy, Ads = CampaignAds.All, ContentRoot = content.Root, JsonFile = json, Markdown = true,
        }, output);

        Assert.Equal(0, code);
        Assert.Contains("campaign of 3 minutes: greedy bot, seed 1, ads all", output.ToString());
        Assert.Matches(@"\| level reached +\| +2 \|", output.ToString());
        using var file = JsonDocument.Parse(File.ReadAllText(json));
        var root = file.RootElement;
        foreach (var name in new[]
                 {
                     "levelReached", "levelsWon", "attempts", "minutesPlaying", "minutesWaitingForLives", "gemsEarned", "gemsSpent",
                     "boostsBought", "interstitials", "rewardedWatched", "starsTotal", "levels",
                 })
            Assert.True(root.TryGetProperty(name, out _), name);
        Assert.Equal(2, root.GetProperty("levelReached").GetInt32());
        var level = root.GetProperty("levels")[0];
        Assert.Equal((1, true, 1), (level.GetProperty("level").GetInt32(), level.GetProperty("won").GetBoolean(), level.GetProperty("attempts").GetInt32()));
        Assert.True(level.TryGetProperty("stars", out _));
    }

    [Fact]
    public void Suggested_stars_put_the_thresholds_at_their_shares_of_the_winning_scores()
    {
        // Ten wins scoring 105, 205, … 1005.
        var wins = Enumerable.Range(1, 10).Select(n => n * 100 + 5).ToList();

        var s = StarSuggestion.Of(4, [300, 2000, 3000], 12, wins);

        Assert.Equal((12, 10), (s.Games, s.Wins));
        Assert.Equal([0.8, 0, 0], s.WinsReaching);
        // One star for all ten (the lowest, rounded down), two for five, three for two; 40 % is four wins, 5 % one.
        Assert.Equal([100, 600, 900], s.Suggested);
        Assert.Equal([700, 1000], s.ThreeStarRange);
        // A threshold already below every win stays; none without a win.
        Assert.Equal(50, StarSuggestion.Of(4, [50, 2000, 3000], 12, wins).Suggested[0]);
        Assert.Empty(StarSuggestion.Of(4, [300, 2000, 3000], 12, []).Suggested);
    }

    [Fact]
    public void Suggest_stars_plays_the_levels_and_tables_them()
    {
        using var content = WonThenLost();
        string json = Path.Combine(content.Root, "stars.json");
        var output = new StringWriter();

        int code = SimulateCommand.Run(new SimulateSettings
        {
            Levels = [1, 2], Games = 3, Bot = BotKind.Greedy, SuggestStars = true, ContentRoot = content.Root, Markdown = true, JsonFile = json,
        }, output);

        Assert.Equal(0, code);
        Assert.Matches(@"\| +1 \| +3 \| +3 \| +60/100000/200000 \| +100 % / 0 % / 0 % ! \| +60/\d+/\d+ \|", output.ToString());
        Assert.Matches(@"\| +2 \| +3 \| +0 \| +50000/60000/70000 \| +- \| +no win \| +- \|", output.ToString());
        using var file = JsonDocument.Parse(File.ReadAllText(json));
        var levels = file.RootElement.EnumerateArray().ToList();
        Assert.Equal([1, 2], levels.Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal(60, levels[0].GetProperty("suggested")[0].GetInt32());
        Assert.Equal(0, levels[1].GetProperty("suggested").GetArrayLength());
    }
}
