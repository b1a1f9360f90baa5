using System.Globalization;

namespace Tilefall;

/// <summary>
/// Finds level texts and goal lists under a content folder. A resource path maps to a file the same way the
/// engine's resource loader maps it: "Levels/12" is <c>&lt;content&gt;/Levels/12.txt</c>.
/// </summary>
public sealed class LevelSource
{
    public LevelSource(string contentRoot) => ContentRoot = contentRoot;

    public string ContentRoot { get; }

    public static string LevelPath(int level) => "Levels/" + level.ToString(CultureInfo.InvariantCulture);

    public static string TargetsPath(int level) => "Targets/Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The file name of a resource, relative to the content folder, as used in messages.</summary>
    public static string FileName(string resourcePath) => resourcePath + ".txt";

    public string FullPath(string resourcePath) =>
        Path.Combine(ContentRoot, FileName(resourcePath).Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Level texts and goal lists are a few hundred bytes; anything near this is not one.</summary>
    public const int MaxTextBytes = 256 * 1024;

    /// <summary>The text of a resource, or null when there is no such file.</summary>
    /// <exception cref="LevelFormatException">
    /// The file is there but cannot be read (a broken link, no permission, too large), is no regular file (a named
    /// pipe, a device) or is a link to somewhere outside the content folder.
    /// </exception>
    public string? ReadText(string resourcePath)
    {
        string path = FullPath(resourcePath);
        var info = new FileInfo(path);
        // A broken link is there but does not exist: it is reported, not taken for a missing file.
        if (!info.Exists && info.LinkTarget == null) return null;
        try { return Tilefall.Engine.BoundedFile.ReadAllText(path, MaxTextBytes, ContentRoot); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            string why = e is FileNotFoundException ? $"a link to {LevelFormatException.Quote(info.LinkTarget ?? "", 80)}, which does not exist" : LevelFormatException.Excerpt(e.Message, 120);
            throw new LevelFormatException(FileName(resourcePath), 0, $"cannot be read: {why}");
        }
    }

    /// <summary>
    /// Numbers of the level texts present, ascending. Only names the game asks for count: "7.txt", not "07.txt".
    /// </summary>
    public IReadOnlyList<int> LevelNumbers()
    {
        string dir = Path.Combine(ContentRoot, "Levels");
        if (!Directory.Exists(dir)) return [];
        var numbers = new List<int>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.txt"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                && n.ToString(CultureInfo.InvariantCulture) == name)
                numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }
}
