using Raylib_cs;
using Tilefall.Art;

namespace Tilefall.Desktop;

/// <summary>The program's icon on the window (the task bar's and the window switcher's picture).</summary>
static class WindowIcon
{
    static Task<Engine.Texture2D>? _painted;

    /// <summary>Paints it on another thread; started after the first frame, which it must not delay.</summary>
    public static void PaintInBackground() => _painted = Task.Run(ArtLibrary.AppIcon);

    /// <summary>Each frame: sets the icon on the window once it is painted (the window library copies the pixels).</summary>
    public static unsafe void SetOncePainted()
    {
        if (_painted is not { IsCompleted: true } painted) return;
        _painted = null;
        var icon = painted.GetAwaiter().GetResult();
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
