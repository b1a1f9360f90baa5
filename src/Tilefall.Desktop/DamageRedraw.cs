namespace Tilefall.Desktop;

/// <summary>
/// Draws a frame by redrawing only what changed since the last one. The last frame is kept as a snapshot with
/// its draws; a new frame's draws are aligned with those (the longest run of equal draws in the same order),
/// and the draws left over on either side are the damage. The snapshot goes down, then in each damaged box the
/// screen is cleared and every draw of the frame that reaches into the box is drawn again, in order. Outside
/// the boxes a pixel is touched only by draws the two frames share, equal and in the same order, over the same
/// clear colour: the snapshot's pixel is the frame's own. Inside, drawing is only cut to the box, so the frame
/// is always what its own draws make. Boxes where the snapshot is older than the last frame (see
/// <see cref="StaleShare"/>) are redrawn with the damage. When that covers most of the screen the frame is drawn whole.
/// A screen that keeps the last frame by itself (<see cref="IRedrawTarget{T}.KeepsFrame"/>) is its own snapshot.
/// </summary>
sealed partial class DamageRedraw<T>(IRedrawTarget<T> target) where T : IEquatable<T>
{
    /// <summary>At most this many boxes a frame: each costs a pass over the frame's draws.</summary>
    public const int MaxBoxes = 8;
    /// <summary>Beyond this share of the screen in damage the frame is drawn whole.</summary>
    public const double WholeShare = 0.8;
    /// <summary>Beyond this many draws added and removed the frame is drawn whole, without looking further.</summary>
    public const int MaxEdits = 640;
    /// <summary>
    /// Copying into the snapshot waits for the frame to be drawn (most of a millisecond under a software renderer),
    /// so boxes redrawn stay out of date in the snapshot, and are redrawn with the next frame's damage, until
    /// this share of the screen is redrawn only for that.
    /// </summary>
    public const double StaleShare = 0.04;
    /// <summary>
    /// A whole snapshot (after a frame drawn whole) costs more still: it is taken when the frame changed little
    /// against the last one (it was drawn whole for want of a snapshot), so the next can be drawn in part over
    /// it, and not while every frame changes all over (a fade, the map scrolling). After a change the draws do
    /// not show (a new clear colour, new pixels) one is taken at most this often, or at once when the frame stands still.
    /// </summary>
    public const int WholeSnapshotEvery = 12;
    // Two boxes closer than this in wasted area are redrawn as one: a box costs a pass of its own.
    const long MergeSlack = 64 * 64;
    /// <summary>
    /// A frame drawn whole begins with the copy of what lay under the last one (<see cref="IRedrawTarget{T}.TakeUnder"/>)
    /// when its first draws are the ones that made it; a copy is worth taking when those draws cover this many screens.
    /// </summary>
    public const double UnderWorth = 1.5;

    List<T> _draws = new(), _last = new();
    List<int> _hashes = new(), _lastHashes = new();
    List<ScreenBox> _boxes = new(), _lastBoxes = new();
    readonly List<ScreenBox> _damage = new(), _stale = new();
    readonly ScreenBox[] _regions = new ScreenBox[MaxBoxes];
    bool[] _keptLast = [], _kept = [];
    readonly Scratch _scratch = new();
    int _width, _height, _regionCount, _sinceWhole = WholeSnapshotEvery;
    // A snapshot is held: the last frame, except in the stale boxes.
    bool _held;
    // What lay under the rest of a frame drawn whole: the screen after these draws, over the clear colour.
    readonly List<T> _under = new();
    readonly List<int> _underHashes = new();
    bool _underHeld;

    /// <summary>Frames drawn in part over the snapshot, frames drawn whole, and whole snapshots taken.</summary>
    public (long Partial, long Whole, long Snapshots) Counts => (_partial, _whole, _snapshots);
    long _partial, _whole, _snapshots;

    /// <summary>Frames drawn whole that began from the copy of what lay under a frame drawn whole, and copies taken.</summary>
    public (long Put, long Taken) UnderCounts => (_underPuts, _underTakes);
    long _underPuts, _underTakes;

    /// <summary>The boxes the last frame drawn in part redrew.</summary>
    public ReadOnlySpan<ScreenBox> LastRegions => _regions.AsSpan(0, _regionCount);

    /// <summary>False: every frame is drawn whole, and nothing is kept to draw the next in part.</summary>
    public bool Partial { get; set; } = true;

