namespace Tilefall.Desktop;

/// <summary>
/// Where the view lies in one tall picture made of the large opaque tiles a frame begins with (the map's
/// pictures), and which tiles are still to be drawn into it. A tile is drawn into it once, where it lies
/// against the tiles drawn before, so the tiles meet in it as they do drawn one by one; the view's place is
/// what the tiles drawn already say, and a frame puts down the picture's part under the screen.
/// </summary>
sealed class PicturePlan<TKey> where TKey : IEquatable<TKey>
{
    /// <summary>Rows of the picture: the view scrolls this far (less a screen) before it is begun anew.</summary>
    public const int Rows = 8192;
    // How far two tiles may disagree on where the view is, in pixels, and still be one picture.
    const float Slack = 0.01f;

    readonly List<(TKey Key, Vector2 At)> _tiles = new();
    int _width;

    /// <summary>
    /// Places the view. <paramref name="tiles"/>: each tile's key (what it draws at what size) and top-left on
    /// the screen. On return <paramref name="offset"/> is the screen's place against the picture (a point of
    /// the picture at p shows at p + offset), <paramref name="draw"/> the tiles to draw into the picture at
    /// their top-left less the offset, and <paramref name="begin"/> whether the picture is to be cleared first.
    /// False when the screen is too tall for a picture.
    /// </summary>
    public bool Place(IReadOnlyList<(TKey Key, Vector2 TopLeft)> tiles, int width, int height, List<int> draw, out Vector2 offset, out bool begin)
    {
        draw.Clear();
        offset = default;
        begin = false;
        if (height + 2 > Rows) return false;
        if (width != _width) _tiles.Clear();
        _width = width;
        Vector2? found = null;
        for (int i = 0; i < tiles.Count; i++)
        {
            int at = Find(tiles[i].Key);
            if (at < 0)
            {
                draw.Add(i);
                continue;
            }
            var o = tiles[i].TopLeft - _tiles[at].At;
            // Tiles that moved apart make another picture.
            if (found is { } known && Vector2.Distance(known, o) > Slack)
            {
                found = null;
                break;
            }
            found ??= o;
        }
        // The picture spans the screen's width, and the view stays inside it (whole pixels, so a row to spare).
        if (found is not { } f || MathF.Abs(f.X) > Slack || -f.Y < 1 || -f.Y + height > Rows - 1)
        {
            _tiles.Clear();
            draw.Clear();
            for (int i = 0; i < tiles.Count; i++) draw.Add(i);
            found = new Vector2(0f, -((Rows - height) / 2));
            begin = true;
        }
        offset = found.Value;
        foreach (int i in draw) _tiles.Add((tiles[i].Key, tiles[i].TopLeft - offset));
        return true;
    }

    /// <summary>Whether tiles were drawn into the picture.</summary>
    public bool Holds => _tiles.Count > 0;

    /// <summary>The picture lost what was drawn into it: begun anew next time.</summary>
    public void Forget() => _tiles.Clear();

    int Find(TKey key)
    {
        for (int i = 0; i < _tiles.Count; i++)
            if (_tiles[i].Key.Equals(key)) return i;
        return -1;
    }
}
