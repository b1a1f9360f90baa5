using Tilefall;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// The game the window plays, as the command line asked: the player's own, the same recorded into a file
/// (--record), or a recording played back instead of the player's input (--replay). A recorded game and its
/// replay step at the same fixed rate on a clock that follows the frames, so they are the same game.
/// </summary>
sealed class PlaySession
{
    StreamWriter? _file;
    DateTime _clockStart;

    PlaySession(PlayOptions options) => Options = options;

    /// <summary>The options the game runs with: for a replay, the recorded ones.</summary>
    public PlayOptions Options { get; private init; }
    /// <summary>The recording played back; null otherwise.</summary>
    public Replay? Replay { get; private init; }
    public InputPlayback? Playback { get; private init; }
    /// <summary>Where the game is recorded; null when it is not.</summary>
    public string? RecordsTo { get; private init; }
    /// <summary>The recording, once the game is installed.</summary>
    public ReplayRecording? Recording { get; private set; }
    /// <summary>The game's clock when recording or replaying; null for the machine's.</summary>
    public SteppedClock? Clock { get; private init; }

    public bool Stepped => Replay != null || RecordsTo != null;
    /// <summary>Seconds of every frame when <see cref="Stepped"/>.</summary>
    public float Step => Replay?.Start.Step ?? DesktopHost.FixedFrameTime;

    /// <summary>Reads and checks the replay, or makes the recording's file; a problem with either is a bad argument, told before the window opens.</summary>
    public static PlaySession Open(PlayOptions o)
    {
        if (o.ReplayFile != null)
        {
            Replay replay;
            try { replay = Replay.Open(o.ReplayFile, o.ContentDir); }
            catch (ReplayException e) { throw new CommandLineException("--replay: " + e.Message); }
            var s = replay.Start;
            var art = o.ArtDir ?? (s.ArtFolder != null && Directory.Exists(s.ArtFolder) ? s.ArtFolder : null);
            return new PlaySession(o with
            {
                Seed = s.Seed, Level = s.Level, Scene = s.Scene, NoAds = s.NoAds, Dev = s.Dev, Panel = s.Panel, Autoplay = false,
                ContentDir = o.ContentDir ?? s.ContentFolder, ArtDir = art, Width = s.Width, Height = s.Height,
            })
            {
                Replay = replay,
                Playback = new InputPlayback(replay.Inputs),
                Clock = new SteppedClock(s.ClockUtc, s.Step),
            };
        }
        if (o.RecordFile != null)
        {
            StreamWriter file;
            try { file = ReplayRecording.Create(o.RecordFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new CommandLineException($"--record: \"{o.RecordFile}\" cannot be written ({e.Message})");
            }
            var now = DateTime.UtcNow;
            return new PlaySession(o) { RecordsTo = o.RecordFile, _file = file, _clockStart = now, Clock = new SteppedClock(now, DesktopHost.FixedFrameTime) };
        }
        return new PlaySession(o);
    }

    /// <summary>Starts the recording, if there is one, once the game is installed and before its first scene loads.</summary>
    /// <param name="profile">The stored values as they were before the game was installed.</param>
    public void Begin(World world, string scene, int seed, IReadOnlyDictionary<string, PrefValue>? profile)
    {
        if (_file == null) return;
        var o = Options;
        var start = new ReplayStart
        {
            Seed = seed, Scene = scene, Level = o.Level, NoAds = o.NoAds, Dev = o.Dev, Panel = o.Panel,
            ContentFolder = o.ContentDir, ArtFolder = o.ArtDir, Width = world.ScreenWidth, Height = world.ScreenHeight,
            ClockUtc = _clockStart, Step = Step,
        };
        Recording = ReplayRecording.Start(_file, world, start, profile ?? new Dictionary<string, PrefValue>());
        _file = null;
    }

    long EndFrame => Replay?.End?.Frames ?? Playback?.LastFrame ?? 0;

    /// <summary>A replay has played its last recorded frame.</summary>
    public bool Ended(World world) => Replay != null && world.Time.frameCount >= EndFrame;

    /// <summary>Tells how the replay ended against the recording; the exit code: 1 when it ended otherwise, else 0.</summary>
    public int Verdict(World world, Log log)
    {
        var summary = ReplaySummary.Of(world);
        bool stopped = world.Time.frameCount < EndFrame;
        var recorded = Replay!.End;
        var outcome = new ReplayOutcome(summary, recorded, recorded != null && !stopped ? summary.Differences(recorded) : [], world.Errors, stopped);
        var verdict = outcome.Verdict();
        log.Info(verdict);
        Console.WriteLine(verdict);
        return recorded != null && !stopped && !outcome.Same ? 1 : 0;
    }
}