    public void Begin(int width, int height)
    {
        (_draws, _last) = (_last, _draws);
        (_hashes, _lastHashes) = (_lastHashes, _hashes);
        (_boxes, _lastBoxes) = (_lastBoxes, _boxes);
        _draws.Clear();
        _hashes.Clear();
        _boxes.Clear();
        if (width != _width || height != _height) _held = _underHeld = false;
        _width = width;
        _height = height;
    }

    /// <param name="box">Every pixel the draw can touch (may reach off the screen).</param>
    public void Submit(in T draw, ScreenBox box)
    {
        _draws.Add(draw);
        _hashes.Add(draw.GetHashCode());
        _boxes.Add(box.Within(_width, _height));
    }

    /// <param name="comparable">False when anything a draw's pixels depend on, beyond the draw itself, changed since the last frame (the clear colour, a texture's pixels).</param>
    public void End(bool comparable)
    {
        _regionCount = 0;
        _sinceWhole++;
        if (!comparable) _underHeld = false;
        if (!Partial)
        {
            _whole++;
            _stale.Clear();
            _held = _underHeld = false;
            // What the last draw that hides the whole screen covers needs neither the clear nor the draws before it.
            var screen = new ScreenBox(0, 0, _width, _height);
            int from = _draws.Count - 1;
            while (from >= 0 && !target.Hides(_draws[from], screen)) from--;
            if (from < 0) target.Clear();
            for (int i = Math.Max(from, 0); i < _draws.Count; i++) target.Issue(_draws[i]);
            return;
        }
        if (_held && comparable && FindDamage(out long damage))
        {
            _partial++;
            bool keeps = target.KeepsFrame;
            if (!keeps) target.PutSnapshot();
            long redrawn = 0;
            // A box is drawn again from its own draws, never from the copy under a frame drawn whole: under the
            // software renderer a copy blitted into a box in the middle of a frame costs more than the box's few
            // layers (the reshuffle's eight thin boxes a frame took x3.4 an empty frame with it, x1.5 without).
            for (int r = 0; r < _regionCount; r++)
            {
                var region = _regions[r];
                redrawn += region.Area;
                // What a draw hides all over the box (the backdrop) needs neither the clear nor the draws before it.
                int from = _draws.Count - 1;
                while (from >= 0 && !(_boxes[from].Meets(region) && target.Hides(_draws[from], region))) from--;
                target.BeginRegion(region, clear: from < 0);
                for (int i = Math.Max(from, 0); i < _draws.Count; i++)
                    if (_boxes[i].Meets(region)) target.Issue(_draws[i]);
                target.EndRegion();
            }
            _stale.Clear();
            if (keeps) return;
            // The snapshot is behind in every box redrawn; brought up to date once that costs more than it saves.
            _stale.AddRange(LastRegions);
            if (redrawn - damage > StaleShare * _width * _height)
            {
                _held = target.TakeSnapshot(LastRegions);
                _stale.Clear();
            }
            return;
        }
        _whole++;
        _stale.Clear();
        if (target.KeepsFrame)
        {
            DrawWhole(comparable);
            _held = true;
            return;
        }
        // Too much changed against the snapshot held, or none held (then the change against the last frame tells).
        bool calm = !_held && comparable && FindDamage(out _);
        _regionCount = 0;
        DrawWhole(comparable);
        _held = false;
        if (comparable ? calm : _sinceWhole >= WholeSnapshotEvery || Same())
        {
            _held = target.TakeSnapshot(ReadOnlySpan<ScreenBox>.Empty);
            if (_held)
            {
                _snapshots++;
                _sinceWhole = 0;
            }
        }
    }

