using Raylib_cs;
using Tilefall.Engine;
using Color = Tilefall.Engine.Color;
using Texture2D = Tilefall.Engine.Texture2D;

namespace Tilefall.Desktop;

/// <summary>
/// The large opaque pictures a frame begins with (the map's tiles) drawn once each, once they move, into one tall
/// picture, which is put down as one quad at whole pixels wherever the view has scrolled to: the map is moved,
/// not painted again from its tiles every frame. The tiles keep their places against one another in it, so
/// they meet as they do drawn one by one; only the whole picture moves by less than half a pixel.
/// </summary>
sealed unsafe partial class RaylibRenderer
{
    /// <summary>What a tile draws at what size: the same key, the same pixels in the picture.</summary>
    readonly record struct TileKey(Texture2D Texture, int Version, RectInt Source, Vector2 Size);

    readonly PicturePlan<TileKey> _picturePlan = new();
    readonly List<(TileKey, Vector2)> _frameTiles = new();
    readonly List<int> _newTiles = new();
    (TileKey Key, Vector2 At)? _lastTile;
    RenderTexture2D _picture;
    int _pictureVersion;
    Color _pictureClear;

    /// <summary>The frame's first tiles, when they cover the screen, replaced by one draw of the picture.</summary>
    void UsePicture()
    {
        int count = 0;
        while (count < _frameDraws.Count && IsTile(_frameDraws[count])) count++;
        if (count == 0 || !Covers(count)) return;
        if (_pictureClear != _clear) _picturePlan.Forget();
        _frameTiles.Clear();
        for (int i = 0; i < count; i++)
        {
            var d = _frameDraws[i];
            _frameTiles.Add((new TileKey(((Sprite)d.What!).Texture, d.Version, d.Source, d.Size), TopLeft(d)));
        }
        // A backdrop that stays put needs no picture (the still layers hold it): one is begun once the tiles move.
        var (key, at) = _frameTiles[0];
        bool moved = _lastTile is { } last && last.Key == key && last.At != at;
        _lastTile = (key, at);
        if (!moved && !_picturePlan.Holds) return;
        if (!_picturePlan.Place(_frameTiles, _width, _height, _newTiles, out var offset, out bool begin)) return;
        if (_newTiles.Count > 0 && !DrawTiles(offset, begin))
        {
            _picturePlan.Forget();
            return;
        }
        _frameDraws.RemoveRange(0, count);
        _frameHashes.RemoveRange(0, count);
        _frameBoxes.RemoveRange(0, count);
        // Put down at whole pixels, texel for texel.
        var picture = new Drawn(DrawnKind.Picture, null, _pictureVersion, default, new Vector2(0f, MathF.Round(offset.Y)), default, default, 0f, default);
        _frameDraws.Insert(0, picture);
        _frameHashes.Insert(0, picture.GetHashCode());
        _frameBoxes.Insert(0, new ScreenBox(0, 0, _width, _height));
    }

    bool DrawTiles(Vector2 offset, bool begin)
    {
        if (_picture.Texture.Width != _width)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = LoadTarget(_width, PicturePlan<TileKey>.Rows);
            if (_picture.Id == 0) return false;
            begin = true;
        }
        Raylib.BeginTextureMode(_picture);
        if (begin) Raylib.ClearBackground(Straight(_clear));
        foreach (int i in _newTiles)
        {
            var d = _frameDraws[i];
            Issue(d with { Position = d.Position - offset });
        }
        Raylib.EndTextureMode();
        _pictureVersion++;
        _pictureClear = _clear;
        return true;
    }

    /// <summary>Opaque, untinted, unturned and unmirrored, in a texture of its own: what it covers it sets.</summary>
    static bool IsTile(in Drawn d) =>
        d.Kind == DrawnKind.Sprite && d.Angle == 0f && d.Color.R == 1f && d.Color.G == 1f && d.Color.B == 1f && d.Color.A == 1f && d.Size.X > 0 && d.Size.Y > 0
        && ((Sprite)d.What!).Texture.HostHandle is Uploaded { Place: null, Opaque: true };

    static Vector2 TopLeft(in Drawn d) => d.Position - new Vector2(d.Pivot.X * d.Size.X, (1f - d.Pivot.Y) * d.Size.Y);

    /// <summary>Whether the first tiles leave no pixel of the screen to the clear colour (looked at every few pixels).</summary>
    bool Covers(int count)
    {
        const int Step = 8;
        for (int y = 0; y <= _height; y += Step)
            for (int x = 0; x <= _width; x += Step)
            {
                float px = Math.Min(x, _width - 0.5f), py = Math.Min(y, _height - 0.5f);
                bool inside = false;
                for (int i = 0; i < count && !inside; i++)
                {
                    var tl = TopLeft(_frameDraws[i]);
                    var size = _frameDraws[i].Size;
                    inside = px >= tl.X && py >= tl.Y && px <= tl.X + size.X && py <= tl.Y + size.Y;
                }
                if (!inside) return false;
            }
        return true;
    }

    void IssuePicture(Vector2 offset)
    {
        Counted(_picture.Texture.Id);
        int top = -(int)offset.Y;
        // Opaque: written as it is, texel for texel. Its rows run from the bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, PicturePlan<TileKey>.Rows - top - _height, _width, -_height), new Rectangle(0, 0, _width, _height), default, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DisposePicture()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        _picturePlan.Forget();
    }
}
