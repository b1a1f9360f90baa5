/*
 * Checks how preferences are kept in memory and on disk: typed values and defaults, the backup,
 * the Unsaved flag, and recovery from interrupted saves and damaged files. Most tests write with
 * one FilePreferences and open another on the same path, since only the second shows what the file
 * holds. The order of saves matters throughout, because the backup holds the file as it was before
 * the latest save. FailingStream stands in for a disk that gives out partway through a write.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees another's files or log lines.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall-prefs-").FullName;
    readonly Log _log = new();
    readonly CaptureLogSink _capture = new();

    public PreferencesTests() => _log.AddSink(_capture);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void Typed_values_and_defaults()
    {
        IPreferences p = new MemoryPreferences();
        p.SetInt("Lifes", 5);
        p.SetFloat("Volume", 0.5f);
        p.SetString("DateOfExit", "12/23/2026 10:00:00");
        Assert.Equal(5, p.GetInt("Lifes"));
        Assert.Equal(0.5f, p.GetFloat("Volume"));
        Assert.Equal("12/23/2026 10:00:00", p.GetString("DateOfExit"));
        // another type, or absent, yields the caller's default
        Assert.Equal(7, p.GetInt("Volume", 7));
        Assert.Equal(-1f, p.GetFloat("Lifes", -1f));
        Assert.Equal("none", p.GetString("Lifes", "none"));
        Assert.Equal(3, p.GetInt("Missing", 3));
        p.SetFloat("Lifes", 1.5f); // a key holds one type: the last written
        // The integer 5 is gone, not hidden behind the float, so the caller gets the default of 0.
        Assert.Equal(0, p.GetInt("Lifes"));
    }

    [Fact]
    public void File_store_round_trips_and_keeps_a_backup()
    {
        var p = new FilePreferences(PrefsPath, _log);
        p.SetInt("Gems", 10);
        p.SetString("Name", "a \"quoted\" é");
        p.Save();
        p.SetInt("Gems", 20);
        p.Save();

        var again = new FilePreferences(PrefsPath, _log);
        Assert.Equal(20, again.GetInt("Gems"));
        Assert.Equal("a \"quoted\" é", again.GetString("Name"));
        // The backup has the same format and can be opened as a store of its own. It is one save
        // behind: 10 while the main file has 20.
        Assert.Equal(10, new FilePreferences(PrefsPath + ".bak", _log).GetInt("Gems"));
    }

    /// <summary>The game saves as it quits and the window saves on closing only what is still unsaved: never twice.</summary>
    [Fact]
    public void The_store_says_whether_its_file_lacks_anything_held_in_memory()
    {
        var p = new FilePreferences(PrefsPath, _log);
        Assert.True(p.Unsaved); // a first launch still makes its file
        p.Save();
        Assert.False(p.Unsaved);
        p.SetInt("Gems", 10);
        Assert.True(p.Unsaved);
        p.Save();
        Assert.False(p.Unsaved);

        var reopened = new FilePreferences(PrefsPath, _log);
        Assert.False(reopened.Unsaved);
        // Deleting a key that is not there changes nothing and leaves no save owed, while deleting
        // an existing one does.
        reopened.DeleteKey("Missing");
        Assert.False(reopened.Unsaved);
        reopened.DeleteKey("Gems");
        Assert.True(reopened.Unsaved);
        reopened.Save();
        Assert.False(reopened.Unsaved);
        File.Delete(PrefsPath); // taken away behind the store's back
        // Nothing changed in memory here, so the answer must also depend on whether the file still
        // exists.
        Assert.True(reopened.Unsaved);
        // Puts the file back, so that the failing save below is the only reason left for Unsaved.
        reopened.Save();

        reopened.OpenForWrite = _ => throw new IOException("No space left on device");
        reopened.SetInt("Gems", 1);
        reopened.Save();
        reopened.SetInt("Gems", 0); // back as the file has it, but the failed save is still owed
        Assert.True(reopened.Unsaved);
    }

    /// <summary>A file read with a bad entry dropped no longer holds what memory does.</summary>
    [Fact]
    public void A_file_repaired_on_reading_is_unsaved_until_written_again()
    {
        File.WriteAllText(PrefsPath, "{\"format\":1,\"values\":{\"Level\":{\"i\":4},\"Bad\":{\"x\":1}}}");
        var p = new FilePreferences(PrefsPath, _log);
        // Nothing was set since loading; dropping the bad entry is enough to make file and memory
        // differ.
        Assert.True(p.Unsaved);
        p.Save();
        Assert.False(p.Unsaved);
        Assert.DoesNotContain("Bad", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_save_interrupted_mid_write_loses_nothing()
    {
        var p = new FilePreferences(PrefsPath, _log);
        p.SetInt("Level", 4);
        p.Save();

        p.SetInt("Level", 5);
        // Ten bytes get through before the stream throws, so the file being written is left cut
        // off in the middle of its JSON.
        p.OpenForWrite = path => new FailingStream(new FileStream(path, FileMode.Create), failAfter: 10);
        p.Save(); // logged, not thrown

        // A new store must find the last complete save, neither the 5 nor a damaged file.
        Assert.Equal(4, new FilePreferences(PrefsPath, _log).GetInt("Level"));
        Assert.True(_capture.Contains("Could not save preferences"));
        Assert.Equal(5, p.GetInt("Level")); // still in memory for the next save
    }

    /// <summary>
    /// The cases are cut-off JSON, bytes that are no JSON, a file without values, and one whose
    /// only entry is bad. The last parses, but has nothing usable left, so the backup is taken; a
    /// bad entry beside good ones is merely dropped.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"Level\":{\"i\":")] // cut short
    [InlineData("\0\0\0\0")]
    [InlineData("{\"format\":1}")]
    [InlineData("{\"format\":1,\"values\":{\"Level\":{\"x\":1}}}")]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_aside(string damaged)
    {
        var p = new FilePreferences(PrefsPath, _log);
        p.SetInt("Level", 3);
        p.Save();
        p.SetInt("Level", 4);
        p.Save(); // backup holds 3
        File.WriteAllText(PrefsPath, damaged);

        var loaded = new FilePreferences(PrefsPath, _log);

        // Falling back costs one save: the 4 stood only in the file now damaged, and the backup
        // still has the 3 from before.
        Assert.Equal(3, loaded.GetInt("Level"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.True(_capture.Contains("damaged"));
    }

    [Fact]
    public void A_damaged_file_without_backup_starts_empty_without_crashing()
    {
        File.WriteAllText(PrefsPath, "not json");
        var loaded = new FilePreferences(PrefsPath, _log);
        Assert.False(loaded.HasKey("Level"));
        // The file set aside must hold the damaged text unchanged, and Single also demands that
        // there is just one.
        Assert.Equal("not json", File.ReadAllText(Directory.GetFiles(_dir, "prefs.json.damaged-*").Single()));
    }

    /// <summary>
    /// Passes writes on to the inner stream until failAfter bytes have gone through, then throws as
    /// a lost disk would. It can only be written to: reading, seeking and setting the length throw.
    /// </summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        int _written;
        /// <summary>
        /// The array form goes through the span form so that the bytes are counted in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Reaching the limit exactly is still allowed. With a limit of 10, a write of 6
            // passes; a following one of 8 would make 14, so 4 of its bytes are written and then
            // it throws.
            if (_written + buffer.Length > failAfter)
            {
                // The part that still fits is written first, which leaves a half-written file and
                // not an empty one.
                inner.Write(buffer[..(failAfter - _written)]);
                throw new IOException("disk unplugged");
            }
            inner.Write(buffer);
            _written += buffer.Length;
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Closes the inner file stream too; otherwise its handle would stay open after the failed
        /// save and could block later use of the file.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }
}