    /// <summary>
    /// Draws the frame whole, as cheaply as gives the same pixels: from the last draw that hides the whole screen
    /// (without the clear and the draws under it), or from the copy of what lay under the last frame while its
    /// draws begin this one too (a panel fading over a board that stands still). Where the draws this frame
    /// shares at its start with the last one (or with the copy) cover enough of the screen, the screen is
    /// copied once they are drawn, for the next frame.
    /// </summary>
    void DrawWhole(bool comparable)
    {
        int n = _draws.Count;
        var screen = new ScreenBox(0, 0, _width, _height);
        int from = n - 1;
        while (from >= 0 && !target.Hides(_draws[from], screen)) from--;
        int shared = _underHeld ? Leading(_under, _underHashes, _under.Count) : comparable ? Leading(_last, _lastHashes, n) : 0;
        if (_underHeld && shared == _under.Count && shared > from)
        {
            _underPuts++;
            target.PutUnder();
            for (int i = shared; i < n; i++) target.Issue(_draws[i]);
            return;
        }
        int start = Math.Max(from, 0);
        long covered = 0;
        for (int i = start; i < shared; i++) covered += _boxes[i].Area;
        // The part that held since the last copy (or the last frame) is what is likely to hold for the next.
        int take = covered >= UnderWorth * screen.Area ? shared : -1;
        _underHeld = false;
        if (from < 0) target.Clear();
        for (int i = start; i <= n; i++)
        {
            if (i == take && target.TakeUnder())
            {
                _underTakes++;
                _underHeld = true;
                _under.Clear();
                _underHashes.Clear();
                for (int j = 0; j < take; j++)
                {
                    _under.Add(_draws[j]);
                    _underHashes.Add(_hashes[j]);
                }
            }
            if (i < n) target.Issue(_draws[i]);
        }
    }

    /// <summary>How many of this frame's first draws equal the first of <paramref name="other"/>'s, up to <paramref name="max"/>.</summary>
    int Leading(List<T> other, List<int> otherHashes, int max)
    {
        int count = Math.Min(Math.Min(max, other.Count), _draws.Count), i = 0;
        while (i < count && otherHashes[i] == _hashes[i] && other[i].Equals(_draws[i])) i++;
        return i;
    }

    /// <summary>
    /// The screen was found to hold the last frame (see <see cref="IRedrawTarget{T}.KeepsFrame"/>): it stands
    /// for the snapshot from this frame on, stale boxes and all.
    /// </summary>
    public void ScreenHoldsLastFrame()
    {
        _held = true;
        _stale.Clear();
    }

    bool Same()
    {
        if (_draws.Count != _last.Count) return false;
        for (int i = 0; i < _draws.Count; i++)
            if (_hashes[i] != _lastHashes[i] || !_draws[i].Equals(_last[i])) return false;
        return true;
    }

    /// <summary>
    /// The boxes to redraw into <see cref="_regions"/>: the damage against the last frame, and where the
    /// snapshot is behind it. <paramref name="damage"/>: the area of the damage alone. False when the frame is
    /// better drawn whole.
    /// </summary>
    bool FindDamage(out long damage)
    {
        damage = 0;
        if (_keptLast.Length < _last.Count) _keptLast = new bool[Math.Max(_last.Count, 2 * _keptLast.Length)];
        if (_kept.Length < _draws.Count) _kept = new bool[Math.Max(_draws.Count, 2 * _kept.Length)];
        if (!Align(_last, _draws, _lastHashes, _hashes, _keptLast, _kept, _scratch)) return false;
        _damage.Clear();
        for (int i = 0; i < _last.Count; i++)
            if (!_keptLast[i] && !_lastBoxes[i].IsEmpty) _damage.Add(_lastBoxes[i]);
        for (int i = 0; i < _draws.Count; i++)
            if (!_kept[i] && !_boxes[i].IsEmpty) _damage.Add(_boxes[i]);
        Merge(_damage);
        foreach (var b in _damage) damage += b.Area;
        _damage.AddRange(_stale);
        Merge(_damage);
        long area = 0;
        foreach (var b in _damage) area += b.Area;
        if (area > WholeShare * _width * _height) return false;
        _regionCount = _damage.Count;
        _damage.CopyTo(_regions);
        return true;
    }

    /// <summary>
    /// Joins boxes that overlap, or lie so close that one box costs less than two, then the closest pairs until
    /// at most <see cref="MaxBoxes"/> are left. The joined boxes cover every pixel the given ones did.
    /// </summary>
    internal static void Merge(List<ScreenBox> boxes)
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = boxes.Count - 1; j > i; j--)
                {
                    var u = boxes[i].Union(boxes[j]);
                    if (boxes[i].Meets(boxes[j]) || u.Area <= boxes[i].Area + boxes[j].Area + MergeSlack)
                    {
                        boxes[i] = u;
                        boxes.RemoveAt(j);
                        joined = true;
                    }
                }
        }
        while (boxes.Count > MaxBoxes)
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    long waste = boxes[i].Union(boxes[j]).Area - boxes[i].Area - boxes[j].Area;
                    if (waste < best) (best, bi, bj) = (waste, i, j);
                }
            boxes[bi] = boxes[bi].Union(boxes[bj]);
            boxes.RemoveAt(bj);
        }
    }
}
