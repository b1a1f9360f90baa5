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
        /// <summary>The page's pixels while it is filled before its first upload; null once on the GPU.</summary>
        public PagePixels? Pending;
        /// <summary>Mipmap levels already made in <see cref="Pending"/> (0: none, or the page changed since).</summary>
        public int PendingLevels;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int Top;
        /// <summary>
        /// The page's pixels kept after its first upload, while pictures painted after the first frame are written
        /// into them (<see cref="WriteStraightKept"/>) to go up together (<see cref="Reupload"/>); null otherwise.
        /// </summary>
        public PagePixels? Kept;
        /// <summary>Mipmap levels made in <see cref="Kept"/> and the count of writes they include.</summary>
        public int KeptLevels, KeptWrites, KeptWritesInLevels;
        /// <summary>Every picture's place on the page, for bordering each mipmap level.</summary>
        public readonly List<Place> Places = new();
    }

    /// <summary>
    /// A page's pixels and its mipmap levels, in native memory while the page is filled: freed right after the
    /// upload, so those 22 MB go back to the system at once instead of waiting in the collector's large-object heap.
    /// </summary>
    public sealed class PagePixels : IDisposable
    {
        byte* _data;

        public PagePixels(int length)
        {
            _data = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)length);
            Length = length;
        }

        public int Length { get; }
        public byte* Pointer => _data;
        public Span<byte> AsSpan(int start, int length) => new(_data + start, length);

        public void Dispose()
        {
            System.Runtime.InteropServices.NativeMemory.Free(_data);
            _data = null;
        }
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
        var place = Reserve(width, height);
        Write(place, premultiplied);
        return place;
    }

    /// <summary>Room for a picture, to be filled with <see cref="Write"/> (for a page not on the GPU yet, from any thread).</summary>
    public Place Reserve(int width, int height)
    {
        int cw = RoundUp(width + 2 * Pad), ch = RoundUp(height + 2 * Pad);
        var (page, x, y) = ReserveCell(cw, ch);
        var place = new Place(page, x + Pad, y + Pad, width, height);
        lock (page.Places) page.Places.Add(place);
        return place;
    }

    /// <summary>Writes a picture of the place's size, bordered, into its place.</summary>
    public void Write(Place place, ReadOnlySpan<byte> premultiplied)
    {
        int w = place.Width, h = place.Height, bw = w + 2 * Pad, bh = h + 2 * Pad;
        var page = place.Page;
        if (page.Pending is { } pending)
        {
            page.PendingLevels = 0;
            // Straight into the page in memory: places never overlap, so pictures can be written side by side.
            for (int by = 0; by < bh; by++)
                Bordered(premultiplied, w, h, by, pending.AsSpan(((place.Y - Pad + by) * PageSize + place.X - Pad) * 4, bw * 4));
            return;
        }
        // The kept copy goes up again later and must not lose this picture.
        if (page.Kept is { } kept)
        {
            for (int by = 0; by < bh; by++)
                Bordered(premultiplied, w, h, by, kept.AsSpan(((place.Y - Pad + by) * PageSize + place.X - Pad) * 4, bw * 4));
            Interlocked.Increment(ref page.KeptWrites);
        }
        int bytes = bw * bh * 4;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        for (int by = 0; by < bh; by++) Bordered(premultiplied, w, h, by, _scratch.AsSpan(by * bw * 4, bw * 4));
        fixed (byte* p = _scratch)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(place.X - Pad, place.Y - Pad, bw, bh), p);
        page.MipmapsStale = true;
    }

    /// <summary>Like <see cref="Write"/>, from straight-alpha pixels, premultiplying them on the way into a page still in memory.</summary>
    public void WriteStraight(Place place, ReadOnlySpan<byte> straight)
    {
        if (place.Page.Pending is not { } pending) throw new InvalidOperationException("only a page not on the GPU yet takes straight pixels");
        place.Page.PendingLevels = 0;
        WriteStraight(place, straight, pending);
    }

    /// <summary>Like <see cref="WriteStraight(Place, ReadOnlySpan{byte})"/>, into a page's kept copy (any thread; places never overlap).</summary>
    public static void WriteStraightKept(Place place, ReadOnlySpan<byte> straight)
    {
        if (place.Page.Kept is not { } kept) throw new InvalidOperationException("the page keeps no copy of its pixels");
        WriteStraight(place, straight, kept);
        Interlocked.Increment(ref place.Page.KeptWrites);
    }

    static void WriteStraight(Place place, ReadOnlySpan<byte> straight, PagePixels pending)
    {
        int w = place.Width, h = place.Height, bw = w + 2 * Pad, bh = h + 2 * Pad;
        for (int by = 0; by < bh; by++)
        {
            var row = pending.AsSpan(((place.Y - Pad + by) * PageSize + place.X - Pad) * 4, bw * 4);
            Bordered(straight, w, h, by, row);
            for (int i = 0; i < row.Length; i += 4)
            {
                int a = row[i + 3];
                row[i] = (byte)((row[i] * a + 127) / 255);
                row[i + 1] = (byte)((row[i + 1] * a + 127) / 255);
                row[i + 2] = (byte)((row[i + 2] * a + 127) / 255);
            }
        }
    }

    /// <summary>One row of the bordered picture: the border repeats the edge, as clamping would.</summary>
    static void Bordered(ReadOnlySpan<byte> src, int w, int h, int by, Span<byte> dstRow)
    {
        int sy = Math.Clamp(by - Pad, 0, h - 1);
        var srcRow = src.Slice(sy * w * 4, w * 4);
        srcRow.CopyTo(dstRow.Slice(Pad * 4));
        var first = System.Runtime.InteropServices.MemoryMarshal.Read<uint>(srcRow);
        var last = System.Runtime.InteropServices.MemoryMarshal.Read<uint>(srcRow.Slice((w - 1) * 4));
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(dstRow);
        pixels.Slice(0, Pad).Fill(first);
        pixels.Slice(Pad + w, Pad).Fill(last);
    }

    /// <summary>
    /// Before drawing from a page: a page still being filled goes to the GPU with its mipmaps (made here, on all
    /// cores, in one go); a page changed since then has what is queued drawn and its mipmaps made again.
    /// </summary>
    public static void Ready(Page page)
    {
        if (page.Pending != null)
        {
            Upload(page, keep: false);
            return;
        }
        if (!page.MipmapsStale) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.GenTextureMipmaps(ref page.Texture);
        page.MipmapsStale = false;
    }

    /// <summary>Makes the mipmaps of a page still in memory (any thread, no GPU), so its upload is only the copy.</summary>
    public static void MakeMipmaps(Page page)
    {
        if (page.Pending is { } pending && page.PendingLevels == 0)
        {
            Place[] places;
            lock (page.Places) places = page.Places.ToArray();
            page.PendingLevels = FillMipmaps(pending, places);
        }
    }

    /// <summary>A page still in memory to the GPU; with <paramref name="keep"/> its pixels stay in <see cref="Page.Kept"/>.</summary>
    public static void Upload(Page page, bool keep)
    {
        // The page's pixels are the first level of the buffer; the smaller levels follow it in place.
        var all = page.Pending!;
        MakeMipmaps(page);
        page.Texture = Load(all, page.PendingLevels);
        if (keep)
        {
            page.Kept = all;
            page.KeptLevels = page.PendingLevels;
            page.KeptWrites = page.KeptWritesInLevels = 0;
        }
        else all.Dispose();
        page.Pending = null;
        page.MipmapsStale = false;
    }

    /// <summary>Makes the mipmaps of a page's kept copy (any thread), unless they include every write already.</summary>
    public static void MakeKeptMipmaps(Page page)
    {
        if (page.Kept is not { } kept) return;
        int writes = Volatile.Read(ref page.KeptWrites);
        if (page.KeptLevels > 0 && writes == page.KeptWritesInLevels) return;
        Place[] places;
        lock (page.Places) places = page.Places.ToArray();
        page.KeptLevels = FillMipmaps(kept, places);
        page.KeptWritesInLevels = writes;
    }

    /// <summary>
    /// Replaces a page's GPU texture with its kept copy and lets the copy go (window's thread). What is queued is
    /// drawn first; whoever holds the page's texture must read it again from <see cref="Page.Texture"/>.
    /// </summary>
    public static void Reupload(Page page)
    {
        if (page.Kept is not { } kept) return;
        MakeKeptMipmaps(page);
        Rlgl.DrawRenderBatchActive();
        var fresh = Load(kept, page.KeptLevels);
        if (page.Texture.Id != 0) Raylib.UnloadTexture(page.Texture);
        page.Texture = fresh;
        kept.Dispose();
        page.Kept = null;
        page.MipmapsStale = false;
    }

    static RlTexture Load(PagePixels all, int levels)
    {
        uint id = Rlgl.LoadTexture(all.Pointer, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, levels);
        var texture = new RlTexture { Id = id, Width = PageSize, Height = PageSize, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Bytes of a page with every half-size level below it.</summary>
    static int ChainBytes()
    {
        int bytes = 0;
        for (int size = PageSize; size >= 1; size /= 2) bytes += size * size * 4;
        return bytes;
    }

    /// <summary>
    /// Each half-size level after the one above it, every texel the driver's mix of the four above (as in
    /// <see cref="MipChain"/>), then each picture's border at that level filled with that level's edge texels:
    /// a texture of its own is clamped at every level, and its smaller levels' edges are the mix of several
    /// rows, not the picture's outermost row the border first repeated (up to 50/255 apart where an edge row is
    /// clear and the next ones are not, as at the seam between two stacked ice blocks). Returns the level count.
    /// </summary>
    static int FillMipmaps(PagePixels pixels, Place[] places)
    {
        nint start = (nint)pixels.Pointer;
        int levels = 1, above = 0;
        for (int size = PageSize / 2, level = 1; size >= 1; size /= 2, levels++, level++)
        {
            int up = size * 2, from = above, to = above + up * up * 4;
            Parallel.For(0, size, y =>
            {
                byte* chain = (byte*)start;
                for (int x = 0; x < size; x++)
                {
                    int a = from + ((2 * y) * up + 2 * x) * 4, b = a + up * 4, o = to + (y * size + x) * 4;
                    for (int c = 0; c < 4; c++)
                        chain[o + c] = (byte)MipChain.Mix(chain[a + c], chain[a + 4 + c], chain[b + c], chain[b + 4 + c]);
                }
            });
            int lv = level, lsize = size, lto = to;
            Parallel.ForEach(places, place => BorderLevel((uint*)(start + lto), lsize, lv, place));
            above = to;
        }
        return levels;
    }

    /// <summary>
    /// A picture's border at a mipmap level, while the picture still covers whole texels there (its place and
    /// size divide by the level's scale), repeating that level's edge texels; deeper levels keep their mix.
    /// </summary>
    static void BorderLevel(uint* level, int size, int lv, Place place)
    {
        int scale = 1 << lv, pad = Pad >> lv;
        if (pad == 0 || place.X % scale != 0 || place.Y % scale != 0 || place.Width % scale != 0 || place.Height % scale != 0) return;
        int x0 = place.X / scale, y0 = place.Y / scale, w = place.Width / scale, h = place.Height / scale;
        for (int y = y0 - pad; y < y0 + h + pad; y++)
        {
            int sy = Math.Clamp(y, y0, y0 + h - 1);
            uint* row = level + y * size, src = level + sy * size;
            bool inside = y == sy;
            for (int x = x0 - pad; x < x0 + w + pad; x++)
            {
                if (inside && x >= x0 && x < x0 + w) { x = x0 + w - 1; continue; }
                row[x] = src[Math.Clamp(x, x0, x0 + w - 1)];
            }
        }
    }

    (Page, int, int) ReserveCell(int w, int h)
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
        // Filled in memory first; it goes to the GPU when first drawn from (see Ready).
        var page = new Page { Pending = new PagePixels(ChainBytes()) };
        _pages.Add(page);
        return page;
    }

    static int RoundUp(int v) => (v + Pad - 1) / Pad * Pad;

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
            p.Pending?.Dispose();
            p.Kept?.Dispose();
        }
        _pages.Clear();
    }
}
