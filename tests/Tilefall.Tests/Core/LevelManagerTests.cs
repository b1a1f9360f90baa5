/*
 * Drives the game through a test host and checks what a change of LevelManager.gameStatus brings
 * about: panels, stored preferences, lives, the countdown. Tests begin either with TestGame.Start
 * and LoadScene, which bring up the whole game, or with BoardFixture.Build, which lays out a board
 * from text and offers the manager as LM. Assigning gameStatus does much of its work before the
 * assignment returns, so many asserts follow it directly; animated or timed effects need RunFor or
 * RunUntil first. LevelManager.THIS and InitScript.lifes are static, so a test starts its own host
 * before it touches them.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Core;

public class LevelManagerTests
{
    // One possible move (the G at 2,0 down), no ready line: the hint finder leaves it alone.
    const string Playable = "R R G B\nG B R Y\nB Y G R";

    /// <summary>
    /// With no OpenLevel preference set, one step after loading is enough to reach the map. Escape
    /// alone must not end the game; only the click on the panel's button sets QuitRequested.
    /// </summary>
    [Fact]
    public void Fresh_start_shows_the_map_and_escape_there_asks_before_quitting()
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        host.Step();
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        Assert.True(host.World.Find("LevelsMap") != null);
        Assert.Contains(host.Audio.History, p => p.Loop && p.Clip == MusicBase.Instance!.music[0]!.Name); // the map track
        host.PressKey(Key.Escape);
        Assert.False(host.World.App.QuitRequested);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/QuitGame/Image/Quit");
        Assert.True(host.World.App.QuitRequested);
    }

    /// <summary>
    /// Escape works as a toggle here: the first press opens the question, the second closes it, the
    /// third opens it again, which gives the final click a panel to act on. The half seconds
    /// between presses let the panel finish moving.
    /// </summary>
    [Fact]
    public void Escape_on_the_start_screen_asks_before_quitting()
    {
        var host = TestGame.Start();
        host.LoadScene(StartScene.Name);
        host.Step();
        host.PressKey(Key.Escape);
        Assert.True(Panels.IsOpen("QuitGame"));
        host.RunFor(0.5f);
        host.PressKey(Key.Escape); // the key answers "stay" itself
        host.RunFor(0.5f);
        Assert.False(Panels.IsOpen("QuitGame"));
        host.PressKey(Key.Escape);
        host.RunFor(0.5f);
        Assert.False(host.World.App.QuitRequested);
        host.Click("CanvasGlobal/QuitGame/Image/Quit");
        Assert.True(host.World.App.QuitRequested);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Open_level_flag_prepares_the_level_at_once_and_is_reset()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("OpenLevel", 3);
        prefs.SetInt("OpenLevelTest", 3);
        var host = TestGame.Start(prefs: prefs);
        int mapEvents = 0;
        host.LoadScene(GameScene.Name);
        // Subscribed after LoadScene, so the zero asserted below covers the way from there to
        // Playing: the map state must not be raised in between.
        LevelManager.OnMapState.Subscribe(() => mapEvents++);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing);
        Assert.Equal(0, prefs.GetInt("OpenLevelTest"));
        // A reset held only in memory would open the level again at the next start, so a save is
        // demanded too.
        Assert.True(prefs.SaveCount > 0);
        Assert.Equal(3, LevelManager.THIS.currentLevel);
        Assert.Equal(0, mapEvents);
    }

    /// <summary>
    /// Stars and score are judged apart, each against its own stored value, so one win may store
    /// either, both or neither. In the first row 2 stars lose to the stored 3, while 5000 still
    /// replaces 4000.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5000, 4000, 3, 5000)]  // fewer stars keep the stored; a better score is stored
    [InlineData(3, 1, 4000, 4000, 3, 4000)]  // an equal score stores nothing new
    [InlineData(2, 1, 3000, 4000, 2, 4000)]  // more stars are stored; a lower score keeps the stored
    [InlineData(1, 1, 3000, 0, 1, 3000)]     // the first score of a level is stored
    public void Win_stores_stars_and_best_score_only_when_better(int stars, int storedStars, int score, int storedScore, int expectStars, int expectScore)
    {
        var prefs = new MemoryPreferences();
        // The two keys write the level differently: padded to three digits for the stars, plain
        // for the score. Changing either form would lose the progress of existing players.
        prefs.SetInt("Level.007.StarsCount", storedStars);
        prefs.SetInt("Score7", storedScore);
        var host = TestGame.Start(prefs: prefs);
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;
        int wins = 0;
        LevelManager.OnWin.Subscribe(() => wins++);
        // Level, stars and score must be in place before Win is assigned, because the assignment
        // itself compares and stores them.
        lm.currentLevel = 7;
        LevelManager.Session.SetStars(stars);
        LevelManager.Session.SetScore(score);
        lm.gameStatus = GameState.Win;
        Assert.Equal(expectStars, prefs.GetInt("Level.007.StarsCount"));
        Assert.Equal(expectScore, prefs.GetInt("Score7"));
        Assert.Equal(1, wins);
        Assert.True(host.World.FindIncludingInactive("CanvasGlobal/MenuComplete")!.activeSelf);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 3)]
    public void Win_gives_the_life_back_unless_every_level_costs_one(bool losingLifeEveryGame, int livesAfter)
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        var profile = InitScript.Instance!;
        profile.losingLifeEveryGame = losingLifeEveryGame;
        // Set after the scene has loaded, so the count starts from a known 3: a win makes it 4, or
        // leaves it at 3 when every level costs a life.
        InitScript.lifes = 3;
        LevelManager.THIS.gameStatus = GameState.Win;
        Assert.Equal(livesAfter, InitScript.lifes);
    }

    /// <summary>
    /// With an interval of 5 the counter values 5 and 10 prompt and the other eight do not. An
    /// interval of 0 means never, so it must not reach a division or remainder, which would throw.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new[] { 5, 10 })]
    [InlineData(5, 1, new int[0])]   // already rated
    [InlineData(0, 0, new int[0])]   // switched off
    public void Rate_prompt_every_few_prepared_levels(int every, int rated, int[] promptAfter)
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        host.World.Prefs.SetInt("Rated", rated);
        var lm = LevelManager.THIS;
        InitScript.Instance!.ShowRateEvery = every;
        InitScript.Instance.RateURL = "https://example.org/tilefall";
        var rate = Panels.Find("Rate")!;
        var prompted = new List<int>();
        for (int n = 1; n <= 10; n++)
        {
            // Hidden again in every round; otherwise a prompt left over from round 5 would be
            // counted in rounds 6 to 9 as well.
            rate.SetActive(false);
            // Sets the count of prepared levels by hand, which spares the test from preparing ten
            // real ones.
            lm.passLevelCounter = n;
            lm.gameStatus = GameState.Win; // asked on the way back to the map after a win
            lm.gameStatus = GameState.Map;
            if (rate.activeSelf) prompted.Add(n);
        }
        Assert.Equal(promptAfter, prompted);
    }

    [Fact]
    public void The_rate_prompt_asks_on_the_map_after_a_win_never_over_a_level_nor_after_a_loss()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("OpenLevel", 1);
        prefs.SetInt("OpenLevelTest", 1);
        var host = TestGame.Start(prefs: prefs);
        // An interval of 1 makes a prompt due after every level, so when none shows, the state is
        // the reason and not the count. The text is set before LoadScene so that the scene finds
        // it.
        host.World.Resources.SetText("Ads", "RATE_EVERY 1\nRATE_URL https://example.org/tilefall\n");
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;
        var rate = Panels.Find("Rate")!;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10);
        Assert.False(rate.activeSelf, "asked over the start of the level");

        // GameOver and then Map is the same way back as after a win; only the result of the level
        // differs.
        lm.gameStatus = GameState.GameOver;
        lm.gameStatus = GameState.Map;
        Assert.False(rate.activeSelf, "asked right after a loss");

        // A second level is prepared, because the prompt must still come after a later win even
        // though the loss before it was passed over in silence.
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10);
        lm.gameStatus = GameState.Win;
        Assert.False(rate.activeSelf, "asked over the completion panel");
        lm.gameStatus = GameState.Map;
        Assert.True(rate.activeSelf);
        host.RunFor(0.3f);
        host.PressKey(Key.Escape); // "later", and no question about quitting beneath it
        Assert.False(rate.activeSelf);
        Assert.False(Panels.IsOpen("QuitGame"));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Blocks_to_destroy_count_double_blocks_twice()
    {
        var f = BoardFixture.Build("R[b] G[b] B[b] Y[b]\nR[bb] G[bb] B[bb] Y\nR G B Y");
        // Four single blocks in the top row and three double ones in the middle give 4 + 3 × 2 =
        // 10; the bare Y and the bottom row add nothing.
        Assert.Equal(10, f.LM.TargetBlocks);
    }

    [Fact]
    public void Timed_level_counts_down_once_per_second_and_not_while_paused()
    {
        var f = BoardFixture.Build(Playable, limit: 60, limitType: LIMIT.TIME);
        var lm = f.LM;
        int start = lm.Limit;
        // preparing again must leave a single countdown
        f.Host.RunFor(3f);
        int after3 = lm.Limit;
        // The first tick may come up to a second after start was read, so three seconds hold two
        // or three ticks. Two countdowns running together would take off about six and fall
        // outside the range.
        Assert.InRange(start - after3, 2, 3);
        lm.gameStatus = GameState.Pause;
        f.Host.RunFor(5f);
        Assert.Equal(after3, lm.Limit);
        lm.gameStatus = GameState.Playing;
        f.Host.RunFor(2f);
        Assert.InRange(after3 - lm.Limit, 1, 2);
    }

    [Fact]
    public void Preparing_a_timed_level_twice_leaves_one_countdown()
    {
        var f = BoardFixture.Build(Playable, limit: 60, limitType: LIMIT.TIME);
        var lm = f.LM;
        // The fixture has already brought the level to Playing once, so this is the second
        // preparation, made while the first countdown is still running.
        lm.gameStatus = GameState.PrepareGame;
        f.Host.RunUntil(() => lm.gameStatus == GameState.Playing);
        // Read only now, since preparing may set the limit afresh. Over four seconds one countdown
        // takes 3 or 4, two would take 6 to 8.
        int start = lm.Limit;
        f.Host.RunFor(4f);
        Assert.InRange(start - lm.Limit, 3, 4);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_while_playing_and_does_nothing_when_paused()
    {
        var f = BoardFixture.Build(Playable);
        var pause = f.Host.World.FindIncludingInactive("CanvasGlobal/MenuPause")!;
        f.Host.PressKey(Key.Escape);
        Assert.True(pause.activeSelf);
        // The panel is active as soon as the key is pressed, but the Pause state follows later, so
        // it has to be waited for before the time scale is read.
        f.Host.RunUntil(() => f.LM.gameStatus == GameState.Pause, 2);
        Assert.Equal(0, f.Host.World.Time.timeScale);
        // Hidden by hand while the state stays Pause: if Escape still acted, the panel would show
        // again and the next assert would catch it.
        pause.SetActive(false);
        f.Host.PressKey(Key.Escape);
        Assert.False(pause.activeSelf);
        Assert.Equal(GameState.Pause, f.LM.gameStatus);
    }

    [Fact]
    public void Going_to_the_background_pauses_a_level_and_coming_back_leaves_it_paused()
    {
        var f = BoardFixture.Build(Playable, limit: 60, limitType: LIMIT.TIME);
        var pause = f.Host.World.FindIncludingInactive("CanvasGlobal/MenuPause")!;
        f.Host.World.NotifyPause(true);
        f.Host.Step();
        Assert.True(pause.activeSelf);
        f.Host.RunUntil(() => f.LM.gameStatus == GameState.Pause, 2);
        // Taken once the state is Pause, as the clock may still tick until then. Five seconds in
        // the background and three after the return must leave it unchanged.
        int left = f.LM.Limit;
        f.Host.RunFor(5);
        f.Host.World.NotifyPause(false);
        f.Host.RunFor(3);
        Assert.Equal(GameState.Pause, f.LM.gameStatus); // the player resumes, not the window
        Assert.True(pause.activeSelf);
        Assert.Equal(left, f.LM.Limit);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_level_that_starts_while_the_window_is_in_the_background_starts_paused()
    {
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 1 });
        // A timed level of 60 on a 3 × 3 board; the goal of 100000 points below keeps it from
        // being won while the test runs.
        host.World.Resources.SetText("Levels/1", "MODE 0\nSIZE 3/3\nLIMIT 1/60\nCOLOR LIMIT 4\nSTARS 10/20/30\n10 10 10\n10 10 10\n10 10 10\n");
        host.World.Resources.SetText("Targets/Level1", "SCORE count=100000 icon=target_score");
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.WaitForPopup, 10);
        // The notice comes in WaitForPopup, before play has begun, so it must be remembered and
        // applied when the level starts.
        host.World.NotifyPause(true);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Pause, 5);
        host.RunFor(3);
        // Still the full 60: the level has to pause before its first tick, not soon after it.
        Assert.Equal(60, LevelManager.THIS.Limit);
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_broken_level_returns_to_the_map_and_names_the_file_and_line()
    {
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 1 });
        // The x in the third line is not a number. Lines are counted from 1, which gives the :3:
        // expected below, and the message names the file with its .txt ending although the
        // resource key has none.
        host.World.Resources.SetText("Levels/1", "MODE 0\nSIZE 3/3\nLIMIT 0/x\n10 10 10\n");
        host.LoadScene(GameScene.Name);
        host.RunFor(0.5f);
        var lm = LevelManager.THIS;
        Assert.Equal(GameState.Map, lm.gameStatus);
        Assert.StartsWith("Levels/1.txt:3:", lm.levelLoadError);
        Assert.True(host.World.FindIncludingInactive("CanvasGlobal/LevelError")!.activeSelf);
        // Must pass as well: a bad level is reported through levelLoadError and its panel, not as
        // an error of the host.
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_press_on_a_wire_caged_piece_starts_no_drag()
    {
        var f = BoardFixture.Build("R R G B\nG B[w] R Y\nB Y G R");
        var cage = f.Piece(1, 1);
        var free = f.Piece(0, 0);
        f.Host.Press(f.Host.WorldToScreen(cage.transform.position));
        Assert.False(cage.dragThis);
        // Ends the first press, so that the next one is a new press. The free piece then shows
        // that a press made this way does start a drag, without which the False above would prove
        // little.
        f.Host.Release(f.Host.WorldToScreen(cage.transform.position));
        f.Host.Press(f.Host.WorldToScreen(free.transform.position));
        Assert.True(free.dragThis);
    }
}
