namespace Tilefall.Engine;

/// <summary>
/// Text resources by path from the content folder: "Levels/12" reads Levels/12.txt (or Levels/12).
/// Paths are confined to the folder: rooted paths, ".." and links that lead out of it never leave it, and only
/// regular files are read (a named pipe would block the reader for ever).
/// </summary>
public class ResourceStore
{
    readonly Dictionary<string, string> _memory = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public ResourceStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>Text resources are small; a larger file (or one linked to a device) is taken as absent.</summary>
    public const int MaxTextBytes = 1 << 20;

    /// <summary>
    /// Where a file that is there but cannot be used is named, once per file, when <see cref="LoadText(string)"/>
    /// or <see cref="HasText"/> passes it over (the world sets its log).
    /// </summary>
    public Action<string>? Warn { get; set; }

    /// <summary>Adds or replaces a text in memory; it wins over the folder (tests, generated content).</summary>
    public void SetText(string path, string text) => _memory[Normalize(path) ?? path] = text;

    public void RemoveText(string path) => _memory.Remove(Normalize(path) ?? path);

    /// <summary>The text, or null when there is none or it cannot be used (then named through <see cref="Warn"/>).</summary>
    public virtual string? LoadText(string path)
    {
        var text = LoadText(path, out var problem);
        if (problem != null) Report(path, problem);
        return text;
    }

    /// <summary>
    /// The text, or null; <paramref name="problem"/> says why a file that is there was not read
    /// ("Ads.txt: cannot be read: ..."), and is null when the text was read or there is no file.
    /// </summary>
    public string? LoadText(string path, out string? problem)
    {
        problem = null;
        var rel = Normalize(path);
        if (rel == null) return null;
        if (_memory.TryGetValue(rel, out var text)) return text;
        var file = ResolveFile(rel);
        if (file == null) return null;
        try { return BoundedFile.ReadAllText(file, MaxTextBytes, Root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = $"{Path.GetRelativePath(Root, file).Replace('\\', '/')}: cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Whether <see cref="LoadText(string)"/> would find a text there, found without reading it.</summary>
    public virtual bool HasText(string path)
    {
        var rel = Normalize(path);
        if (rel == null) return false;
        if (_memory.ContainsKey(rel)) return true;
        var file = ResolveFile(rel);
        if (file == null) return false;
        try
        {
            BoundedFile.CheckReadable(file, Root);
            var info = new FileInfo(file);
            // A regular file says its size; one that says 0 may still hold text (a kernel's own file).
            if (info.Length > 0) return info.Length <= MaxTextBytes || LoadText(path) != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(path, $"{Path.GetRelativePath(Root, file).Replace('\\', '/')}: cannot be read: {e.Message}");
            return false;
        }
        return LoadText(path) != null;
    }

    void Report(string path, string problem)
    {
        lock (_reported)
            if (!_reported.Add(Normalize(path) ?? path)) return;
        Warn?.Invoke(problem);
    }

    /// <summary>The file a path maps to, or null when there is none (or the path tries to leave the folder).</summary>
    public string? ResolveFile(string path)
    {
        var rel = Normalize(path);
        if (rel == null) return null;
        foreach (var candidate in new[] { rel + ".txt", rel })
        {
            var full = Path.GetFullPath(Path.Combine(Root, candidate));
            if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    static string? Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(p => p is "." or "..")) return null;
        return string.Join('/', parts);
    }
}

/// <summary>Static view of the current world's resources.</summary>
public static class Resources
{
    public static string? LoadText(string path) => World.Current.Resources.LoadText(path);
    public static bool HasText(string path) => World.Current.Resources.HasText(path);
}

/// <summary>Named factories that build fresh object trees ("Prefabs/Effects/ItemExpl").</summary>
public sealed class TemplateRegistry
{
    readonly World _world;
    readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => _world = world;

    public void Register(string path, Func<GameObject> build) => _templates[path] = build;

    public bool Has(string path) => _templates.ContainsKey(path);

    public IEnumerable<string> Names => _templates.Keys;

    public GameObject Instantiate(string path, Vector3? position = null, Transform? parent = null)
    {
        if (!_templates.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"no template named \"{path}\"");
        _world.MakeCurrent();
        var go = build();
        if (parent != null) go.transform.SetParent(parent, false);
        if (position is { } p) go.transform.position = p;
        return go;
    }
}

/// <summary>Scenes are builders registered by name. Loading one takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    string? _pending;

    internal SceneManager(World world) => _world = world;

    public string? ActiveScene { get; private set; }
    public int LoadCount { get; private set; }
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> build) => _scenes[name] = build;

    public bool Has(string name) => _scenes.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new KeyNotFoundException($"no scene named \"{name}\"");
        _pending = name;
    }

    public void ReloadScene()
    {
        if (ActiveScene != null) LoadScene(ActiveScene);
    }

    /// <summary>Loads at once, outside the frame (hosts use it for the first scene).</summary>
    public void LoadNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new KeyNotFoundException($"no scene named \"{name}\"");
        _pending = null;
        _world.MakeCurrent();
        _world.RemoveSceneObjects();
        ActiveScene = name;
        LoadCount++;
        build(_world);
        SceneLoaded?.Invoke(name);
    }

    internal void RunPendingLoad()
    {
        if (_pending is { } name) LoadNow(name);
    }
}

/// <summary>Static view of the current world's scenes.</summary>
public static class Scenes
{
    public static void LoadScene(string name) => World.Current.Scenes.LoadScene(name);
    public static string? ActiveScene => World.Current.Scenes.ActiveScene;
}
