/*
 * Checks how TargetListText.Parse turns a goal list into goals, how those goals are copied for
 * play, and which errors a bad line raises. Each goal is one line made of a kind and key=value
 * settings; blank lines and text after # are skipped but still counted for line numbers. The copy
 * test runs a LevelSession on copies, so that counting during play is seen to leave the parsed
 * list alone.
 */
using System.Numerics;
using Tilefall.Engine;

namespace Tilefall.Tests.Levels;

public class TargetListTextTests
{
    /// <summary>
    /// Mixes what the reader must accept: a comment line, a comment after a goal, several blanks
    /// and a tab between settings, and settings in another order.
    /// </summary>
    const string ThreeGoals = """
        # Level 12
        COLLECT color=2 count=20 icon=piece_2

        SCORE   count=5000	icon=target_score   # the bar's goal
        INGREDIENT icon=ingredient_1 count=2
        """;

    [Fact]
    public void Reads_goals_in_order_skipping_comments_and_blank_lines()
    {
        var goals = TargetListText.Parse(ThreeGoals.ReplaceLineEndings("\r\n"), "Targets/Level12.txt").targets;

        // A goal that gives no color gets 0.
        Assert.Equal(
            [(Target.COLLECT, 2, 20, "piece_2"), (Target.SCORE, 0, 5000, "target_score"), (Target.INGREDIENT, 0, 2, "ingredient_1")],
            goals.Select(g => (g.type, g.color, g.targetCount, g.iconName)));
        Assert.All(goals, g => Assert.Equal(0, g.countCollected));
    }

    [Fact]
    public void Copies_share_the_picture_but_count_on_their_own()
    {
        var list = TargetListText.Parse(ThreeGoals, "Targets/Level12.txt");
        var picture = new Sprite("piece_2", new Texture2D("piece_2", 1, 1), new RectInt(0, 0, 1, 1), new Vector2(0.5f), 100);
        list.targets[0].icon = picture;

        var copies = list.targets.Select(g => g.DeepCopy()).ToList();
        var play = new LevelSession();
        play.SetGoals(copies.ToArray());
        // Raises the count from 0 to 7 through the session, as play does, and not on the goal
        // directly.
        play.SetCollected(copies[0], copies[0].countCollected + 7);
        copies[2].targetCount = 99;

        Assert.Same(picture, copies[0].icon);
        Assert.Equal((Target.COLLECT, 2, 20, "piece_2", 7), (copies[0].type, copies[0].color, copies[0].targetCount, copies[0].iconName, copies[0].countCollected));
        // The parsed goals keep count 0 and target 2, although the copies now have 7 and 99.
        Assert.Equal((0, 2), (list.targets[0].countCollected, list.targets[2].targetCount));
    }

    /// <summary>
    /// The kind "1" is refused because it has to be a name; Enum.Parse by itself would take the
    /// number as a value.
    /// </summary>
    [Theory]
    [InlineData("SCORES count=1 icon=a", "unknown goal kind \"SCORES\"")]
    [InlineData("1 count=1 icon=a", "unknown goal kind \"1\"")]
    [InlineData("SCORE count=1 icon=a size=3", "unknown setting \"size\"")]
    [InlineData("SCORE count=1 icon=a count=2", "count is given twice")]
    [InlineData("SCORE count=1 icon", "\"icon\" is not key=value")]
    [InlineData("SCORE count= icon=a", "\"count=\" is not key=value")]
    [InlineData("SCORE icon=a", "SCORE goal needs count=")]
    [InlineData("BLOCKS count=0 icon=a", "count must be at least 1")]
    [InlineData("BLOCKS count=many icon=a", "\"many\" in count is not an integer")]
    [InlineData("INGREDIENT count=2", "INGREDIENT goal needs icon=")]
    [InlineData("COLLECT count=2 icon=a", "COLLECT goal needs color=")]
    [InlineData("COLLECT count=2 icon=a color=-1", "color must be 0 or more")]
    [InlineData("SCORE count=2 icon=a color=1", "color= is only for COLLECT goals")]
    public void Malformed_goals_name_the_line_and_the_problem(string goal, string problem)
    {
        string text = $"# comment\nSCORE count=10 icon=ok\n\n{goal}\n";

        var e = Assert.Throws<LevelFormatException>(() => TargetListText.Parse(text, "Targets/Level3.txt"));

        Assert.Equal(("Targets/Level3.txt", 4), (e.SourceName, e.LineNumber));
        Assert.Contains(problem, e.Problem);
    }
}
