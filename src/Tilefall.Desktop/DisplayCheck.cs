using System.Runtime.InteropServices;

namespace Tilefall.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib's window library does not survive a failed start (it goes on
/// into OpenGL and the process dies), so the display is looked for before the window is asked for.
/// </summary>
static class DisplayCheck
{
    /// <summary>Null when there is a display to open a window on, else a sentence for the player.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Environment.GetEnvironmentVariable, TryOpenX) : null;

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="openX">Connects to the X display named, false when nobody answers; null when that cannot be tried.</param>
    internal static string? Problem(Func<string, string?> env, Func<string, bool?> openX)
    {
        var display = env("DISPLAY");
        // The window library talks X11; a Wayland desktop serves it through Xwayland, which sets DISPLAY.
        if (string.IsNullOrEmpty(display))
            return "Tilefall needs a display to open its window, and there is none (DISPLAY is not set).";
        if (openX(display) == false)
            return $"Tilefall needs a display to open its window, and the display \"{display}\" cannot be reached.";
        return null;
    }

    // The library stays loaded: the window library loads it next, and would otherwise load it all over again.
    static bool? TryOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null;
        unsafe
        {
            var handle = ((delegate* unmanaged<nint, nint>)open)(0);
            if (handle == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(handle);
            return true;
        }
    }
}
