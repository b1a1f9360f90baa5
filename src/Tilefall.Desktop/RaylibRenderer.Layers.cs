using Raylib_cs;
using Tilefall.Engine;
using Color = Tilefall.Engine.Color;

namespace Tilefall.Desktop;

/// <summary>
/// The frame's still first layers drawn once into a picture of the window's size and put down as one quad
/// (see <see cref="LayerPlan{T}"/>). The picture has one sample a pixel: it is copied texel for texel and
/// without blending, and the moving draws over it keep the screen's multisampling.
/// </summary>
sealed unsafe partial class RaylibRenderer
{
    readonly LayerPlan<Drawn> _layers = new();
    readonly List<Drawn> _frameDraws = new();
    readonly List<int> _frameHashes = new();
    readonly List<ScreenBox> _frameBoxes = new();
    RenderTexture2D _layer;
    int _layerVersion;
    Color _layerClear;
    long _layerPixels;

    /// <summary>Layers drawn since the renderer started.</summary>
    public long LayersDrawn => _layers.Drawn;

    void Keep(in Drawn d)
    {
        _frameDraws.Add(d);
        _frameHashes.Add(d.GetHashCode());
        _frameBoxes.Add(Bounds(d).Within(_width, _height));
    }

    /// <summary>Hands the frame's draws to the redraw, its still first layers as one draw of the layer.</summary>
    void SubmitFrame()
    {
        // On a scaled screen the picture would have fewer pixels than the screen.
        bool fits = Raylib.GetRenderWidth() == _width && Raylib.GetRenderHeight() == _height && _drawnBefore;
        if (!fits || _layer.Texture.Width != _width || _layer.Texture.Height != _height || _layerClear != _clear || _layerPixels != _pixelsChanged)
            _layers.Forget();
        int from = 0;
        if (fits)
        {
            UsePicture();
            var (count, redraw) = _layers.Plan(_frameDraws, _frameHashes, _frameBoxes, (long)_width * _height);
            if (count > 0 && (!redraw || DrawLayer(count)))
            {
                from = count;
                _redraw!.Submit(new Drawn(DrawnKind.Layer, null, _layerVersion, default, default, default, default, 0f, default), new ScreenBox(0, 0, _width, _height));
            }
        }
        for (int i = from; i < _frameDraws.Count; i++) _redraw!.Submit(_frameDraws[i], _frameBoxes[i]);
        _frameDraws.Clear();
        _frameHashes.Clear();
        _frameBoxes.Clear();
    }

    /// <summary>Draws the frame's first <paramref name="count"/> draws into the layer. False: no picture can be made.</summary>
    bool DrawLayer(int count)
    {
        if (_layer.Texture.Width != _width || _layer.Texture.Height != _height)
        {
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            _layer = LoadTarget(_width, _height);
            if (_layer.Id == 0)
            {
                _layers.Forget();
                return false;
            }
        }
        Raylib.BeginTextureMode(_layer);
        Raylib.ClearBackground(Straight(_clear));
        for (int i = 0; i < count; i++) Issue(_frameDraws[i]);
        Raylib.EndTextureMode();
        _layerVersion++;
        _layerClear = _clear;
        _layerPixels = _pixelsChanged;
        return true;
    }

    /// <summary>A target to draw into of one texture, without the depth buffer raylib's own would carry (nothing here tests depth).</summary>
    static RenderTexture2D LoadTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (texture != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(fbo))
            {
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
                return target;
            }
        }
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    void IssueLayer()
    {
        Counted(_layer.Texture.Id);
        // Opaque (drawn over the clear colour): written as it is, texel for texel. Its rows run from the bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_layer.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height), default, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DisposeLayer()
    {
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        _layer = default;
    }
}
