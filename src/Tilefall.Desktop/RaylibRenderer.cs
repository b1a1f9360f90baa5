using Raylib_cs;
using Tilefall.Engine;
using Color = Tilefall.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Tilefall.Engine.Texture2D;

namespace Tilefall.Desktop;

/// <summary>
/// Draws what the engine's renderers describe. Textures go to the GPU on first use with premultiplied alpha,
/// so bilinear filtering and mipmaps never pull the colour of transparent pixels into a sprite's edge.
/// </summary>
sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    const int SweepEveryFrames = 600;

    sealed class Uploaded
    {
        public RlTexture Texture;
        public int Version;
        public required WeakReference<Texture2D> Source;
    }

    readonly RaylibFont _font;
    readonly List<Uploaded> _uploaded = new();
    byte[] _scratch = [];
    BlendMode? _blend;
    int _frames;
    uint _lastTexture;
    DrawCounts _counts;

    /// <summary>What was drawn since <see cref="ResetCounts"/>: draws, changes of texture between draws, changes of blend mode.</summary>
    public readonly record struct DrawCounts(long Draws, long TextureChanges, long BlendChanges);

    public DrawCounts Counts => _counts;
    public void ResetCounts() => _counts = default;

    void Counted(uint texture)
    {
        _counts = _counts with { Draws = _counts.Draws + 1 };
        if (texture != _lastTexture) _counts = _counts with { TextureChanges = _counts.TextureChanges + 1 };
        _lastTexture = texture;
    }

    public RaylibRenderer(RaylibFont font) => _font = font;

    public void Clear(Color color)
    {
        _blend = null;
        Raylib.ClearBackground(Straight(color));
        if (++_frames % SweepEveryFrames == 0) Sweep();
    }

    public void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        if (w < 0.01f || h < 0.01f || tint.A <= 0f) return;
        var texture = Upload(sprite.Texture);
        bool flipX = size.X < 0, flipY = size.Y < 0;
        // A negative source side mirrors the picture; the pivot mirrors with it, as a negative scale would.
        var src = new Rectangle(source.X, source.Y, flipX ? -source.Width : source.Width, flipY ? -source.Height : source.Height);
        var origin = new Vector2((flipX ? 1f - pivot.X : pivot.X) * w, (flipY ? pivot.Y : 1f - pivot.Y) * h);
        Blend(BlendMode.AlphaPremultiply);
        Counted(texture.Id);
        Raylib.DrawTexturePro(texture, src, new Rectangle(position.X, position.Y, w, h), origin, rotation, Premultiplied(tint));
    }

    public void DrawRect(Vector2 position, Vector2 size, Color color)
    {
        if (color.A <= 0f || size.X <= 0f || size.Y <= 0f) return;
        Blend(BlendMode.Alpha);
        Counted(Rlgl.GetTextureIdDefault());
        Raylib.DrawRectangleV(position, size, Straight(color));
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        if (color.A <= 0f) return;
        Blend(BlendMode.Alpha);
        Counted(_font.TextureId);
        _font.Draw(text, position, fontSize, Straight(color));
    }

    void Blend(BlendMode mode)
    {
        if (_blend == mode) return;
        if (_blend != null) Raylib.EndBlendMode();
        Raylib.BeginBlendMode(mode);
        _counts = _counts with { BlendChanges = _counts.BlendChanges + 1 };
        _blend = mode;
    }

    /// <summary>Ends the frame's blend mode, so whatever draws after the engine starts from raylib's default.</summary>
    public void EndFrame()
    {
        if (_blend != null) Raylib.EndBlendMode();
        _blend = null;
    }

    RlTexture Upload(Texture2D t)
    {
        if (t.HostHandle is Uploaded u && u.Source.TryGetTarget(out var owner) && owner == t)
        {
            if (u.Version != t.Version) Refresh(u, t);
            return u.Texture;
        }
        Premultiply(t);
        RlTexture texture;
        fixed (byte* p = _scratch)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Finish(ref texture);
        var uploaded = new Uploaded { Texture = texture, Version = t.Version, Source = new WeakReference<Texture2D>(t) };
        _uploaded.Add(uploaded);
        t.HostHandle = uploaded;
        return texture;
    }

    void Refresh(Uploaded u, Texture2D t)
    {
        Premultiply(t);
        fixed (byte* p = _scratch) Raylib.UpdateTexture(u.Texture, p);
        Finish(ref u.Texture);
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
        var src = t.Pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        var dst = _scratch;
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>Frees the GPU copies of textures the game has let go of.</summary>
    void Sweep()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Source.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_uploaded[i].Texture);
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
            Raylib.UnloadTexture(u.Texture);
            if (u.Source.TryGetTarget(out var t) && t.HostHandle == u) t.HostHandle = null;
        }
        _uploaded.Clear();
    }
}
