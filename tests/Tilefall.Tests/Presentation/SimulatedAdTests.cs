/*
 * Checks the simulated advertisements from loading to closing: when a placement is ready, how the
 * overlay holds the game at time scale 0, which result the callback gets and when the overlay may
 * be closed. Start loads the game scene and then builds a service with short, fixed times, so the
 * tests step just past or stop just short of them with RunFor. The overlay is found by its canvas
 * name, and the time scale is shared with the game through the static Time.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

public class SimulatedAdTests
{
    static (HeadlessHost host, SimulatedAdService ads) Start()
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        // A fill rate of 1 makes the loads succeed, so readiness depends on the 2 seconds alone.
        var ads = new SimulatedAdService { FillRate = 1, LoadSeconds = 2, RewardedSeconds = 6, InterstitialSeconds = 3 };
        return (host, ads);
    }

    static GameObject? Overlay(HeadlessHost host) => host.World.Find(AdOverlay.CanvasName);

    [Fact]
    public void A_rewarded_video_pauses_the_game_counts_down_and_finishes_once_and_the_placement_loads_again()
    {
        var (host, ads) = Start();
        Assert.False(ads.IsReady("rewardedVideo"));
        host.RunFor(2.1f);
        Assert.True(ads.IsReady("rewardedVideo"));

        // Collecting the results in a list shows how often the callback ran as well as what it
        // said.
        var results = new List<ShowResult>();
        ads.Show("rewardedVideo", results.Add);
        Assert.NotNull(Overlay(host));
        Assert.Equal(0, Time.timeScale);
        // A state change that asks for time meanwhile does not unpause the game under the advertisement.
        Time.timeScale = 1;
        host.RunFor(3);
        Assert.Equal(0, Time.timeScale);
        Assert.Empty(results);
        Assert.False(ads.IsReady("rewardedVideoZone"), "nothing else shows while an advertisement is on the screen");

        // 3 + 3.2 = 6.2 seconds, just past the 6 of a rewarded video. The countdown gets there
        // although the time scale is 0, so it can't run on scaled time.
        host.RunFor(3.2f);
        Assert.Equal([ShowResult.Finished], results);
        Assert.Null(Overlay(host));
        Assert.Equal(1, Time.timeScale);
        Assert.False(ads.IsReady("rewardedVideo"));
        host.RunFor(2.1f);
        Assert.True(ads.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Skipping_a_rewarded_video_reports_skipped_and_resumes_where_the_game_was()
    {
        var (host, ads) = Start();
        host.RunFor(2.1f);
        // A value other than 1 tells restoring the earlier speed from merely setting it to normal.
        Time.timeScale = 0.5f;
        var results = new List<ShowResult>();
        ads.Show("rewardedVideo", results.Add);
        Assert.Empty(results);
        Assert.NotNull(Overlay(host));
        host.RunFor(1);
        Assert.NotNull(Overlay(host));
        host.Click(AdOverlay.CanvasName + "/Skip");
        // Ten seconds go well past the video's 6, so a late Finished after the skip would show up
        // in the list.
        host.RunFor(10);
        Assert.Equal([ShowResult.Skipped], results);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void An_interstitial_gets_its_close_button_after_its_seconds_and_is_never_stacked()
    {
        var (host, ads) = Start();
        ads.CacheInterstitial("Default");
        host.RunFor(2.1f);
        ads.ShowInterstitial("Default");
        ads.ShowInterstitial("Default");
        ads.Show("video");
        Assert.Single(host.World.AllObjects(), o => o.name == AdOverlay.CanvasName && !o.IsDestroying);

        var close = host.World.FindIncludingInactive(AdOverlay.CanvasName + "/Close")!;
        host.RunFor(2.5f);
        Assert.False(close.activeSelf);
        // 2.5 + 0.6 = 3.1 seconds: the two checks stand on either side of the 3 second countdown.
        host.RunFor(0.6f);
        Assert.True(close.activeSelf);
        host.Click(AdOverlay.CanvasName + "/Close");
        host.Step();
        Assert.Null(Overlay(host));
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void Escape_closes_an_interstitial_once_its_countdown_is_over_and_reaches_nothing_beneath()
    {
        var (host, ads) = Start();
        host.Step();
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        ads.CacheInterstitial("Default");
        host.RunFor(2.1f);
        ads.ShowInterstitial("Default");
        host.RunFor(1);
        host.PressKey(Key.Escape);
        Assert.NotNull(Overlay(host)); // not before it may be closed
        Assert.False(Panels.IsOpen("QuitGame"), "the key went to the map under the advertisement");
        host.RunFor(2.5f);
        host.PressKey(Key.Escape);
        Assert.Null(Overlay(host));
        Assert.Equal(1, Time.timeScale);
        Assert.False(Panels.IsOpen("QuitGame"), "the key that closed the advertisement also asked to quit");
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_placement_that_is_not_ready_fails_at_once_and_shows_nothing()
    {
        var (host, _) = Start();
        // Takes the place of the service from Start. Five seconds lie past its 1 second load and
        // short of the 30 second NoFillSeconds.
        var ads = new SimulatedAdService { FillRate = 0, LoadSeconds = 1, NoFillSeconds = 30 };
        host.RunFor(5);
        var results = new List<ShowResult>();
        ads.Show("rewardedVideo", results.Add);
        ads.ShowInterstitial("Default");
        // No frame runs between Show and this check, so the failure must be reported inside the
        // call.
        Assert.Equal([ShowResult.Failed], results);
        Assert.Null(Overlay(host));
    }
}
