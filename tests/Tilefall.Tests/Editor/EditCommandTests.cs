/*
 * Runs the edit command in process through CommandLine.Run and checks its help, its exit codes and
 * the error it prints for a level it refuses to open.
 */
using Tilefall.Desktop;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Editor;

public class EditCommandTests
{
    static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Edit_takes_the_windows_options_and_its_own()
    {
        var (code, output, _) = Run("edit", "--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--content", "--level", "--data-dir", "--size", "--screenshot", "--frames" })
            Assert.Contains(option, output);
        Assert.Equal(2, Run("edit", "--level", "0").code);
    }

    [Fact]
    public void A_level_of_the_folder_the_game_would_refuse_is_named_before_any_window_opens()
    {
        // LIMIT stands on the third line of this level text, hence the :3: expected in the error.
        // Bad content ends with code 1, while the bad argument in the test above ends with 2.
        using var folder = new ContentFolder().Level(1, "MODE 0\nSIZE 3/3\nLIMIT 0/0\n", "SCORE count=10 icon=target_score\n");
        var (code, _, error) = Run("edit", "--content", folder.Root, "--level", "1");
        Assert.Equal(1, code);
        Assert.Contains("Levels/1.txt:3: LIMIT of 0 leaves nothing to play", error);
    }
}
