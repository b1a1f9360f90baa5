/*
 * Checks the desktop program at two depths: option parsing and whole commands on one side, the
 * pieces behind screenshots, benchmarks and scene changes on the other. Command tests write their
 * arguments as one line, which Split cuts up. Those about parsing alone hand the pieces to
 * CommandLine.Parse, while those about exit codes and printed text go through Run, which collects
 * both streams in memory. The remaining tests call BlankCheck, Benchmark, WindowBench and Window
 * directly. They share no mutable state, so they can run in any order.
 */
using Tilefall.Desktop;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Desktop;

public class DesktopTests
{
    /// <summary>
    /// Expected paths are built on the full working directory because the parser hands back
    /// relative paths made absolute: "d" becomes Here joined with "d", and "." becomes Here itself.
    /// </summary>
    static readonly string Here = Path.GetFullPath(".");

    /// <summary>
    /// Each row sets only what its line should change and leaves the rest at the defaults, so an
    /// option that also altered something else would fail its row. The rows also fix some finer
    /// rules: a value may begin with a dash (--seed -5), the size takes either case of x, and a
    /// repeated option keeps its last value (--frames 10 --frames 20 gives 20).
    /// </summary>
    public static TheoryData<string, PlayOptions> Accepted => new()
    {
        { "", new PlayOptions() },
        { "--size 720x1280 --seed -5 --level 12", new PlayOptions { Width = 720, Height = 1280, SizeGiven = true, Seed = -5, Level = 12 } },
        { "--size=800X600 --seed=7", new PlayOptions { Width = 800, Height = 600, SizeGiven = true, Seed = 7 } },
        { "--data-dir d --art .", new PlayOptions { DataDir = Path.Combine(Here, "d"), ArtDir = Here } },
        // A screenshot without a frame count waits the default number of frames.
        { "--screenshot shot.png", new PlayOptions { ScreenshotFile = Path.Combine(Here, "shot.png"), Frames = PlayOptions.DefaultScreenshotFrames } },
        { "--screenshot /tmp/s.png --frames 3", new PlayOptions { ScreenshotFile = "/tmp/s.png", Frames = 3 } },
        { "--frames 10 --frames 20", new PlayOptions { Frames = 20 } },
        { "--content . --autoplay", new PlayOptions { ContentDir = Here, Autoplay = true } },
        { "--dev --level 3", new PlayOptions { Dev = true, Level = 3 } },
        { "--redraw full", new PlayOptions { Redraw = RedrawMode.Full } },
        { "--redraw auto", new PlayOptions { Redraw = RedrawMode.Auto } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Command_lines_that_parse(string line, PlayOptions expected) =>
        Assert.Equal(expected, CommandLine.Parse(Split(line)));

    /// <summary>
    /// The second value is a fragment of the message, so the wording around it may change. The size
    /// rows sit on different sides of the rule: 10 is under the minimum of 120, 8193 is one over
    /// the maximum, and -5x960 is refused for its form before any range is considered.
    /// </summary>
    [Theory]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 10x960", "120 to 8192")]
    [InlineData("--size 540x8193", "120 to 8192 pixels, as no screen shows more")]
    [InlineData("--size -5x960", "WIDTHxHEIGHT")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed seven", "whole number")]
    [InlineData("--level 0", "at least 1")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--art /no/such/folder/here", "no folder")]
    [InlineData("--fullscreen", "unknown option")]
    [InlineData("--colour=red", "unknown option")]
    [InlineData("--content /no/such/folder/here", "no folder")]
    [InlineData("--level 3 4", "unexpected argument \"4\"")]
    [InlineData("--redraw some", "--redraw wants full or auto (got \"some\")")]
    public void Command_lines_that_are_refused(string line, string message)
    {
        // Assert.Throws wants exactly this type, so a FormatException or another exception
        // escaping from number parsing fails the test.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// These go through Run, so they also cover turning a problem into an exit code and an error
    /// line. Some messages name another option than the one typed: "--level one" is reported under
    /// --levels. In "bench --draw 3" the 3 is a stray argument, since --draw takes no value.
    /// </summary>
    [Theory]
    [InlineData("play", "unknown command \"play\"")]
    [InlineData("--size 16384x16384", "--size: each side must be 120 to 8192 pixels")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("simulate --level 1 --games 0", "--games must be at least 1")]
    [InlineData("simulate --level one", "--levels wants level numbers and ranges like 1-50")]
    [InlineData("simulate --levels 5-2", "--levels: 5-2 is not a range of levels")]
    [InlineData("simulate --bot clever", "--bot wants random or greedy (got \"clever\")")]
    [InlineData("simulate --jobs 0", "--jobs must be at least 1")]
    [InlineData("simulate --levels 1,999 --games 1", "level 999 does not exist")]
    [InlineData("simulate --level 1 --speed 3", "unknown option \"--speed\"")]
    [InlineData("simulate --level 1 --content /no/such/folder/here", "no folder")]
    [InlineData("simulate --campaign 0", "--campaign must be more than 0")]
    [InlineData("simulate --campaign soon", "--campaign wants a number of minutes")]
    [InlineData("simulate --campaign 5 --levels 3", "--campaign plays the map as one player")]
    [InlineData("simulate --campaign 5 --ads some", "--ads wants none or interstitials or all (got \"some\")")]
    [InlineData("simulate --ads none", "--ads is for --campaign")]
    [InlineData("simulate --suggest-stars --jobs 2", "--suggest-stars needs whole games")]
    [InlineData("bench --frames 0", "--frames must be at least 1")]
    [InlineData("bench --draw 3", "unexpected argument \"3\"")]
    [InlineData("bench --scene map", "--scene, --redraw and --screenshot are for --window")]
    [InlineData("bench --window --scene spin", "--scene wants reshuffle or slide or panel or map (got \"spin\")")]
    [InlineData("check-levels /no/such/folder/here", "no folder")]
    [InlineData("check-levels . --content .", "takes its folder once")]
    [InlineData("check-image", "check-image needs FILE")]
    public void Bad_arguments_exit_with_code_2_and_say_what_is_wrong(string line, string message)
    {
        var (code, output, error) = Run(line);

        Assert.Equal(CommandLine.BadArguments, code);
        Assert.Equal("", output);
        Assert.StartsWith("tilefall: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// A new option needs its name added to the row of its command, as nothing here finds options
    /// that the help leaves out.
    /// </summary>
    [Theory]
    [InlineData("--help", new[] { "--size", "--data-dir", "--seed", "--level", "--scene", "--autoplay", "--dev", "U unlocks every level", "--art", "--content", "--screenshot", "--frames", "--redraw", "--version", "bench", "check-levels", "simulate", "check-image", "Escape", "Exit codes" })]
    [InlineData("simulate --help", new[] { "--levels", "--games", "--seed", "--max-moves", "--bot", "--jobs", "--json", "--markdown", "--content", "--campaign", "--ads", "--suggest-stars" })]
    [InlineData("simulate -h --level one", new[] { "--max-moves" })]   // help goes ahead of the problem
    [InlineData("check-levels --help", new[] { "DIR", "--content" })]
    [InlineData("bench --help", new[] { "--frames", "--draw" })]
    public void Help_lists_every_option_of_the_command(string line, string[] listed)
    {
        var (code, output, error) = Run(line);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        foreach (var item in listed) Assert.Contains(item, output);
    }

    [Fact]
    public void Version_prints_the_program_version()
    {
        var (code, output, _) = Run("--version");

        Assert.Equal(0, code);
        // Read from the assembly, so a version change needs no edit here. The fourth part, the
        // revision, is not compared, and StartsWith lets more text follow.
        var version = typeof(CommandLine).Assembly.GetName().Version!;
        Assert.StartsWith($"Tilefall {version.Major}.{version.Minor}.{version.Build}", output);
    }

    [Fact]
    public void Check_levels_reads_the_content_folder_it_is_given()
    {
        using var content = new ContentFolder().Level(1, "MODE 0\nSIZE 3/3\nLIMIT 0/9\nCOLOR LIMIT 3\nSTARS 10/20/30\n10 10 10\n10 10 10\n10 10 10\n",
            "SCORE count=10 icon=target_score\n");

        var (code, output, _) = Run($"check-levels --content {content.Root}");

        Assert.Equal(0, code);
        // StartsWith makes the row of level 1 the very first output, with no heading or other
        // level before it.
        Assert.StartsWith("  1  3x3  SCORE", output);
    }

    /// <summary>
    /// Runs a command inside the test process and returns its exit code with the two streams kept
    /// apart, so a test can tell which one a text went to.
    /// </summary>
    static (int code, string output, string error) Run(string line)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(Split(line), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData(0, true)]      // one colour: a window that drew nothing
    [InlineData(1, true)]      // a stray cursor or a thin line
    [InlineData(2, false)]     // the threshold itself
    [InlineData(30, false)]    // a drawn screen
    [InlineData(70, false)]    // mostly detail, the background still the commonest colour
    public void A_picture_is_blank_when_nearly_all_one_colour(int percentDifferent, bool blank)
    {
        // With 10,000 pixels one percent is exactly 100, so the division in the loop loses
        // nothing: 2 percent makes pixels 0 to 199 differ.
        const int pixels = 10_000;
        var rgba = new byte[pixels * 4];
        for (int i = 0; i < pixels; i++)
        {
            // Background dark blue; the differing pixels each take one of many colours.
            bool differs = i < pixels * percentDifferent / 100;
            // Remainder and quotient by 251 together identify i, so no two differing pixels share
            // a colour: pixel 300 gets red 49 and green 1. Even at 70 percent the 3,000 background
            // pixels are therefore the largest group of one colour.
            rgba[i * 4] = differs ? (byte)(i % 251) : (byte)20;
            rgba[i * 4 + 1] = differs ? (byte)(i / 251) : (byte)30;
            rgba[i * 4 + 2] = differs ? (byte)7 : (byte)70;
            rgba[i * 4 + 3] = 255;
        }
        double varied = BlankCheck.VariedShare(rgba);
        // The 3 is a number of decimal places, not a tolerance.
        Assert.Equal(percentDifferent / 100.0, varied, 3);
        Assert.Equal(blank, BlankCheck.IsBlank(varied));
    }

    [Fact]
    public void The_bench_world_does_the_work_it_claims()
    {
        // The bench checks its own workload (every behaviour stepped, every kind of routine resumed, every
        // animation fired its event once a loop, nothing threw) and throws if any of it did not happen.
        var result = Benchmark.Run(new BenchSettings { Frames = 120, WarmupFrames = 30, WarmupTime = TimeSpan.Zero, Draw = true });
        Assert.Equal(120, result.Settings.Frames);
        // The floor comes to 600 sprites; drawing more passes.
        Assert.True(result.SpritesDrawn >= 500 + 2 * 50, $"drew {result.SpritesDrawn} sprites a frame");
    }

    [Fact]
    public void The_window_bench_counts_every_logged_error_and_keeps_no_other_line()
    {
        var sink = new WindowBench.ErrorLogSink();
        var log = new Log();
        log.AddSink(sink);
        for (int i = 0; i < 1000; i++)
        {
            log.Info($"line {i}");
            log.Warning($"warning {i}");
            if (i % 10 == 0) log.Error($"error {i}");
        }
        // One error in every ten rounds gives 100, well past the number of lines kept, so counting
        // must go on after the sink stops keeping them.
        Assert.Equal(100, sink.Count);
        // The oldest errors are the ones kept, and the warnings logged between them must not
        // appear.
        Assert.Equal(["error 0", "error 10", "error 20"], sink.Kept.Take(3));
        Assert.True(sink.Kept.Count <= 10, $"kept {sink.Kept.Count} lines");
    }

    [Fact]
    public void A_windows_world_lets_go_of_the_scene_it_leaves_when_the_next_is_loaded()
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-scenes-").FullName;
        try
        {
            var world = Window.CreateWorld(1, new MemoryPreferences(), new Log(), dir, null, new SilentAudioBackend(), null, 540, 960);
            world.Scenes.Register("level", _ => new GameObject("board"));
            world.Scenes.Register("map", _ => new GameObject("path"));
            var board = LoadAndWatch(world, "level", "board");
            world.Scenes.LoadNow("map");
            // The test forces no garbage collection itself, so this holds only if the board is
            // unreachable and has been collected by the time LoadNow returns.
            Assert.False(board.IsAlive, "the level's board outlived the scene change");
            Assert.NotNull(world.Find("path"));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    // Apart, so that no local of the test keeps the object alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LoadAndWatch(World world, string scene, string name)
    {
        world.Scenes.LoadNow(scene);
        // Throwing on a missing object matters: a weak reference to null reports IsAlive as false,
        // and the test would pass without ever having watched a board.
        return new WeakReference(world.Find(name) ?? throw new InvalidOperationException($"{scene} has no {name}"));
    }

    /// <summary>
    /// Cuts at spaces only and drops empty pieces. Quotes have no special meaning, so no argument
    /// in these tests can contain a space.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
