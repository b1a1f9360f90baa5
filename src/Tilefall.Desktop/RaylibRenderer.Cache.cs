using Raylib_cs;
using Tilefall.Engine;
using Color = Tilefall.Engine.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Tilefall.Desktop;

/// <summary>
/// The frame's unchanged beginning drawn from a copy of the screen (see <see cref="FrameCopy{T}"/>): under a
/// software renderer every pixel of the backdrop and the board's cells costs, blended over the others, frame
/// after frame. The copy is put down as one unblended quad, texel for texel, so the pixels are the same.
/// </summary>
sealed unsafe partial class RaylibRenderer : IFrameCopyTarget<RaylibRenderer.Drawn>
{
    public enum DrawnKind : byte { Sprite, Rect, Text }

    /// <summary>One draw as asked for: equal records draw equal pixels over equal pixels.</summary>
    public readonly record struct Drawn(DrawnKind Kind, object? What, int Version, RectInt Source, Vector2 Position, Vector2 Size, Vector2 Pivot, float Angle, Color Color);

    FrameCopy<Drawn>? _frameCopy;
    RlTexture _copy;
    int _copyWidth, _copyHeight;
    Color _clear;
    bool _cleared;
    long _copyFrames, _copies, _asked;

    /// <summary>Frames whose beginning came from the copy, copies made, and draws asked for (drawn or stood for by the copy), since the renderer started.</summary>
    public (long Frames, long Copies, long Asked) CacheCounts => (_copyFrames, _copies, _asked);

    void BeginCachedFrame(Color clear)
    {
        _frameCopy ??= new FrameCopy<Drawn>(this);
        bool comparable = _cleared && clear == _clear && Raylib.GetRenderWidth() == _copyWidth && Raylib.GetRenderHeight() == _copyHeight;
        _clear = clear;
        _cleared = true;
        if (!comparable)
        {
            _copyWidth = Raylib.GetRenderWidth();
            _copyHeight = Raylib.GetRenderHeight();
        }
        _frameCopy.Begin(comparable);
    }

    void Submit(in Drawn d)
    {
        _asked++;
        if (_frameCopy == null) Issue(d);
        else _frameCopy.Submit(d);
    }

    void EndCachedFrame() => _frameCopy?.End();

    public void Issue(in Drawn d)
    {
        switch (d.Kind)
        {
            case DrawnKind.Sprite: IssueSprite((Sprite)d.What!, d.Source, d.Position, d.Size, d.Pivot, d.Angle, d.Color); break;
            case DrawnKind.Rect: IssueRect(d.Position, d.Size, d.Color); break;
            default: IssueText((string)d.What!, d.Position, d.Angle, d.Color); break;
        }
    }

    public void PutCopy()
    {
        Counted(_copy.Id);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var all = new Rectangle(0, 0, _copy.Width, _copy.Height);
        Raylib.DrawTexturePro(_copy, all, all, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _copyFrames++;
    }

    public bool MakeCopy()
    {
        int w = _copyWidth, h = _copyHeight;
        // Drawn in screen units: a scaled screen (high density) would stretch it.
        if (w <= 0 || h <= 0 || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) return false;
        Rlgl.DrawRenderBatchActive();
        if (_copy.Id == 0 || _copy.Width != w || _copy.Height != h)
        {
            if (_copy.Id != 0) Raylib.UnloadTexture(_copy);
            uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            _copy = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(_copy, TextureFilter.Point);
            Raylib.SetTextureWrap(_copy, TextureWrap.Clamp);
        }
        // Read back resolved (the window is multisampled), rows top first, as a texture's are drawn.
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) return false;
        Rlgl.UpdateTexture(_copy.Id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, pixels);
        Raylib.MemFree(pixels);
        _copies++;
        return true;
    }

    void DisposeCache()
    {
        if (_copy.Id != 0) Raylib.UnloadTexture(_copy);
        _copy = default;
        _frameCopy = null;
    }
}
