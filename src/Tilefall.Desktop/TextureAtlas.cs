using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Tilefall.Desktop;

/// <summary>
/// Large GPU textures that many small pictures share, so a frame's sprites, glyphs and rectangles all draw
/// from one texture and raylib keeps them in one batch. Pictures are stored with premultiplied alpha. Each
/// sits on a grid of <see cref="Pad"/> pixels with its edge pixels repeated into a border of that width, so
/// filtering and the first mipmap levels see what a texture of its own, clamped at the edge, would show.
/// </summary>
sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;
    // Clean up to the fourth mipmap level (an eighth of the size), below which nothing is drawn small enough to need more.
    public const int Pad = 8;
    /// <summary>Pictures with a longer side get a texture of their own (backdrops, map tiles).</summary>
    public const int MaxSide = 512;

    public sealed class Page
    {
        public RlTexture Texture;
        public bool MipmapsStale;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int Top;
    }

    /// <summary>Where a picture lives: its page and the top-left of its pixels (inside the border).</summary>
    public readonly record struct Place(Page Page, int X, int Y, int Width, int Height);

    readonly List<Page> _pages = new();
    byte[] _scratch = [];

    public IReadOnlyList<Page> Pages => _pages;

    public static bool Fits(int width, int height) => width <= MaxSide && height <= MaxSide;

    /// <summary>Stores premultiplied RGBA pixels (rows top to bottom) and says where they went.</summary>
    public Place Add(ReadOnlySpan<byte> premultiplied, int width, int height)
    {
        int cw = RoundUp(width + 2 * Pad), ch = RoundUp(height + 2 * Pad);
        var (page, x, y) = Reserve(cw, ch);
        var place = new Place(page, x + Pad, y + Pad, width, height);
        Write(place, premultiplied);
        return place;
    }

    /// <summary>Writes new pixels of the same size over a stored picture.</summary>
    public void Write(Place place, ReadOnlySpan<byte> premultiplied)
    {
        int w = place.Width, h = place.Height, bw = w + 2 * Pad, bh = h + 2 * Pad;
        int bytes = bw * bh * 4;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        var dst = _scratch.AsSpan(0, bytes);
        for (int by = 0; by < bh; by++)
        {
            int sy = Math.Clamp(by - Pad, 0, h - 1);
            var srcRow = premultiplied.Slice(sy * w * 4, w * 4);
            var dstRow = dst.Slice(by * bw * 4, bw * 4);
            srcRow.CopyTo(dstRow.Slice(Pad * 4));
            // The border repeats the edge, as clamping would.
            for (int bx = 0; bx < Pad; bx++)
            {
                srcRow.Slice(0, 4).CopyTo(dstRow.Slice(bx * 4));
                srcRow.Slice((w - 1) * 4, 4).CopyTo(dstRow.Slice((Pad + w + bx) * 4));
            }
        }
        fixed (byte* p = _scratch)
            Raylib.UpdateTextureRec(place.Page.Texture, new Rectangle(place.X - Pad, place.Y - Pad, bw, bh), p);
        place.Page.MipmapsStale = true;
    }

    /// <summary>Before drawing from a page that changed: what is queued is drawn, then its mipmaps are made again.</summary>
    public static void Ready(Page page)
    {
        if (!page.MipmapsStale) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.GenTextureMipmaps(ref page.Texture);
        page.MipmapsStale = false;
    }

    (Page, int, int) Reserve(int w, int h)
    {
        if (w > PageSize || h > PageSize) throw new ArgumentException($"a {w}x{h} picture does not fit a {PageSize} atlas page");
        foreach (var page in _pages)
            if (TryReserve(page, w, h, out int x, out int y)) return (page, x, y);
        var fresh = NewPage();
        TryReserve(fresh, w, h, out int fx, out int fy);
        return (fresh, fx, fy);
    }

    /// <summary>Shelves: rows of pictures of about one height, each filled left to right.</summary>
    static bool TryReserve(Page page, int w, int h, out int x, out int y)
    {
        for (int i = 0; i < page.Shelves.Count; i++)
        {
            var s = page.Shelves[i];
            if (h <= s.Height && s.X + w <= PageSize)
            {
                x = s.X;
                y = s.Y;
                page.Shelves[i] = s with { X = s.X + w };
                return true;
            }
        }
        if (page.Top + h <= PageSize)
        {
            x = 0;
            y = page.Top;
            page.Shelves.Add((page.Top, h, w));
            page.Top += h;
            return true;
        }
        x = y = 0;
        return false;
    }

    Page NewPage()
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page { Texture = texture };
        _pages.Add(page);
        return page;
    }

    static int RoundUp(int v) => (v + Pad - 1) / Pad * Pad;

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
