namespace Tilefall.Engine;

public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Remembers the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>Quitting, opening web addresses, the data folder.</summary>
public sealed class AppServices
{
    readonly IUrlOpener _opener;

    internal AppServices(IUrlOpener? opener, string dataPath)
    {
        _opener = opener ?? new RecordingUrlOpener();
        persistentDataPath = dataPath;
    }

    public string persistentDataPath { get; }
    /// <summary>What opens addresses; a recording one when the host gave none.</summary>
    public IUrlOpener UrlOpener => _opener;
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Opens an absolute http or https address; anything else is refused and logged.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            World.Current.Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        _opener.Open(uri);
        return true;
    }
}

/// <summary>Static view of the current world's application services.</summary>
public static class Application
{
    public static void Quit() => World.Current.App.Quit();
    public static bool OpenURL(string url) => World.Current.App.OpenURL(url);
    public static string persistentDataPath => World.Current.App.persistentDataPath;
}

public static class Screen
{
    public static int width => World.Current.ScreenWidth;
    public static int height => World.Current.ScreenHeight;
}
