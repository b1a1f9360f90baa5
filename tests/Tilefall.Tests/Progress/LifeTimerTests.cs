/*
 * Checks how lives come back over time, both through frames while the game is open and through the
 * wall clock while it is closed, along with the stored dates and offer limits that rest on the
 * same clock. A test usually prepares preferences, opens the map with ProfileKit.OpenMap, moves on
 * with RunFor or clock.Advance and reads InitScript, the preferences or the timer's text. The two
 * kinds of time are separate: RunFor does not move the test clock, and advancing the clock runs no
 * frames. Reopening on the same preferences stands for a new start of the program.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Progress;

/// <summary>The life countdown, driven by frames and by the headless host's clock.</summary>
public class LifeTimerTests
{
    /// <summary>
    /// Builds the preferences of a returning player with the given lives and countdown. A null
    /// dateOfExit leaves the key out, while an unreadable text is stored as it is. Empty
    /// preferences open differently, with 5 lives and 20 gems.
    /// </summary>
    static MemoryPreferences Profile(int lives, float countdown, string? dateOfExit)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", lives);
        prefs.SetInt("Music", 1);
        prefs.SetInt("Sound", 1);
        prefs.SetFloat("RestLifeTimer", countdown);
        if (dateOfExit != null) prefs.SetString("DateOfExit", dateOfExit);
        return prefs;
    }

    [Fact]
    public void On_the_map_959_seconds_of_frames_bring_a_life_back_and_the_countdown_starts_again()
    {
        var clock = ProfileKit.Clock();
        var host = ProfileKit.OpenMap(Profile(4, 960, StoredDate.Format(ProfileKit.Noon)), clock);
        // Set again after opening, because the frames run by OpenMap have already taken a little
        // off the stored 960.
        Tilefall.Profile.Current.Timer.SetCountdown(960);
        // A quarter of a second has an exact float value, so 3835 frames add up to 958.75 with no
        // rounding and leave exactly 1.25.
        host.FrameTime = 0.25f;
        host.RunFor(958.75f);
        Assert.Equal(4, InitScript.lifes);
        // The text drops the fraction: 1.25 seconds show as 00:01, yet the life is not due until
        // the countdown is down to 1.
        Assert.Equal("00:01", host.MapTimerText());
        host.Step();                              // the countdown reaches 1 s
        Assert.Equal(5, InitScript.lifes);
        Assert.Equal(5, host.World.Prefs.GetInt("Lifes"));
        Assert.Equal(LifeRegeneration.FullText, host.MapTimerText());
        // A life therefore costs 959 seconds of counting, from 960 down to 1, and the next
        // countdown starts from the full 960.
        Assert.Equal(960f, InitScript.RestLifeTimer);
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_first_life_spent_from_full_comes_back_after_a_whole_period_not_the_rest_of_the_last_wrap()
    {
        var clock = ProfileKit.Clock();
        var host = ProfileKit.OpenMap(Profile(5, 960, StoredDate.Format(ProfileKit.Noon)), clock);
        Tilefall.Profile.Current.Timer.SetCountdown(4); // the countdown wraps on at full lives
        // Spending from full lives must restart the countdown. Had it gone on from 4, a life would
        // have come back after 3 seconds and lives would be 5 again.
        InitScript.Instance!.SpendLife(1);
        host.RunFor(10);
        Assert.Equal(4, InitScript.lifes);
        Assert.InRange(InitScript.RestLifeTimer, 949.5f, 950.5f);
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_countdown_runs_and_a_life_comes_back_with_no_life_display_showing()
    {
        var host = ProfileKit.OpenMap(Profile(4, 30, StoredDate.Format(ProfileKit.Noon)));
        // Hiding the HUD takes its timer text out of the scene, so the counting has to be done by
        // something other than a display.
        host.World.Find("LevelsMap/MapHud")!.SetActive(false);
        host.RunFor(10);
        Assert.Null(host.World.Find("LevelsMap/MapHud/LifeDisplay/Timer"));
        Assert.InRange(InitScript.RestLifeTimer, 19.5f, 20.5f);
        host.RunFor(20);                          // reaches 1 s: the life is given and stored
        // The countdown from 30 reaches 1 after 29 of the 30 seconds. Checking the preference as
        // well shows that the life is stored at once, without waiting for Quit.
        Assert.Equal((5, 5), (InitScript.lifes, host.World.Prefs.GetInt("Lifes")));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Two_life_displays_showing_at_once_do_not_run_the_countdown_twice_as_fast()
    {
        var clock = ProfileKit.Clock();
        var host = ProfileKit.OpenMap(Profile(3, 960, StoredDate.Format(ProfileKit.Noon)), clock);
        Tilefall.Profile.Current.Timer.SetCountdown(960);
        for (int i = 0; i < 10; i++)             // ten seconds on the map, the wall clock moving with the frames
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            host.RunFor(1);
        }
        MapKit.ClickNode(host, 1);          // the play panel carries a second display: its catch-up owes nothing
        host.RunFor(10);
        Assert.True(Panels.Find("MenuPlay")!.activeSelf);
        // Twenty seconds of frames leave 940. If both displays counted during the last ten, about
        // 930 would be left.
        Assert.InRange(InitScript.RestLifeTimer, 939.5f, 940.5f);
        host.ThrowIfErrors();
    }

    /// <summary>
    /// A life comes when the countdown reaches 1, and the countdown then starts at 960 again. For
    /// 2880 seconds from 960 with 3 lives missing, the lives come at 959, 1918 and 2877, and the 3
    /// seconds over leave 957. For 2876, two lives take 1918 and the other 958 leave 2. The refill
    /// needs more than 960 seconds per missing life, so 2880 is still counted through while 3000
    /// for two lives is not.
    /// </summary>
    [Theory]
    // lives, countdown, seconds away → lives, countdown
    [InlineData(2, 960, 2000, 4, 878)]     // a life at 959 s and at 1918 s, as if the game had stayed open
    [InlineData(3, 960, 3000, 5, 0)]       // more than a period per missing life: all back, countdown 0
    [InlineData(2, 960, 2880, 5, 957)]     // exactly a period per missing life: not the refill rule, but counted
    [InlineData(2, 960, 2876, 4, 2)]
    [InlineData(4, 300, 299, 5, 960)]      // the last life comes at 1 s; at the cap the countdown runs on
    [InlineData(3, 500, 100, 3, 400)]
    [InlineData(3, 0, 100, 3, 860)]        // no countdown stored: it starts from a full period
    [InlineData(3, 500, -3600, 3, 500)]    // clock moved back: no time passed
    [InlineData(1, 960, 86400 * 3, 5, 0)]  // clock moved forward by days: refilled
    public void Time_away_is_caught_up_when_the_program_opens_again(int lives, float countdown, int away, int livesAfter, float countdownAfter)
    {
        var clock = ProfileKit.Clock();
        var prefs = Profile(lives, countdown, StoredDate.Format(ProfileKit.Noon));
        // The profile is stamped with noon before the clock moves, so the distance between the two
        // is the time away.
        clock.Advance(TimeSpan.FromSeconds(away));
        var host = ProfileKit.OpenMap(prefs, clock);
        Assert.Equal(livesAfter, InitScript.lifes);
        Assert.Equal(livesAfter, prefs.GetInt("Lifes"));
        // The lower margin allows for the frames that run while the map opens, the upper one just
        // for rounding.
        Assert.InRange(InitScript.RestLifeTimer, countdownAfter - 0.3f, countdownAfter + 0.01f);
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_clock_moved_forward_and_back_refills_the_lives_once_not_every_time_it_goes_forward_again()
    {
        var clock = ProfileKit.Clock();
        var prefs = Profile(1, 960, StoredDate.Format(ProfileKit.Noon));
        DateTime ahead = ProfileKit.Noon.AddDays(2);
        for (int cycle = 0; cycle < 2; cycle++)
        {
            // The second jump ends one minute after the first. Measured from the last exit, near
            // noon, it would be two days and a refill; measured from the latest moment ever seen
            // it is about a minute, too short for a life.
            clock.Now = ahead.AddMinutes(cycle);
            var host = ProfileKit.OpenMap(prefs, clock);
            Assert.Equal(cycle == 0 ? 5 : 1, InitScript.lifes);    // the first jump cannot be told from time away
            while (InitScript.lifes > 1) InitScript.Instance!.SpendLife(1);
            host.RunFor(1);
            // Quit comes before the clock is changed, so the profile is closed at the moment this
            // session believed in.
            host.Quit();

            clock.Now = ProfileKit.Noon.AddMinutes(1 + cycle);     // back to the real time
            host = ProfileKit.OpenMap(prefs, clock);
            host.RunFor(1);
            Assert.Equal(1, InitScript.lifes);
            host.Quit();
        }
        Assert.NotEqual("", prefs.GetString(StoredKeys.LatestMoment.Name));
    }

    [Fact]
    public void An_offer_limit_stamped_while_the_clock_was_ahead_ends_a_period_after_the_clock_is_back()
    {
        var clock = ProfileKit.Clock();
        var host = ProfileKit.OpenMap(new MemoryPreferences(), clock);
        var profile = InitScript.Instance!;
        profile.dailyRewardedFrequency = 1;
        profile.dailyRewardedFrequencyTime = RewardedAdsTime.Hour;
        clock.Now = ProfileKit.Noon.AddDays(365);
        // The question also takes up the offer: with a frequency of 1, the first call answers
        // false and stamps the limit, and the next call within the period answers true.
        Assert.False(profile.RewardedReachedLimit(RewardedAdsType.GetGems)); // shown: the limit is stamped a year ahead
        clock.Now = ProfileKit.Noon;
        Assert.True(profile.RewardedReachedLimit(RewardedAdsType.GetGems));
        // Seventy minutes exceed the one hour period, so the offer is open again although the
        // stamp was made at a date nearly a year later.
        clock.Advance(TimeSpan.FromMinutes(70));
        Assert.False(profile.RewardedReachedLimit(RewardedAdsType.GetGems));
        host.ThrowIfErrors();
    }

    [Theory]
    [InlineData("")]
    [InlineData("next Tuesday")]
    [InlineData("0001-01-01T00:00:00.0000000")]
    [InlineData("01/01/0001 00:00:00")]
    public void A_missing_unreadable_or_zero_leaving_date_counts_from_now_and_is_logged_once(string stored)
    {
        // Three lives and 500 seconds leave room for a change: if the year 1 dates were taken
        // literally, the time away would refill the lives.
        var prefs = Profile(3, 500, stored);
        var host = ProfileKit.OpenMap(prefs);
        host.RunFor(1);
        Assert.Equal(3, InitScript.lifes);
        // One second of frames has gone from 500 and nothing for time away.
        Assert.InRange(InitScript.RestLifeTimer, 498.5f, 499.5f);
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith("DateOfExit: stored date", StringComparison.Ordinal));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Closing_and_reopening_keeps_lives_gems_countdown_and_switches()
    {
        var clock = ProfileKit.Clock();
        var prefs = new MemoryPreferences();
        var host = ProfileKit.OpenMap(prefs, clock);
        var profile = InitScript.Instance!;
        profile.SpendLife(1);
        profile.SpendLife(1);
        profile.SpendGems(4);
        // The test clock stands still during these frames, so the minute counts once, through the
        // frames, and is not added again when the program reopens.
        host.RunFor(60);                         // a minute on the map counts down
        Panels.Show("Settings");
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/Settings/Image/Sound/Button");
        // Read before Quit, as the value that the next start has to continue from.
        float atQuit = InitScript.RestLifeTimer;
        Assert.InRange(atQuit, 899f, 900f);
        host.Quit();

        clock.Advance(TimeSpan.FromSeconds(100));
        var again = ProfileKit.OpenMap(prefs, clock);
        // 5 lives less 2 and 20 gems less 4. The 100 seconds away are too short to bring a life
        // back.
        Assert.Equal((3, 16), (InitScript.lifes, InitScript.Gems));
        Assert.InRange(InitScript.RestLifeTimer, atQuit - 100 - 0.3f, atQuit - 100 + 0.01f);
        // Only the sound was switched off, so the music has to keep its volume across the restart.
        Assert.Equal(0f, SoundBase.Instance!.output.volume);
        Assert.Equal(1f, MusicBase.Instance!.output.volume);
        again.ThrowIfErrors();
    }

    [Fact]
    public void Time_spent_in_a_level_still_counts_after_the_program_is_closed_from_it()
    {
        var clock = ProfileKit.Clock();
        var prefs = Profile(3, 960, StoredDate.Format(ProfileKit.Noon));
        var host = ProfileKit.OpenMap(prefs, clock);
        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 10);
        float atEntry = InitScript.RestLifeTimer;     // no display counts while a level is played
        clock.Advance(TimeSpan.FromSeconds(600));    // ten minutes of play, then the window is closed
        host.Quit();

        // 600 seconds in the level and 400 closed make 1000. The 400 alone would bring no life
        // back, so the time has to count from entering the level and not from closing the program.
        clock.Advance(TimeSpan.FromSeconds(400));
        ProfileKit.OpenMap(prefs, clock).ThrowIfErrors();
        Assert.Equal(3, InitScript.lifes);            // 2 after the start, one back within the 1000 s
        // The life comes after atEntry - 1 seconds and the rest comes off a new 960. With 955 at
        // entry, 1000 - 954 = 46 and the countdown stands at 914.
        float expected = 960 - (1000 - (atEntry - 1));
        Assert.InRange(InitScript.RestLifeTimer, expected - 0.3f, expected + 0.01f);
    }

    [Fact]
    public void A_lost_level_keeps_its_life_and_the_map_shows_the_countdown_running()
    {
        var prefs = new MemoryPreferences();
        var host = ProfileKit.OpenMap(prefs);
        Assert.Equal(LifeRegeneration.FullText, host.MapTimerText());
        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        var lm = LevelManager.THIS;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10);
        LevelManager.Session.SetLimit(0);
        lm.CheckWinLose();
        // The condition does work of its own: on each call it presses whichever of the buttons is
        // there and runs a quarter of a second, so the panels are passed in whatever order they
        // open.
        host.RunUntil(() =>
        {
            // Decline every offer on the way: give up, then back to the map.
            foreach (var button in new[] { "CanvasGlobal/PreFailed/GiveUp", "CanvasGlobal/MenuGameOver/Image/Map", "CanvasGlobal/MenuFailed/Image/Play" })
                if (host.World.Find(button) != null)
                {
                    try { host.Click(button); } catch (InvalidOperationException) { } // still opening
                }
            host.RunFor(0.25f);
            // The state alone is not enough, because the timer text is read right after this and
            // has to be in the scene by then.
            return lm.gameStatus == GameState.Map && host.World.Find("LevelsMap/MapHud/LifeDisplay/Timer") != null;
        }, 30, "back on the map after the loss");

        Assert.Equal((4, 4), (InitScript.lifes, prefs.GetInt("Lifes")));
        var shown = host.MapTimerText();
        // The countdown started from 960 seconds when the life was spent, so it reads 15 or 14
        // minutes by now.
        Assert.Matches(@"^1[45]:\d\d$", shown);
        host.RunFor(2);
        Assert.NotEqual(shown, host.MapTimerText());
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_countdown_text_follows_a_changed_hours_setting_within_the_same_second()
    {
        var host = ProfileKit.OpenMap(Profile(4, 960, StoredDate.Format(ProfileKit.Noon)));
        var profile = Tilefall.Profile.Current;
        // The fraction of .9 keeps the whole second at 3725 through both steps. The second text
        // can therefore change only because of the hours setting, not because a second went by.
        profile.Timer.SetCountdown(3725.9f);
        host.Step();
        Assert.Equal("62:05", host.MapTimerText());
        profile.SetLifePeriod(1, profile.LifePeriodMinutes, profile.LifePeriodSeconds);
        host.Step();
        Assert.Equal("01:02:05", host.MapTimerText());
        host.ThrowIfErrors();
    }

    /// <summary>
    /// Without hours the minutes run on past 59: 3725 seconds are 62 minutes and 5 seconds, or 1
    /// hour, 2 minutes and 5 seconds with hours.
    /// </summary>
    [Theory]
    [InlineData(75, false, "01:15")]
    [InlineData(3725, true, "01:02:05")]
    [InlineData(3725, false, "62:05")]
    [InlineData(0, false, "00:00")]
    [InlineData(959, false, "15:59")]
    public void Countdown_texts(int seconds, bool withHours, string text) =>
        Assert.Equal(text, LifeRegeneration.CountdownText(seconds, withHours));

    /// <summary>
    /// The first row is 24 hours and 30 minutes, whose hours part is 0 although 24 whole hours have
    /// passed. The fourth is 1 hour and 20 seconds, whose minutes part is 0 in the same way.
    /// </summary>
    [Theory]
    // test, time since the stored date → answer
    [InlineData("hour", 24 * 3600 + 30 * 60, true)]    // whole hours, not the hours part
    [InlineData("hour", 3600 + 5 * 60, true)]
    [InlineData("hour", 59 * 60, false)]
    [InlineData("minute", 3600 + 20, true)]           // whole minutes, not the minutes part
    [InlineData("minute", 59, false)]
    [InlineData("day", 23 * 3600, false)]
    [InlineData("day", 25 * 3600, true)]
    [InlineData("hour", -7200, false)]                // clock moved back
    public void Date_tests_count_whole_periods(string test, int secondsAgo, bool passed)
    {
        var clock = ProfileKit.Clock();
        var host = ProfileKit.OpenMap(new MemoryPreferences(), clock);
        var prefs = host.World.Prefs;
        // The stored date is moved and the clock stays at noon. A negative secondsAgo puts the
        // date ahead of the clock: -7200 gives 14:00.
        prefs.SetString("GetGems", StoredDate.Format(ProfileKit.Noon - TimeSpan.FromSeconds(secondsAgo)));
        Assert.Equal(passed, Run(test, "GetGems"));
        // Once passed, the key holds the integer 0 again; otherwise the date stays.
        Assert.Equal(passed, prefs.GetString("GetGems").Length == 0 && prefs.GetInt("GetGems", -1) == 0);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Date_tests_on_an_absent_key_pass_and_on_an_unreadable_date_start_the_period_now()
    {
        var clock = ProfileKit.Clock();
        var host = ProfileKit.OpenMap(new MemoryPreferences(), clock);
        var prefs = host.World.Prefs;
        Assert.True(DateTimeManager.IsMinutesPassed("GetLifes"));
        // Asking about an absent key must not create it.
        Assert.False(prefs.HasKey("GetLifes"));

        prefs.SetString("GetLifes", "garbage");
        Assert.False(DateTimeManager.IsMinutesPassed("GetLifes"));
        // The unreadable text was replaced by the current moment when it was tested. 61 seconds
        // later a whole minute has passed since then, which could not be worked out from the
        // garbage itself.
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True(DateTimeManager.IsMinutesPassed("GetLifes"));
        host.ThrowIfErrors();
    }

    [Theory]
    [InlineData("2026-03-29T03:30:00.0000000Z")]
    [InlineData("2026-03-29T05:30:00+02:00")]      // the same moment written with a summer-time offset
    [InlineData("2026-03-29T03:30:00")]            // no zone: taken as UTC, never as local time
    public void Stored_dates_are_utc_moments_whatever_offset_wrote_them(string text)
    {
        // 05:30 at an offset of +02:00 is 03:30 in UTC, so the three texts have to give one and
        // the same moment.
        Assert.True(StoredDate.TryParse(text, out var utc));
        Assert.Equal(new DateTime(2026, 3, 29, 3, 30, 0, DateTimeKind.Utc), utc);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
        var written = StoredDate.Format(utc);
        // Writing always uses UTC with a Z and seven decimals, so the form of the text that was
        // read leaves no trace.
        Assert.Equal("2026-03-29T03:30:00.0000000Z", written);
    }

    /// <summary>
    /// Picks the test by its name in the data rows; a name other than hour or minute runs the day
    /// test.
    /// </summary>
    static bool Run(string test, string key) => test switch
    {
        "hour" => DateTimeManager.IsHourPassed(key),
        "minute" => DateTimeManager.IsMinutesPassed(key),
        _ => DateTimeManager.IsDayPassed(key),
    };
}
