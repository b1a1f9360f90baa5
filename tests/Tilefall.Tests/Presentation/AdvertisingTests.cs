/*
 * Checks when advertisements are shown, what a rewarded video pays and when its offer is hidden.
 * OpenMap and FailLevel start a headless game with a ScriptedAdService: a test puts the placements
 * that have something to show into Ready, reads Shown for what was played, and calls End to finish
 * a video with a chosen result. The profile (InitScript.Instance) and the level manager are static
 * and belong to the game started last, so they must be fetched after the start. Interstitials are
 * driven by setting gameStatus, and time by a ManualClock, so waits of minutes or days cost
 * nothing.
 */
using Tilefall.Engine;
using Tilefall.Tests.Progress;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

public class AdvertisingTests
{
    /// <summary>
    /// Passing the same clock and preferences to a second call imitates a restart: what is stored
    /// survives, while the ad service and the counts in memory begin anew.
    /// </summary>
    static (HeadlessHost host, ScriptedAdService ads) OpenMap(ManualClock? clock = null, IPreferences? prefs = null)
    {
        var ads = new ScriptedAdService();
        var host = TestGame.Start(prefs: prefs ?? new MemoryPreferences(), clock: clock ?? ProfileKit.Clock(), options: new GameOptions { Ads = ads });
        host.LoadScene(GameScene.Name);
        // Gives the scene time to start; the map is entered once on the way, which already counts
        // for the shipped schedule.
        host.RunFor(0.2f);
        return (host, ads);
    }

    static AdEvents Entry(GameState state, AdType type, int every) => new() { gameEvent = state, adType = type, everyLevel = every };

    [Fact]
    public void The_schedule_counts_each_entry_of_its_state_shows_on_every_multiple_and_counts_afresh_in_a_new_run()
    {
        var (_, ads) = OpenMap();
        ads.Ready.UnionWith(["video", "network:Default"]);
        var profile = InitScript.Instance!;
        // The schedule alone: no level to reach first, no wait between two.
        profile.adsFromLevel = 1;
        profile.adsGapMinutes = 0;
        // Replacing the schedule after the start leaves that first map entry out of the counts.
        profile.adsEvents =
        [
            Entry(GameState.Map, AdType.HelioAdsVideo, 3),
            Entry(GameState.Map, AdType.OrbitInterstitial, 2),
            Entry(GameState.Map, AdType.BeaconInterstitial, 1),
            Entry(GameState.PrepareGame, AdType.HelioAdsVideo, 1),
            Entry(GameState.Map, AdType.HelioAdsVideo, 0),
        ];
        var shown = new List<string>();
        for (int entry = 1; entry <= 6; entry++)
        {
            int before = ads.Shown.Count;
            // The status may already be Map; setting it again still counts as an entry.
            LevelManager.THIS.gameStatus = GameState.Map;
            shown.Add($"{entry}:{string.Join("+", ads.Shown.Skip(before))}");
        }
        // Entry 2 is a multiple of 2, entry 3 of 3, and entry 6 of both, so it shows two, in
        // schedule order. The beacon line is due each time but never appears, and an interval of 0
        // shows nothing.
        Assert.Equal(["1:", "2:network:Default", "3:video", "4:network:Default", "5:", "6:video+network:Default"], shown);
        Assert.Equal(6, profile.adsEvents[2].calls); // counted, never shown
        Assert.Equal(0, profile.adsEvents[3].calls);
        Assert.Equal(["Default", "Default", "Default"], ads.Cached); // every network interstitial asks for the next

        // A new run of the program counts from nothing: the shipped schedule has seen only the start-up entry.
        OpenMap();
        // Single also proves that the shipped schedule has exactly one line for the map.
        Assert.Equal(1, Assert.Single(InitScript.Instance!.adsEvents, e => e.gameEvent == GameState.Map).calls);
    }

