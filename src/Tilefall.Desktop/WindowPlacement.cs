using System.Globalization;
using Raylib_cs;

namespace Tilefall.Desktop;

/// <summary>Where the window stood and how big it was, in screen pixels, and whether it filled the screen.</summary>
public readonly record struct Placement(int X, int Y, int Width, int Height, bool FullScreen);

/// <summary>A screen the window can stand on: its place on the desktop and its size in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's size and place: it opens at its size or smaller so that it fits the screen it opens on, at the
/// screen's scale, and where it was left last time (in "window.txt" of the data folder), full screen too.
/// </summary>
public static class WindowPlacement
{
    /// <summary>What a screen keeps for itself (title bar, panels, a task bar) when a window is fitted to it.</summary>
    public const int ScreenMargin = 80;
    /// <summary>The smallest window the game lays out in.</summary>
    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>How much of a remembered window must still be on a screen for it to open there again.</summary>
    const int MinVisible = 100;

    public static string File(string dataDir) => Path.Combine(dataDir, "window.txt");

    /// <summary>
    /// The size to open at: <paramref name="width"/> × <paramref name="height"/> at the screen's <paramref name="scale"/>,
    /// made smaller at the same shape where it would not fit on the screen with its margin.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, float scale, ScreenArea screen)
    {
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1;
        double w = width * (double)scale, h = height * (double)scale;
        double room = Math.Min(Math.Max(MinWidth, screen.Width - ScreenMargin) / w, Math.Max(MinHeight, screen.Height - ScreenMargin) / h);
        if (room < 1) (w, h) = (w * room, h * room);
        return (Math.Max(MinWidth, (int)Math.Round(w)), Math.Max(MinHeight, (int)Math.Round(h)));
    }

    /// <summary>Whether enough of the window's top edge (its title bar) would lie on one of the screens to take hold of it.</summary>
    public static bool OnAScreen(Placement p, IEnumerable<ScreenArea> screens)
    {
        foreach (var s in screens)
        {
            int left = Math.Max(p.X, s.X), right = Math.Min(p.X + p.Width, s.X + s.Width);
            if (right - left >= Math.Min(MinVisible, p.Width) && p.Y >= s.Y && p.Y < s.Y + s.Height - MinVisible / 2) return true;
        }
        return false;
    }

    /// <summary>The placement kept in the data folder, or null when there is none or it cannot be read.</summary>
    public static Placement? Read(string dataDir)
    {
        try
        {
            var path = File(dataDir);
            if (!System.IO.File.Exists(path) || new FileInfo(path).Length > 4096) return null;
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var line in System.IO.File.ReadLines(path))
            {
                int eq = line.IndexOf('=');
                if (eq <= 0) continue;
                if (int.TryParse(line.AsSpan(eq + 1).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                    values[line[..eq].Trim()] = v;
            }
            if (!values.TryGetValue("x", out int x) || !values.TryGetValue("y", out int y)
                || !values.TryGetValue("width", out int w) || !values.TryGetValue("height", out int h)
                || w < MinWidth || h < MinHeight || w > CommandLine.MaxWindowSide || h > CommandLine.MaxWindowSide)
                return null;
            return new Placement(x, y, w, h, values.GetValueOrDefault("fullscreen") != 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps the placement for the next run; a folder that cannot be written keeps nothing, and says so in the log.</summary>
    public static void Write(string dataDir, Placement p, Tilefall.Engine.Log log)
    {
        var path = File(dataDir);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"x={p.X}\ny={p.Y}\nwidth={p.Width}\nheight={p.Height}\nfullscreen={(p.FullScreen ? 1 : 0)}\n");
        try
        {
            var temp = path + ".tmp";
            System.IO.File.WriteAllText(temp, text);
            System.IO.File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's size and place could not be kept: {e.Message}");
        }
    }

    // ---- the real window ----

    static Placement _windowed;

    /// <summary>
    /// Right after the window opened: sizes it to fit its screen at the screen's scale (unless the command line
    /// gave a size), puts it back where it was left if that is still on a screen, and full screen if it was.
    /// </summary>
    public static void Settle(PlayOptions o, Placement? remembered)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var screen = ScreenOf(monitor);
        int width = o.Width, height = o.Height;
        if (!o.SizeGiven)
        {
            // Elsewhere a window is sized in the screen's pixels; on macOS in points, which the system scales itself.
            var scale = OperatingSystem.IsMacOS() ? 1f : Raylib.GetWindowScaleDPI().X;
            (width, height) = remembered is { } r
                ? Fit(r.Width, r.Height, 1, screen)
                : Fit(PlayOptions.DefaultWidth, PlayOptions.DefaultHeight, scale, screen);
            if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(width, height);
        }
        var place = remembered is { } at && OnAScreen(at with { Width = width, Height = height }, Screens())
            ? (at.X, at.Y)
            : (screen.X + Math.Max(0, (screen.Width - width) / 2), screen.Y + Math.Max(0, (screen.Height - height) / 2));
        Raylib.SetWindowPosition(place.Item1, place.Item2);
        _windowed = new Placement(place.Item1, place.Item2, width, height, false);
        if (remembered is { FullScreen: true }) ToggleFullScreen();
    }

    /// <summary>Full screen as a borderless window over the desktop (a real mode switch would squash a portrait window), and back.</summary>
    public static void ToggleFullScreen()
    {
        if (!IsFullScreen) _windowed = Current(false);
        Raylib.ToggleBorderlessWindowed();
    }

    static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The placement to keep when the window closes: full screen keeps the window it came from.</summary>
    public static Placement Closing() =>
        IsFullScreen ? _windowed with { FullScreen = true }
        : Raylib.IsWindowMinimized() ? _windowed // a minimised window's place is the system's, not the player's
        : Current(false);

    static Placement Current(bool fullScreen)
    {
        var pos = Raylib.GetWindowPosition();
        return new Placement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    static ScreenArea ScreenOf(int monitor)
    {
        var pos = Raylib.GetMonitorPosition(monitor);
        return new ScreenArea((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    static IEnumerable<ScreenArea> Screens()
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++) yield return ScreenOf(m);
    }
}
