/*
 * Turns settings and a list of levels into one list of figures, which the totals, the fault flag
 * and the JSON output are computed from. Play fills that list, either through Simulator.PlayLevel
 * in this process or by starting the program again per level and reading back the file each child
 * leaves. A child fills its own report through AddLevel and writes it with TryWriteJson, so both
 * ends share one file form. Totals and JSON are complete only once Play has returned or the last
 * level has been added.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tilefall;

/// <summary>
/// Runs the games of every level asked for (in this process, or in several worker processes side by side) and
/// gathers their figures; the desktop program shows the progress and draws the table.
/// </summary>
public sealed class SimulationReport
{
    readonly SimulateSettings _options;
    readonly IReadOnlyList<int> _levels;
    readonly List<LevelFigures> _figures = new();
    /// <summary>
    /// Set at the end of Play only. Until then, and in a worker that uses AddLevel, it is 0 and the
    /// total's RealTimeRatio comes out as 0.
    /// </summary>
    double _wallSeconds;

    public SimulationReport(SimulateSettings options, IReadOnlyList<int> levels)
    {
        _options = options;
        _levels = levels;
    }

    /// <summary>
    /// The live list, not a copy: it grows while Play runs and is reordered at its end.
    /// </summary>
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
        // A single level gains nothing from worker processes, since PlayLevel already spreads its
        // games over threads.
        if (_options.Jobs > 1 && _levels.Count > 1) PlayInWorkers(gamesDone, levelDone);
        else PlayHere(gamesDone, levelDone);
        _wallSeconds = clock.Elapsed.TotalSeconds;
        // Workers finish in any order, so sorting makes the result independent of timing;
        // levelDone has already heard them in finishing order.
        _figures.Sort((a, b) => a.Level.CompareTo(b.Level));
    }

    void PlayHere(Action<int>? gamesDone, Action<LevelFigures>? levelDone)
    {
        int done = 0;
        foreach (int level in _levels)
        {
            var clock = Stopwatch.StartNew();
            // With several threads this callback runs on a player thread, but PlayLevel calls it
            // from one at a time, so the plain increment is enough.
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
                // ToList takes a snapshot, because the loop removes from the list it is filtering.
                foreach (var w in running.Where(w => w.HasEnded).ToList())
                {
                    running.Remove(w);
                    var f = w.Figures();
                    _figures.Add(f);
                    levelDone?.Invoke(f);
                }
                // Ended levels count by their figures and running ones by the lines read so far,
                // so no game counts twice: two ended levels of 10 games and running ones at 3 and
                // 4 give 27.
                int now = _figures.Sum(f => f.Games) + running.Sum(w => w.GamesDone);
                if (now != done) gamesDone?.Invoke(done = now);
            }
        }
        finally
        {
            // Empty after a normal run; workers are left here only when an exception, such as one
            // from a callback, broke the loop.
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
            // One file per level in a shared folder, so the level numbers must be distinct, as
            // ParseLevels makes them.
            string json = Path.Combine(folder, $"level{level}.json");
            var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // This very program again: the app host, or the runtime with the program's assembly.
            string self = Environment.ProcessPath ?? "dotnet";
            info.FileName = self;
            // Under the dotnet host the first argument must be the assembly to run, which is
            // element 0 of the command line.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            // The worker flag sends the child to RunWorker, so it starts no workers itself.
            // ContentRoot is non-null because Simulator.Run fills it in before building the
            // report.
            foreach (var a in new[]
                     {
                         "simulate", "--worker-lines", "--levels", Num(level), "--games", Num(o.Games), "--seed", Num(o.Seed),
                         "--bot", o.Bot.ToString().ToLowerInvariant(), "--content", o.ContentRoot!, "--json", json,
                     })
                info.ArgumentList.Add(a);
            // The workers share the processors between them.
            info.ArgumentList.Add("--threads");
            // 16 processors and 4 jobs give 4 threads each; 4 processors and 8 jobs divide to 0,
            // which is raised to 1.
            info.ArgumentList.Add(Num(o.Threads ?? Math.Max(1, Environment.ProcessorCount / Math.Max(1, o.Jobs))));
            if (o.MaxMoves is { } m)
            {
                info.ArgumentList.Add("--max-moves");
                info.ArgumentList.Add(Num(m));
            }
            var process = new Process { StartInfo = info };
            var worker = new Worker(process, level, json);
            // Handlers are attached before the start and both streams are drained, as a child
            // blocks once an unread pipe is full.
            process.OutputDataReceived += (_, e) => worker.Take(e.Data);
            process.ErrorDataReceived += (_, e) => worker.Take(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return worker;
        }

        static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Runs on the threads that read the two streams, possibly at once, hence the interlocked
        /// count and the lock. A null line marks the end of a stream.
        /// </summary>
        void Take(string? line)
        {
            if (line == null) return;
            if (line.StartsWith(Simulator.WorkerGameLine, StringComparison.Ordinal)) Interlocked.Increment(ref _games);
            else lock (_otherOutput) _otherOutput.Add(line);
        }

        public LevelFigures Figures()
        {
            // HasExited can be true while output is still arriving; this wait also lets the
            // redirected streams finish, so the last lines are there for the message below.
            _process.WaitForExit();
            try
            {
                var file = JsonSerializer.Deserialize(File.ReadAllText(_json), SimulationJson.Default.SimulationFile);
                // Accepts a file with exactly one level; a missing, unreadable or differently
                // shaped one falls through to the failure figures.
                if (file?.Levels is [var f]) return f;
            }
            catch (Exception e) when (e is IOException or JsonException) { }
            string said;
            lock (_otherOutput) said = string.Join(" / ", _otherOutput.TakeLast(5));
            // Games stays 0, so the failed level adds no weight to the total's averages, while its
            // one problem makes the report Faulty.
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

    public bool TryWriteJson(string path, out string? problem) =>
        SimulationFile.TryWrite(path, JsonSerializer.Serialize(FileForm(includeTotal: true), SimulationJson.Default.SimulationFile), out problem);

    /// <summary>
    /// Without the total, the property is null and the serializer leaves it out of the JSON.
    /// </summary>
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
