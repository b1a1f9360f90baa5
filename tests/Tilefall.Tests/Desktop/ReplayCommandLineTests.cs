/*
 * Checks how the command line treats recordings: which options it parses, which combinations it
 * refuses, and what simulate prints and returns for a replay. The refusal and simulate tests go
 * through one helper that runs the whole command line with captured writers, while the parsing
 * test compares the parsed options directly.
 */
using Tilefall.Desktop;
using Tilefall.Tests.Flow;

namespace Tilefall.Tests.Desktop;

/// <summary>--record, --replay and simulate --replay on the command line.</summary>
public class ReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own, which
    /// Dispose removes.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall-replay-line-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Recording_replaying_and_verbose_are_play_options_and_a_replays_screenshot_waits_for_its_end()
    {
        var file = Path.Combine(_dir, "r.replay");
        // The whole options object is compared, so an option that parsing set without being asked
        // would fail here too.
        Assert.Equal(new PlayOptions { RecordFile = file, Verbose = true, Autoplay = true, Level = 4 },
            CommandLine.Parse(["--record", file, "--verbose", "--autoplay", "--level", "4"]));
        Assert.Equal(new PlayOptions { ReplayFile = file, ScreenshotFile = Path.Combine(_dir, "end.png"), DataDir = _dir },
            CommandLine.Parse(["--replay", file, "--screenshot", Path.Combine(_dir, "end.png"), "--data-dir", _dir]));
    }

    [Theory]
    [InlineData("--replay r.replay --level 3", "--replay plays the game as it was recorded; --level cannot go with it")]
    [InlineData("--replay r.replay --seed 3", "--seed cannot go with it")]
    [InlineData("--replay r.replay --autoplay", "--autoplay cannot go with it")]
    [InlineData("--replay r.replay --size 600x800", "--size cannot go with it")]
    [InlineData("--record a.replay --replay r.replay", "--record cannot go with it")]
    [InlineData("--replay /no/such/recording.replay", "--replay: /no/such/recording.replay cannot be played back: ")]
    [InlineData("simulate --replay r.replay --games 3", "simulate --replay plays the recorded game; --games cannot go with it")]
    [InlineData("simulate --replay /no/such/recording.replay", "/no/such/recording.replay cannot be played back: ")]
    [InlineData("--record /proc/no-such-folder/r.replay", "--record: \"/proc/no-such-folder/r.replay\" cannot be written")]
    public void A_replay_that_cannot_be_played_as_recorded_is_a_bad_argument(string line, string message)
    {
        // Splitting at spaces means no argument in the rows above can contain one: the first row
        // becomes the four arguments --replay, r.replay, --level and 3. That recording is not
        // created here, so the rows about clashing options expect the clash to be reported without
        // a readable file.
        var (code, output, error) = Run(line.Split(' '));

        Assert.Equal(CommandLine.BadArguments, code);
        Assert.Equal("", output);
        Assert.StartsWith("tilefall: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Simulate_replays_a_recording_headless_and_exits_1_when_it_ends_otherwise()
    {
        var path = Path.Combine(_dir, "level.replay");
        var recorded = ReplayKit.RecordALevel(path);

        var (code, output, error) = Run("simulate", "--replay", path);
        Assert.Equal("", error);
        Assert.Equal(0, code);
        Assert.StartsWith($"Replaying {path}: recorded by Tilefall {Replay.ProgramVersion}, seed 9, {recorded.Inputs.Count} inputs over {recorded.End!.Frames} frames", output);
        Assert.Contains($"the same board, score and outcome: frame {recorded.End.Frames}: level 3, Playing, score {recorded.End.Score}", output);

        // An end that says another score is a replay that went otherwise.
        var lines = File.ReadAllLines(path);
        // The recorded end is the last line of the file. The spaces around the pattern make it
        // match the whole value, so a score of 12 would not match inside score=120.
        lines[^1] = lines[^1].Replace($" score={recorded.End.Score} ", " score=1 ");
        File.WriteAllLines(path, lines);
        (code, output, _) = Run("simulate", "--replay", path);
        // Only the stated end was changed, not the inputs, so the replay still reaches the real
        // score and the mismatch with 1 gives exit code 1.
        Assert.Equal(1, code);
        Assert.Contains($"score 1 recorded, {recorded.End.Score} replayed", output);
    }
}
