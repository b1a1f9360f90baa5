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
            // No home folder (a bare service account): somewhere writable beats refusing to start.
            if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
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
}
