using System.Text.Json;

namespace Tilefall.Engine;

/// <summary>
/// Preferences in a JSON file. Saving writes a new file, flushes it to disk and renames it over the
/// old one, after keeping the old one as a backup, so a crash mid-save loses nothing. A damaged file
/// is logged, kept aside and replaced by the backup (or by an empty store when there is none).
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    readonly string _path;
    readonly Log _log;

    /// <summary>Reads the file at once, falling back on the backup as the class says; a damaged or missing file never throws, it is logged to <paramref name="log"/>, which also gets every later save failure.</summary>
    public FilePreferences(string path, Log log) : this(path, log, (from, to) => File.Move(from, to)) { }

    /// <param name="path">The preferences file.</param>
    /// <param name="log">Where damage and save failures are told.</param>
    /// <param name="move">Test seam: how a damaged file is moved aside.</param>
    internal FilePreferences(string path, Log log, Action<string, string> move)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _move = move;
        Load();
    }

    readonly Action<string, string> _move;

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath => _path;
    /// <summary>The previous save's copy, beside the file with ".bak" added.</summary>
    public string BackupPath => _path + ".bak";
    string TempPath => _path + ".tmp";

    /// <summary>Test seam: the stream a save writes to.</summary>
    internal Func<string, Stream> OpenForWrite { get; set; } =
        p => new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>Test seam: flushes the folder's entries (the rename) to disk.</summary>
    internal Action<string> SyncFolder { get; set; } = dir => FolderSync.Flush(dir);

    /// <summary>A profile is a few kilobytes; a file far beyond that is not one of ours.</summary>
    public const int MaxFileBytes = 4 << 20;

    // The file holds exactly the values in memory: read whole and unrepaired, or written since.
    bool _fileHolds;

    void Load()
    {
        if (TryRead(_path, out var values, out var problem, out var badEntries))
        {
            Replace(values);
            _fileHolds = badEntries.Count == 0;
            if (badEntries.Count > 0)
            {
                // The good entries stay; a bad one comes from the backup where it is good there, else it is dropped.
                TryRead(BackupPath, out var backup, out _, out _);
                foreach (var (key, what) in badEntries)
                {
                    if (backup.TryGetValue(key, out var old))
                    {
                        Values[key] = old;
                        _log.Error($"Preferences file {_path}: {what}; the backup's value is used.");
                    }
                    else _log.Error($"Preferences file {_path}: {what}; that entry is dropped.");
                }
                var copy = CopyAside(_path);
                if (copy != null) _log.Warning($"Preferences file {_path} had {badEntries.Count} bad entries; the file as it was is kept as {copy}.");
            }
            return;
        }
        if (problem != null) _log.Error($"Preferences file {_path} is damaged ({problem}); {KeepAside(_path)}.");
        if (TryRead(BackupPath, out values, out var backupProblem, out var badBackupEntries))
        {
            Replace(values);
            foreach (var (_, what) in badBackupEntries) _log.Error($"Preferences backup {BackupPath}: {what}; that entry is dropped.");
            if (problem != null || File.Exists(BackupPath))
                _log.Warning($"Preferences restored from backup {BackupPath}.");
            return;
        }
        if (backupProblem != null) _log.Error($"Preferences backup {BackupPath} is damaged ({backupProblem}); {KeepAside(BackupPath)}. Starting empty.");
    }

    void Replace(Dictionary<string, PrefValue> values)
    {
        Values.Clear();
        foreach (var kv in values) Values[kv.Key] = kv.Value;
    }

    /// <summary>Moves a damaged file out of the way and says, for the log, what became of it.</summary>
    string KeepAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}-{i}";
        try
        {
            _move(path, aside);
            return $"kept as {aside}";
        }
        // A read-only folder: the file stays as it is, and no save can replace it either.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside ({e.Message}) and stays where it is";
        }
    }

    string? CopyAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// False with problem null when the file is absent; false with a problem when it is damaged as a whole.
    /// A single bad entry only drops that entry: it is described in <paramref name="badEntries"/>.
    /// </summary>
    static bool TryRead(string path, out Dictionary<string, PrefValue> values, out string? problem, out List<(string key, string what)> badEntries)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        problem = null;
        badEntries = new List<(string, string)>();
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "no \"values\" object";
                return false;
            }
            foreach (var p in list.EnumerateObject())
            {
                if (ReadEntry(p.Value) is { } value) values[p.Name] = value;
                else badEntries.Add((p.Name, $"entry {Printable(p.Name)} holds {Printable(p.Value.GetRawText())}, not a typed value"));
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>{"i": int}, {"f": float} or {"s": text}; null for anything else (a float where an int belongs, ...).</summary>
    static PrefValue? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("i", out var i)) return i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n) ? PrefValue.Of(n) : null;
        if (e.TryGetProperty("f", out var f)) return f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float x) && float.IsFinite(x) ? PrefValue.Of(x) : null;
        if (e.TryGetProperty("s", out var s)) return s.ValueKind == JsonValueKind.String ? PrefValue.Of(s.GetString() ?? "") : null;
        return null;
    }

    /// <summary>A key or value for the log: quoted, short, control characters shown as codes.</summary>
    static string Printable(string text)
    {
        var sb = new System.Text.StringBuilder("\"");
        foreach (char c in text.Length > 60 ? text[..60] : text)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c == '"' ? "\\\"" : c.ToString());
        if (text.Length > 60) sb.Append('…');
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Writes every value, sorted by key, to a temporary file flushed to disk, copies the old file to <see cref="BackupPath"/>,
    /// renames the new one over it and flushes the folder. On a failure the error is logged, the old file is left as it
    /// was and the values stay in memory for the next save. A float that is not finite is written as 0.
    /// </summary>
    public override void Save()
    {
        base.Save();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var bytes = Serialize();
            using (var s = OpenForWrite(TempPath))
            {
                s.Write(bytes);
                s.Flush();
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
            }
            KeepBackup();
            File.Move(TempPath, _path, overwrite: true);
            // The rename lives in the folder: until the folder is on disk, a power cut can lose the new file.
            SyncFolder(Path.GetDirectoryName(_path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file is untouched; the values stay in memory for the next save. Said once, not at
            // every change, until a save works again.
            TryDelete(TempPath);
            if (_saveProblem == null) _log.Error($"Could not save preferences to {_path}: {e.Message}");
            _saveProblem = e.Message;
            return;
        }
        if (_saveProblem != null) _log.Info($"Preferences saved again to {_path}.");
        _saveProblem = null;
        Changed = false;
        _fileHolds = true;
    }

    string? _saveProblem;

    /// <summary>
    /// Whether the file lacks something held in memory: a value set or removed since the file was read whole or last
    /// written, a file repaired on reading or not there at all, or a save that failed. A host closing the game saves
    /// only then, so what the game saved as it quit is not written (and flushed to disk) a second time.
    /// </summary>
    public bool Unsaved => Changed || !_fileHolds || _saveProblem != null || !File.Exists(_path);

    /// <summary>Why the last save did not reach the file (the error's message); null once a save works again.</summary>
    public override string? SaveProblem => _saveProblem;

    /// <summary>
    /// The folder is known not to take files (its problem is already logged): the player is told at once, and the
    /// saves that fail later are not logged again.
    /// </summary>
    public void CannotSave(string why) => _saveProblem ??= why;

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Best effort: a backup that cannot be written (a folder in its place, no space) must not stop the save.</summary>
    void KeepBackup()
    {
        if (!File.Exists(_path)) return;
        try { File.Copy(_path, BackupPath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not update the preferences backup {BackupPath} ({e.Message}); saving without it.");
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("values");
            // Keys sorted as strings, not the pairs through Linq: that was compiled at run time at the first save.
            var keys = new string[Values.Count];
            Values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var value = Values[key];
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("i", value.Int); break;
                    case PrefKind.Float:
                        if (float.IsFinite(value.Float)) w.WriteNumber("f", value.Float);
                        else w.WriteNumber("f", 0);
                        break;
                    default: w.WriteString("s", value.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
