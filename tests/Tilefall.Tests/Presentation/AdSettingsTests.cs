/*
 * Checks how the text of Ads.txt becomes the advertising settings. AdSettings.Parse is strict: it
 * returns the settings or throws an AdSettingsException that names the line and the problem.
 * AdSettings.Load wraps it for the running game: it gets the text from a reader function, and on a
 * broken text reports a warning and returns the shared defaults. The last test holds the file that
 * ships with the game to the strict reading.
 */
namespace Tilefall.Tests.Presentation;

public class AdSettingsTests
{
    [Fact]
    public void A_settings_text_gives_the_schedule_the_offer_limit_and_the_rating()
    {
        // Covers each kind of line once, with a comment on its own line and one after a value,
        // neither of which may reach the settings.
        var s = AdSettings.Parse("""
            # comment
            AD Map OrbitInterstitial 3   # every third return
            AD Map HelioAdsVideo 5
            AD Win BeaconInterstitial 1
            REWARDED_LIMIT 2 Minute
            RATE_EVERY 4
            RATE_URL https://example.org/rate
            AD_FROM_LEVEL 4
            AD_GAP_MINUTES 0
            """, "Ads.txt");
        // The schedule keeps the order of the lines, and a state may occur more than once.
        Assert.Equal([(GameState.Map, AdType.OrbitInterstitial, 3), (GameState.Map, AdType.HelioAdsVideo, 5), (GameState.Win, AdType.BeaconInterstitial, 1)],
            s.Schedule);
        Assert.Equal(2, s.DailyRewardedFrequency);
        Assert.Equal(RewardedAdsTime.Minute, s.DailyRewardedFrequencyTime);
        Assert.Equal(4, s.ShowRateEvery);
        Assert.Equal("https://example.org/rate", s.RateUrl);
        // A gap of 0 is valid and must not be taken for a missing value.
        Assert.Equal((4, 0), (s.InterstitialsFromLevel, s.InterstitialGapMinutes));
        // Left out, the waits are the defaults.
        var bare = AdSettings.Parse("AD Map OrbitInterstitial 3", "Ads.txt");
        Assert.Equal((10, 5), (bare.InterstitialsFromLevel, bare.InterstitialGapMinutes));
    }

    [Theory]
    [InlineData("AD Map OrbitInterstitial", 1, "AD takes 3 values, found 2")]
    [InlineData("RATE_EVERY 3\nAD Mapp OrbitInterstitial 3", 2, "unknown game state 'Mapp'")]
    [InlineData("AD Map Popup 3", 1, "unknown advertisement kind 'Popup'")]
    [InlineData("\n\nREWARDED_LIMIT -1 Hour", 3, "REWARDED_LIMIT's count must be a whole number from 0 to 1000000, found '-1'")]
    [InlineData("REWARDED_LIMIT 2147483647 Hour", 1, "REWARDED_LIMIT's count must be a whole number from 0 to 1000000, found '2147483647'")]
    [InlineData("RATE_EVERY 1000001", 1, "RATE_EVERY must be a whole number from 0 to 1000000")]
    [InlineData("REWARDED_LIMIT 3 Week", 1, "unknown period 'Week'")]
    [InlineData("RATE_URL file:///etc/passwd", 1, "RATE_URL must be an http or https address")]
    [InlineData("RATE_URL javascript:alert(1)", 1, "RATE_URL must be an http or https address")]
    [InlineData("SHOW_ADS yes", 1, "unknown setting 'SHOW_ADS'")]
    [InlineData("AD_FROM_LEVEL 0", 1, "AD_FROM_LEVEL must be a level number from 1")]
    [InlineData("AD_FROM_LEVEL ten", 1, "AD_FROM_LEVEL must be a whole number from 0 to 1000000, found 'ten'")]
    [InlineData("# wait\nAD_GAP_MINUTES 5 10", 2, "AD_GAP_MINUTES takes 1 value, found 2")]
    [InlineData("AD_GAP_MINUTES 10081", 1, "AD_GAP_MINUTES must be a whole number from 0 to 10080")]
    public void A_broken_line_is_named_with_its_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<AdSettingsException>(() => AdSettings.Parse(text, "Ads.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"Ads.txt, line {line}: ", e.Message);
        // Only part of the message is compared, so details such as lists of valid names may follow
        // it.
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_broken_file_falls_back_to_the_defaults_and_says_why_and_control_characters_are_escaped()
    {
        var warnings = new List<string>();
        // The first line is valid, but its rating interval is not kept: one broken line drops the
        // whole text in favour of the defaults.
        var s = AdSettings.Load(_ => "RATE_EVERY 2\nAD Map\u001b[2J Orbit 3", warnings.Add);
        Assert.Same(AdSettings.Defaults, s);
        var warning = Assert.Single(warnings);
        Assert.Contains("Ads.txt, line 2", warning);
        // The unknown state is quoted in the message, so a raw escape character from the text
        // would otherwise reach the log.
        Assert.DoesNotContain('\u001b', warning);
        // A reader that returns null, as for a missing file, gives the same defaults.
        Assert.Same(AdSettings.Defaults, AdSettings.Load(_ => null, warnings.Add));
    }

    [Fact]
    public void The_shipped_settings_read_cleanly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Ads.txt");
        // Uses Parse and not Load, because Load would hide a broken line behind the defaults.
        var s = AdSettings.Parse(File.ReadAllText(path), "Ads.txt");
        Assert.NotEmpty(s.Schedule);
        Assert.InRange(s.DailyRewardedFrequency, 1, 10);
        Assert.Equal((10, 5), (s.InterstitialsFromLevel, s.InterstitialGapMinutes));
    }
}
