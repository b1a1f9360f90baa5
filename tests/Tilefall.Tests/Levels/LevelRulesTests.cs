/*
 * Feeds the same faulty level and goal texts to the running game and to LevelChecker, and expects
 * one message from both. Game puts the texts into a host's resources, and Checker writes them to a
 * temporary folder and returns what is printed. A second test loads a refused level over a good
 * one and compares the loaded fields before and after.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>A level the checker rejects does not load in the game, and a refused level changes nothing.</summary>
public sealed class LevelRulesTests : IDisposable
{
    readonly DirectoryInfo content = Directory.CreateTempSubdirectory("tilefall-rules-");

    public void Dispose() => content.Delete(recursive: true);

    /// <summary>
    /// COLLECT ITEMS counts from 1 and color= from 0, so item 3 and color=2 agree. The cases below
    /// each break one thing in this pair.
    /// </summary>
    const string GoodLevel = "MODE 1\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 500/900/1300\nCOLLECT COUNT 5\nCOLLECT ITEMS 3\n";
    const string GoodGoals = "COLLECT color=2 count=5 icon=piece_2\n";

    /// <summary>
    /// The texts must be set before the scene loads, because OpenLevel = 1 makes the game open
    /// level 1 from them by itself. Half a second gives it time to load or refuse the level.
    /// </summary>
    static HeadlessHost Game(string level, string goals)
    {
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 1 });
        host.World.Resources.SetText("Levels/1", level);
        host.World.Resources.SetText("Targets/Level1", goals);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.5f);
        return host;
    }

    string Checker(string level, string goals)
    {
        Directory.CreateDirectory(Path.Combine(content.FullName, "Levels"));
        Directory.CreateDirectory(Path.Combine(content.FullName, "Targets"));
        File.WriteAllText(Path.Combine(content.FullName, "Levels", "1.txt"), level);
        File.WriteAllText(Path.Combine(content.FullName, "Targets", "Level1.txt"), goals);
        var output = new StringWriter();
        // Checks the exit code here, so a text that the checker accepts fails the test before
        // messages are compared.
        Assert.Equal(1, LevelChecker.Run(content.FullName, output));
        return output.ToString();
    }

    public static TheoryData<string, string, string> Unplayable => new()
    {
        { GoodLevel.Replace("MODE 1", "MODE 4"), GoodGoals, "Levels/1.txt:1: MODE 4 is not a goal kind" },
        { GoodLevel.Replace("LIMIT 0/20", "LIMIT 2/20"), GoodGoals, "Levels/1.txt:3: LIMIT kind 2 is neither 0 (moves) nor 1 (seconds)" },
        { GoodLevel.Replace("LIMIT 0/20", "LIMIT 0/0"), GoodGoals, "Levels/1.txt:3: LIMIT of 0 leaves nothing to play" },
        { GoodLevel.Replace("COLOR LIMIT 5", "COLOR LIMIT 7"), GoodGoals, "Levels/1.txt:4: COLOR LIMIT 7 is outside 3 to 6" },
        { GoodLevel.Replace("COLOR LIMIT 5", "COLOR LIMIT 2"), GoodGoals, "Levels/1.txt:4: COLOR LIMIT 2 is outside 3 to 6" },
        { GoodLevel.Replace("COLOR LIMIT 5\n", ""), GoodGoals, "Levels/1.txt: COLOR LIMIT 0 is outside 3 to 6" },
        { GoodLevel.Replace("500/900", "900/500"), GoodGoals, "Levels/1.txt:5: STARS 900/500/1300 must be positive and increasing" },
        { GoodLevel.Replace("COLLECT ITEMS 3", "COLLECT ITEMS 9"), GoodGoals, "Levels/1.txt:7: COLLECT ITEMS 9 is not an item" },
        { GoodLevel, "# one goal\nCOLLECT color=5 count=5 icon=piece_5\n", "Targets/Level1.txt:2: COLLECT colour 5 is not among the level's 5 colours" },
        { GoodLevel, "# nothing to do\n", "Targets/Level1.txt: no goals" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void The_game_refuses_what_the_checker_rejects_with_the_same_message(string level, string goals, string message)
    {
        var host = Game(level, goals);
        var lm = LevelManager.THIS;

        // A refused level leaves the player on the map, and the reason is kept in levelLoadError.
        Assert.Equal(GameState.Map, lm.gameStatus);
        Assert.StartsWith(message, lm.levelLoadError);
        // The game's whole message must appear in the checker's output, so the two wordings cannot
        // drift apart.
        Assert.Contains(lm.levelLoadError!, Checker(level, goals));
        host.ThrowIfErrors();
    }

    [Theory]
    [InlineData("COLLECT color=2 count=5 icon=piece_2 shape=round\n")] // does not read
    [InlineData("COLLECT color=6 count=5 icon=piece_2\n")]              // reads, but the level has no colour 6
    public void A_goal_list_that_is_refused_leaves_every_field_of_the_loaded_level(string brokenGoals)
    {
        var host = TestGame.StartLevel(1);
        var lm = LevelManager.THIS;
        // Joins the level's settings, board sizes and goals into one string, so a single
        // comparison shows a change in any of them. A field added to the loader needs adding here
        // as well.
        string Fields() =>
            $"{lm.target} {lm.maxCols}x{lm.maxRows} {lm.limitType} {lm.Limit} {lm.colorLimit} {lm.star1}/{lm.star2}/{lm.star3} " +
            $"{string.Join(",", lm.collectItems)} {string.Join(",", lm.ingrCountTarget)} {lm.levelSquaresFile.Length} {lm.squaresArray.Length} " +
            string.Join(",", lm.targetObject.Select(t => $"{t.type}:{t.targetCount}"));
        string before = Fields();

        // The level text itself is valid, so only the goal list can cause the refusal. The 5/7
        // size helps to reveal a level that was applied before its goals were checked.
        host.World.Resources.SetText("Levels/2", GoodLevel.Replace("SIZE 6/6", "SIZE 5/7"));
        host.World.Resources.SetText("Targets/Level2", brokenGoals);
        lm.LoadDataFromLocal(2);

        Assert.False(lm.levelLoaded);
        Assert.StartsWith("Targets/Level2.txt:1:", lm.levelLoadError);
        // Level and goals must both be accepted before anything is stored; a half-applied level
        // would show up here.
        Assert.Equal(before, Fields());
        host.ThrowIfErrors();
    }
}
