/*
 * Breaks the surroundings of FilePreferences one at a time and checks what survives, what is
 * logged and what SaveProblem says. Faults come from the disk itself, such as a folder in the
 * backup's place or a cut-off file, or through the replaceable steps: the move given to the
 * constructor, OpenForWrite and SyncFolder. Results are usually read through a second
 * FilePreferences on the same path, which sees only what reached the disk. The log file and the
 * folder flush are tested here as well.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

/// <summary>Damage around the preferences file must never cost the player a session's progress.</summary>
public sealed class PreferencesFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder, log
    /// and captured lines.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall-prefs-").FullName;
    readonly Log _log = new();
    readonly CaptureLogSink _capture = new();

    public PreferencesFaultTests() => _log.AddSink(_capture);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void A_broken_backup_does_not_stop_the_main_file_being_saved()
    {
        Directory.CreateDirectory(PrefsPath + ".bak"); // a folder where the backup file goes
        var p = new FilePreferences(PrefsPath, _log);
        p.SetInt("Level.001.StarsCount", 3);
        p.Save();
        p.SetInt("Level.002.StarsCount", 2);
        // The second save is the one that finds an earlier file to back up, and so runs into the
        // folder in the way.
        p.Save();

        var again = new FilePreferences(PrefsPath, _log);
        Assert.Equal((3, 2), (again.GetInt("Level.001.StarsCount"), again.GetInt("Level.002.StarsCount")));
        Assert.Contains(_capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("prefs.json.bak", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_entries_are_dropped_one_by_one_and_each_is_logged_by_key()
    {
        File.WriteAllText(PrefsPath, """
            {"format": 1, "values": {
              "Gems": {"i": 40},
              "Lifes": {"i": 2.5},
              "OpenLevel": {"i": "7"},
              "Volume": {"f": "loud"},
              "Rated": 1,
              "Empty": {},
              "DateOfExit": {"s": "12/24/2026 10:00:00"},
              "Level.003.StarsCount": {"i": 3}
            }}
            """);

        var p = new FilePreferences(PrefsPath, _log);

        Assert.Equal(40, p.GetInt("Gems"));
        Assert.Equal(3, p.GetInt("Level.003.StarsCount"));
        Assert.Equal("12/24/2026 10:00:00", p.GetString("DateOfExit"));
        // Each of these fails differently: a fraction and a string where an integer belongs, a
        // word for a float, a bare number instead of an object, and an object with no value. The
        // good entries before and after them are still read.
        foreach (var key in new[] { "Lifes", "OpenLevel", "Volume", "Rated", "Empty" })
        {
            Assert.False(p.HasKey(key));
            Assert.Contains(_capture.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
        // The file as it was is kept aside, so nothing the player had is gone for good.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }

    [Theory]
    [InlineData("denied")]      // a folder the player may not write
    [InlineData("read-only")]   // a read-only mount
    public void A_damaged_file_that_cannot_be_kept_aside_still_opens_and_the_log_says_what_happened(string fault)
    {
        var good = new FilePreferences(PrefsPath, _log);
        good.SetInt("Gems", 33);
        good.Save();
        // A save backs up the file it replaces, so the first one leaves no backup with the gems in
        // it.
        good.Save();                                  // the backup holds the gems too
        File.WriteAllText(PrefsPath, "{\"format\": 1, \"values\": {\"Gems\": {\"i\": 4");
        // Both exceptions are tried because UnauthorizedAccessException does not derive from
        // IOException: a handler for the one does not catch the other.
        Action<string, string> move = (_, _) => throw (fault == "denied"
            ? new UnauthorizedAccessException("Access to the path is denied.")
            : new IOException("Read-only file system"));

        var p = new FilePreferences(PrefsPath, _log, move);

        // The 33 comes from the backup; the 4 in the cut-off file must not be taken for a value.
        Assert.Equal(33, p.GetInt("Gems"));
        // The log must not claim a copy that was never made.
        Assert.DoesNotContain(_capture.Lines, l => l.Message.Contains("kept as " + PrefsPath, StringComparison.Ordinal));
        Assert.Single(_capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be kept aside", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void Saves_that_fail_are_logged_once_and_said_until_one_works_again()
    {
        var p = new FilePreferences(PrefsPath, _log);
        p.Save();
        p.OpenForWrite = _ => throw new IOException("No space left on device : '" + PrefsPath + ".tmp'");
        // Three failed saves in a row, each with a new value, may add only one error to the log.
        for (int i = 0; i < 3; i++)
        {
            p.SetInt("Gems", i);
            p.Save();
        }
        Assert.StartsWith("No space left on device", p.SaveProblem);
        Assert.Single(_capture.Lines, l => l.Level == LogLevel.Error);

        p.OpenForWrite = path => new FileStream(path, FileMode.Create, FileAccess.Write);
        p.Save();
        Assert.Null(p.SaveProblem);
        // The value 2 was set before a save that failed, so it reached the file only because
        // memory kept it for the next save. The fresh Log keeps this read out of the captured
        // lines.
        Assert.Equal(2, new FilePreferences(PrefsPath, new Log()).GetInt("Gems"));
        Assert.Contains(_capture.Lines, l => l.Message.Contains("saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_known_not_to_take_files_is_said_at_once_and_its_failed_saves_are_not_logged_again()
    {
        var p = new FilePreferences(PrefsPath, _log);
        // The problem is announced before any save is tried, so the failure below brings no news
        // and logs no error.
        p.CannotSave("Read-only file system");
        Assert.Equal("Read-only file system", p.SaveProblem);
        p.OpenForWrite = _ => throw new IOException("Read-only file system");
        p.Save();
        Assert.DoesNotContain(_capture.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Every write fails, as on a full disk.</summary>
    sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, since a wrapping stream may use either the array or the span form.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_file_on_a_full_disk_neither_stops_a_line_nor_the_closing()
    {
        var log = new Log();
        // With a buffer in between, a short line may fail only when it is flushed or the sink is
        // closed, so both calls below have to withstand the error. The test has no assertion: it
        // passes if nothing is thrown.
        var sink = new FileLogSink(new BufferedStream(new FullDisk())); // buffered, as a file is
        log.AddSink(sink);
        log.Info("a line that cannot be written");
        sink.Dispose();
    }

    [Fact]
    public void The_folder_is_flushed_after_the_new_file_has_its_name()
    {
        var p = new FilePreferences(PrefsPath, _log);
        var flushed = new List<(string dir, int gems)>();
        // The callback reads the file at the very moment of the flush. Finding 12 proves that the
        // new content already stands under its final name; a flush before the rename would find no
        // gems.
        p.SyncFolder = dir => flushed.Add((dir, new FilePreferences(PrefsPath, new Log()).GetInt("Gems")));
        p.SetInt("Gems", 12);
        p.Save();

        Assert.Equal([(_dir, 12)], flushed);
    }

    [Fact]
    public void Flushing_a_real_folder_works_where_the_system_allows_it()
    {
        // On other systems the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        Assert.True(FolderSync.Flush(_dir));
        // A folder that cannot be opened gives false and no exception.
        Assert.False(FolderSync.Flush(Path.Combine(_dir, "no-such-folder")));
    }
}
