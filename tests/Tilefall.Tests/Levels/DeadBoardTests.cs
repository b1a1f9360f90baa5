using Tilefall.Desktop;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>A board on which no move can ever exist, as the tools see it.</summary>
public class DeadBoardTests
{
    const string Head = "MODE 0\nSIZE 3/3\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 500/900/1300\n";

    [Theory]
    [InlineData("10 10 10\n16 16 16\n00 00 00\n", true)]  // three cells walled in by indestructible blocks
    [InlineData("10 10 16\n10 10 16\n16 16 16\n", true)]  // four cells, but no three in a line
    [InlineData("00 10 00\n10 10 10\n00 00 00\n", false)] // a fourth cell beside the line
    [InlineData("14 14 14\n10 10 10\n14 14 14\n", false)] // solid blocks can go, and leave room
    public void Check_levels_warns_about_a_board_on_which_no_move_can_ever_exist(string board, bool warned)
    {
        using var folder = new ContentFolder().Level(1, Head + board, "SCORE count=500 icon=target_score\n");
        var output = new StringWriter();

        int code = LevelChecker.Run(folder.Root, output);

        Assert.True(code == 0, output.ToString());
        Assert.Equal(warned, output.ToString().Contains("warning: Levels/1.txt: no swap can ever make a line", StringComparison.Ordinal));
    }

    [Fact]
    public void Simulate_counts_a_level_that_gives_up_on_its_board_as_an_error_not_a_loss()
    {
        using var folder = new ContentFolder().Level(1, Head + "10 10 10\n16 16 16\n00 00 00\n", "SCORE count=500 icon=target_score\n");
        var output = new StringWriter();

        int code = SimulateCommand.Run(new SimulateSettings { ContentRoot = folder.Root, Threads = 1 }, output, terminal: false);

        Assert.Equal(1, code);
        Assert.Contains("Level 1 can't be played", output.ToString());
    }
}
