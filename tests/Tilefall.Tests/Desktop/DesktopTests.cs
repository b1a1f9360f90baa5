using Tilefall.Desktop;
using Tilefall.Engine;

namespace Tilefall.Tests.Desktop;

public class DesktopTests
{
    static readonly string Here = Path.GetFullPath(".");

    public static TheoryData<string, PlayOptions> Accepted => new()
    {
        { "", new PlayOptions() },
        { "--size 720x1280 --seed -5 --level 12", new PlayOptions { Width = 720, Height = 1280, Seed = -5, Level = 12 } },
        { "--size=800X600 --seed=7", new PlayOptions { Width = 800, Height = 600, Seed = 7 } },
        { "--data-dir d --art .", new PlayOptions { DataDir = Path.Combine(Here, "d"), ArtDir = Here } },
        // A screenshot without a frame count waits the default number of frames.
        { "--screenshot shot.png", new PlayOptions { ScreenshotFile = Path.Combine(Here, "shot.png"), Frames = PlayOptions.DefaultScreenshotFrames } },
        { "--screenshot /tmp/s.png --frames 3", new PlayOptions { ScreenshotFile = "/tmp/s.png", Frames = 3 } },
        { "--frames 10 --frames 20", new PlayOptions { Frames = 20 } },
        { "--level 2 --help", new PlayOptions { Level = 2, Help = true } },
        { "--dev --level 3", new PlayOptions { Dev = true, Level = 3 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Command_lines_that_parse(string line, PlayOptions expected) =>
        Assert.Equal(expected, CommandLine.Parse(Split(line)));

    [Theory]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 10x960", "120 to 16384")]
    [InlineData("--size -5x960", "WIDTHxHEIGHT")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed seven", "whole number")]
    [InlineData("--level 0", "at least 1")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--art /no/such/folder/here", "no folder")]
    [InlineData("--fullscreen", "unknown option")]
    [InlineData("--colour=red", "unknown option")]
    [InlineData("play", "unexpected argument")]
    public void Command_lines_that_are_refused(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line)));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(0, true)]      // one colour: a window that drew nothing
    [InlineData(1, true)]      // a stray cursor or a thin line
    [InlineData(2, false)]     // the threshold itself
    [InlineData(30, false)]    // a drawn screen
    [InlineData(70, false)]    // mostly detail, the background still the commonest colour
    public void A_picture_is_blank_when_nearly_all_one_colour(int percentDifferent, bool blank)
    {
        const int pixels = 10_000;
        var rgba = new byte[pixels * 4];
        for (int i = 0; i < pixels; i++)
        {
            // Background dark blue; the differing pixels each take one of many colours.
            bool differs = i < pixels * percentDifferent / 100;
            rgba[i * 4] = differs ? (byte)(i % 251) : (byte)20;
            rgba[i * 4 + 1] = differs ? (byte)(i / 251) : (byte)30;
            rgba[i * 4 + 2] = differs ? (byte)7 : (byte)70;
            rgba[i * 4 + 3] = 255;
        }
        double varied = BlankCheck.VariedShare(rgba);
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
        Assert.True(result.SpritesDrawn >= 500 + 2 * 50, $"drew {result.SpritesDrawn} sprites a frame");
    }

    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
