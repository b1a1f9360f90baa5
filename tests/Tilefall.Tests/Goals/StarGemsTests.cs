/*
 * Checks the gems paid for newly earned stars, the settings text that sets the amounts, and how
 * the game and the level checker report a broken line in it. The payment tests start level 1 on
 * in-memory preferences, set the stars in LevelManager.Session and then switch gameStatus to Win,
 * which pays at once. The stars must be set before that switch, because the payment is worked out
 * from them and from the stored best.
 */
using System.Globalization;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

/// <summary>Gems a win pays: each star of a level once, the first time it is earned.</summary>
public class StarGemsTests
{
    static HeadlessHost StartLevel1(MemoryPreferences prefs, string? rewards = null)
    {
        var host = TestGame.Start(seed: 1, prefs: prefs, options: new GameOptions { OpenLevel = 1 });
        // The text has to be in place before the scene loads and the level starts, so that the win
        // pays by it.
        if (rewards != null) host.World.Resources.SetText(RewardSettings.ResourcePath, rewards);
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "level 1 reaching Playing");
        return host;
    }

    static string Text(HeadlessHost host, string path) => host.World.FindIncludingInactive(path)!.GetComponent<UIText>()!.text;

    /// <summary>
    /// The payment covers the stars above the stored best. Going from 1 to 3 pays 1 for the second
    /// star and 1 + 2 for the third, 4 in all.
    /// </summary>
    [Theory]
    // stored best stars, stars of this win, gems paid (1 a star, 2 more for the third)
    [InlineData(0, 1, 1)]
    [InlineData(0, 2, 2)]
    [InlineData(0, 3, 5)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 3, 3)]
    [InlineData(1, 3, 4)]
    [InlineData(2, 2, 0)] // nothing new
    [InlineData(3, 1, 0)] // fewer than before
    public void A_win_pays_each_star_the_first_time_and_the_completion_panel_counts_the_gems_up(int before, int won, int paid)
    {
        var prefs = new MemoryPreferences();
        var host = StartLevel1(prefs);
        // Written before the win, which compares against this stored count and replaces it only
        // when the new one is higher.
        if (before > 0) prefs.SetInt("Level.001.StarsCount", before);
        var lm = LevelManager.THIS;
        int gems = InitScript.Gems;

        LevelManager.Session.SetStars(won);
        lm.gameStatus = GameState.Win;

        // No frame has run since the state changed, so the gems are paid and saved before the
        // panel starts its count.
        Assert.Equal(gems + paid, InitScript.Gems);
        Assert.Equal(gems + paid, prefs.GetInt("Gems"));
        Assert.Equal(Math.Max(before, won), prefs.GetInt("Level.001.StarsCount"));
        var shown = new List<string>();
        host.RunUntil(() =>
        {
            var t = Text(host, "CanvasGlobal/MenuComplete/Image/Gems/Count");
            // Keeps a text only when it differs from the last one, so the list holds the steps of
            // the count and not one entry a frame.
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
            // Waiting for the caption as well matters when nothing is paid: "+0" could match
            // before the panel has finished.
            return Text(host, "CanvasGlobal/MenuComplete/Image/GemsCaption").Length > 0 && t == "+" + paid.ToString(CultureInfo.InvariantCulture);
        }, 10, "the gems counting up");
        // One step a gem, from nothing.
        Assert.Equal(Enumerable.Range(0, paid + 1).Select(n => "+" + n.ToString(CultureInfo.InvariantCulture)), shown);
        // One more second shows that the counter stays at its final value and does not run past
        // it.
        host.RunFor(1);
        Assert.Equal("+" + paid.ToString(CultureInfo.InvariantCulture), Text(host, "CanvasGlobal/MenuComplete/Image/Gems/Count"));
    }

    [Fact]
    public void The_content_folder_sets_what_a_star_pays()
    {
        var prefs = new MemoryPreferences();
        StartLevel1(prefs, "GEMS_PER_STAR 4\nTHIRD_STAR_BONUS 0\n");
        int gems = InitScript.Gems;
        LevelManager.Session.SetStars(3);
        LevelManager.THIS.gameStatus = GameState.Win;
        // Three stars at 4 gems each with no bonus make 12, where the default settings would pay
        // 5.
        Assert.Equal(gems + 12, InitScript.Gems);
    }

    [Fact]
    public void A_replayed_win_pays_nothing_more_for_the_same_stars()
    {
        var prefs = new MemoryPreferences();
        var host = StartLevel1(prefs);
        var lm = LevelManager.THIS;
        int gems = InitScript.Gems;
        LevelManager.Session.SetStars(2);
        lm.gameStatus = GameState.Win;
        Assert.Equal(gems + 2, InitScript.Gems);

        // Going through the map and PrepareGame starts the level afresh while the preferences, and
        // with them the best stars, stay.
        lm.gameStatus = GameState.Map;
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 15, "level 1 again");
        // The earned amount belongs to one attempt, so it is back at zero before the second win,
        // which then adds nothing.
        Assert.Equal(0, LevelManager.Session.GemsEarned);
        LevelManager.Session.SetStars(2);
        lm.gameStatus = GameState.Win;
        Assert.Equal(gems + 2, InitScript.Gems);
        Assert.Equal(0, LevelManager.Session.GemsEarned);
    }

    [Theory]
    [InlineData("GEMS_PER_STAR", 1, "GEMS_PER_STAR takes 1 value, found 0")]
    [InlineData("# gems\n\nTHIRD_STAR_BONUS -2", 3, "THIRD_STAR_BONUS must be a whole number from 0 to 1000, found '-2'")]
    [InlineData("GEMS_PER_STAR 1001", 1, "GEMS_PER_STAR must be a whole number from 0 to 1000")]
    [InlineData("GEMS_PER_STAR 1\nGEMS_PER_LEVEL 3", 2, "unknown setting 'GEMS_PER_LEVEL' (GEMS_PER_STAR or THIRD_STAR_BONUS)")]
    public void A_broken_line_is_named_with_its_file_and_line_and_the_game_pays_the_defaults(string text, int line, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => RewardSettings.Parse(text, "Rewards.txt"));
        Assert.Equal(line, e.LineNumber);
        // Only the start of the message is compared, so a row may leave out its ending, as the one
        // with 1001 does. Math.Min keeps the cut within a message shorter than expected.
        Assert.Equal($"Rewards.txt:{line}: {problem}", e.Message[..Math.Min(e.Message.Length, $"Rewards.txt:{line}: {problem}".Length)]);

        var store = new ResourceStore(Path.GetTempPath());
        store.SetText(RewardSettings.ResourcePath, text);
        var warnings = new List<string>();
        // Load falls back to the shared Defaults object and reports the problem through the
        // callback, where Parse throws.
        Assert.Same(RewardSettings.Defaults, RewardSettings.Load(store, warnings.Add));
        Assert.Contains($"Rewards.txt:{line}", Assert.Single(warnings));
    }

    [Fact]
    public void Check_levels_names_a_broken_rewards_line_and_summarises_a_good_one()
    {
        using var content = new ContentFolder();
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // A shipped level that passes the check leaves the rewards text as the only thing that can
        // change the exit code.
        content.Level(1, File.ReadAllText(Path.Combine(shipped, "Levels", "1.txt")), File.ReadAllText(Path.Combine(shipped, "Targets", "Level1.txt")));
        var rewards = Path.Combine(content.Root, "Rewards.txt");

        File.WriteAllText(rewards, "GEMS_PER_STAR 2\nTHIRD_STAR_BONUS 1\n");
        var output = new StringWriter();
        Assert.Equal(0, LevelChecker.Run(content.Root, output));
        // Three stars at 2 gems plus 1 extra for the third give the 7 in the summary.
        Assert.Contains("rewards  2 gems a star the first time it is earned, 1 more for a level's third (a level pays 7 in all)", output.ToString());

        File.WriteAllText(rewards, "GEMS_PER_STAR 2\nTHIRD_STAR_BONUS many\n");
        output = new StringWriter();
        Assert.Equal(1, LevelChecker.Run(content.Root, output));
        Assert.Contains("rewards  Rewards.txt:2: THIRD_STAR_BONUS must be a whole number", output.ToString());
    }
}
