using Raylib_cs;
using Tilefall.Engine;
using Color = Tilefall.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Tilefall.Engine.Texture2D;

namespace Tilefall.Desktop;

/// <summary>
/// Draws what the engine's renderers describe, the whole frame in one blend mode: premultiplied alpha, for
/// sprites, text and rectangles alike (so bilinear filtering and mipmaps never pull the colour of transparent
/// pixels into an edge, and raylib never has to stop its batch to switch). Small pictures, the font's glyphs
/// and the white texel rectangles are drawn with all share atlas pages; only large pictures (backdrops, map
/// tiles) have textures of their own.
/// </summary>
sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    const int SweepEveryFrames = 600;
    // A white square in the atlas for rectangles; they sample its middle, far from its edges at any mipmap.
    const int WhiteSide = 32;

    /// <summary>Where a texture's pixels live on the GPU: a place in the atlas, or a texture of its own.</summary>
    sealed class Uploaded
    {
        public TextureAtlas.Place? Place;
        public RlTexture Own;
        public int Version;
        public required WeakReference<Texture2D> Source;
        /// <summary>A texture of its own whose every pixel is opaque.</summary>
        public bool Opaque;
        /// <summary>A texture of its own currently sampled texel for texel (see <see cref="DrawOwn"/>).</summary>
        public bool Point;
        /// <summary>Placed in the atlas, its pixels still to be painted (see <see cref="PaintLate"/>).</summary>
        public bool Late;
    }

    readonly RaylibFont _font;
    readonly TextureAtlas _atlas = new();
    readonly List<Uploaded> _uploaded = new();
    byte[] _scratch = [];
    bool _blending;
    int _frames;
    uint _lastTexture;
    DrawCounts _counts;
    readonly TextureAtlas.Page _shapesPage;
    readonly TextureAtlas.Place _white;
    bool _shapesSet;

    public RaylibRenderer(RaylibFont font)
    {
        _font = font;
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        _white = _atlas.Add(white, WhiteSide, WhiteSide);
        _shapesPage = _white.Page;
        font.MoveInto(_atlas);
    }

    /// <summary>What was drawn since <see cref="ResetCounts"/>: draws, changes of texture between draws, changes of blend mode.</summary>
    public readonly record struct DrawCounts(long Draws, long TextureChanges, long BlendChanges);

    public DrawCounts Counts => _counts;
    public void ResetCounts() => _counts = default;

    /// <summary>Textures in the atlas so far (its pages) and textures of their own.</summary>
    public (int Pages, int Own) TextureCount => (_atlas.Pages.Count, _uploaded.Count(u => u.Place == null));

    /// <summary>Puts pictures on the GPU ahead of their first frame, so the atlas is filled (and its mipmaps made) once.</summary>
    public void Preload(IEnumerable<Texture2D> textures)
    {
        PreloadPixels(textures);
        UploadPreloaded();
    }

    // Large pictures met by PreloadPixels, premultiplied with their mipmaps, for UploadPreloaded to give textures of their own.
    readonly List<(Texture2D Texture, byte[] Pixels)> _preloadedOwn = new();

    // Pictures PreloadPixels placed but left unpainted, and large ones it left for later, until PaintLate's job is taken in.
    readonly List<(Texture2D Texture, TextureAtlas.Place Place)> _late = new();
    readonly List<Texture2D> _lateOwn = new();
    Task<List<(Texture2D Texture, byte[] Chain)>>? _lateJob;
    // Set when the window closes: pictures nobody will see are not painted.
    volatile bool _closing;

    /// <summary>
    /// <see cref="Preload"/>'s pixel work, with nothing sent to the GPU: into atlas pages still in memory (their
    /// mipmaps made too), so it may run on another thread before the window opens. <see cref="UploadPreloaded"/> finishes it.
    /// With <paramref name="now"/>, only those pictures (and any already painted) are painted: the others get their
    /// places, so the atlas is laid out as if all were there, and are painted by <see cref="PaintLate"/>.
    /// </summary>
    public void PreloadPixels(IEnumerable<Texture2D> textures, IReadOnlySet<Texture2D>? now = null)
    {
        bool Now(Texture2D t) => now == null || t.HasPixels || now.Contains(t);
        _pixelsChanged++;
        // Tallest first: the atlas fills its shelves far better that way.
        var list = textures.Distinct().Where(t => t.HostHandle is not Uploaded).OrderByDescending(t => t.Height).ThenByDescending(t => t.Width).ToList();
        var small = list.Where(t => TextureAtlas.Fits(t.Width, t.Height)).ToList();
        var places = small.Select(t => _atlas.Reserve(t.Width, t.Height)).ToList();
        // The pixel work on all cores, into pages not on the GPU yet; only the uploads need the window's thread.
        Parallel.For(0, small.Count, i =>
        {
            if (places[i].Page.Pending != null && Now(small[i])) _atlas.WriteStraight(places[i], small[i].Pixels);
        });
        for (int i = 0; i < small.Count; i++)
        {
            bool late = places[i].Page.Pending != null && !Now(small[i]);
            // A page already on the GPU is written through the window's thread.
            if (places[i].Page.Pending == null) _atlas.Write(places[i], Premultiplied(small[i]));
            Remember(small[i], places[i]).Late = late;
            if (late) _late.Add((small[i], places[i]));
        }
        foreach (var t in list.Where(t => !TextureAtlas.Fits(t.Width, t.Height)))
        {
            if (Now(t)) _preloadedOwn.Add((t, MipChain.Build(Premultiplied(t), t.Width, t.Height)));
            else _lateOwn.Add(t);
        }
        foreach (var page in _atlas.Pages) TextureAtlas.MakeMipmaps(page);
    }

    /// <summary>Sends what <see cref="PreloadPixels"/> prepared to the GPU (on the window's thread).</summary>
    public void UploadPreloaded()
    {
        foreach (var (t, chain) in _preloadedOwn) Upload(t, chain: chain);
        _preloadedOwn.Clear();
        // A page with pictures still to paint keeps its pixels in memory, for them to be written into.
        var waiting = _late.Select(l => l.Place.Page).ToHashSet();
        foreach (var page in _atlas.Pages)
        {
            if (page.Pending != null && waiting.Contains(page)) TextureAtlas.Upload(page, keep: true);
            else TextureAtlas.Ready(page);
        }
    }

    /// <summary>
    /// Paints, on other threads, the pictures <see cref="PreloadPixels"/> left for later, into the pages' kept
    /// copies; the window's thread takes them in at a frame's start once done, or as soon as one of them is drawn.
    /// </summary>
    public void PaintLate()
    {
        if (_lateJob != null || (_late.Count == 0 && _lateOwn.Count == 0)) return;
        var late = _late.ToArray();
        var own = _lateOwn.ToArray();
        var pages = late.Select(l => l.Place.Page).Distinct().ToArray();
        _lateJob = Task.Run(() =>
        {
            Parallel.For(0, late.Length, (i, loop) =>
            {
                if (_closing) loop.Stop();
                else TextureAtlas.WriteStraightKept(late[i].Place, late[i].Texture.Pixels);
            });
            var chains = new (Texture2D, byte[])[own.Length];
            Parallel.For(0, own.Length, (i, loop) =>
            {
                if (_closing) loop.Stop();
                else chains[i] = (own[i], MipChain.Build(Premultiplied(own[i]), own[i].Width, own[i].Height));
            });
            if (_closing) return [];
            foreach (var page in pages) TextureAtlas.MakeKeptMipmaps(page);
            return chains.ToList();
        });
    }

    /// <summary>Takes in <see cref="PaintLate"/>'s work: when it is done, or with <paramref name="wait"/> once it is (starting it if need be).</summary>
    void TakeLate(bool wait)
    {
        if (_late.Count == 0 && _lateOwn.Count == 0) return;
        if (_lateJob == null)
        {
            if (!wait) return;
            PaintLate();
        }
        if (!wait && !_lateJob!.IsCompleted) return;
        var chains = _lateJob!.GetAwaiter().GetResult();
        _pixelsChanged++;
        foreach (var page in _late.Select(l => l.Place.Page).Distinct()) TextureAtlas.Reupload(page);
        foreach (var (t, _) in _late)
            if (t.HostHandle is Uploaded u) u.Late = false;
        // A large picture drawn meanwhile went up on its own already.
        foreach (var (t, chain) in chains)
            if (t.HostHandle is not Uploaded) Upload(t, chain: chain);
        _late.Clear();
        _lateOwn.Clear();
        _lateJob = null;
        // The shapes page may have a new texture.
        _shapesSet = false;
    }

    public void Clear(Color color)
    {
        // Cleared at the frame's end, where it is known whether the last frame's picture stands in.
        BeginCachedFrame(color);
        if (!_blending)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _counts = _counts with { BlendChanges = _counts.BlendChanges + 1 };
            _blending = true;
        }
        if (++_frames % SweepEveryFrames == 0) Sweep();
        TakeLate(wait: false);
    }

    public void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        if (w < 0.01f || h < 0.01f || tint.A <= 0f) return;
        // Its pixels go up now, before the frame's draws are compared with the last frame's.
        if (Upload(sprite.Texture).Late) TakeLate(wait: true);
        Submit(new Drawn(DrawnKind.Sprite, sprite, sprite.Texture.Version, source, position, size, pivot, rotation, tint));
    }

    void IssueSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        var u = Upload(sprite.Texture);
        if (u.Late) TakeLate(wait: true);
        RlTexture texture;
        float sx = source.X, sy = source.Y;
        if (u.Place is { } place)
        {
            TextureAtlas.Ready(place.Page);
            texture = place.Page.Texture;
            sx += place.X;
            sy += place.Y;
        }
        else texture = u.Own;
        bool flipX = size.X < 0, flipY = size.Y < 0;
        // A negative source side mirrors the picture; the pivot mirrors with it, as a negative scale would.
        var src = new Rectangle(sx, sy, flipX ? -source.Width : source.Width, flipY ? -source.Height : source.Height);
        var origin = new Vector2((flipX ? 1f - pivot.X : pivot.X) * w, (flipY ? pivot.Y : 1f - pivot.Y) * h);
        Counted(texture.Id);
        if (u.Place == null) DrawOwn(u, src, position, origin, w, h, rotation, tint);
        else Raylib.DrawTexturePro(texture, src, new Rectangle(position.X, position.Y, w, h), origin, rotation, Premultiplied(tint));
    }

    /// <summary>
    /// A large picture (the backdrop, a panel) costs the software renderer by its every pixel, so it is drawn as
    /// cheaply as gives the same pixels. Drawn at its own size on whole pixels, each pixel's centre falls on a
    /// texel's centre: trilinear filtering returns that texel, so it is sampled texel for texel. Opaque and
    /// untinted, blending returns what is drawn, so it is written without blending.
    /// </summary>
    void DrawOwn(Uploaded u, Rectangle src, Vector2 position, Vector2 origin, float w, float h, float rotation, Color tint)
    {
        var topLeft = position - origin;
        bool exact = rotation == 0f && w == MathF.Abs(src.Width) && h == MathF.Abs(src.Height)
                     && topLeft.X == MathF.Round(topLeft.X) && topLeft.Y == MathF.Round(topLeft.Y);
        if (exact != u.Point)
        {
            // The filter is the texture's, read when the batch is drawn: what is queued goes first.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(u.Own, exact ? TextureFilter.Point : TextureFilter.Trilinear);
            u.Point = exact;
        }
        bool solid = u.Opaque && tint.A >= 1f;
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawTexturePro(u.Own, src, new Rectangle(position.X, position.Y, w, h), origin, rotation, Premultiplied(tint));
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    public void DrawRect(Vector2 position, Vector2 size, Color color)
    {
        if (color.A <= 0f || size.X <= 0f || size.Y <= 0f) return;
        Submit(new Drawn(DrawnKind.Rect, null, 0, default, position, size, default, 0f, color));
    }

    void IssueRect(Vector2 position, Vector2 size, Color color)
    {
        TextureAtlas.Ready(_shapesPage);
        if (!_shapesSet)
        {
            // The page has its GPU texture only now.
            Raylib.SetShapesTexture(_shapesPage.Texture, new Rectangle(_white.X + WhiteSide / 2 - 1, _white.Y + WhiteSide / 2 - 1, 2, 2));
            _shapesSet = true;
        }
        Counted(_shapesPage.Texture.Id);
        Raylib.DrawRectangleV(position, size, Premultiplied(color));
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        if (color.A <= 0f || text.Length == 0) return;
        Submit(new Drawn(DrawnKind.Text, text, 0, default, position, default, default, fontSize, color));
    }

    void IssueText(string text, Vector2 position, float fontSize, Color color)
    {
        if (_font.Page is { } page) TextureAtlas.Ready(page);
        Counted(_font.TextureId);
        _font.Draw(text, position, fontSize, Premultiplied(color));
    }

    /// <summary>Ends the frame's blend mode, so whatever draws after the engine starts from raylib's default.</summary>
    public void EndFrame()
    {
        EndCachedFrame();
        if (_blending) Raylib.EndBlendMode();
        _blending = false;
    }

    void Counted(uint texture)
    {
        _counts = _counts with { Draws = _counts.Draws + 1 };
        if (texture != _lastTexture) _counts = _counts with { TextureChanges = _counts.TextureChanges + 1 };
        _lastTexture = texture;
    }

    Uploaded Remember(Texture2D t, TextureAtlas.Place place)
    {
        var uploaded = new Uploaded { Version = t.Version, Source = new WeakReference<Texture2D>(t), Place = place };
        _uploaded.Add(uploaded);
        t.HostHandle = uploaded;
        return uploaded;
    }

    /// <param name="chain">For a large picture, its premultiplied pixels with their mipmaps (<see cref="MipChain"/>) made already.</param>
    Uploaded Upload(Texture2D t, byte[]? premultiplied = null, byte[]? chain = null)
    {
        if (t.HostHandle is Uploaded u && u.Source.TryGetTarget(out var owner) && owner == t)
        {
            if (u.Version != t.Version) Refresh(u, t);
            return u;
        }
        // A page's mipmaps are made again with it.
        _pixelsChanged++;
        byte[] pixels;
        // A chain starts with the premultiplied picture.
        if ((chain ?? premultiplied) is { } given) pixels = given;
        else
        {
            Premultiply(t);
            pixels = _scratch;
        }
        var uploaded = new Uploaded { Version = t.Version, Source = new WeakReference<Texture2D>(t) };
        if (TextureAtlas.Fits(t.Width, t.Height))
            uploaded.Place = _atlas.Add(pixels.AsSpan(0, t.Pixels.Length), t.Width, t.Height);
        else
        {
            uploaded.Own = LoadWithMipmaps(chain ?? MipChain.Build(pixels, t.Width, t.Height), t.Width, t.Height);
            uploaded.Opaque = IsOpaque(t.Pixels);
        }
        _uploaded.Add(uploaded);
        t.HostHandle = uploaded;
        return uploaded;
    }

    void Refresh(Uploaded u, Texture2D t)
    {
        _pixelsChanged++;
        Premultiply(t);
        if (u.Place is { } place) _atlas.Write(place, _scratch.AsSpan(0, t.Pixels.Length));
        else
        {
            // Uploaded again with its mipmaps: driver-made ones hold the window's thread at every batch drawn from them.
            Raylib.UnloadTexture(u.Own);
            u.Own = LoadWithMipmaps(MipChain.Build(_scratch.AsSpan(0, t.Pixels.Length), t.Width, t.Height), t.Width, t.Height);
            u.Opaque = IsOpaque(t.Pixels);
            u.Point = false;
        }
        u.Version = t.Version;
    }

    /// <summary>A texture of its own uploaded with all its mipmaps, made on the CPU (see <see cref="MipChain"/>).</summary>
    static RlTexture LoadWithMipmaps(byte[] chain, int width, int height)
    {
        int levels = MipChain.Levels(width, height);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        var texture = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    static bool IsOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    void Premultiply(Texture2D t)
    {
        if (_scratch.Length < t.Pixels.Length) _scratch = new byte[t.Pixels.Length];
        Premultiply(t.Pixels, _scratch);
    }

    static byte[] Premultiplied(Texture2D t)
    {
        var dst = new byte[t.Pixels.Length];
        Premultiply(t.Pixels, dst);
        return dst;
    }

    static void Premultiply(byte[] src, byte[] dst)
    {
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>Frees the GPU textures of large pictures the game has let go of (atlas places stay: the small pictures live all session).</summary>
    void Sweep()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Source.TryGetTarget(out _)) continue;
            if (_uploaded[i].Place == null) Raylib.UnloadTexture(_uploaded[i].Own);
            _uploaded.RemoveAt(i);
        }
    }

    static RlColor Straight(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static RlColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        DisposeCache();
        // Late pictures are being written into the pages' kept copies, which go with the atlas.
        _closing = true;
        try { _lateJob?.Wait(); } catch (AggregateException) { }
        foreach (var u in _uploaded)
        {
            if (u.Place == null) Raylib.UnloadTexture(u.Own);
            if (u.Source.TryGetTarget(out var t) && t.HostHandle == u) t.HostHandle = null;
        }
        _uploaded.Clear();
        // The font's glyphs live in the atlas: the font lets go of them first.
        _font.LeaveAtlas();
        Raylib.SetShapesTexture(default, default);
        _atlas.Dispose();
    }
}
