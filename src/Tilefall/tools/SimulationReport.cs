using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tilefall;

/// <summary>The figures of one level's simulated games, as the table and the JSON file give them.</summary>
public sealed record LevelFigures
{
    public int Level { get; init; }
    public int Games { get; init; }
    public int Won { get; init; }
    public int Lost { get; init; }
    public int Unfinished { get; init; }
    public int Stuck { get; init; }
    public int BadBoards { get; init; }
    public int Exceptions { get; init; }
    /// <summary>Won games over all games, 0 to 1.</summary>
    public double WinRate { get; init; }
    /// <summary>Moves left (seconds in a timed level) when the goals were done, over the won games; null with none won.</summary>
    public double? LeftOnWin { get; init; }
    /// <summary>"moves" or "seconds": what <see cref="LeftOnWin"/> counts. Empty for the total.</summary>
    public string LeftUnit { get; init; } = "";
    public double Stars { get; init; }
    public double Score { get; init; }
    public long Frames { get; init; }
    /// <summary>Game time played, in seconds of frames at 60 a second.</summary>
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    /// <summary>Game time over wall time: how many times faster than real time the games ran.</summary>
    public double RealTimeRatio { get; init; }
    /// <summary>One line per game that went wrong: its seed and what happened.</summary>
    public List<string> Problems { get; init; } = [];

    public int Faulty => Problems.Count;

    public static LevelFigures Of(int level, IReadOnlyList<Simulator.GameResult> games, double wallSeconds, bool timed)
    {
        var wins = games.Where(g => g.Outcome == Simulator.Outcome.Won).ToList();
        double gameSeconds = games.Sum(g => g.GameSeconds);
        return new LevelFigures
        {
            Level = level,
            Games = games.Count,
            Won = wins.Count,
            Lost = games.Count(g => g.Outcome == Simulator.Outcome.Lost),
            Unfinished = games.Count(g => g.Outcome == Simulator.Outcome.Unfinished),
            Stuck = games.Count(g => g.Faults.HasFlag(Simulator.Fault.Stuck)),
            BadBoards = games.Count(g => g.Faults.HasFlag(Simulator.Fault.BadBoard)),
            Exceptions = games.Count(g => g.Faults.HasFlag(Simulator.Fault.Exception)),
            WinRate = games.Count == 0 ? 0 : wins.Count / (double)games.Count,
            LeftOnWin = wins.Count == 0 ? null : wins.Average(g => g.LeftOnWin ?? 0),
            LeftUnit = timed ? "seconds" : "moves",
            Stars = games.Count == 0 ? 0 : games.Average(g => g.Stars),
            Score = games.Count == 0 ? 0 : games.Average(g => g.Score),
            Frames = games.Sum(g => g.Frames),
            GameSeconds = gameSeconds,
            WallSeconds = wallSeconds,
            RealTimeRatio = wallSeconds > 0 ? gameSeconds / wallSeconds : 0,
            Problems = games.Where(g => g.Errors.Count > 0)
                .Select(g => $"level {level} seed {g.Seed}: {string.Join("; ", g.Errors)}").ToList(),
        };
    }

    /// <summary>All levels together; the wall time is the whole run's (levels may have run side by side).</summary>
    public static LevelFigures Total(IReadOnlyList<LevelFigures> levels, double wallSeconds)
    {
        int games = levels.Sum(l => l.Games), won = levels.Sum(l => l.Won);
        double gameSeconds = levels.Sum(l => l.GameSeconds);
        return new LevelFigures
        {
            Games = games,
            Won = won,
            Lost = levels.Sum(l => l.Lost),
            Unfinished = levels.Sum(l => l.Unfinished),
            Stuck = levels.Sum(l => l.Stuck),
            BadBoards = levels.Sum(l => l.BadBoards),
            Exceptions = levels.Sum(l => l.Exceptions),
            WinRate = games == 0 ? 0 : won / (double)games,
            Stars = games == 0 ? 0 : levels.Sum(l => l.Stars * l.Games) / games,
            Score = games == 0 ? 0 : levels.Sum(l => l.Score * l.Games) / games,
            Frames = levels.Sum(l => l.Frames),
            GameSeconds = gameSeconds,
            WallSeconds = wallSeconds,
            RealTimeRatio = wallSeconds > 0 ? gameSeconds / wallSeconds : 0,
            Problems = levels.SelectMany(l => l.Problems).ToList(),
        };
    }
}

