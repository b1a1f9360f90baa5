/*
 * Puts pipes, devices, oversized files and links in place of content files and checks what the
 * level checker, the game and the simulator say about them. Helpers build the folder:
 * HostileLevels for levels, goals and the map, HostileAds for the advertising settings. The reader
 * then runs through Finishes, so that one stuck on a pipe fails the test instead of hanging the
 * run. The expected messages name the refused file, and several tests also check that text from
 * outside the folder does not appear.
 */
using System.Runtime.InteropServices;
using Tilefall.Engine;
using Tilefall.Desktop;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>
/// A content folder is outside input: named pipes, devices and links out of the folder in place of its files are
/// refused by name, by every reader, and nothing waits on them or shows what they lead to.
/// </summary>
public sealed class HostileContentTests : IDisposable
{
    const string GoodLevel = "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 500/900/1300\n";
    const string GoodGoals = "SCORE count=500 icon=target_score\n";
    /// <summary>
    /// Stands on the second line of the outside file. A reader that followed the link and quoted
    /// the line it could not parse would give itself away by this text.
    /// </summary>
    const string Secret = "TOP-SECRET-LINE";

    readonly ContentFolder _content = new();
    readonly string _outside = Directory.CreateTempSubdirectory("tilefall-outside-").FullName;
    /// <summary>
    /// Paths of the pipes made so far, which Finishes needs to release a reader that is stuck on
    /// one.
    /// </summary>
    readonly List<string> _pipes = [];

    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own two folders and removes
    /// them here.
    /// </summary>
    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// Turns a resource name into its path, so "Levels/2" becomes Levels/2.txt under the content
    /// folder.
    /// </summary>
    string At(string resource) => Path.Combine(_content.Root, resource + ".txt");

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so this goes to the C library; the
    /// tests that need it run on Linux only.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The path must be free, since mkfifo fails on an existing one; the folder is created because
    /// Map may not be there yet. 0x1A4 is octal 644.
    /// </summary>
    void Pipe(string resource)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(At(resource))!);
        Assert.Equal(0, MakeFifo(At(resource), 0x1A4)); // rw-r--r--
        _pipes.Add(At(resource));
    }

    /// <summary>
    /// A relative target is resolved from the link's own folder, so "1.txt" in Levels leads to
    /// Levels/1.txt and stays inside the content.
    /// </summary>
    void Link(string resource, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(At(resource))!);
        File.CreateSymbolicLink(At(resource), target);
    }

    /// <summary>A file outside the content folder that reads as a level up to a line that must never be shown.</summary>
    string OutsideFile()
    {
        var path = Path.Combine(_outside, "passwd");
        File.WriteAllText(path, $"SIZE 6/6\n{Secret}\n");
        return path;
    }

    /// <summary>Runs a reader, failing (and letting it go) when it waits on a pipe instead of refusing it.</summary>
    T Finishes<T>(Func<T> run, string what)
    {
        // Opening a pipe to read blocks until someone opens it to write, so the reader runs on
        // another thread with 30 seconds to finish. If it throws, Wait passes that on as an
        // AggregateException.
        var task = Task.Run(run);
        if (task.Wait(TimeSpan.FromSeconds(30))) return task.Result;
        // Opening each pipe for writing lets the blocked reader go on. Each open gets its own task
        // because it can block as well, when nobody is reading that pipe.
        foreach (var pipe in _pipes) _ = Task.Run(() => { using var _ = File.OpenWrite(pipe); });
        Assert.Fail($"{what} hung on a named pipe");
        return default!;
    }

    (int code, string[] lines) Check()
    {
        var output = new StringWriter();
        int code = Finishes(() => LevelChecker.Run(_content.Root, output), "check-levels");
        // The tests pick lines by position, so blank ones are dropped here.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Levels 1 and 5 good (5 a link within the folder), 2 to 4 each with one hostile file.</summary>
    void HostileLevels()
    {
        foreach (int n in new[] { 1, 2, 3 }) _content.Level(n, GoodLevel, GoodGoals);
        _content.Level(4, GoodLevel, GoodGoals).Level(5, GoodLevel, GoodGoals);
        // The good file has to go first: neither a pipe nor a link can be created over an existing
        // path.
        File.Delete(At("Levels/2"));
        Pipe("Levels/2");
        File.Delete(At("Targets/Level3"));
        Pipe("Targets/Level3");
        File.Delete(At("Levels/4"));
        Link("Levels/4", OutsideFile());
        File.Delete(At("Levels/5"));
        Link("Levels/5", "1.txt");
        Pipe(MapLayout.ResourcePath);
    }

    [Fact]
    public void Check_levels_names_each_pipe_and_outside_link_and_checks_the_rest()
    {
        if (!OperatingSystem.IsLinux()) return;
        HostileLevels();

        var (code, lines) = Check();

        Assert.Equal(1, code);
        Assert.StartsWith("  1  6x6", lines[0]);
        Assert.Equal("  2  Levels/2.txt: cannot be read: 2.txt is a named pipe, not a file", lines[1]);
        Assert.Equal("  3  Targets/Level3.txt: cannot be read: Level3.txt is a named pipe, not a file", lines[2]);
        Assert.Equal("  4  Levels/4.txt: cannot be read: 4.txt is linked to somewhere outside its folder", lines[3]);
        Assert.StartsWith("  5  6x6", lines[4]);
        // A link that stays inside the folder is read, so level 5 is level 1 over again.
        Assert.Equal("warning: Levels/5.txt:2: the same board and obstacles as level 1; give each level a board of its own", lines[5].Trim());
        Assert.Equal("map  Map/Layout.txt: cannot be read: Layout.txt is a named pipe, not a file", lines[6]);
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs each kind of file that HostileAds can make with the reason expected in the message;
    /// the checker and the game are both tested with this list.
    /// </summary>
    public static TheoryData<string, string> UnreadableAds => new()
    {
        { "device", "Ads.txt is a device, not a file" },
        { "pipe", "Ads.txt is a named pipe, not a file" },
        { "random megabyte", "Ads.txt is larger than 256 KiB" },
        { "outside", "Ads.txt is linked to somewhere outside its folder" },
    };

    void HostileAds(string kind)
    {
        switch (kind)
        {
            // This device never reaches an end, so reading it to the finish would not return.
            case "device": Link("Ads", "/dev/zero"); break;
            case "pipe": Pipe("Ads"); break;
            // 1,000,000 bytes is above the checker's 256 KiB (262,144) but below the game's 1 MiB
            // (1,048,576), so the two refuse the same file for different reasons.
            case "random megabyte": File.WriteAllBytes(At("Ads"), RandomBytes(1_000_000)); break;
            case "outside": Link("Ads", OutsideFile()); break;
        }
    }

    static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so the outcome does not vary.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(UnreadableAds))]
    public void Check_levels_reports_unreadable_advertising_settings_as_an_ads_problem(string kind, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        _content.Level(1, GoodLevel, GoodGoals);
        HostileAds(kind);

        var (code, lines) = Check();

        Assert.Equal(1, code);
        // Taken from the end because the ads problem is reported after the line for level 1.
        Assert.Equal($"ads  Ads.txt: cannot be read: {why}", lines[^1]);
    }

    [Theory]
    [MemberData(nameof(UnreadableAds))]
    public void The_game_ignores_unreadable_advertising_settings_with_a_log_line(string kind, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        _content.Level(1, GoodLevel, GoodGoals);
        HostileAds(kind);
        // The game reads texts up to 1 MiB: a megabyte of noise is read and refused by its first line.
        string said = kind == "random megabyte" ? "Ads.txt, line 1: unknown setting" : $"Ads.txt: cannot be read: {why}";

        var host = Finishes(() => StartOnMap(), "the game");

        // The start gives the reason and the end the consequence: the game goes on with default
        // settings and logs a warning, where the checker returns 1.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning
            && l.Message.StartsWith(said, StringComparison.Ordinal) && l.Message.EndsWith("; the default advertising settings are used", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains(Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Without OpenLevel the game stays on the map, and one second of frames is enough for the
    /// messages to be logged.
    /// </summary>
    HeadlessHost StartOnMap()
    {
        var host = HeadlessHost.Start(install: w => TilefallGame.Install(w, new GameOptions()), contentRoot: _content.Root);
        host.LoadScene(GameScene.Name);
        host.RunFor(1);
        return host;
    }

    [Fact]
    public void The_game_names_each_refused_file_in_the_log()
    {
        if (!OperatingSystem.IsLinux()) return;
        HostileLevels();

        var host = Finishes(() => StartOnMap(), "the game");

        var said = host.Log.Lines.Select(l => l.Message).ToList();
        // All five levels count for the map even though three cannot be read; a refused layout
        // only costs the drawn path.
        Assert.Contains("Map/Layout.txt: cannot be read: Layout.txt is a named pipe, not a file: the 5 levels are laid along a plain path.", said);
        Assert.Contains("Levels/2.txt: cannot be read: 2.txt is a named pipe, not a file", said);
        Assert.Contains("Levels/4.txt: cannot be read: 4.txt is linked to somewhere outside its folder", said);
        Assert.DoesNotContain(said, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, "Level 2 cannot be played: Levels/2.txt: cannot be read: 2.txt is a named pipe, not a file.")]
    [InlineData(3, "Level 3 cannot be played: Targets/Level3.txt: cannot be read: Level3.txt is a named pipe, not a file.")]
    [InlineData(4, "Level 4 cannot be played: Levels/4.txt: cannot be read: 4.txt is linked to somewhere outside its folder.")]
    public void A_level_that_cannot_be_read_says_why_when_it_is_opened(int level, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        HostileLevels();

        // Loading happens inside Finishes as well, because opening the level is what reads the
        // refused file.
        var lm = Finishes(() =>
        {
            var host = HeadlessHost.Start(install: w => TilefallGame.Install(w, new GameOptions { OpenLevel = level }), contentRoot: _content.Root);
            host.LoadScene(GameScene.Name);
            host.RunFor(1);
            return LevelManager.THIS;
        }, "the game");

        // The reason is kept on the level manager as one sentence for the player, with the level
        // number in front.
        Assert.Equal(said, lm.levelLoadError);
    }

    [Fact]
    public void Simulate_refuses_a_pipe_in_place_of_a_level_by_name()
    {
        if (!OperatingSystem.IsLinux()) return;
        HostileLevels();

        // One level a run, so the exit code and message belong to that file alone: a refused board
        // for level 2, refused goals for level 3.
        foreach (var (level, why) in new[] { (2, "Levels/2.txt: cannot be read: 2.txt is a named pipe"), (3, "Targets/Level3.txt: cannot be read: Level3.txt is a named pipe") })
        {
            var output = new StringWriter();
            int code = Finishes(() => SimulateCommand.Run(new SimulateSettings { Games = 1, Levels = [level], ContentRoot = _content.Root }, output), "simulate");
            Assert.Equal(1, code);
            Assert.Contains($"level {level} cannot be played: {why}", output.ToString());
        }
    }
}
