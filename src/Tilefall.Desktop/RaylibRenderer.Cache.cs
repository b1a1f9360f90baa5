using Raylib_cs;
using Tilefall.Engine;
using Color = Tilefall.Engine.Color;

namespace Tilefall.Desktop;

/// <summary>
/// A frame redrawn only where it changed since the last one (see <see cref="DamageRedraw{T}"/>): under a
/// software renderer every pixel drawn costs, and from one frame to the next most of the screen stays as it
/// was. The draws are kept until the frame's end, when its damage is known. The last frame is kept with every
/// multisample (<see cref="ScreenSnapshot"/>), so the pixels are the same as drawing it whole.
/// </summary>
sealed unsafe partial class RaylibRenderer : IRedrawTarget<RaylibRenderer.Drawn>
{
    public enum DrawnKind : byte { Sprite, Rect, Text }

    /// <summary>One draw as asked for: equal records draw equal pixels over equal pixels.</summary>
    public readonly record struct Drawn(DrawnKind Kind, object? What, int Version, RectInt Source, Vector2 Position, Vector2 Size, Vector2 Pivot, float Angle, Color Color);

    DamageRedraw<Drawn>? _redraw;
    ScreenSnapshot? _snapshot, _under;
    // While it looks, the screen is read at each frame's start and end; the snapshot is used meanwhile.
    ScreenWatch _watch = new(RedrawMode.Auto);
    byte[] _readBack = [];
    Color _clear, _lastClear;
    bool _inFrame, _drawnBefore;
    int _width, _height;
    // Counts every change to pixels on the GPU that draws sample (a picture painted or repainted, a page's
    // mipmaps made again): the same draw draws other pixels after one.
    long _pixelsChanged, _pixelsChangedThen;
    long _asked;

    /// <summary>Frames drawn in part over the last one, frames drawn whole, whole snapshots taken, and draws asked for, since the renderer started.</summary>
    public (long Partial, long Whole, long Snapshots, long Asked) CacheCounts =>
        _redraw is { Counts: var c } ? (c.Partial, c.Whole, c.Snapshots, _asked) : (0, 0, 0, _asked);

    /// <summary>Frames drawn whole that began from the copy of what lay under a frame drawn whole, and copies taken, since the renderer started.</summary>
    public (long Put, long Taken) UnderCounts => _redraw?.UnderCounts ?? default;

    /// <summary>Share of the screen the frames drawn in part redrew, summed since the renderer started.</summary>
    public double RedrawnShare { get; private set; }

    /// <summary>Whether the screen was found to keep the last frame, so no snapshot is kept.</summary>
    public bool KeepsFrame => _watch.Keeps;

    /// <summary>
    /// How frames are drawn; <paramref name="screenKeeps"/> false takes the screen for one that never keeps the
    /// last frame, as on drivers that do not (for the bench). Set before the first frame.
    /// </summary>
    public void SetRedraw(RedrawMode mode, bool screenKeeps = true) => _watch = new ScreenWatch(mode, screenKeeps);

    void BeginCachedFrame(Color clear)
    {
        _redraw ??= new DamageRedraw<Drawn>(this);
        // The last frame failed before its end, so was never drawn: the screen shows the one before, not its draws.
        if (_inFrame)
        {
            _drawnBefore = false;
            _watch.Unread();
        }
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        _clear = clear;
        _watch.Sized(_width, _height);
        _redraw.Begin(_width, _height);
        _inFrame = true;
    }

    void Submit(in Drawn d)
    {
        _asked++;
        if (_inFrame) _redraw!.Submit(d, Bounds(d));
        else Issue(d);
    }

