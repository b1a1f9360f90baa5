/*
 * Drives a headless game through its menus and checks game state, panels, texts and stored
 * preferences after each stretch of play. All tests but the timed-level one begin with OpenMap,
 * which leaves the host on the map; StartLevel then goes on into a level, and CompleteEveryGoal
 * makes that level winnable. The game is reached through statics such as LevelManager.THIS,
 * InitScript and Panels, so a host must be started before they are read. Game time moves only when
 * a test steps or runs the host, so the waits between presses are part of each journey: some
 * presses are meant to land during an animation and others after it.
 */
using System.Globalization;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>Journeys through the panels with real button presses, as a player makes them.</summary>
public class MenuJourneyTests
{
    /// <summary>
    /// Starts a host on the given preferences and proves that it rests on the map before handing it
    /// over. Values the game should find at its start, such as lives, gems or stars, have to be
    /// stored in prefs before this call.
    /// </summary>
    static HeadlessHost OpenMap(MemoryPreferences prefs, int seed = 3)
    {
        var host = TestGame.Start(seed: seed, prefs: prefs);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        return host;
    }

    /// <summary>From the map through the level's play panel to a level being played.</summary>
    static void StartLevel(HeadlessHost host, int number)
    {
        // Needs the map showing, the level open to the player and a life left, because Play
        // without lives opens the life shop and the final wait would then run out.
        MapKit.ClickNode(host, number);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 10, "the level starting");
    }

    /// <summary>
    /// Fills the goals and lifts the score to the first star without lowering a higher one: with
    /// star1 at 800, a score of 300 becomes 800 and 950 stays. It does not end the level; the
    /// caller does that with CheckWinLose.
    /// </summary>
    static void CompleteEveryGoal(LevelManager lm)
    {
        foreach (var goal in lm.targetObject) LevelManager.Session.SetCollected(goal, goal.targetCount);
        LevelManager.Session.SetScore(Math.Max(LevelManager.Score, lm.star1));
    }

    /// <summary>
    /// Also reads texts on hidden objects, so a match does not prove that the panel is open. A
    /// wrong path or an object without a UIText ends the test with a null reference.
    /// </summary>
    static string Text(HeadlessHost host, string path) => host.World.FindIncludingInactive(path)!.GetComponent<UIText>()!.text;

    [Fact]
    public void Map_play_panel_win_completion_count_up_and_the_next_levels_play_panel()
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        var lm = LevelManager.THIS;
        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        Assert.True(Panels.IsOpen("MenuPlay"));
        Assert.False(host.World.FindIncludingInactive("CanvasGlobal/MenuPlay/Image/Star1")!.activeSelf); // no stars yet
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        // The press on Play spends the life at once, before the banner has ended: a fresh
        // profile's five become four.
        Assert.Equal(4, InitScript.lifes);
        Assert.Equal(GameState.PrepareGame, lm.gameStatus);
        Assert.True(host.World.FindIncludingInactive("Level/Canvas/PrePlay")!.activeSelf);
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "the pre-play banner ending");
        Assert.False(host.World.FindIncludingInactive("Level/Canvas/PrePlay")!.activeSelf);

        // One move is left so that CheckWinLose meets a won level whose limit is not used up; the
        // losing tests set 0 here.
        LevelManager.Session.SetLimit(1);
        CompleteEveryGoal(lm);
        lm.CheckWinLose();
        // CheckWinLose does not bring the Win state at once. A show plays first, so the state has
        // to be waited for.
        host.RunUntil(() => lm.gameStatus == GameState.Win, 30, "the pre-win show");
        Assert.True(Panels.IsOpen("MenuComplete"));
        int score = LevelManager.Score;
        // Collects the score text whenever it differs from the last one seen. The wait ends at the
        // final score, but only after another value was seen, so a panel that shows the total from
        // the start runs into the time limit.
        var shown = new List<string>();
        host.RunUntil(() =>
        {
            var t = Text(host, "CanvasGlobal/MenuComplete/Image/Score");
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
            return t == score.ToString(CultureInfo.InvariantCulture) && shown.Count > 1;
        }, 10, "the score counting up");
        var steps = shown.Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        // The count goes in steps of 500 and the last value is exempt, being the score itself:
        // 1340 may read 0, 500, 1000, 1340.
        Assert.All(steps.Take(steps.Count - 1), s => Assert.Equal(0, s % 500));
        // Comparing the list with its sorted copy proves that the shown score never fell on the
        // way.
        Assert.Equal(steps.OrderBy(s => s), steps);
        // The stars are checked after a further wait, once the count is over. With two stars won,
        // Star1 and Star2 must be active and Star3 not.
        host.RunFor(1.6f);
        for (int i = 1; i <= 3; i++)
            Assert.Equal(i <= lm.stars, host.World.FindIncludingInactive($"CanvasGlobal/MenuComplete/Image/Star{i}")!.activeSelf);

        host.Click("CanvasGlobal/MenuComplete/Image/Next");
        Assert.Equal(GameState.Map, lm.gameStatus);
        Assert.Equal(2, prefs.GetInt("OpenLevel"));
        // The marker is seen walking on: the next level's play panel waits until it stands there.
        var map = LevelsMap._instance!;
        var node2 = map.GetLevel(2)!.PathPivot!.position;
        host.RunUntil(() => map.WaypointsMover!.IsRunning, 2, "the marker setting off");
        // Distance from the marker to level 2 in the map plane, one entry per check. It is added
        // before the panel is looked at, so the last entry is where the marker stood when the
        // panel opened.
        var walked = new List<float>();
        host.RunUntil(() =>
        {
            var at = map.WaypointsMover!.transform.position;
            walked.Add(new Vector2(at.X - node2.X, at.Y - node2.Y).Length());
            if (!Panels.IsOpen("MenuPlay")) return false;
            // Checked in the very frame in which the panel is first seen open, so a panel that
            // opens ahead of the arrival fails here.
            Assert.False(map.WaypointsMover.IsRunning);
            return true;
        }, 5, "the next level's play panel");
        // More than ten samples rule out a marker that jumps to the node. The next check adds that
        // it began clearly away from level 2 and ended on it.
        Assert.True(walked.Count > 10, $"the walk took {walked.Count} frames");
        Assert.True(walked[0] > 0.5f && walked[^1] < 0.01f, $"the marker went from {walked[0]} to {walked[^1]} off level 2");
        Assert.Equal(2, map.CharacterLevel!.Number);
        Assert.Equal("Level 2", Text(host, "CanvasGlobal/MenuPlay/Image/Title"));
    }

    /// <summary>
    /// The automatic panel for level 2 must survive the player's use of the same panel during the
    /// walk. Both use MenuPlay, so the title tells which level it is showing.
    /// </summary>
    [Fact]
    public void A_level_chosen_and_put_away_while_the_marker_walks_leaves_the_next_levels_panel_to_open_on_arrival()
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        var lm = LevelManager.THIS;
        StartLevel(host, 1);
        LevelManager.Session.SetLimit(1);
        CompleteEveryGoal(lm);
        lm.CheckWinLose();
        host.RunUntil(() => lm.gameStatus == GameState.Win, 30, "the pre-win show");
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuComplete/Image/Next");
        var map = LevelsMap._instance!;
        host.RunUntil(() => map.WaypointsMover!.IsRunning, 2, "the marker setting off");

        MapKit.ClickNode(host, 1);
        host.RunFor(0.1f);
        Assert.Equal("Level 1", Text(host, "CanvasGlobal/MenuPlay/Image/Title"));
        // The marker must still be walking here, or the panel would be opened and closed after the
        // arrival and the case would not be tested.
        Assert.True(map.WaypointsMover!.IsRunning);
        Panels.Find("MenuPlay")!.GetComponent<AnimationManager>()!.CloseMenu(); // put away before its pop-up ended
        // This must hold before the next wait: were level 1's panel still open, the wait would end
        // at once without the marker having arrived.
        Assert.False(Panels.IsOpen("MenuPlay"));

        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 5, "the next level's play panel on arrival");
        Assert.False(map.WaypointsMover!.IsRunning);
        Assert.Equal("Level 2", Text(host, "CanvasGlobal/MenuPlay/Image/Title"));
        Assert.Equal(2, prefs.GetInt("OpenLevel"));
    }

    /// <summary>
    /// Two ways in which Next has nothing to open. On a map of 20 levels the first case wins level
    /// 20 with one star, and the second wins level 19 with none, so level 20 exists but stays
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] // the last level of the map
    [InlineData(1, 0)] // won without a star: the next level is still locked on the map
    public void A_win_with_no_next_level_to_open_closes_to_the_map_and_keeps_the_opened_level(int levelFromEnd, int stars)
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        int last = LevelsMap._instance!.GetMapLevels().Count - levelFromEnd;
        // Stored before LoadLevel, which is given no number of its own. The same value is compared
        // at the end to show that Next did not move it on.
        prefs.SetInt("OpenLevel", last);
        var lm = LevelManager.THIS;
        lm.LoadLevel();
        // The stars are set before the state, so they are in place when the change to Win brings
        // up the completion panel. Setting the state directly skips the goals and the pre-win
        // show.
        LevelManager.Session.SetStars(stars);
        lm.gameStatus = GameState.Win;
        host.RunFor(0.6f);
        // Why the next level stays locked, said only when it does.
        Assert.Equal(stars == 0, host.World.FindIncludingInactive("CanvasGlobal/MenuComplete/Image/NoStar")!.activeSelf);
        if (stars == 0) Assert.Equal($"No star yet: a star needs {lm.star1} points", Text(host, "CanvasGlobal/MenuComplete/Image/NoStar"));
        host.Click("CanvasGlobal/MenuComplete/Image/Next");
        host.RunFor(0.3f);
        Assert.Equal(GameState.Map, lm.gameStatus);
        Assert.False(Panels.IsOpen("MenuPlay"));
        Assert.False(Panels.IsOpen("LevelError"));
        Assert.Equal(last, prefs.GetInt("OpenLevel"));
        // After the last level, a closing word; the stars it counts are the stored ones.
        Assert.Equal(levelFromEnd == 0, Panels.IsOpen("GameComplete"));
        // The closing word belongs to the last level; the locked-level case ends here.
        if (levelFromEnd != 0) return;
        Assert.Equal($"You have played all {last} levels of Tilefall!", Text(host, "CanvasGlobal/GameComplete/Image/Info"));
        // The profile began empty, so the star of this win is the only one stored: on a map of 20
        // levels the text reads 1 of 60.
        Assert.Equal($"You hold {stars} of {last * 3} stars. Play a level again for the stars it lacks.", Text(host, "CanvasGlobal/GameComplete/Image/Stars"));
        Assert.Equal("More levels come with updates.", Text(host, "CanvasGlobal/GameComplete/Image/Updates"));
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/GameComplete/Image/Ok");
        Assert.False(Panels.IsOpen("GameComplete"));
        Assert.Equal(GameState.Map, lm.gameStatus);
    }

    /// <summary>
    /// A purchase counts only while the banner is paused. The test presses Buy once too early and
    /// once in time, and compares gems, limit and state after both.
    /// </summary>
    [Fact]
    public void A_loss_offers_a_continue_that_waits_for_the_banner_then_buys_five_moves_and_play_goes_on()
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        var lm = LevelManager.THIS;
        StartLevel(host, 1);
        LevelManager.Session.SetLimit(0);
        lm.CheckWinLose();
        Assert.Equal(GameState.PreFailed, lm.gameStatus);
        // Noted before the early press, so that both the ignored press and the real purchase are
        // measured from the same amount.
        int gems = InitScript.Gems;
        var controller = Panels.Find("PreFailed")!.GetComponent<PreFailedPanel>()!;

        host.Click("CanvasGlobal/PreFailed/Buy"); // the banner has not paused yet: ignored
        Assert.Equal(gems, InitScript.Gems);
        Assert.Equal(0, lm.Limit);
        Assert.Equal("out of moves!", Text(host, "CanvasGlobal/PreFailed/Banner/Title").ToLowerInvariant());
        // How far off, beside the marks: the score to reach under the goal, the score under the score.
        Assert.Equal($"{lm.star1}", host.World.FindIncludingInactive("CanvasGlobal/PreFailed/Banner/Targets/Slot1/Goals/Target0/Count")!.GetComponent<UIText>()!.text);
        Assert.Equal($"{LevelManager.Score}", Text(host, "CanvasGlobal/PreFailed/Banner/Targets/Slot2/Count"));

        host.RunUntil(() => controller.BannerPaused, 5, "the banner pausing for the offer");
        Assert.False(host.World.FindIncludingInactive("CanvasGlobal/PreFailed/Video")!.activeSelf); // no video is ready
        host.Click("CanvasGlobal/PreFailed/Buy");
        Assert.Equal(gems - lm.FailedCost, InitScript.Gems);
        // The limit was 0, so the five bought moves are all there is.
        Assert.Equal(5, lm.Limit);
        Assert.Equal(GameState.Playing, lm.gameStatus);
        Assert.False(host.World.FindIncludingInactive("CanvasGlobal/PreFailed/Buy")!.GetComponent<Button>()!.interactable); // no second purchase

        // The banner still has its way out to play after the purchase. Its end must not turn the
        // resumed level into a game over.
        host.RunFor(2f); // the banner's end
        Assert.Equal(GameState.Playing, lm.gameStatus);
        Assert.False(Panels.IsOpen("PreFailed"));
    }

    [Fact]
    public void Giving_up_shows_why_the_level_failed_and_goes_back_to_the_map()
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        var lm = LevelManager.THIS;
        StartLevel(host, 1);
        LevelManager.Session.SetLimit(0);
        lm.CheckWinLose();
        var controller = Panels.Find("PreFailed")!.GetComponent<PreFailedPanel>()!;
        host.RunUntil(() => controller.BannerPaused, 5, "the banner pausing for the offer");
        host.Click("CanvasGlobal/PreFailed/GiveUp");
        // Giving up does not end the level on the press: the banner first plays to its end, and
        // GameOver follows.
        host.RunUntil(() => lm.gameStatus == GameState.GameOver, 5, "the banner ending");
        Assert.True(Panels.IsOpen("MenuFailed"));
        host.RunFor(0.5f);
        Assert.Equal("Out of moves", Text(host, "CanvasGlobal/MenuFailed/Image/Reason"));
        var marks = host.World.FindIncludingInactive("CanvasGlobal/MenuFailed/Image/Targets")!.GetComponentsInChildren<TargetIcon>();
        Assert.NotEmpty(marks);
        Assert.All(marks, m => Assert.True(m.checkObject.gameObject.activeSelf)); // each goal marked done or failed

        // On the failure panel Play leads back to the map; the button that starts the level again
        // is Again.
        host.Click("CanvasGlobal/MenuFailed/Image/Play");
        Assert.Equal(GameState.Map, lm.gameStatus);
        Assert.False(Panels.IsOpen("MenuFailed"));
    }

    /// <summary>
    /// Unlike an early press on Buy, which is dropped, an early Give up has to be remembered until
    /// the banner can act on it. A single step puts the press at the very start of the show.
    /// </summary>
    [Fact]
    public void Give_up_pressed_while_the_banner_is_still_coming_in_is_not_lost()
    {
        var host = OpenMap(new MemoryPreferences());
        var lm = LevelManager.THIS;
        StartLevel(host, 1);
        LevelManager.Session.SetLimit(0);
        lm.CheckWinLose();
        host.Step();
        host.Click("CanvasGlobal/PreFailed/GiveUp");
        host.RunUntil(() => lm.gameStatus == GameState.GameOver, 5, "the banner ending without a second press");
        Assert.True(Panels.IsOpen("MenuFailed"));
    }

    [Fact]
    public void The_pre_game_over_panel_continues_for_twelve_gems_and_its_close_shows_game_over()
    {
        var host = OpenMap(new MemoryPreferences());
        var lm = LevelManager.THIS;
        StartLevel(host, 1);
        // One gem short of the price of twelve, so the press must open the gem shop and leave all
        // eleven in place.
        InitScript.Instance!.SetGems(11);
        Panels.Show("MenuPreGameOver");
        host.RunFor(0.4f);
        host.Click("CanvasGlobal/MenuPreGameOver/Image/Play");
        Assert.True(Panels.IsOpen("GemsShop")); // too few
        Assert.Equal(11, InitScript.Gems);
        Panels.Hide("GemsShop");
        InitScript.Instance.SetGems(30);
        host.Click("CanvasGlobal/MenuPreGameOver/Image/Play");
        // 30 less the price of 12.
        Assert.Equal(18, InitScript.Gems);
        Assert.Equal(GameState.WaitAfterClose, lm.gameStatus);
        Assert.False(Panels.IsOpen("MenuPreGameOver"));

        Panels.Show("MenuPreGameOver");
        host.RunFor(0.4f);
        host.Click("CanvasGlobal/MenuPreGameOver/Image/Close");
        // The game-over object sits in the level's own canvas, not among the panels under
        // CanvasGlobal, so it is looked up from the level.
        Assert.True(lm.Level!.transform.Find("Canvas/MenuGameOver")!.gameObject.activeSelf);
    }

    [Fact]
    public void Retry_after_a_loss_reloads_the_level_and_spends_one_life()
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        StartLevel(host, 1);
        // Setting the state directly brings up the failure panel without playing out a loss.
        LevelManager.THIS.gameStatus = GameState.GameOver;
        host.RunFor(0.5f);
        // Read after the first start has taken its life, so the difference below is the cost of
        // the retry alone.
        int lives = InitScript.lifes;
        host.Click("CanvasGlobal/MenuFailed/Image/Again");
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "the level starting again");
        Assert.Equal(lives - 1, InitScript.lifes);
        Assert.Equal(1, LevelManager.THIS.currentLevel);
        Assert.False(Panels.IsOpen("MenuFailed"));
    }

    [Fact]
    public void Play_without_lives_opens_the_life_shop_which_needs_the_gems_for_a_refill()
    {
        var prefs = new MemoryPreferences();
        // These values are stored before the map opens, so the game starts with no lives and 5
        // gems, as the checks after the first purchase attempt confirm.
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 0);
        prefs.SetInt("Gems", 5);
        var host = OpenMap(prefs);
        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        Assert.True(Panels.IsOpen("LiveShop"));
        host.RunFor(0.5f);
        Assert.Equal("12", Text(host, "CanvasGlobal/LiveShop/Image/BuyLife/Price"));

        host.Click("CanvasGlobal/LiveShop/Image/BuyLife");
        Assert.True(Panels.IsOpen("GemsShop"));
        // The refill costs 12 and the player has 5, so the gem shop opens and neither lives nor
        // gems change.
        Assert.Equal((0, 5), (InitScript.lifes, InitScript.Gems));
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/GemsShop/Image/Ok");

        InitScript.Instance!.SetGems(20);
        host.Click("CanvasGlobal/LiveShop/Image/BuyLife");
        // 20 gems less 12 leaves 8, and the refill goes from none to the full five lives, not up
        // by one.
        Assert.Equal((5, 8), (InitScript.lifes, InitScript.Gems));
        Assert.False(Panels.IsOpen("LiveShop"));
        // The play panel stayed open beneath the shops, so the player can go on from where the
        // missing life stopped the first press.
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        Assert.Equal(GameState.PrepareGame, LevelManager.THIS.gameStatus);
    }

    [Fact]
    public void Pause_stops_the_game_its_switches_store_sound_and_music_and_quitting_asks_first()
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        var lm = LevelManager.THIS;
        StartLevel(host, 1);
        host.Click("Level/Canvas/Panel/Pause");
        host.RunUntil(() => lm.gameStatus == GameState.Pause, 2, "the pause panel opening");
        // The pause works through the time scale, so it must be back at 1 when the level is left,
        // or the map would stand still too.
        Assert.Equal(0, Time.timeScale);

        host.Click("CanvasGlobal/MenuPause/Image/Sound/Button");
        // A stored 0 means off and 1 means on; the volume shows that the switch also acts at once.
        Assert.Equal(0, prefs.GetInt("Sound"));
        Assert.Equal(0, SoundBase.Instance!.output.volume);
        Assert.True(host.World.FindIncludingInactive("CanvasGlobal/MenuPause/Image/Sound/SoundOff")!.activeSelf);
        host.Click("CanvasGlobal/MenuPause/Image/Music/Button");
        Assert.Equal(0, prefs.GetInt("Music"));
        host.Click("CanvasGlobal/MenuPause/Image/Music/Button"); // flips it back
        Assert.Equal(1, prefs.GetInt("Music"));

        host.Click("CanvasGlobal/MenuPause/Image/Play");
        Assert.Equal(GameState.Playing, lm.gameStatus);
        host.PressKey(Key.Escape);
        host.RunUntil(() => lm.gameStatus == GameState.Pause, 2, "escape pausing");
        host.PressKey(Key.Escape); // and resuming
        Assert.Equal(GameState.Playing, lm.gameStatus);
        Assert.False(Panels.IsOpen("MenuPause"));

        host.PressKey(Key.Escape);
        host.RunUntil(() => lm.gameStatus == GameState.Pause, 2, "escape pausing");
        int lives = InitScript.lifes;
        host.Click("CanvasGlobal/MenuPause/Image/Quit");
        host.RunFor(0.4f);
        host.Click("CanvasGlobal/QuitLevel/Image/Stay");
        Assert.Equal(GameState.WaitAfterClose, lm.gameStatus); // a panel closed over the paused game
        Assert.Equal(0, Time.timeScale);
        host.Click("CanvasGlobal/MenuPause/Image/Quit");
        host.RunFor(0.4f);
        host.Click("CanvasGlobal/QuitLevel/Image/Quit");
        Assert.Equal(GameState.GameOver, lm.gameStatus);
        Assert.Equal(1f, Time.timeScale);
        // Quitting costs no further life: the one for this attempt was spent when the level
        // started.
        Assert.Equal(lives, InitScript.lifes);
        Assert.True(Panels.IsOpen("MenuFailed"));
        Assert.False(Panels.IsOpen("MenuPause"));

        // Settings opened again show the stored switches.
        host.Click("CanvasGlobal/MenuFailed/Image/Play");
        host.Click("MapBar/Settings");
        // Sound was switched once and music twice, so sound must show as off and music as on.
        Assert.True(host.World.FindIncludingInactive("CanvasGlobal/Settings/Image/Sound/SoundOff")!.activeSelf);
        Assert.False(host.World.FindIncludingInactive("CanvasGlobal/Settings/Image/Music/MusicOff")!.activeSelf);
        host.RunFor(0.4f);
        host.PressKey(Key.Escape);
        Assert.False(Panels.IsOpen("Settings"));
        Assert.False(Panels.IsOpen("QuitGame")); // the key closed the panel, it did not also ask to quit
    }

    [Fact]
    public void The_tutorial_pages_clamp_at_both_ends()
    {
        var host = OpenMap(new MemoryPreferences());
        host.Click("MapBar/Settings");
        host.RunFor(0.4f);
        host.Click("CanvasGlobal/Settings/Image/Info");
        host.RunFor(0.4f);
        var pager = Panels.Find("Tutorial")!.GetComponent<TutorialPager>()!;
        Assert.Equal(0, pager.page);
        Assert.False(host.World.Find("CanvasGlobal/Tutorial/Image/Back")!.GetComponent<Button>()!.interactable);
        // The game's own pages, then the introductions this profile has had (all of them here).
        Assert.Equal(TutorialPanel.Pages.Length + IntroductionPanel.Pages.Length, pager.PageCount);
        // From page 0 the last page is PageCount - 1 presses away, so this makes three too many:
        // with 10 pages, nine presses reach page 9 and the other three must change nothing. The
        // way back overshoots by the same three.
        for (int i = 0; i < pager.PageCount + 2; i++) pager.Next();
        Assert.Equal(pager.PageCount - 1, pager.page);
        Assert.False(host.World.Find("CanvasGlobal/Tutorial/Image/Next")!.GetComponent<Button>()!.interactable);
        for (int i = 0; i < pager.PageCount + 2; i++) pager.Back();
        Assert.Equal(0, pager.page);
    }

    /// <summary>
    /// CheckNumbers reads the numbers out of the panels' texts. The test spoils one text at a time
    /// and expects a FormatException, whose message names the path in the first case.
    /// </summary>
    [Fact]
    public void A_price_text_that_is_not_a_whole_number_fails_when_the_panels_are_built()
    {
        var host = OpenMap(new MemoryPreferences());
        var canvas = host.World.Find("CanvasGlobal")!.transform;
        Panels.CheckNumbers(canvas); // the built panels are sound
        PanelKit.SetText(Panels.Find("LiveShop")!, "Image/BuyLife/Price", "12 gems");
        var e = Assert.Throws<FormatException>(() => Panels.CheckNumbers(canvas));
        Assert.Contains("LiveShop/Image/BuyLife/Price", e.Message);
        // The price is mended before the count is spoiled; otherwise the second exception could
        // still come from the life shop.
        PanelKit.SetText(Panels.Find("LiveShop")!, "Image/BuyLife/Price", "12");
        PanelKit.SetText(Panels.Find("BoostShop")!, "Image/BuyBoost2/Count", "x three");
        Assert.Throws<FormatException>(() => Panels.CheckNumbers(canvas));
    }

    [Theory]
    [InlineData("MenuPlay", true)]
    [InlineData("Settings", true)]
    [InlineData("BoostInfo", true)]
    [InlineData("GemsShop", true)]
    [InlineData("LiveShop", true)]
    [InlineData("BoostShop", true)]
    [InlineData("Reward", true)]
    [InlineData("Tutorial", true)]
    [InlineData("MenuPreGameOver", false)]
    public void Escape_on_the_map_closes_the_panel_on_top_even_during_its_show_and_asks_nothing_else(string panel, bool closes)
    {
        var host = OpenMap(new MemoryPreferences());
        var lm = LevelManager.THIS;
        if (panel == "MenuPlay") MapKit.ClickNode(host, 1);
        else Panels.Show(panel);
        // One frame is enough for the panel to count as open while its animation has barely begun,
        // which is when the key has to work already.
        host.Step(); // still in its show animation
        host.PressKey(Key.Escape);
        Assert.Equal(GameState.Map, lm.gameStatus);
        // MenuPreGameOver is the case that must stay open. Even then the key is used up, and the
        // map does not ask to quit.
        Assert.Equal(!closes, Panels.IsOpen(panel));
        Assert.False(Panels.IsOpen("QuitGame"));
        Assert.False(host.World.App.QuitRequested);
    }

    [Theory]
    [InlineData(1, "Reach 800 points")]
    [InlineData(2, "Collect the pieces")]
    [InlineData(3, "Clear every block")]
    [InlineData(9, "Bring the ingredients down")]
    public void The_play_panel_says_in_words_what_the_goal_icon_asks_for(int level, string words)
    {
        var prefs = new MemoryPreferences();
        // A level opens on the map once the one before it has a star, so the earlier levels get
        // one each: for level 3 these are 1 and 2, and for level 1 the loop does not run.
        for (int won = 1; won < level; won++) prefs.SetInt(StoredKeys.Stars(won).Name, 1);
        var host = OpenMap(prefs);
        MapKit.ClickNode(host, level);
        host.RunFor(0.5f);
        Assert.True(Panels.IsOpen("MenuPlay"));
        Assert.Equal(words, PanelKit.GetText(Panels.Find("MenuPlay")!, "Image/TargetDescription1"));
    }

    [Fact]
    public void The_map_bar_opens_the_gem_shop_and_the_life_shop_while_a_life_is_missing()
    {
        var host = OpenMap(new MemoryPreferences());
        host.Click("LevelsMap/MapHud/LifeDisplay/Lives"); // lives full: nothing to buy
        Assert.False(Panels.IsOpen("LiveShop"));

        host.Click("LevelsMap/MapHud/LifeDisplay/Gems");
        Assert.True(Panels.IsOpen("GemsShop"));
        host.RunFor(0.5f);
        host.PressKey(Key.Escape);
        Assert.False(Panels.IsOpen("GemsShop"));

        InitScript.Instance!.SpendLife(1);
        host.Click("LevelsMap/MapHud/LifeDisplay/Lives");
        Assert.True(Panels.IsOpen("LiveShop"));
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);

        // The shop says when the next life comes, and keeps counting while open.
        InitScript.RestLifeTimer = 108.5f;
        host.Step();
        Assert.StartsWith("Next life in 01:48 ", PanelKit.GetText(Panels.Find("LiveShop")!, "Image/Info"));
        host.RunFor(2);
        Assert.StartsWith("Next life in 01:46 ", PanelKit.GetText(Panels.Find("LiveShop")!, "Image/Info"));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Escape_on_the_map_asks_before_quitting_every_time_and_answers_stay_itself()
    {
        var host = OpenMap(new MemoryPreferences());
        // Repeated because the question has to come back after it was answered: in each round the
        // first press opens it and the second closes it, without a quit being requested.
        for (int round = 1; round <= 3; round++)
        {
            host.PressKey(Key.Escape);
            Assert.True(Panels.IsOpen("QuitGame"), $"round {round}: asked");
            host.RunFor(0.5f);
            host.PressKey(Key.Escape);
            host.RunFor(0.5f);
            Assert.False(Panels.IsOpen("QuitGame"), $"round {round}: closed");
            Assert.False(host.World.App.QuitRequested);
        }
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_shop_opened_during_a_timed_level_stops_its_clock_and_takes_the_presses_over_the_board()
    {
        var host = TestGame.StartLevel(6);
        var lm = LevelManager.THIS;
        Assert.Equal(LIMIT.TIME, lm.limitType);
        // The boost slots may hold null, so the search skips empty ones.
        lm.InGameBoosts.First(b => b != null && b.type == BoostType.Bomb)!.OpenBoostShop(BoostType.Bomb);
        host.RunFor(0.6f);
        // Read once the shop has finished opening; three more seconds must then leave the limit as
        // it is.
        int seconds = lm.Limit;
        host.RunFor(3);
        Assert.Equal(seconds, lm.Limit);

        // The shop's buttons lie over the board: pressing one arms no piece under it.
        var buy = host.World.Find("CanvasGlobal/BoostShop/Image/BuyBoost1")!.GetComponent<RectTransform>()!.ScreenRect()!.Value;
        var at = buy.topLeft + buy.size / 2;
        // Proves that something on the board lies under the button's centre. Without it the check
        // on dragged pieces would pass even if presses went through the shop.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(Camera.main!.ScreenToWorldPoint(at).X, Camera.main.ScreenToWorldPoint(at).Y)));
        // Pressed and released separately, because dragThis has to be looked at while the press is
        // still held.
        host.Press(at);
        Assert.DoesNotContain(lm.GetLiveItems(), i => i.dragThis);
        host.Release(at);

        Panels.Find("BoostShop")!.GetComponent<AnimationManager>()!.CloseMenu();
        host.RunFor(2.1f);
        // The clock must run again after the shop closes. About two seconds pass, and the range
        // allows one either way: from 60, anything from 57 to 59.
        Assert.InRange(lm.Limit, seconds - 3, seconds - 1);
    }
}