/// <summary>The machine-readable form of a run (<c>--json FILE</c>); also how a worker process hands its level back.</summary>
public sealed record SimulationFile
{
    public string Bot { get; init; } = "";
    public int GamesPerLevel { get; init; }
    public int Seed { get; init; }
    public int? MaxMoves { get; init; }
    public List<LevelFigures> Levels { get; init; } = [];
    public LevelFigures? Total { get; init; }

    public static JsonSerializerOptions Json => SimulationJson.Default.Options;
}

/// <summary>The JSON form written by generated code rather than reflection, so a trimmed program reads and writes it too.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(SimulationFile))]
internal sealed partial class SimulationJson : JsonSerializerContext;

/// <summary>
/// Runs the games of every level asked for (in this process, or in several worker processes side by side) and
/// gathers their figures; the desktop program shows the progress and draws the table.
/// </summary>
public sealed class SimulationReport
{
    readonly SimulateSettings _options;
    readonly IReadOnlyList<int> _levels;
    readonly List<LevelFigures> _figures = new();
    double _wallSeconds;

    public SimulationReport(SimulateSettings options, IReadOnlyList<int> levels)
    {
        _options = options;
        _levels = levels;
    }

    public IReadOnlyList<LevelFigures> Levels => _figures;
    public LevelFigures Total => LevelFigures.Total(_figures, _wallSeconds);
    public bool Faulty => _figures.Any(f => f.Faulty > 0);

    /// <summary>Games in the whole run.</summary>
    public int TotalGames => _levels.Count * _options.Games;
    public string BotName => _options.Bot.ToString().ToLowerInvariant();
    public bool Markdown => _options.Markdown;

    /// <summary>Plays every level; <paramref name="gamesDone"/> hears the games ended so far, <paramref name="levelDone"/> each level's figures.</summary>
    public void Play(Action<int>? gamesDone, Action<LevelFigures>? levelDone)
    {
        var clock = Stopwatch.StartNew();
        if (_options.Jobs > 1 && _levels.Count > 1) PlayInWorkers(gamesDone, levelDone);
        else PlayHere(gamesDone, levelDone);
        _wallSeconds = clock.Elapsed.TotalSeconds;
        _figures.Sort((a, b) => a.Level.CompareTo(b.Level));
    }

    void PlayHere(Action<int>? gamesDone, Action<LevelFigures>? levelDone)
    {
        int done = 0;
        foreach (int level in _levels)
        {
            var clock = Stopwatch.StartNew();
            var games = Simulator.PlayLevel(_options, level, _ => gamesDone?.Invoke(++done));
            var f = LevelFigures.Of(level, games, clock.Elapsed.TotalSeconds, Simulator.IsTimed(_options, level));
            _figures.Add(f);
            levelDone?.Invoke(f);
        }
    }

