using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

/// <summary>What one level leaves behind for the next: nothing of its own.</summary>
public class NextLevelRuleTests
{
    /// <summary>Back to the map and on to another level, as the completion panel's Next and the play panel do.</summary>
    static void PlayNext(HeadlessHost host, int level)
    {
        var lm = LevelManager.THIS;
        lm.gameStatus = GameState.Map;
        host.World.Prefs.SetInt("OpenLevel", level);
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 15, $"level {level} reaching Playing");
    }

    [Fact]
    public void A_level_reads_its_collect_settings_afresh_after_one_with_two_kinds()
    {
        static string Settings(LevelManager lm) =>
            $"counts {string.Join('/', lm.ingrCountTarget)}, ingredients {string.Join('/', lm.ingrTarget)}, items {string.Join('/', lm.collectItems)}";
        TestGame.StartLevel(2);
        var fresh = Settings(LevelManager.THIS);

        var host = TestGame.StartLevel(13); // two ingredient kinds
        PlayNext(host, 2);                  // one colour to collect

        Assert.Equal(fresh, Settings(LevelManager.THIS));
    }

    [Fact]
    public void Level_one_left_as_its_first_move_is_found_shows_no_lesson_on_the_map()
    {
        var host = TestGame.StartLevel(1);
        var lm = LevelManager.THIS;
        var lesson = host.World.FindIncludingInactive("Level/TutorialManager/Tutorial")!;
        // The hint finder publishes its move at the end of a frame; the lesson looks at it in the next one.
        host.RunUntil(() => AI.THIS!.nextMoveItems != null, 5, "the first move being found");
        Assert.False(lesson.activeSelf);

        lm.gameStatus = GameState.Map;
        host.RunFor(3);
        Assert.False(lesson.activeSelf);

        PlayNext(host, 1);
        host.RunUntil(() => lesson.activeSelf, 5, "the lesson on level 1 next time");
    }
}
