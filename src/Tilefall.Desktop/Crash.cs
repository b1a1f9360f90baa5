using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// The last line of defence: an exception nothing else caught goes to the log file, and the player sees one
/// short line instead of a stack trace. Preferences need nothing here: the game saves them on every change
/// and the file store replaces its file atomically, so the last good save survives.
/// </summary>
static class Crash
{
    static Log? _log;
    static string? _logPath;
    static IDisposable? _logFile;
    static int _reported;

    /// <summary>Reports go to this log from now on; the file stays open until <see cref="CloseLog"/>, after any report.</summary>
    public static void UseLog(Log log, string path, IDisposable? file)
    {
        _log = log;
        _logPath = path;
        _logFile = file;
    }

    public static void CloseLog()
    {
        var file = Interlocked.Exchange(ref _logFile, null);
        _log = null;
        file?.Dispose();
    }

    /// <summary>A reason to stop that is no exception, into the log if there is one.</summary>
    public static void Logged(string message)
    {
        try { _log?.Error(message); }
        catch (Exception) { /* stopping goes ahead without it */ }
    }

    public static void Report(Exception? e)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return;
        string where = "";
        if (_log != null)
        {
            try
            {
                _log.Error($"Unhandled exception, the program stops: {e}");
                where = $" Details are in {_logPath}.";
            }
            catch (Exception) { /* the log itself failing must not hide the first error */ }
        }
        Console.Error.WriteLine($"Tilefall stopped after an unexpected error: {e?.Message ?? "unknown error"}.{where}");
        if (_log == null && e != null) Console.Error.WriteLine(e);
    }
}
