/*
 * Drives a headless game the way a player would, by panel clicks and the running clock, and reads
 * gems, lives, limit and game state afterwards. State is arranged through the game's own
 * singletons, so a level or the map has to be open before LevelManager.THIS or InitScript.Instance
 * is used. The offer-limit test asks the profile directly, with a clock moved by hand and
 * preferences kept in memory.
 */
using Tilefall.Engine;
using Tilefall.Tests.Progress;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

/// <summary>What gems, lives and the offer limit allow, pressed through the panels as a player does.</summary>
public class EconomyRuleTests
{
    [Theory]
    // Level 15 counts seconds.
    [InlineData(1, true, "+5 moves", 5)]
    [InlineData(15, true, "+30 sec", 30)]
    [InlineData(1, false, "+5 moves", 0)]
    [InlineData(15, false, "+30 sec", 0)]
    public void A_continue_needs_its_price_in_gems_and_gives_what_its_button_offers(int level, bool enough, string offered, int limitAfter)
    {
        var host = TestGame.StartLevel(level);
        var lm = LevelManager.THIS;
        // One gem short is the nearest case that must be refused; the exact price must leave 0
        // gems.
        int gems = enough ? lm.FailedCost : lm.FailedCost - 1;
        InitScript.Instance!.SetGems(gems);
        LevelManager.Session.SetLimit(0);
        lm.CheckWinLose();
        var offer = Panels.Find("PreFailed")!;
        // The click comes only once the banner has paused for the offer.
        host.RunUntil(() => offer.GetComponent<PreFailedPanel>()!.BannerPaused, 5, "the banner pausing for the offer");
        Assert.Equal(offered, PanelKit.GetText(offer, "Buy/Caption"));

        host.Click("CanvasGlobal/PreFailed/Buy");

        Assert.Equal(limitAfter, lm.Limit);
        Assert.Equal(enough ? 0 : gems, InitScript.Gems);
        Assert.Equal(enough ? GameState.Playing : GameState.PreFailed, lm.gameStatus);
        // A refused purchase leads to the gem shop, while the state stays PreFailed and no gems
        // are taken.
        Assert.Equal(!enough, Panels.IsOpen("GemsShop"));
    }

    [Fact]
    public void Retry_without_a_life_opens_the_life_shop_on_the_map_instead_of_the_level()
    {
        var host = TestGame.StartLevel(1);
        while (InitScript.lifes > 0) InitScript.Instance!.SpendLife(1);
        LevelManager.THIS.gameStatus = GameState.GameOver;
        host.RunFor(0.5f);

        host.Click("CanvasGlobal/MenuFailed/Image/Again");
        host.RunFor(2);

        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        Assert.True(Panels.IsOpen("LiveShop"));
        Assert.Equal(0, InitScript.lifes);
        Assert.Null(host.World.Find("Level/Canvas/PrePlay"));
    }

    [Fact]
    public void A_stored_offer_count_above_a_lowered_limit_hides_the_offer_for_one_period_from_then()
    {
        var clock = ProfileKit.Clock();
        var prefs = new MemoryPreferences();
        prefs.SetInt("GetLifes", 5); // counted while the limit was higher
        ProfileKit.OpenMap(prefs, clock);
        var profile = InitScript.Instance!;
        profile.dailyRewardedFrequency = 2;
        profile.dailyRewardedFrequencyTime = RewardedAdsTime.Hour;
        bool Hidden() => profile.RewardedReachedLimit(RewardedAdsType.GetLifes);

        Assert.True(Hidden());
        Assert.True(Hidden());
        // The period runs from the first check: 50 minutes is still inside the hour, 50 + 20 = 70
        // is past it.
        clock.Advance(TimeSpan.FromMinutes(50));
        Assert.True(Hidden());

        clock.Advance(TimeSpan.FromMinutes(20));
        Assert.False(Hidden());
        // The check that shows the offer again has also restarted the count: 1, not 5 + 1.
        Assert.Equal(1, prefs.GetInt("GetLifes"));
    }
}
