namespace Tilefall.Engine;

/// <summary>What opens a web address for the game: the desktop hands it to the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http or https address (<see cref="AppServices.OpenURL"/> has checked it).</summary>
    void Open(Uri address);
}

/// <summary>Remembers the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>The addresses asked for, in order.</summary>
    public List<Uri> Opened { get; } = new();
    /// <summary>Records the address; nothing is opened.</summary>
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

    /// <summary>The folder the player's files live in (saves, screenshots, the board snapshot), from <see cref="WorldOptions.DataPath"/>; it may not exist yet.</summary>
    public string persistentDataPath { get; }
    /// <summary>What opens addresses; a recording one when the host gave none.</summary>
    public IUrlOpener UrlOpener => _opener;
    /// <summary>Set by <see cref="Quit"/>; the desktop host leaves its frame loop at the next frame, the headless host ignores it.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to close the program; asking again does nothing.</summary>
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
    /// <summary>Asks the host to close the program (see <see cref="AppServices.Quit"/>).</summary>
    public static void Quit() => World.Current.App.Quit();
    /// <summary>Opens an http or https address; false, with a warning logged, for anything else.</summary>
    public static bool OpenURL(string url) => World.Current.App.OpenURL(url);
    /// <summary>The player's data folder of the current world.</summary>
    public static string persistentDataPath => World.Current.App.persistentDataPath;
}

/// <summary>Static view of the current world's drawing surface size.</summary>
public static class Screen
{
    /// <summary>Width in pixels, as the host last set it.</summary>
    public static int width => World.Current.ScreenWidth;
    /// <summary>Height in pixels, as the host last set it.</summary>
    public static int height => World.Current.ScreenHeight;
}
