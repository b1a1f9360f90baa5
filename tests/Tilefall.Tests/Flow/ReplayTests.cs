/*
 * Records played games into replay files in a temporary folder, plays the files back through
 * ReplayRunner and compares each outcome with the summary the recording ended on. The first test
 * drives the whole path by clicks, scrolling, an autoplay and a bot. The others start from the
 * shorter recording made by ReplayKit.RecordALevel and then change the seed, a line of the file or
 * the content folder. Files that must not be played are refused by Replay.Open with a
 * ReplayException, before the runner is involved.
 */
using Tilefall.Desktop;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

/// <summary>A game recorded as the window records one, and played back without it.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no two
    /// cases share this folder and Dispose can remove it whole.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the file calls below spell out
    /// the namespace.
    /// </summary>
    string File(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The seed and the clock are constants, so each run of the test records under the same
    /// conditions; the stored exit date is derived from this clock as well.
    /// </summary>
    static readonly ReplayStart FromTheStartScreen = new()
    {
        Seed = 5, Scene = StartScene.Name, NoAds = true, ClockUtc = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc),
    };

    /// <summary>
    /// Calls the move until the level is won, lost or at its pre-failed stage. A move that returns
    /// false has nothing to play, so one step is taken for it to let the board go on. A move that
    /// returns true gets no step from here and has to advance the host itself.
    /// </summary>
    static void PlayOut(HeadlessHost host, Func<bool> move)
    {
        var lm = LevelManager.THIS;
        host.RunUntil(() =>
        {
            if (!move()) host.Step();
            return lm.gameStatus is GameState.Win or GameState.GameOver or GameState.PreFailed;
        }, 600, $"level {lm.currentLevel} ending");
    }

    [Fact]
    public void A_game_recorded_from_the_start_screen_through_two_levels_replays_to_the_same_board_score_and_profile()
    {
        var path = File("journey.replay");
        var prefs = ReplayKit.Introduced();
        // Closed two minutes before: what the lives timer gives back on opening follows the recorded clock.
        prefs.SetString(StoredKeys.DateOfExit.Name, StoredDate.Format(FromTheStartScreen.ClockUtc.AddMinutes(-2)));
        // The exit date has to be in the preferences by now, because the recording starts from the
        // profile handed over here.
        var (host, recording) = ReplayKit.StartRecording(path, FromTheStartScreen, prefs);
        host.Step();
        host.Click("CanvasStart/Play");
        host.RunFor(0.5f);
        var lm = LevelManager.THIS;

        // The wheel moves the map, so the click on level 1 lands on it only where the scroll took it.
        host.Scroll(1, new Vector2(270, 480));
        host.RunFor(0.5f);
        host.ClickScreen(host.WorldToScreen(MapKit.Node(1).transform.position));
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 5, "level 1's play panel");
        host.RunFor(1);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10);

        // Level 1 is the window's autoplay's; its drags are inputs like any other.
        var autoplay = new Autoplay(11);
        // Feeding the autoplay only supplies input, so the step is taken here; returning true
        // keeps PlayOut from adding a second one.
        PlayOut(host, () =>
        {
            autoplay.Feed(host.World);
            host.Step();
            return true;
        });
        // Only a win leads on: the Next button clicked below belongs to the completion panel.
        Assert.Equal(GameState.Win, lm.gameStatus);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuComplete/Image/Next");
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 10, "level 2's play panel");
        host.RunFor(1);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 10);
        var bot = new Bot(host, 7);
        PlayOut(host, bot.PlayMove);
        // The window losing the focus, and the back key.
        host.World.NotifyPause(true);
        host.RunFor(0.2f);
        host.World.NotifyPause(false);
        host.PressKey(Key.Escape);
        host.RunFor(1);
        var recorded = recording.Finish()!;

        // A recording that stalled on the way could still match its own replay, so these checks
        // first make sure that level 2 was reached and that there is a score, a board and stars to
        // compare.
        Assert.Equal(2, recorded.Level);
        Assert.True(recorded.Score > 0);
        Assert.NotEqual("none", recorded.Board);
        Assert.True(recorded.StarsEarned > 0);
        var replay = Replay.Read(path);
        Assert.Equal(recorded, replay.End);
        // Written raw, the quotes and the line break in this key would break a format read line by
        // line, so its value is compared after the trip through the file.
        Assert.Equal(prefs.GetString("A \"quoted\" key\nwith a line"), replay.Preferences().GetString("A \"quoted\" key\nwith a line"));

        var outcome = ReplayRunner.Run(replay);

        Assert.True(outcome.Same, outcome.Verdict());
        // Setting Errors to 0 on both sides takes the error counts out of the comparison, while
        // the other values must still be equal.
        Assert.Equal(recorded with { Errors = 0 }, outcome.Summary with { Errors = 0 });
        Assert.Contains("the same board, score and outcome", outcome.Verdict());
    }

    [Fact]
    public void A_replay_that_plays_otherwise_is_told_by_what_differs_and_one_cut_short_plays_to_its_last_input()
    {
        var path = File("level.replay");
        var replay = ReplayKit.RecordALevel(path);
        // The untouched replay has to agree first; only then can the difference found below be put
        // down to the seed.
        Assert.True(ReplayRunner.Run(replay).Same);

        // Another seed is another board: the same drags make another game.
        var other = ReplayRunner.Run(new Replay
        {
            Version = replay.Version, Content = replay.Content, Start = replay.Start with { Seed = 10 }, Profile = replay.Profile, Inputs = replay.Inputs, End = replay.End,
        });
        Assert.False(other.Same);
        Assert.Contains(other.Differences, d => d.StartsWith("board ", StringComparison.Ordinal));
        Assert.Contains("DIFFERS", other.Verdict());

        // A recording that stopped with the program (no end line) still plays back up to its last input.
        var lines = System.IO.File.ReadAllLines(path);
        var cut = File("cut.replay");
        System.IO.File.WriteAllLines(cut, lines.Where(l => !l.StartsWith("end ", StringComparison.Ordinal)));
        var cutShort = ReplayRunner.Run(Replay.Read(cut));
        // With no end line there is no recorded summary to compare with, so Recorded is null and
        // the run ends at the frame of its last input.
        Assert.Null(cutShort.Recorded);
        Assert.False(cutShort.Stopped);
        Assert.Equal(replay.Inputs[^1].Frame, cutShort.Summary.Frames);
        Assert.Contains("cut short", cutShort.Verdict());
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        // what is replaced, by what, and what the refusal says
        { "version ", "version 0.9.0+elsewhere", "recorded by Tilefall 0.9.0+elsewhere and this is Tilefall" },
        { "content ", "content 0123456789abcdef", "recorded with other levels than the built-in ones (recorded 0123456789ab" },
        { "Tilefall replay 1", "Tilefall replay 7", "a replay of another kind" },
        { "Tilefall replay 1", "P3", "not a replay" },
        { "seed ", "seed many", "line 5: \"many\" is no whole number" },
        { "clock ", "# no clock", "the header has no clock line" },
        { "step ", "step 0", "no time step" },
        { "pref ", "pref int [\"Lifes\",\"five\"]", "the stored value Lifes is not a whole number" },
        { "inputs", "input", "\"input\" is nothing a replay holds" },
        { "end ", "12 jump 3", "no input this program knows" },
        { "end ", "1 pointer 3 4", "comes after frame" },
        { "end ", "end state=Map", "names its frame count" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_replay_of_another_version_other_levels_or_a_damaged_file_is_refused_with_why(string starting, string replacement, string message)
    {
        var path = File("good.replay");
        ReplayKit.RecordALevel(path);
        var lines = System.IO.File.ReadAllLines(path);
        int at = Array.FindIndex(lines, l => l.StartsWith(starting, StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches; the check names the missing line start instead
        // of letting the assignment below fail on a bad index.
        Assert.True(at >= 0, $"no line starts with \"{starting}\"");
        lines[at] = replacement;
        var damaged = File("damaged.replay");
        System.IO.File.WriteAllLines(damaged, lines);

        var e = Assert.Throws<ReplayException>(() => Replay.Open(damaged, null));
        Assert.Contains(message, e.Message);
        Assert.StartsWith(damaged + " cannot be played back: ", e.Message);
    }

    [Fact]
    public void A_replay_of_a_content_folder_plays_only_on_the_same_levels_wherever_the_folder_is()
    {
        const string Level = "MODE 0\nSIZE 5/5\nLIMIT 0/9\nCOLOR LIMIT 4\nSTARS 100/200/300\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n";
        const string Goals = "SCORE count=100 icon=target_score\n";
        using var recordedWith = new ContentFolder().Level(1, Level, Goals);
        using var sameElsewhere = new ContentFolder().Level(1, Level, Goals);
        // One more move in the limit, 10 instead of 9, is enough to make these other levels.
        using var changed = new ContentFolder().Level(1, Level.Replace("LIMIT 0/9", "LIMIT 0/10"), Goals);
        var path = File("own.replay");
        var replay = ReplayKit.RecordALevel(path, new ReplayStart { Seed = 2, Scene = GameScene.Name, Level = 1, ContentFolder = recordedWith.Root, ClockUtc = DateTime.UnixEpoch });

        // With null the replay goes by the folder it was recorded with; a folder passed in takes
        // its place and must hold the same levels.
        Assert.True(ReplayRunner.Run(Replay.Open(path, null)).Same);
        Assert.True(ReplayRunner.Run(Replay.Open(path, sameElsewhere.Root), sameElsewhere.Root).Same);
        Assert.Contains("other levels than " + changed.Root, Assert.Throws<ReplayException>(() => Replay.Open(path, changed.Root)).Message);
        Assert.Contains("not here", Assert.Throws<ReplayException>(() => Replay.Open(path, "/no/such/levels")).Message);
        // Both folders hold the same text under different paths, so equal identities show that the
        // path does not count.
        Assert.Equal(replay.Content, ContentIdentity.Of(sameElsewhere.Root));
    }
}
