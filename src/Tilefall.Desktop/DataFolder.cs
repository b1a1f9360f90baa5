using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>Where a player's preferences, log and screenshots live.</summary>
static class DataFolder
{
    /// <summary>~/.local/share/tilefall (or $XDG_DATA_HOME/tilefall) on Linux, the local app data folder elsewhere.</summary>
    public static string Default
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            // No home folder (a bare service account): somewhere writable beats refusing to start, but the shared
            // temporary folder needs a folder of this user's own that no one else can have planted.
            if (string.IsNullOrEmpty(root)) return PrivateFolder.ForCurrentUser(Path.GetTempPath(), "tilefall");
            return Path.Combine(root, "tilefall");
        }
    }

    public static string Preferences(string dir) => Path.Combine(dir, "prefs.json");
    public static string Log(string dir) => Path.Combine(dir, "tilefall.log");
    public static string Screenshots(string dir) => Path.Combine(dir, "screenshots");

    /// <summary>A new file name under screenshots/, stamped with the local time.</summary>
    public static string NextScreenshot(string dir, DateTime now)
    {
        var folder = Screenshots(dir);
        var stem = $"tilefall-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    /// <summary>
    /// Makes sure the folder exists. A folder the player named that cannot be made is a bad argument;
    /// the default one failing still lets the game start, as it does when the folder cannot be written.
    /// </summary>
    public static void Create(string dir, bool named)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (named) throw new CommandLineException($"--data-dir: the folder \"{dir}\" cannot be created ({e.Message})");
        }
    }

    /// <summary>Null when a file can be written in the folder, else why not.</summary>
    public static string? WriteProblem(string dir)
    {
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>
    /// The log file in the folder; when it cannot be opened (a read-only folder, a folder in its place) the
    /// log goes to standard error instead and the player is told once, plainly, on <paramref name="tell"/>.
    /// </summary>
    public static FileLogSink? StartLog(Log log, string dir, TextWriter tell)
    {
        var path = Log(dir);
        try
        {
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            tell.WriteLine($"Tilefall cannot write its log file {path} ({e.Message}); the log goes to standard error instead.");
            log.AddSink(new ConsoleLogSink(LogLevel.Info));
            return null;
        }
    }
}
