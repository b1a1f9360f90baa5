using Raylib_cs;
using Tilefall.Art;

namespace Tilefall.Desktop;

/// <summary>The program's icon on the window (the task bar's and the window switcher's picture).</summary>
static class WindowIcon
{
    static Task<Engine.Texture2D>? _painted;

    /// <summary>Paints it beside the window's opening, so the first frame does not wait for it.</summary>
    public static void PaintInBackground() => _painted = Task.Run(ArtLibrary.AppIcon);

    /// <summary>Sets the painted icon on the open window; the window library keeps its own copy of the pixels.</summary>
    public static unsafe void Set()
    {
        if (_painted == null) return;
        var icon = _painted.GetAwaiter().GetResult();
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
