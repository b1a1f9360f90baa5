/*
 * Checks which lessons a level calls for and how the game gives them. The first test only parses
 * shipped level texts and asks Lessons.In; the others run the game from the map, where Play opens
 * a level and the Introduction panel holds back the banner until its pages are done. What has been
 * taught is kept in preferences under "Taught." and the lesson's name, so tests control it by
 * reusing, damaging or renewing the preferences object.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>The first meeting with a goal, obstacle, ingredient or clock: a page before the level's banner, once per profile.</summary>
public class IntroductionTests
{
    /// <summary>
    /// Reads the level's text from the content folder beside the test program and parses it into an
    /// empty definition, without starting a game.
    /// </summary>
    static LevelDefinition Shipped(int level)
    {
        var source = new LevelSource(Path.Combine(AppContext.BaseDirectory, "content"));
        var definition = new LevelDefinition();
        LevelText.Apply(source.ReadText(LevelSource.LevelPath(level))!, definition, $"{level}.txt");
        return definition;
    }

    [Theory]
    [InlineData(1, "ScoreGoal")]
    [InlineData(3, "Blocks")]
    [InlineData(6, "ScoreGoal TimeLimit")]
    [InlineData(7, "CollectGoal Cages")]
    [InlineData(9, "Ingredients")]
    [InlineData(10, "Blocks DoubleBlocks")]
    [InlineData(14, "ScoreGoal StoneBlocks")]
    [InlineData(20, "Blocks TimeLimit")]
    [InlineData(45, "ScoreGoal Cages StoneBlocks")]
    [InlineData(97, "Blocks DoubleBlocks Cages StoneBlocks")]
    [InlineData(36, "ScoreGoal SolidBlocks ThrivingBlocks")]
    public void A_level_calls_for_the_lessons_of_its_goal_its_clock_and_the_kinds_its_board_lays(int level, string lessons)
    {
        var found = Lessons.In(Shipped(level)).Select(l => l.ToString()).Order();
        // Both sides are sorted, so a data row may list its lessons in any order and the order of
        // the pages is not tested here.
        Assert.Equal(lessons.Split(' ').Order(), found);
    }

    /// <summary>
    /// Starts with introduced: false, because these tests need lessons that are still to be given;
    /// a lesson already stored in the preferences still counts as given.
    /// </summary>
    static HeadlessHost OpenMap(IPreferences prefs)
    {
        var host = TestGame.Start(prefs: prefs, introduced: false);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        return host;
    }

    /// <summary>
    /// Expects the map to be showing. It opens the level's panel directly, then presses its Play
    /// button, with half a second after each for the panels to move.
    /// </summary>
    static void Play(HeadlessHost host, int level)
    {
        InitScript.Instance!.OpenLevelPanel(level);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        host.RunFor(0.5f);
    }

    /// <summary>
    /// Has to find the banner while it is hidden, since the tests check that it stays off behind
    /// the introduction.
    /// </summary>
    static GameObject Banner(HeadlessHost host) => host.World.FindIncludingInactive("Level/Canvas/PrePlay")!;

    static string Text(HeadlessHost host, string path) => PanelKit.GetText(Panels.Find("Introduction")!, path);

    [Fact]
    public void The_new_things_of_a_level_come_before_its_banner_once_per_profile_and_stay_readable_in_how_to_play()
    {
        var prefs = new MemoryPreferences();
        var host = OpenMap(prefs);
        var lm = LevelManager.THIS;

        Play(host, 7);
        Assert.True(Panels.IsOpen("Introduction"));
        Assert.False(Banner(host).activeSelf);
        Assert.Equal(GameState.PrepareGame, lm.gameStatus); // the board waits for the player
        Assert.Equal("Collect pieces", Text(host, "Image/Title"));
        // Level 7 calls for two lessons, its goal and its cages, so the button says "Next" on the
        // first page and "Got it" on the last.
        Assert.Equal("1 / 2", Text(host, "Image/PageNumber"));
        Assert.Equal("Next", Text(host, "Image/Ok/Label"));
        Assert.True(host.World.Find("CanvasGlobal/Introduction/Image/Picture/CollectGoal") != null);

        host.Click("CanvasGlobal/Introduction/Image/Ok");
        Assert.Equal("Cages", Text(host, "Image/Title"));
        Assert.Contains("match it where it stands", Text(host, "Image/Text"));
        Assert.Equal("Got it", Text(host, "Image/Ok/Label"));
        Assert.True(host.World.Find("CanvasGlobal/Introduction/Image/Picture/Cages") != null);
        // The picture object is named after its lesson, so this shows that the first page's
        // picture went away instead of lying under the second.
        Assert.Null(host.World.Find("CanvasGlobal/Introduction/Image/Picture/CollectGoal"));
        host.Click("CanvasGlobal/Introduction/Image/Ok");
        Assert.False(Panels.IsOpen("Introduction"));
        Assert.True(Banner(host).activeSelf);
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "level 7 starting after its introductions");
        Assert.Equal(1, prefs.GetInt("Taught.CollectGoal"));
        Assert.Equal(1, prefs.GetInt("Taught.Cages"));

        // Level 7 again: nothing new. Level 8 brings blocks only (its cages were met).
        lm.gameStatus = GameState.Map;
        host.RunFor(0.3f);
        // Setting the state back to the map stands in for leaving the level; the keys written
        // above are what keep the introduction away this time.
        Play(host, 7);
        Assert.False(Panels.IsOpen("Introduction"));
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "level 7 starting at once");
        lm.gameStatus = GameState.Map;
        host.RunFor(0.3f);
        Play(host, 8);
        Assert.Equal("Blocks", Text(host, "Image/Title"));
        // A single page shows no number, where two pages showed "1 / 2".
        Assert.Equal("", Text(host, "Image/PageNumber"));

        // The back key skips on to the level too: no page is a dead end.
        host.PressKey(Key.Escape);
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "level 8 starting after the back key");
        // Skipping with the back key counts as taught, so the lesson does not return at the next
        // visit.
        Assert.Equal(1, prefs.GetInt("Taught.Blocks"));

        // "How to play" reads them again, after the game's own pages; a new run of the program keeps them given.
        lm.gameStatus = GameState.Map;
        host = OpenMap(prefs);
        Panels.Show("Tutorial");
        host.RunFor(0.4f);
        var pager = Panels.Find("Tutorial")!.GetComponent<TutorialPager>()!;
        // The three extra pages are the lessons given above: the collect goal, cages and blocks.
        Assert.Equal(TutorialPanel.Pages.Length + 3, pager.PageCount);
        // Starting on the first page, as many steps as there are fixed pages land on the first
        // lesson after them.
        for (int i = 0; i < TutorialPanel.Pages.Length; i++) pager.Next();
        Assert.Equal("Collect pieces", PanelKit.GetText(Panels.Find("Tutorial")!, "Image/PageTitle"));
        Assert.True(host.World.Find("CanvasGlobal/Tutorial/Image/Picture/IntroCollectGoal") != null);
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_damaged_key_gives_its_lesson_again_and_is_logged_and_the_level_makers_entry_goes_straight_to_the_banner()
    {
        var prefs = new MemoryPreferences();
        // The key exists but holds text instead of 1. It must count as not taught, and closing the
        // page must then overwrite it with 1, as checked below.
        prefs.SetString("Taught.ScoreGoal", "yes");
        var host = OpenMap(prefs);
        Play(host, 1);
        Assert.Equal("Score goal", Text(host, "Image/Title"));
        Assert.True(host.Log.Contains("Taught.ScoreGoal holds something other than 1"));
        host.Click("CanvasGlobal/Introduction/Image/Ok");
        Assert.Equal(1, prefs.GetInt("Taught.ScoreGoal"));

        var straight = TestGame.Start(prefs: new MemoryPreferences(), options: new GameOptions { OpenLevel = 7 }, introduced: false);
        straight.LoadScene(GameScene.Name);
        straight.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 10, "the level makers' level starting");
        Assert.False(Panels.IsOpen("Introduction"));
        // On empty preferences level 7 would give two lessons. Opened this way it gives none and
        // stores no key, so the profile can still be taught later.
        Assert.False(straight.World.Prefs.HasKey("Taught.Cages"));
        straight.ThrowIfErrors();
    }
}