    void EndCachedFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        // A scaled screen (high density) has more pixels than units: the boxes would not hold.
        bool comparable = _drawnBefore && _clear == _lastClear && _pixelsChanged == _pixelsChangedThen
                          && Raylib.GetRenderWidth() == _width && Raylib.GetRenderHeight() == _height;
        // Not on the first frame, which the start waits for.
        bool looking = _watch.Looking && _drawnBefore && Raylib.GetRenderWidth() == _width && Raylib.GetRenderHeight() == _height;
        if (!looking) _watch.Unread();
        else if (ReadScreen() && _watch.Started(_readBack.AsSpan(0, _width * _height * 4)))
        {
            // Found holding the last frame just now: it stands for the snapshot from here on.
            _redraw!.ScreenHoldsLastFrame();
            _snapshot?.Dispose();
            _snapshot = null;
        }
        long partial = _redraw!.Counts.Partial;
        _redraw.Partial = _watch.Partial;
        _redraw.End(comparable);
        if (looking && _watch.Looking && ReadScreen()) _watch.Ended(_readBack.AsSpan(0, _width * _height * 4));
        _watch.FrameEnded();
        if (!_watch.Looking) _readBack = [];
        if (_redraw.Counts.Partial != partial)
        {
            long area = 0;
            foreach (var b in _redraw.LastRegions) area += b.Area;
            RedrawnShare += (double)area / Math.Max(1, (long)_width * _height);
        }
        _drawnBefore = true;
        _lastClear = _clear;
        _pixelsChangedThen = _pixelsChanged;
    }

    /// <summary>The screen into <see cref="_readBack"/>; where it cannot be read, the check is given up.</summary>
    bool ReadScreen()
    {
        int length = _width * _height * 4;
        if (_readBack.Length != length) _readBack = new byte[length];
        if (ScreenSnapshot.ReadScreen(_readBack, _width, _height)) return true;
        _watch.Unreadable();
        _readBack = [];
        return false;
    }

    /// <summary>Every pixel a draw can touch: its quad's (or its glyphs') box.</summary>
    ScreenBox Bounds(in Drawn d)
    {
        switch (d.Kind)
        {
            case DrawnKind.Rect:
                return ScreenBox.Around(d.Position.X, d.Position.Y, d.Position.X + d.Size.X, d.Position.Y + d.Size.Y);
            case DrawnKind.Text:
                var (x0, y0, x1, y1) = _font.Reach((string)d.What!, d.Position, d.Angle);
                return ScreenBox.Around(x0, y0, x1, y1);
        }
        // The quad as IssueSprite hands it to raylib: a box of w x h at the position less the origin, turned about the position.
        float w = MathF.Abs(d.Size.X), h = MathF.Abs(d.Size.Y);
        float ox = (d.Size.X < 0 ? 1f - d.Pivot.X : d.Pivot.X) * w, oy = (d.Size.Y < 0 ? d.Pivot.Y : 1f - d.Pivot.Y) * h;
        if (d.Angle == 0f) return ScreenBox.Around(d.Position.X - ox, d.Position.Y - oy, d.Position.X - ox + w, d.Position.Y - oy + h);
        float radians = d.Angle * MathF.PI / 180f, cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            float dx = (corner & 1) == 0 ? -ox : w - ox, dy = (corner & 2) == 0 ? -oy : h - oy;
            float x = d.Position.X + dx * cos - dy * sin, y = d.Position.Y + dx * sin + dy * cos;
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }
        return ScreenBox.Around(minX, minY, maxX, maxY);
    }

    public void Issue(in Drawn d)
    {
        switch (d.Kind)
        {
            case DrawnKind.Sprite: IssueSprite((Sprite)d.What!, d.Source, d.Position, d.Size, d.Pivot, d.Angle, d.Color); break;
            case DrawnKind.Rect: IssueRect(d.Position, d.Size, d.Color); break;
            default: IssueText((string)d.What!, d.Position, d.Angle, d.Color); break;
        }
    }

    void IRedrawTarget<Drawn>.Clear() => Raylib.ClearBackground(Straight(_clear));

    public void PutSnapshot()
    {
        Counted(0);
        _snapshot!.Put();
    }

    public bool Hides(in Drawn d, in ScreenBox box)
    {
        // A large opaque picture, untinted and unturned, is written without blending (see DrawOwn).
        if (d.Kind != DrawnKind.Sprite || d.Angle != 0f || d.Color.A < 1f) return false;
        if (((Sprite)d.What!).Texture.HostHandle is not Uploaded { Place: null, Opaque: true }) return false;
        float w = MathF.Abs(d.Size.X), h = MathF.Abs(d.Size.Y);
        float x = d.Position.X - (d.Size.X < 0 ? 1f - d.Pivot.X : d.Pivot.X) * w, y = d.Position.Y - (d.Size.Y < 0 ? d.Pivot.Y : 1f - d.Pivot.Y) * h;
        return x <= box.X0 && y <= box.Y0 && x + w >= box.X1 && y + h >= box.Y1;
    }

    public void BeginRegion(in ScreenBox box, bool clear)
    {
        Raylib.BeginScissorMode(box.X0, box.Y0, box.Width, box.Height);
        if (clear) Raylib.ClearBackground(Straight(_clear));
    }

    public void EndRegion() => Raylib.EndScissorMode();

    public bool TakeSnapshot(ReadOnlySpan<ScreenBox> boxes)
    {
        // Not after the first frame: making the snapshot's buffer takes the software renderer tens of
        // milliseconds, which the first frame would wait for; the next frames are drawn whole until it is made.
        if (!_drawnBefore) return false;
        if (Raylib.GetRenderWidth() != _width || Raylib.GetRenderHeight() != _height) return false;
        if (boxes.IsEmpty)
        {
            if (_snapshot == null || _snapshot.Width != _width || _snapshot.Height != _height)
            {
                _snapshot?.Dispose();
                _snapshot = ScreenSnapshot.TryCreate(_width, _height);
                if (_snapshot == null) return false;
            }
            _snapshot.Take();
            return true;
        }
        if (_snapshot == null || _snapshot.Width != _width || _snapshot.Height != _height) return false;
        foreach (var b in boxes) _snapshot.Take(b);
        return true;
    }

    public bool TakeUnder()
    {
        // Not in the first frame, which the start waits for (making the buffer takes tens of milliseconds).
        if (!_drawnBefore || Raylib.GetRenderWidth() != _width || Raylib.GetRenderHeight() != _height) return false;
        if (_under == null || _under.Width != _width || _under.Height != _height)
        {
            _under?.Dispose();
            _under = ScreenSnapshot.TryCreate(_width, _height);
            if (_under == null) return false;
        }
        _under.Take();
        return true;
    }

    public void PutUnder()
    {
        Counted(0);
        _under!.Put();
    }

    void DisposeCache()
    {
        _snapshot?.Dispose();
        _snapshot = null;
        _under?.Dispose();
        _under = null;
        _redraw = null;
    }
}
