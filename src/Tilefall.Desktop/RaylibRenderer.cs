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
sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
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

    // Large pictures met by PreloadPixels, premultiplied, for UploadPreloaded to give textures of their own.
    readonly List<(Texture2D Texture, byte[] Pixels)> _preloadedOwn = new();

    /// <summary>
    /// <see cref="Preload"/>'s pixel work, with nothing sent to the GPU: into atlas pages still in memory (their
    /// mipmaps made too), so it may run on another thread before the window opens. <see cref="UploadPreloaded"/> finishes it.
    /// </summary>
    public void PreloadPixels(IEnumerable<Texture2D> textures)
    {
        // Tallest first: the atlas fills its shelves far better that way.
        var list = textures.Distinct().Where(t => t.HostHandle is not Uploaded).OrderByDescending(t => t.Height).ThenByDescending(t => t.Width).ToList();
        var small = list.Where(t => TextureAtlas.Fits(t.Width, t.Height)).ToList();
        var places = small.Select(t => _atlas.Reserve(t.Width, t.Height)).ToList();
        // The pixel work on all cores, into pages not on the GPU yet; only the uploads need the window's thread.
        Parallel.For(0, small.Count, i =>
        {
            if (places[i].Page.Pending != null) _atlas.WriteStraight(places[i], small[i].Pixels);
        });
        // A page already on the GPU is written through the window's thread.
        for (int i = 0; i < small.Count; i++)
            if (places[i].Page.Pending == null) _atlas.Write(places[i], Premultiplied(small[i]));
        for (int i = 0; i < small.Count; i++) Remember(small[i], places[i]);
        _preloadedOwn.AddRange(list.Where(t => !TextureAtlas.Fits(t.Width, t.Height)).Select(t => (t, Premultiplied(t))));
        foreach (var page in _atlas.Pages) TextureAtlas.MakeMipmaps(page);
    }

    /// <summary>Sends what <see cref="PreloadPixels"/> prepared to the GPU (on the window's thread).</summary>
    public void UploadPreloaded()
    {
        foreach (var (t, pixels) in _preloadedOwn) Upload(t, pixels);
        _preloadedOwn.Clear();
        foreach (var page in _atlas.Pages) TextureAtlas.Ready(page);
    }

    public void Clear(Color color)
    {
        Raylib.ClearBackground(Straight(color));
        if (!_blending)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _counts = _counts with { BlendChanges = _counts.BlendChanges + 1 };
            _blending = true;
        }
        if (++_frames % SweepEveryFrames == 0) Sweep();
    }

    public void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        if (w < 0.01f || h < 0.01f || tint.A <= 0f) return;
        var u = Upload(sprite.Texture);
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
        Raylib.DrawTexturePro(texture, src, new Rectangle(position.X, position.Y, w, h), origin, rotation, Premultiplied(tint));
    }

    public void DrawRect(Vector2 position, Vector2 size, Color color)
    {
        if (color.A <= 0f || size.X <= 0f || size.Y <= 0f) return;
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
        if (color.A <= 0f) return;
        if (_font.Page is { } page) TextureAtlas.Ready(page);
        Counted(_font.TextureId);
        _font.Draw(text, position, fontSize, Premultiplied(color));
    }

    /// <summary>Ends the frame's blend mode, so whatever draws after the engine starts from raylib's default.</summary>
    public void EndFrame()
    {
        if (_blending) Raylib.EndBlendMode();
        _blending = false;
    }

    void Counted(uint texture)
    {
        _counts = _counts with { Draws = _counts.Draws + 1 };
        if (texture != _lastTexture) _counts = _counts with { TextureChanges = _counts.TextureChanges + 1 };
        _lastTexture = texture;
    }

    void Remember(Texture2D t, TextureAtlas.Place place)
    {
        var uploaded = new Uploaded { Version = t.Version, Source = new WeakReference<Texture2D>(t), Place = place };
        _uploaded.Add(uploaded);
        t.HostHandle = uploaded;
    }

    Uploaded Upload(Texture2D t, byte[]? premultiplied = null)
    {
        if (t.HostHandle is Uploaded u && u.Source.TryGetTarget(out var owner) && owner == t)
        {
            if (u.Version != t.Version) Refresh(u, t);
            return u;
        }
        byte[] pixels;
        if (premultiplied != null) pixels = premultiplied;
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
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                uploaded.Own = Raylib.LoadTextureFromImage(image);
            }
            Finish(ref uploaded.Own);
        }
        _uploaded.Add(uploaded);
        t.HostHandle = uploaded;
        return uploaded;
    }

    void Refresh(Uploaded u, Texture2D t)
    {
        Premultiply(t);
        if (u.Place is { } place) _atlas.Write(place, _scratch.AsSpan(0, t.Pixels.Length));
        else
        {
            fixed (byte* p = _scratch) Raylib.UpdateTexture(u.Own, p);
            Finish(ref u.Own);
        }
        u.Version = t.Version;
    }

    static void Finish(ref RlTexture texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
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
