using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Records a game into a replay file as it is played: the header when it starts, each input as the host reports it
/// (flushed at the end of every frame that had one, so a crash loses at most that frame), and the end once the game
/// closes. Attach it to the world before the first frame; the profile is read before the game is installed.
/// </summary>
public sealed class ReplayRecording : IDisposable
{
    readonly StreamWriter _file;
    readonly InputRecorder _recorder;
    readonly World _world;
    bool _unflushed;
    bool _finished;

    ReplayRecording(StreamWriter file, World world, Replay header)
    {
        _file = file;
        _world = world;
        Header = header;
        header.WriteHeader(_file);
        _file.Flush();
        _recorder = InputRecorder.Attach(world);
        _recorder.Recorded += e =>
        {
            _file.WriteLine(e.ToLine());
            _unflushed = true;
        };
    }

    public Replay Header { get; }

    /// <summary>
    /// Opens <paramref name="path"/> (replacing it) and starts recording what is reported to <paramref name="world"/>;
    /// <paramref name="profile"/> is every stored value as the game is about to read them. Throws <see cref="IOException"/>
    /// or <see cref="UnauthorizedAccessException"/> when the file cannot be written.
    /// </summary>
    public static ReplayRecording Start(string path, World world, ReplayStart start, IReadOnlyDictionary<string, PrefValue> profile) =>
        Start(Create(path), world, start, profile);

    /// <summary>As <see cref="Start(string, World, ReplayStart, IReadOnlyDictionary{string, PrefValue})"/>, into a file opened by <see cref="Create"/>, which it closes.</summary>
    public static ReplayRecording Start(StreamWriter file, World world, ReplayStart start, IReadOnlyDictionary<string, PrefValue> profile)
    {
        try { return new ReplayRecording(file, world, Replay.Begin(start, profile)); }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Makes (or empties) the file a recording goes into, and its folder; throws when it cannot be written.</summary>
    public static StreamWriter Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        return new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
    }

    /// <summary>Call after each frame: what it recorded reaches the disk.</summary>
    public void EndFrame()
    {
        if (!_unflushed) return;
        _unflushed = false;
        _file.Flush();
    }

    /// <summary>Writes how the game stands now as the end, and closes the file. Once only; later calls do nothing.</summary>
    public ReplaySummary? Finish()
    {
        if (_finished) return null;
        _finished = true;
        _recorder.Detach();
        ReplaySummary summary;
        try { summary = ReplaySummary.Of(_world); }
        catch (Exception)
        {
            // A game that broke may not say where it stood; the frame count is enough to play it back that far.
            summary = new ReplaySummary { Frames = _world.Time.frameCount };
        }
        _file.WriteLine(summary.ToLine());
        _file.Dispose();
        return summary;
    }

    public void Dispose()
    {
        if (!_finished) Finish();
    }
}

/// <summary>What a replay played back to, and whether that is where the recording ended.</summary>
public sealed record ReplayOutcome(ReplaySummary Summary, ReplaySummary? Recorded, IReadOnlyList<string> Differences, IReadOnlyList<Exception> Errors, bool Stopped)
{
    /// <summary>Played to its end and reached the recorded summary.</summary>
    public bool Same => !Stopped && Recorded != null && Differences.Count == 0;

    /// <summary>What to tell whoever asked for the replay, a line or a few.</summary>
    public string Verdict()
    {
        var lines = new List<string>();
        if (Stopped) lines.Add($"Replay stopped at {Summary.Describe()}, before its end (frame {Recorded?.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}).");
        else if (Recorded == null) lines.Add($"Replay played to its last input, {Summary.Describe()}; the recording was cut short, so there is no end to compare with.");
        else if (Differences.Count == 0) lines.Add($"Replay reached the recorded end, the same board, score and outcome: {Summary.Describe()}.");
        else
        {
            lines.Add($"Replay DIFFERS from the recording at its end, {Summary.Describe()}:");
            foreach (var d in Differences) lines.Add("  " + d);
        }
        if (Errors.Count > 0) lines.Add($"The game raised {Errors.Count} error(s) during the replay; the first: {Errors[0].Message}");
        return string.Join(Environment.NewLine, lines);
    }
}

/// <summary>Plays a replay back without a window, as <c>simulate --replay</c> does.</summary>
public static class ReplayRunner
{
    /// <summary>
    /// Plays <paramref name="replay"/> in a headless world to its end (or its last input, when it was cut short);
    /// check <see cref="Replay.Refusal"/> first. Errors the game raises are collected, as they were in the recording.
    /// </summary>
    /// <param name="contentFolder">Where its levels are now (null: where it names, or the built-in ones).</param>
    /// <param name="artFolder">Where its art folder is now (null: where it names).</param>
    public static ReplayOutcome Run(Replay replay, string? contentFolder = null, string? artFolder = null, string? dataPath = null)
    {
        var start = replay.Start;
        // Art changes the looks only: without its folder the built-in pictures do.
        artFolder ??= start.ArtFolder;
        if (artFolder != null && !Directory.Exists(artFolder)) artFolder = null;
        var clock = new SteppedClock(start.ClockUtc, start.Step);
        var host = HeadlessHost.Start(start.Seed, replay.Preferences(), clock,
            install: w =>
            {
                clock.World = w;
                TilefallGame.Install(w, start.GameOptions(artFolder));
            },
            contentRoot: contentFolder ?? start.ContentFolder, width: start.Width, height: start.Height, dataPath: dataPath, failOnErrors: false);
        host.FrameTime = start.Step;
        var world = host.World;
        world.Scenes.LoadNow(start.Scene);
        var playback = new InputPlayback(replay.Inputs);
        long end = replay.End?.Frames ?? playback.LastFrame;
        while (world.Time.frameCount < end && !world.App.QuitRequested)
        {
            playback.Feed(world);
            host.Step();
        }
        var summary = ReplaySummary.Of(world);
        bool stopped = world.Time.frameCount < end;
        var differences = replay.End != null && !stopped ? summary.Differences(replay.End) : [];
        return new ReplayOutcome(summary, replay.End, differences, host.TakeErrors(), stopped);
    }

    /// <summary>
    /// <c>simulate --replay FILE</c>: plays the file back and tells how it ended. Exit code 0 when it ends as recorded
    /// (or, cut short, plays to its last input), 1 when it ends otherwise, 2 when it cannot be played here.
    /// </summary>
    public static int RunFile(string path, string? contentFolder, TextWriter output, TextWriter error)
    {
        Replay replay;
        try { replay = Replay.Open(path, contentFolder); }
        catch (ReplayException e)
        {
            error.WriteLine($"tilefall: {e.Message}");
            return 2;
        }
        output.WriteLine(Describe(path, replay));
        var outcome = Run(replay, contentFolder);
        output.WriteLine(outcome.Verdict());
        return outcome.Same || (outcome.Recorded == null && !outcome.Stopped) ? 0 : 1;
    }

    /// <summary>"Replaying FILE: recorded by Tilefall V, seed S, N inputs over F frames (2:31 of play)."</summary>
    public static string Describe(string path, Replay replay)
    {
        long frames = replay.End?.Frames ?? (replay.Inputs.Count > 0 ? replay.Inputs[^1].Frame : 0);
        var played = TimeSpan.FromSeconds(Math.Round(frames * (double)replay.Start.Step));
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Create(inv, $"Replaying {path}: recorded by Tilefall {replay.Version}, seed {replay.Start.Seed}, {replay.Inputs.Count} inputs over {frames} frames ({(int)played.TotalMinutes}:{played.Seconds:00} of play).");
    }
}
