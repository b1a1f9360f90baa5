/*
 * Covers the places where the window's surroundings meet the game: its size, the mouse, the data
 * folder and the display. The resizing and autoplay tests step a headless game and inspect it
 * between frames. The folder tests provoke real file system failures in temporary directories. The
 * display check is tested with substituted answers, and the last test starts the desktop program
 * as a process of its own to see its exit code and message.
 */
using Tilefall.Desktop;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Desktop;

/// <summary>What the window does around the game: resizing, the autoplay's hold on the mouse, the data folder, the display.</summary>
public class WindowFaultTests
{
    [Theory]
    [InlineData(480, 960)]
    [InlineData(900, 600)]
    [InlineData(360, 1000)]
    public void Resizing_the_window_during_a_level_fits_the_whole_board_again(int width, int height)
    {
        var host = TestGame.StartLevel(1);
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        // The new size takes effect through a step, so the camera is measured only after one.
        host.Step();

        var lm = LevelManager.THIS;
        var cam = host.World.MainCamera!;
        // A square's position is its centre, so the board's outer corners lie half a square
        // further out. World y grows upwards, hence plus half for the top left and minus half for
        // the bottom right.
        float half = lm.squareWidth / 2;
        var topLeft = cam.WorldToScreenPoint(lm.GetSquare(0, 0)!.transform.position + new Vector3(-half, half, 0));
        var bottomRight = cam.WorldToScreenPoint(lm.GetSquare(lm.maxCols - 1, lm.maxRows - 1)!.transform.position + new Vector3(half, -half, 0));
        Assert.InRange(topLeft.X, 0, width);
        Assert.InRange(bottomRight.X, 0, width);
        Assert.InRange(topLeft.Y, 0, height);
        Assert.InRange(bottomRight.Y, 0, height);
    }

    [Fact]
    public void The_autoplay_holds_the_mouse_only_while_its_level_is_played_and_lets_go_at_the_end()
    {
        var host = TestGame.Start(seed: 3, options: new GameOptions { OpenLevel = 1 });
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;
        var autoplay = new Autoplay(3);

        // Before the level is played the player's mouse counts.
        Assert.False(autoplay.Feed(host.World));
        int frames = 0;
        bool sawDriving = false;
        while (lm.gameStatus is not (GameState.Win or GameState.GameOver or GameState.PreFailed))
        {
            // Fed before the step, so the bot's input is in place for the frame about to run. What
            // Feed returns counts only while the state is Playing, as the loop also passes through
            // the states before it.
            bool driving = autoplay.Feed(host.World);
            if (lm.gameStatus == GameState.Playing) sawDriving |= driving;
            host.Step();
            // Stops a level that never ends: 60 * 600 allows just under 36000 frames.
            Assert.True(++frames < 60 * 600, $"the bot's level did not end (state {lm.gameStatus}, move {lm.moveID})");
        }
        Assert.True(sawDriving);

        Assert.False(autoplay.Feed(host.World));
        Assert.False(autoplay.Driving);
        // The button is checked after one more step, in which the release takes effect.
        host.Step();
        Assert.False(host.World.Input.GetMouseButton(0));
        // It stays the player's: the map and the next level are not the bot's.
        host.RunFor(1);
        Assert.False(autoplay.Feed(host.World));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_a_bad_argument_only_when_the_player_named_it()
    {
        var root = Directory.CreateTempSubdirectory("tilefall-test-").FullName;
        try
        {
            // An ordinary file stands where the parent folder would have to be, so creating the
            // folder fails whatever rights the user running the test has.
            var file = Path.Combine(root, "a-file");
            File.WriteAllText(file, "");
            var impossible = Path.Combine(file, "data");

            var e = Assert.Throws<CommandLineException>(() => DataFolder.Create(impossible, named: true));
            Assert.Contains("--data-dir", e.Message);
            Assert.Contains(impossible, e.Message);
            DataFolder.Create(impossible, named: false); // the default folder failing still lets the game start
            // WriteProblem returns a description of what is wrong, or null when the folder can be
            // written.
            Assert.NotNull(DataFolder.WriteProblem(impossible));
            Assert.Null(DataFolder.WriteProblem(root));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_folder_where_the_log_file_belongs_sends_the_log_to_standard_error_and_the_profile_still_loads()
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-test-").FullName;
        try
        {
            // A directory already holding the log file's name keeps the file from being opened,
            // while the rest of the data folder stays writable.
            Directory.CreateDirectory(DataFolder.Log(dir));
            var saved = new FilePreferences(DataFolder.Preferences(dir), new Log());
            saved.SetInt("Gems", 42);
            saved.Save();

            var log = new Log();
            var told = new StringWriter();
            var sink = DataFolder.StartLog(log, dir, told);

            // A null sink means no log file was opened; the reason goes to the writer passed in,
            // and logging afterwards must still work.
            Assert.Null(sink);
            Assert.Contains($"cannot write its log file {DataFolder.Log(dir)}", told.ToString());
            Assert.Contains("standard error", told.ToString());
            log.Info("still logging");
            // A new instance has to read the value from disk, so 42 shows that the profile was
            // saved and loads despite the log's trouble.
            Assert.Equal(42, new FilePreferences(DataFolder.Preferences(dir), log).GetInt("Gems"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", null, "DISPLAY is not set")]
    [InlineData(":99", false, "\":99\" cannot be reached")]
    [InlineData(":0", true, null)]
    [InlineData(":0", null, null)] // no X library to ask: the window library has the last word
    public void Without_a_display_the_program_says_so_instead_of_crashing(string? display, bool? answers, string? message)
    {
        // Both the environment lookup and the probe of the display are passed in, so no real
        // display is needed. The probe has three answers: true for reached, false for refused, and
        // null when it cannot tell, which is not reported as a problem.
        var problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null, _ => answers);
        if (message == null) Assert.Null(problem);
        else Assert.Contains(message, problem);
    }

    [Fact]
    public async Task A_display_gone_by_the_time_the_window_opens_is_exit_code_1_with_a_message_not_a_crash()
    {
        // The reference window opens without the display check, as the game's window does once the check has passed.
        var info = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Tilefall.Desktop"), ["bench", "--empty-window"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Relies on no display server answering at this number, so opening the window must fail.
        info.Environment["DISPLAY"] = ":7731";
        using var p = System.Diagnostics.Process.Start(info)!;
        // Reading of standard output starts before standard error is awaited, so both pipes drain
        // together; otherwise the child could block on a full one and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(p.ExitCode == 1, $"exit code {p.ExitCode}; {error} {await output}");
        Assert.Contains("could not open its window: the display \":7731\"", error);
    }
}
