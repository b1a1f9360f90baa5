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
