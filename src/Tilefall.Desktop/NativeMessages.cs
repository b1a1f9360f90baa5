using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// The window and sound libraries' own messages: raylib's, through its log callback, and what the libraries under it
/// (ALSA, Mesa, X) print on the process's standard error, some thirty lines at every start on a machine without a
/// sound card. They go to the game's log, where a report of a fault finds them; with --verbose, to the terminal too.
/// The program's own messages to the player still reach the terminal: the runtime writes them through a copy of
/// standard error it made before it was taken over.
/// </summary>
sealed partial class NativeMessages : IDisposable
{
    /// <summary>The game's, once it has started; null in the benches, whose libraries print as they always did.</summary>
    public static NativeMessages? Current { get; private set; }

    readonly TextWriter _out, _error;
    readonly object _gate = new();
    Log? _log;
    // What came before the log had its file.
    List<(LogLevel Level, string Line)>? _early = new();
    int _savedError = -1;
    Thread? _reader;

    internal NativeMessages(bool verbose, TextWriter terminalOut, TextWriter terminalError)
    {
        Verbose = verbose;
        _out = terminalOut;
        _error = terminalError;
    }

    /// <summary>The libraries' messages are printed as well as logged.</summary>
    public bool Verbose { get; }

    /// <summary>From now on the libraries' messages go to the log (given by <see cref="UseLog"/>), and with <paramref name="verbose"/> to the terminal as well.</summary>
    public static NativeMessages Start(bool verbose)
    {
        // Made now, the runtime's writers hold their own copies of the terminal's streams.
        Console.Out.Flush();
        Console.Error.Flush();
        var messages = new NativeMessages(verbose, Console.Out, Console.Error);
        messages.CaptureStandardError();
        Current = messages;
        return messages;
    }

    /// <summary>The messages so far, and every one after, go to <paramref name="log"/>.</summary>
    public void UseLog(Log log)
    {
        List<(LogLevel, string)>? early;
        lock (_gate)
        {
            _log = log;
            early = _early;
            _early = null;
        }
        foreach (var (level, line) in early ?? []) log.Write(level, line);
    }

    /// <summary>One of raylib's messages (from its log callback, any thread).</summary>
    public void FromRaylib(TraceLogLevel level, string text)
    {
        var logLevel = level >= TraceLogLevel.Error ? LogLevel.Error : level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
        Write(logLevel, "raylib: " + text);
        // As raylib prints them itself.
        if (Verbose) _out.WriteLine($"{Prefix(level)}{text}");
    }

    /// <summary>A line a library printed on standard error.</summary>
    internal void FromStandardError(string line)
    {
        if (line.Length == 0) return;
        Write(LogLevel.Warning, "native: " + line);
        if (Verbose) _error.WriteLine(line);
    }

    void Write(LogLevel level, string line)
    {
        Log? log;
        lock (_gate)
        {
            log = _log;
            if (log == null)
            {
                _early?.Add((level, line));
                return;
            }
        }
        log.Write(level, line);
    }

    /// <summary>
    /// Points the process's standard error at a pipe read on a thread of its own, line by line into <see cref="FromStandardError"/>.
    /// False where that is not done (Windows, whose libraries print nothing there) or could not be.
    /// </summary>
    internal bool CaptureStandardError()
    {
        if (OperatingSystem.IsWindows() || _savedError >= 0) return false;
        Span<int> ends = stackalloc int[2];
        if (Pipe(ref ends[0]) != 0) return false;
        int saved = Dup(StandardError);
        if (saved < 0 || Dup2(ends[1], StandardError) < 0)
        {
            if (saved >= 0) Close(saved);
            Close(ends[0]);
            Close(ends[1]);
            return false;
        }
        Close(ends[1]);
        _savedError = saved;
        var pipe = new FileStream(new SafeFileHandle(ends[0], ownsHandle: true), FileAccess.Read, 1);
        _reader = new Thread(() => Read(pipe)) { IsBackground = true, Name = "library messages" };
        _reader.Start();
        return true;
    }

    void Read(Stream pipe)
    {
        using var reader = new StreamReader(pipe);
        try
        {
            while (reader.ReadLine() is { } line) FromStandardError(line.TrimEnd());
        }
        catch (IOException) { /* the pipe went with the process */ }
    }

    /// <summary>Gives standard error back and waits for the lines still in the pipe (tests; the game keeps it to the end).</summary>
    public void Dispose()
    {
        if (_savedError < 0) return;
        Dup2(_savedError, StandardError);
        Close(_savedError);
        _savedError = -1;
        _reader?.Join(TimeSpan.FromSeconds(5));
        if (Current == this) Current = null;
    }

    /// <summary>How raylib itself marks a message of a level, so a printed one reads as raylib prints it.</summary>
    internal static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    const int StandardError = 2;

    [LibraryImport("libc", EntryPoint = "pipe")]
    private static partial int Pipe(ref int ends);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
