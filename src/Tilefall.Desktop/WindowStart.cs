using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilefall.Desktop;

/// <summary>
/// Opens raylib's window. When its window library cannot start (the display went away after
/// <see cref="DisplayCheck"/> looked), raylib carries on into OpenGL regardless and the process dies of a
/// segmentation fault. Its warnings are the one sign before that: while the window opens they are watched,
/// and on that failure the program says so and exits with code 1 there and then.
/// </summary>
static unsafe class WindowStart
{
    /// <summary>Exit code when the window cannot be opened.</summary>
    public const int Failed = 1;

    // What raylib says just before it carries on without a window.
    static readonly string[] Fatal =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    static string _display = "";

    static volatile bool _opening;

    /// <summary>raylib's <c>InitWindow</c>; returns only with a window (or throws if raylib says none is ready).</summary>
    public static void Open(int width, int height, string title)
    {
        _display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Listen();
        _opening = true;
        try { Raylib.InitWindow(width, height, title); }
        finally { _opening = false; }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
    }

    /// <summary>
    /// raylib's messages come here from now on, the window's and later the sound device's; the game's go to its log
    /// (<see cref="NativeMessages"/>). Called before anything of raylib's runs: the font is read on another thread
    /// while the window opens, and raylib tells of every file it loads.
    /// </summary>
    public static void Listen() => Raylib.SetTraceLogCallback(&Watch);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Watch(int level, sbyte* format, sbyte* args)
    {
        var pattern = Marshal.PtrToStringUTF8((nint)format) ?? "";
        var text = Logging.GetLogMessage((nint)format, (nint)args);
        // The game's go to its log; elsewhere (the benches) as raylib prints them itself.
        if (NativeMessages.Current is { } messages) messages.FromRaylib((TraceLogLevel)level, text);
        else Console.WriteLine($"{NativeMessages.Prefix((TraceLogLevel)level)}{text}");
        if (!_opening || !Fatal.Contains(pattern)) return;
        Console.Out.Flush();
        var message = _display.Length > 0
            ? $"Tilefall could not open its window: the display \"{_display}\" went away or refused it."
            : "Tilefall could not open its window: the window library could not start.";
        Console.Error.WriteLine(message);
        Crash.Logged(message);
        Crash.CloseLog();
        // Returning would let raylib go on into OpenGL without a window.
        Environment.Exit(Failed);
    }
}
