namespace Tilefall.Desktop;

/// <summary>A box of whole pixels on the screen, <see cref="X0"/>/<see cref="Y0"/> in, <see cref="X1"/>/<see cref="Y1"/> out.</summary>
readonly record struct ScreenBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public bool Meets(in ScreenBox o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public ScreenBox Union(in ScreenBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public ScreenBox Within(int width, int height)
    {
        var b = new ScreenBox(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, width), Math.Min(Y1, height));
        return b.IsEmpty ? default : b;
    }

    /// <summary>The pixels a shape reaching over these coordinates can touch, with a pixel to spare on every side.</summary>
    public static ScreenBox Around(float minX, float minY, float maxX, float maxY)
    {
        if (!(minX <= maxX && minY <= maxY)) return default;
        // Far outside the screen either way: nothing to touch there, and no overflow.
        const float Far = 1 << 24;
        return new((int)MathF.Floor(Math.Clamp(minX, -Far, Far)) - 1, (int)MathF.Floor(Math.Clamp(minY, -Far, Far)) - 1,
            (int)MathF.Ceiling(Math.Clamp(maxX, -Far, Far)) + 1, (int)MathF.Ceiling(Math.Clamp(maxY, -Far, Far)) + 1);
    }
}

/// <summary>What <see cref="DamageRedraw{T}"/> has the screen do.</summary>
interface IRedrawTarget<T>
{
    /// <summary>Clears the whole screen to the frame's clear colour.</summary>
    void Clear();
    /// <summary>Draws one draw now.</summary>
    void Issue(in T draw);
    /// <summary>Puts the snapshot back over the whole screen, exactly as it was taken.</summary>
    void PutSnapshot();
    /// <summary>Whether the draw sets every pixel of the box whatever was there (opaque, unblended, all over it).</summary>
    bool Hides(in T draw, in ScreenBox box);
    /// <summary>Limits drawing to the box, and with <paramref name="clear"/> clears it to the frame's clear colour.</summary>
    void BeginRegion(in ScreenBox box, bool clear);
    void EndRegion();
    /// <summary>Copies the finished frame into the snapshot: only the boxes (the rest is unchanged), or with none the whole screen. False: no snapshot can be kept.</summary>
    bool TakeSnapshot(ReadOnlySpan<ScreenBox> boxes);
    /// <summary>The screen still holds the last frame when the next begins: it is its own snapshot, none is taken or put back.</summary>
    bool KeepsFrame { get; }
    /// <summary>Copies the screen as drawn so far into a buffer of its own (what lies under the rest of the frame). False: none can be kept.</summary>
    bool TakeUnder();
    /// <summary>Puts that copy back in the box, exactly as it was taken.</summary>
    void PutUnder(in ScreenBox box);
}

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
sealed class DamageRedraw<T>(IRedrawTarget<T> target) where T : IEquatable<T>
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

    /// <summary>Frames drawn whole and boxes redrawn that began from the copy of what lay under a frame drawn whole, and copies taken.</summary>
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
            target.Clear();
            foreach (var d in _draws) target.Issue(d);
            return;
        }
        if (_held && comparable && FindDamage(out long damage))
        {
            _partial++;
            bool keeps = target.KeepsFrame;
            if (!keeps) target.PutSnapshot();
            long redrawn = 0;
            // The copy of what lay under a frame drawn whole stands for this frame's first draws while they are the same.
            int under = _underHeld && Leading(_under, _underHashes, _under.Count) == _under.Count ? _under.Count : 0;
            for (int r = 0; r < _regionCount; r++)
            {
                var region = _regions[r];
                redrawn += region.Area;
                // What a draw hides all over the box (the backdrop) needs neither the clear nor the draws before it.
                int from = _draws.Count - 1;
                while (from >= 0 && !(_boxes[from].Meets(region) && target.Hides(_draws[from], region))) from--;
                bool fromUnder = under > 0 && under > from;
                target.BeginRegion(region, clear: from < 0 && !fromUnder);
                if (fromUnder)
                {
                    _underPuts++;
                    target.PutUnder(region);
                }
                for (int i = fromUnder ? under : Math.Max(from, 0); i < _draws.Count; i++)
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
            target.PutUnder(screen);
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

    /// <summary>
    /// Marks in <paramref name="keptA"/> and <paramref name="keptB"/> the draws of a longest common run of
    /// <paramref name="a"/> and <paramref name="b"/> (Myers' difference, after the shared beginning and end),
    /// comparing hashes first. False when they differ by more than <see cref="MaxEdits"/> draws.
    /// <paramref name="trace"/> is scratch, grown as needed.
    /// </summary>
    /// <summary>Scratch of <see cref="Align"/>, grown as needed and kept.</summary>
    internal sealed class Scratch
    {
        public int[] Trace = [], A = [], B = [];
        public readonly HashSet<int> InA = new(), InB = new();
    }

    internal static bool Align(IReadOnlyList<T> a, IReadOnlyList<T> b, IReadOnlyList<int> hashA, IReadOnlyList<int> hashB,
        bool[] keptA, bool[] keptB, Scratch scratch)
    {
        Array.Clear(keptA, 0, a.Count);
        Array.Clear(keptB, 0, b.Count);
        int start = 0, endA = a.Count, endB = b.Count;
        while (start < endA && start < endB && hashA[start] == hashB[start] && a[start].Equals(b[start]))
        {
            keptA[start] = keptB[start] = true;
            start++;
        }
        while (endA > start && endB > start && hashA[endA - 1] == hashB[endB - 1] && a[endA - 1].Equals(b[endB - 1]))
        {
            keptA[--endA] = keptB[--endB] = true;
        }
        if (endA == start || endB == start) return true;
        // A draw whose hash the other side lacks can match nothing: left out, the difference is between the
        // rest (a board sliding in changes most draws, and leaves few to align).
        scratch.InA.Clear();
        scratch.InB.Clear();
        for (int i = start; i < endA; i++) scratch.InA.Add(hashA[i]);
        for (int i = start; i < endB; i++) scratch.InB.Add(hashB[i]);
        if (scratch.A.Length < endA - start) scratch.A = new int[Math.Max(endA - start, 2 * scratch.A.Length)];
        if (scratch.B.Length < endB - start) scratch.B = new int[Math.Max(endB - start, 2 * scratch.B.Length)];
        int[] ia = scratch.A, ib = scratch.B;
        int n = 0, m = 0;
        for (int i = start; i < endA; i++)
            if (scratch.InB.Contains(hashA[i])) ia[n++] = i;
        for (int i = start; i < endB; i++)
            if (scratch.InA.Contains(hashB[i])) ib[m++] = i;
        if (n == 0 || m == 0) return true;
        int maxD = Math.Min(n + m, MaxEdits);
        // The furthest x reached on each diagonal k = x - y after d edits, every d kept for the way back: row d
        // holds diagonals -d, -d + 2, ..., d from Row(d) on.
        long need = Row(maxD + 1);
        if (scratch.Trace.Length < need) scratch.Trace = new int[need];
        int[] v = scratch.Trace;
        for (int d = 0; d <= maxD; d++)
        {
            int row = Row(d), prev = d > 0 ? Row(d - 1) : 0;
            for (int k = -d; k <= d; k += 2)
            {
                int x, at = (k + d) / 2;
                if (d == 0) x = 0;
                // prev + at - 1 is diagonal k - 1 of row d - 1, prev + at diagonal k + 1.
                else if (k == -d || (k != d && v[prev + at - 1] < v[prev + at])) x = v[prev + at];
                else x = v[prev + at - 1] + 1;
                int y = x - k;
                while (x < n && y < m && hashA[ia[x]] == hashB[ib[y]] && a[ia[x]].Equals(b[ib[y]]))
                {
                    x++;
                    y++;
                }
                v[row + at] = x;
                if (x == n && y == m)
                {
                    Back(v, d, n, m, ia, ib, keptA, keptB);
                    return true;
                }
            }
        }
        return false;
    }

    static int Row(int d) => d * (d + 1) / 2;

    static void Back(int[] v, int dEnd, int x, int y, int[] ia, int[] ib, bool[] keptA, bool[] keptB)
    {
        for (int d = dEnd; d > 0; d--)
        {
            int k = x - y, prev = Row(d - 1), at = (k + d) / 2;
            bool down = k == -d || (k != d && v[prev + at - 1] < v[prev + at]);
            int pk = down ? k + 1 : k - 1;
            int px = v[prev + (pk + d - 1) / 2], py = px - pk;
            // The edit itself: down takes b[py] in, right leaves a[px] out; what follows it are matches.
            int sx = down ? px : px + 1, sy = down ? py + 1 : py;
            while (x > sx && y > sy)
            {
                x--;
                y--;
                keptA[ia[x]] = keptB[ib[y]] = true;
            }
            x = px;
            y = py;
        }
        while (x > 0 && y > 0)
        {
            x--;
            y--;
            keptA[ia[x]] = keptB[ib[y]] = true;
        }
    }
}