    [Fact]
    public void Interstitials_wait_for_the_level_set_for_them_keep_their_gap_across_runs_and_never_follow_a_win()
    {
        // Clock and preferences are shared by both games below, so the gap can be measured across
        // the restart.
        var clock = ProfileKit.Clock();
        var prefs = new MemoryPreferences();
        var (host, ads) = OpenMap(clock, prefs);
        ads.Ready.Add("network:Default");
        var lm = LevelManager.THIS;
        var profile = InitScript.Instance!;
        // The shipped settings: level 10 first, then five minutes between two.
        Assert.Equal((10, 5), (profile.adsFromLevel, profile.adsGapMinutes));
        // An interval of 1 makes each map entry due, so a missing advertisement must come from the
        // level, the gap or the win.
        profile.adsEvents = [Entry(GameState.Map, AdType.OrbitInterstitial, 1)];
        // Each call is itself an entry to the map, so it adds to the schedule's count and, when
        // something is shown, starts the gap again.
        bool ShownOnMap()
        {
            int before = ads.Shown.Count;
            lm.gameStatus = GameState.Map;
            return ads.Shown.Count > before;
        }

        for (int level = 1; level <= 8; level++) prefs.SetInt(StoredKeys.Stars(level).Name, 1);
        // The furthest level is one past the last with stars: stars on 1 to 8 give 9, one short of
        // the level set.
        Assert.Equal(9, InitScript.FurthestLevel());
        Assert.False(ShownOnMap());
        prefs.SetInt(StoredKeys.Stars(9).Name, 2);
        Assert.True(ShownOnMap());
        clock.Advance(TimeSpan.FromMinutes(4.9));
        Assert.False(ShownOnMap());
        // 4.9 and 0.2 minutes make 5.1, just past the gap of 5.
        clock.Advance(TimeSpan.FromMinutes(0.2));
        Assert.True(ShownOnMap());

        // From a win to the next level's board, however long it takes, the way is free.
        clock.Advance(TimeSpan.FromMinutes(30));
        lm.gameStatus = GameState.Win;
        // 30 minutes have passed, so the gap cannot be what holds it back; the win does.
        Assert.False(ShownOnMap());
        Assert.False(ShownOnMap()); // a level refused on the way goes back to the map
        // WaitForPopup is the state that ends the hold after a win. It is passed to the schedule
        // directly, without opening a level.
        profile.CheckAdsEvents(GameState.WaitForPopup);
        Assert.True(ShownOnMap());
        // ShownOnMap ran seven times up to here: four with an advertisement or a wait before the
        // win, two held after it and one shown.
        Assert.Equal(7, profile.adsEvents[0].calls); // every turn counted, shown or held

        // The gap outlasts a restart; a damaged moment reads as none, and is logged.
        clock.Advance(TimeSpan.FromMinutes(1));
        (host, ads) = OpenMap(clock, prefs);
        // The new game has a new ad service, whose Ready set starts empty.
        ads.Ready.Add("network:Default");
        InitScript.Instance!.adsEvents = [Entry(GameState.Map, AdType.OrbitInterstitial, 1)];
        lm = LevelManager.THIS;
        // Only one minute has passed since the last display, and the count in memory is new, so
        // the wait can only come from the stored moment.
        Assert.False(ShownOnMap());
        // Writes a number where the date's text belongs, to stand for a damaged entry.
        prefs.SetInt(StoredKeys.LastInterstitial.Name, 7);
        Assert.True(ShownOnMap());
        Assert.True(host.Log.Contains("LastInterstitial holds no text, not a date"));
        // The display that followed has replaced the damaged value with a readable moment, so the
        // gap works again.
        Assert.True(StoredDate.TryParse(prefs.GetString(StoredKeys.LastInterstitial.Name), out _));
    }

