namespace Tilefall.Desktop;

/// <summary>
/// Which of a frame's first draws are put down from a picture of them drawn once (the layer), instead of
/// drawn again: the backdrop, the board's cells and frame stand still while the pieces move over them, and a
/// panel fades in over a board that stands still. Under a software renderer each layer costs by its pixels,
/// so several screens of still layers become one screen copied. The plan is made from the draws alone (never
/// from how the last frame was put on the screen), so a frame drawn whole and one drawn in part go through the
/// same layer and show the same pixels.
/// </summary>
sealed class LayerPlan<T> where T : IEquatable<T>
{
    /// <summary>Frames in a row whose first draws must be the same before those are drawn into the layer.</summary>
    public const int Steady = 3;
    /// <summary>The layer is worth it when its draws cover this many screens (it costs one screen itself).</summary>
    public const double Worth = 1.5;
    /// <summary>A layer in use is drawn again over more draws once those cover this many screens more.</summary>
    public const double GrowWorth = 1.0;

    readonly List<T> _last = new();
    readonly List<int> _lastHashes = new();
    readonly List<T> _layer = new();
    readonly List<int> _layerHashes = new();
    bool _held;
    // The leading run each of the last frames shared with the one before it.
    readonly int[] _runs = new int[Steady - 1];
    int _frames;

    /// <summary>Layers drawn since the start.</summary>
    public long Drawn { get; private set; }

    /// <summary>The picture no longer shows its draws (another size, clear colour or texture pixels): it is drawn again when next used.</summary>
    public void Forget() => _held = false;

    /// <summary>
    /// How many of the frame's first draws the layer stands for (0: none, every draw is drawn), and whether the
    /// layer must first be drawn anew from them. <paramref name="boxes"/>: each draw's pixels, on the screen.
    /// </summary>
    public (int Count, bool Redraw) Plan(List<T> draws, List<int> hashes, List<ScreenBox> boxes, long screenArea)
    {
        int run = Shared(draws, hashes, _last, _lastHashes, draws.Count);
        _runs[_frames++ % _runs.Length] = run;
        int steady = int.MaxValue;
        if (_frames < Steady) steady = 0;
        else foreach (int r in _runs) steady = Math.Min(steady, r);
        _last.Clear();
        _last.AddRange(draws);
        _lastHashes.Clear();
        _lastHashes.AddRange(hashes);

        bool fits = _held && Shared(draws, hashes, _layer, _layerHashes, _layer.Count) == _layer.Count;
        if (fits && Covered(boxes, _layer.Count, steady) < GrowWorth * screenArea) return (_layer.Count, false);
        if (steady == 0 || Covered(boxes, 0, steady) < Worth * screenArea)
        {
            if (fits) return (_layer.Count, false);
            _held = false;
            return (0, false);
        }
        _layer.Clear();
        _layerHashes.Clear();
        for (int i = 0; i < steady; i++)
        {
            _layer.Add(draws[i]);
            _layerHashes.Add(hashes[i]);
        }
        _held = true;
        Drawn++;
        return (steady, true);
    }

    static long Covered(List<ScreenBox> boxes, int from, int to)
    {
        long area = 0;
        for (int i = from; i < to; i++) area += boxes[i].Area;
        return area;
    }

    static int Shared(List<T> a, List<int> hashA, List<T> b, List<int> hashB, int max)
    {
        int count = Math.Min(Math.Min(max, a.Count), b.Count), i = 0;
        while (i < count && hashA[i] == hashB[i] && a[i].Equals(b[i])) i++;
        return i;
    }
}
