namespace Tilefall.Engine;

/// <summary>How serious a log line is, from the least; sinks compare levels by this order.</summary>
public enum LogLevel
{
    /// <summary>The normal run.</summary>
    Info,
    /// <summary>Something wrong the game works around.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
}

/// <summary>Where log lines go: a file, the console, a test's capture.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; may be called from any thread. An <see cref="IOException"/> thrown here is swallowed by the log.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The debug log: informational lines for developers, never shown to the player.</summary>
public sealed class Log
{
    readonly List<ILogSink> _sinks = new();

    /// <summary>From now on the sink gets every line (safe from any thread).</summary>
    public void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    /// <summary>The sink gets no further lines; nothing when it was not added.</summary>
    public void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    /// <summary>A line for developers about the normal run.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Something went wrong and the game worked around it.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Something failed; the world also logs each exception it collects at this level.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Hands the line to every sink, in the order added; a sink's <see cref="IOException"/> (a full disk) does not stop the others nor the game.</summary>
    public void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> _lines = new();
    /// <summary>A copy of the lines so far, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    /// <summary>Keeps the line.</summary>
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    /// <summary>Whether some line's message contains <paramref name="fragment"/> (ordinal, case-sensitive).</summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Writes lines at or above a level to the standard error stream as "[Level] message".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly LogLevel _min;
    /// <summary>A sink that writes lines of <paramref name="min"/> and above (warnings and errors by default).</summary>
    public ConsoleLogSink(LogLevel min = LogLevel.Warning) => _min = min;
    /// <summary>Writes the line when it is at or above the sink's level.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level >= _min) Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Appends to a log file in the data folder; the previous run's file is kept as ".old".</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;

    /// <summary>Creates the folder if needed, renames an existing file to "<paramref name="path"/>.old" (replacing the older one), and starts a new file; throws when the file cannot be made.</summary>
    public FileLogSink(string path) : this(Open(path)) { }

    /// <summary>Test seam: the stream the lines go to.</summary>
    internal FileLogSink(Stream stream) => _writer = new StreamWriter(stream) { AutoFlush = true };

    static FileStream Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Appends the line with the local date and time and its level, flushed at once.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (_writer) _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{level}] {message}");
    }

    /// <summary>Closes the file; a flush the disk refuses is dropped, so closing never throws. Writing afterwards throws.</summary>
    public void Dispose()
    {
        lock (_writer)
        {
            // Closing flushes what a full disk refused; the lines are lost either way, the exit must not be.
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}

/// <summary>Static view of the current world's log, in the form game code expects.</summary>
public static class Debug
{
    /// <summary>Logs an informational line to the current world's log.</summary>
    public static void Log(string message) => World.Current.Log.Info(message);
    /// <summary>Logs a warning to the current world's log.</summary>
    public static void LogWarning(string message) => World.Current.Log.Warning(message);
    /// <summary>Logs an error to the current world's log.</summary>
    public static void LogError(string message) => World.Current.Log.Error(message);
}