    /// <summary>
    /// One worker process per level, at most <see cref="SimulateSettings.Jobs"/> at a time, each playing its games on
    /// its share of the processors. Each prints a line per game for the progress and hands its figures back in a JSON file.
    /// </summary>
    void PlayInWorkers(Action<int>? gamesDone, Action<LevelFigures>? levelDone)
    {
        var waiting = new Queue<int>(_levels);
        var running = new List<Worker>();
        int done = 0;
        string folder = Path.Combine(Path.GetTempPath(), $"tilefall-simulate-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            while (waiting.Count > 0 || running.Count > 0)
            {
                while (running.Count < _options.Jobs && waiting.Count > 0)
                    running.Add(Worker.Start(_options, waiting.Dequeue(), folder));
                Thread.Sleep(50);
                foreach (var w in running.Where(w => w.HasEnded).ToList())
                {
                    running.Remove(w);
                    var f = w.Figures();
                    _figures.Add(f);
                    levelDone?.Invoke(f);
                }
                int now = _figures.Sum(f => f.Games) + running.Sum(w => w.GamesDone);
                if (now != done) gamesDone?.Invoke(done = now);
            }
        }
        finally
        {
            foreach (var w in running) w.Kill();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    sealed class Worker
    {
        readonly Process _process;
        readonly int _level;
        readonly string _json;
        readonly List<string> _otherOutput = new();
        int _games;

        Worker(Process process, int level, string json)
        {
            _process = process;
            _level = level;
            _json = json;
        }

        public int GamesDone => Volatile.Read(ref _games);
        public bool HasEnded => _process.HasExited;

        public static Worker Start(SimulateSettings o, int level, string folder)
        {
            string json = Path.Combine(folder, $"level{level}.json");
            var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // This very program again: the app host, or the runtime with the program's assembly.
            string self = Environment.ProcessPath ?? "dotnet";
            info.FileName = self;
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            foreach (var a in new[]
                     {
                         "simulate", "--worker-lines", "--levels", Num(level), "--games", Num(o.Games), "--seed", Num(o.Seed),
                         "--bot", o.Bot.ToString().ToLowerInvariant(), "--content", o.ContentRoot!, "--json", json,
                     })
                info.ArgumentList.Add(a);
            // The workers share the processors between them.
            info.ArgumentList.Add("--threads");
            info.ArgumentList.Add(Num(o.Threads ?? Math.Max(1, Environment.ProcessorCount / Math.Max(1, o.Jobs))));
            if (o.MaxMoves is { } m)
            {
                info.ArgumentList.Add("--max-moves");
                info.ArgumentList.Add(Num(m));
            }
            var process = new Process { StartInfo = info };
            var worker = new Worker(process, level, json);
            process.OutputDataReceived += (_, e) => worker.Take(e.Data);
            process.ErrorDataReceived += (_, e) => worker.Take(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return worker;
        }

        static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

        void Take(string? line)
        {
            if (line == null) return;
            if (line.StartsWith(Simulator.WorkerGameLine, StringComparison.Ordinal)) Interlocked.Increment(ref _games);
            else lock (_otherOutput) _otherOutput.Add(line);
        }

        public LevelFigures Figures()
        {
            _process.WaitForExit();
            try
            {
                var file = JsonSerializer.Deserialize(File.ReadAllText(_json), SimulationJson.Default.SimulationFile);
                if (file?.Levels is [var f]) return f;
            }
            catch (Exception e) when (e is IOException or JsonException) { }
            string said;
            lock (_otherOutput) said = string.Join(" / ", _otherOutput.TakeLast(5));
            return new LevelFigures
            {
                Level = _level,
                Problems = [$"level {_level}: the worker process ended with code {_process.ExitCode} and no figures: {said}"],
            };
        }

        public void Kill()
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
    }

    public bool TryWriteJson(string path, out string? problem)
    {
        problem = null;
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(FileForm(includeTotal: true), SimulationJson.Default.SimulationFile));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    internal SimulationFile FileForm(bool includeTotal) => new()
    {
        Bot = _options.Bot.ToString().ToLowerInvariant(),
        GamesPerLevel = _options.Games,
        Seed = _options.Seed,
        MaxMoves = _options.MaxMoves,
        Levels = _figures,
        Total = includeTotal ? Total : null,
    };

    /// <summary>A worker's own figures, without a table: the parent prints that.</summary>
    internal void AddLevel(LevelFigures f) => _figures.Add(f);
}
