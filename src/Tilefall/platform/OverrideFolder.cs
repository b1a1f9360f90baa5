namespace Tilefall;

/// <summary>
/// The folder of files that replace built-in pictures and sounds by name (<c>--art</c>). The art and the sound
/// library both read it through here, so a missing folder, an unreadable one and a broken file are treated alike:
/// a warning, and the built-in one stays. Only regular files inside the folder (once links are followed) are read.
/// </summary>
public static class OverrideFolder
{
    /// <summary>
    /// Each file of <paramref name="dir"/> ending in <paramref name="extension"/>, in name order (so NAME_3 comes after
    /// NAME_2), as <paramref name="decode"/> makes it. Read lazily: a file is decoded only once the one before has
    /// been taken. <paramref name="decode"/> returns null to pass a file over (having said why); when it throws (for
    /// anything but running out of memory) the file is passed over with a warning that the built-in one is kept.
    /// </summary>
    /// <param name="kind">"art" or "sound", for the warnings.</param>
    /// <param name="builtIn">What is kept when a file fails: "picture", "clip".</param>
    public static IEnumerable<(string path, T value)> Read<T>(string dir, string extension, string kind, string builtIn,
        Func<string, T?> decode, List<string> warnings) where T : class
    {
        if (!Directory.Exists(dir))
        {
            warnings.Add($"{kind} override folder '{dir}' does not exist");
            yield break;
        }
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"{kind} override folder '{dir}' cannot be read: {e.Message}");
            yield break;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) continue;
            T? value;
            try
            {
                // Before anything opens it: a named pipe would block the reader, and a link may lead anywhere.
                Tilefall.Engine.BoundedFile.CheckReadable(path, dir);
                value = decode(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                warnings.Add($"{kind} override '{Path.GetFileName(path)}' skipped, built-in {builtIn} kept: {e.Message}");
                continue;
            }
            if (value != null) yield return (path, value);
        }
    }
}
