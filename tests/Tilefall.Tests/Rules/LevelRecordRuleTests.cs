/*
 * Stores an earlier result for level 7, puts the level into Win with a new one, and checks that
 * stars and score each end at the higher value.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class LevelRecordRuleTests
{
    [Theory]
    // (stored stars and best score, this win's stars and score; what is stored after the win)
    [InlineData(3, 5000, 1, 3000, 3, 5000)]
    [InlineData(1, 3000, 2, 5000, 2, 5000)]
    [InlineData(0, 0, 1, 1200, 1, 1200)]
    public void A_win_keeps_the_better_of_the_stored_and_the_new_stars_and_score(
        int storedStars, int storedScore, int stars, int score, int expectStars, int expectScore)
    {
        var prefs = new MemoryPreferences();
        // The two keys are written differently: the level number is padded to three digits for the
        // stars but not for the score.
        prefs.SetInt("Level.007.StarsCount", storedStars);
        prefs.SetInt("Score7", storedScore);
        var host = TestGame.Start(prefs: prefs);
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;
        lm.currentLevel = 7;
        LevelManager.Session.SetStars(stars);
        LevelManager.Session.SetScore(score);

        // Entering Win is what saves the result, so level, stars and score must be set before
        // this.
        lm.gameStatus = GameState.Win;
        host.Step();

        Assert.Equal(expectStars, prefs.GetInt("Level.007.StarsCount"));
        Assert.Equal(expectScore, prefs.GetInt("Score7"));
        host.ThrowIfErrors();
    }
}