    [Fact]
    public void Each_rewarded_offer_says_what_it_pays()
    {
        var (host, ads) = OpenMap();
        ads.Ready.Add("rewardedVideo");
        foreach (var (panel, says) in new[] { ("GemsShop", "Video: +5 gems"), ("LiveShop", "Video: refill lives") })
        {
            // One life is spent first, so the shop has something to refill.
            if (panel == "LiveShop") InitScript.Instance!.SpendLife(1);
            Panels.Show(panel);
            host.RunFor(0.3f);
            Assert.Equal(says, PanelKit.GetText(Panels.Find(panel)!, "Image/Video/Label"));
            Panels.Find(panel)!.GetComponent<AnimationManager>()!.CloseMenu();
        }
        host.ThrowIfErrors();

        // This starts a second game, and from here Panels and LevelManager.THIS refer to that one.
        var (failed, _) = FailLevel();
        // The label speaks of moves because this level is limited by moves.
        Assert.Equal(LIMIT.MOVES, LevelManager.THIS.limitType);
        Assert.Equal("Video: +5 moves", PanelKit.GetText(Panels.Find("PreFailed")!, "Video/Label"));
        failed.ThrowIfErrors();
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("defaultZone", "defaultZone")]
    [InlineData("video defaultZone", "video")]
    public void An_interstitial_video_falls_back_to_the_default_placement(string ready, string expected)
    {
        var (_, ads) = OpenMap();
        // Removing empty entries turns "" into no placement at all, the case in which nothing may
        // be shown.
        ads.Ready.UnionWith(ready.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        InitScript.Instance!.ShowAdByType(AdType.HelioAdsVideo);
        Assert.Equal(expected, string.Join(" ", ads.Shown));
    }

    [Fact]
    public void A_rewarded_video_pays_its_reward_once_and_only_when_watched_to_the_end()
    {
        var (host, ads) = OpenMap();
        var profile = InitScript.Instance!;
        ads.Ready.Add("rewardedVideoZone");
        // Leaves one life, so a refill can be told from a single life added.
        profile.SpendLife(4);

        profile.currentReward = RewardedAdsType.GetLifes;
        profile.ShowRewardedAds();
        profile.ShowRewardedAds(); // a second press while the first video plays
        Assert.Equal(["rewardedVideoZone"], ads.Shown);
        Assert.Equal(1, InitScript.lifes);
        // Changes the offer while the video plays; the reward must still be the lives chosen when
        // it started, and the gems stay at their first amount.
        profile.currentReward = RewardedAdsType.GetGems; // the offer is what was pressed, not what came after
        ads.End(ShowResult.Finished);
        Assert.Equal(profile.CapOfLife, InitScript.lifes);
        Assert.True(Panels.Find("Reward")!.activeSelf);
        Assert.Equal("Lives refilled", PanelKit.GetText(Panels.Find("Reward")!, "Image/Amount"));
        Assert.Equal(profile.FirstGems, InitScript.Gems);

        foreach (var nothing in new[] { ShowResult.Skipped, ShowResult.Failed })
        {
            // The offer is set again for each round, and the last round leaves gems selected for
            // the video after the loop.
            profile.currentReward = RewardedAdsType.GetGems;
            profile.ShowRewardedAds();
            ads.End(nothing);
            Assert.Equal(profile.FirstGems, InitScript.Gems);
        }
        profile.ShowRewardedAds();
        ads.End(ShowResult.Finished);
        // A second end reported for the same video must not pay again: the total grows by
        // rewardedGems once.
        ads.End(ShowResult.Finished);
        Assert.Equal(profile.FirstGems + profile.rewardedGems, InitScript.Gems);
        Assert.Equal($"+{profile.rewardedGems} gems", PanelKit.GetText(Panels.Find("Reward")!, "Image/Amount"));
        host.RunFor(0.5f);
    }

    /// <summary>
    /// Brings a level to its failure panel with a video ready and returns once the offer can be
    /// pressed.
    /// </summary>
    static (HeadlessHost host, ScriptedAdService ads) FailLevel()
    {
        var ads = new ScriptedAdService();
        ads.Ready.Add("rewardedVideo");
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 2, Ads = ads });
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 15);
        // Uses up the limit first, so whatever is left after the video comes from the reward
        // alone.
        LevelManager.Session.SetLimit(0);
        lm.gameStatus = GameState.PreFailed;
        var panel = Panels.Find("PreFailed")!.GetComponent<PreFailedPanel>()!;
        // The banner has to reach its pause first, as that is where the panel waits for the
        // player's choice.
        host.RunUntil(() => panel.BannerPaused, 5, "the failure banner waiting");
        return (host, ads);
    }

    /// <summary>
    /// The limit was set to 0, so 5 afterwards is exactly the reward, and 0 means that nothing was
    /// paid.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, GameState.Playing, 5)]
    [InlineData(ShowResult.Skipped, GameState.GameOver, 0)]
    [InlineData(ShowResult.Failed, GameState.GameOver, 0)]
    public void The_failure_panels_video_continues_the_level_for_free_and_anything_short_of_the_end_loses_it(
        ShowResult result, GameState after, int moves)
    {
        var (host, ads) = FailLevel();
        int gems = InitScript.Gems;
        host.Click("CanvasGlobal/PreFailed/Video");
        Assert.False(Panels.Find("PreFailed")!.activeSelf); // the panel closes as the video starts
        ads.End(result);
        host.RunFor(1);
        Assert.Equal(after, LevelManager.THIS.gameStatus);
        Assert.Equal(moves, LevelManager.THIS.Limit);
        // Continuing by video must not also charge gems.
        Assert.Equal(gems, InitScript.Gems);
    }

    [Fact]
    public void An_offer_past_its_limit_is_not_shown_and_every_display_counts()
    {
        var (host, ads) = OpenMap();
        ads.Ready.Add("rewardedVideo");
        var profile = InitScript.Instance!;
        profile.dailyRewardedFrequency = 2;
        profile.dailyRewardedFrequencyTime = RewardedAdsTime.Day;
        var shop = Panels.Find("GemsShop")!;
        var shown = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            Panels.Show("GemsShop");
            host.RunFor(0.5f);
            // Two paths are tried, so the test holds wherever in the panel the button sits; a
            // hidden button is not found.
            shown.Add(host.World.Find("CanvasGlobal/GemsShop/Image/Video") != null || host.World.Find("CanvasGlobal/GemsShop/Video") != null);
            shop.GetComponent<AnimationManager>()!.CloseMenu();
            host.RunFor(0.2f);
        }
        // With a limit of 2 the second display still offers the video, and the third does not.
        Assert.Equal([true, true, false], shown);
        // The key is the name of the reward type. Once the limit is reached it holds the moment as
        // text and no longer a number.
        Assert.NotEqual("", host.World.Prefs.GetString("GetGems"));
    }

    [Theory]
    [InlineData("ready", 1, "Watch a short video below to earn 5 more.")]
    [InlineData("ready", 3, "Watch a short video below to earn 5 more.")]     // the display that reaches the limit still offers it
    [InlineData("ready", 4, "More are earned by watching videos; the limit is reached until 13:00.")]
    [InlineData("loading", 1, "More are earned by watching videos; none is ready right now: try again in a little while.")]
    [InlineData("no ads", 1, "There are no videos in this game to earn more.")]
    public void The_gem_shop_says_whether_a_video_can_be_watched_and_until_when_it_cannot(string ads, int opening, string said)
    {
        var service = new ScriptedAdService();
        if (ads == "ready") service.Ready.Add("rewardedVideo");
        // Three situations differ here: no ad service at all, a service with nothing ready, and
        // one with a video ready.
        var host = TestGame.Start(clock: ProfileKit.Clock(), options: new GameOptions { Ads = ads == "no ads" ? NoAdService.Instance : service });
        host.LoadScene(GameScene.Name);
        host.RunFor(0.2f);
        var shop = Panels.Find("GemsShop")!;
        for (int i = 1; i <= opening; i++) // three offers an hour (the default)
        {
            // From the second round on the shop is closed first, so that each Show is a new
            // display and counts. The third display reaches the limit, and the fourth is told when
            // the hour is over.
            if (i > 1) shop.GetComponent<AnimationManager>()!.CloseMenu();
            host.RunFor(0.2f);
            Panels.Show("GemsShop");
            host.RunFor(0.5f);
        }
        var info = host.World.Find("CanvasGlobal/GemsShop/Image/Info")!.GetComponent<UIText>()!.text;
        Assert.Equal("Gems buy boosts, lives and extra moves. " + said, info);
        // The button and the text must agree: the video is there exactly when the text invites to
        // watch it.
        Assert.Equal(said.StartsWith("Watch", StringComparison.Ordinal), host.World.Find("CanvasGlobal/GemsShop/Image/Video") != null);
    }

    [Fact]
    public void No_ready_video_shows_nothing_and_pays_nothing()
    {
        var (_, ads) = OpenMap();
        var profile = InitScript.Instance!;
        Assert.False(profile.GetRewardedHelioAdsReady());
        profile.currentReward = RewardedAdsType.GetGems;
        // Pressing the offer with nothing ready must do nothing, even though a reward has been
        // chosen.
        profile.ShowRewardedAds();
        Assert.Empty(ads.Shown);
        Assert.Equal(profile.FirstGems, InitScript.Gems);
    }

    [Fact]
    public void The_offer_limit_counts_displays_stamps_the_one_that_reaches_it_and_opens_again_after_a_full_period()
    {
        var clock = ProfileKit.Clock();
        var (host, _) = OpenMap(clock);
        var profile = InitScript.Instance!;
        var prefs = host.World.Prefs;
        const string key = "GetLifes";
        // Asking is not free of effects: an answer of false counts as a display, so the number and
        // order of these calls matter.
        bool Hidden() => profile.RewardedReachedLimit(RewardedAdsType.GetLifes);

        profile.dailyRewardedFrequency = 0;
        Assert.False(Hidden());
        // A frequency of 0 means no limit, and then nothing is stored either.
        Assert.False(prefs.HasKey(key));

        profile.dailyRewardedFrequency = 2;
        profile.dailyRewardedFrequencyTime = RewardedAdsTime.Hour;
        Assert.False(Hidden());
        // One key holds two forms: a number while displays are being counted, then the moment as
        // text once the limit is reached.
        Assert.Equal(1, prefs.GetInt(key));
        Assert.False(Hidden());
        Assert.NotEqual("", prefs.GetString(key)); // the display that reached the limit holds the moment
        Assert.True(Hidden());
        clock.Advance(TimeSpan.FromMinutes(50));
        // 50 minutes are less than the full hour, and asking while hidden must not move the stamp.
        Assert.True(Hidden());

        clock.Advance(TimeSpan.FromMinutes(20)); // 1 h 10 min after the stamp
        Assert.False(Hidden());
        // The call that finds the hour over is itself the first display of the new period, so the
        // count is 1 and not 0.
        Assert.Equal(1, prefs.GetInt(key));
        Assert.False(Hidden());
        Assert.True(Hidden());

        // A whole day and more counts as a passed hour too: the limit resets after any full period.
        clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromMinutes(10));
        // 24 h 10 min has an hours part of 0, so the whole time passed has to be compared and not
        // that part alone.
        Assert.False(Hidden());
        Assert.Equal(1, prefs.GetInt(key));
    }

    [Fact]
    public void The_rate_prompt_needs_a_store_address_and_accepting_opens_it_and_ends_the_asking()
    {
        var (host, _) = OpenMap();
        var profile = InitScript.Instance!;
        var lm = LevelManager.THIS;
        var rate = Panels.Find("Rate")!;
        profile.ShowRateEvery = 3;

        // Hides the panel, sets the number of levels started and goes from a win back to the map,
        // the way on which the prompt may appear.
        bool AskedAfter(int started)
        {
            rate.SetActive(false);
            lm.passLevelCounter = started;
            lm.gameStatus = GameState.Win;
            lm.gameStatus = GameState.Map;
            return rate.activeSelf;
        }

        // 3 fits the interval of 3, so only the missing address can keep the prompt away.
        Assert.False(AskedAfter(3)); // no store address set
        profile.RateURL = "https://example.org/tilefall";
        Assert.True(AskedAfter(6));
        host.RunFor(0.3f);
        host.Click("CanvasGlobal/Rate/Frame/Rate");
        Assert.Equal(1, host.World.Prefs.GetInt("Rated"));
        var opened = Assert.Single(((RecordingUrlOpener)host.World.App.UrlOpener).Opened);
        Assert.Equal("https://example.org/tilefall", opened.AbsoluteUri);
        Assert.False(rate.activeSelf);
        // 12 is a multiple of 3 as 6 was, so it is the stored "Rated" mark that ends the asking.
        Assert.False(AskedAfter(12));
    }
}
