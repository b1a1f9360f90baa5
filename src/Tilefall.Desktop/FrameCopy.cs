namespace Tilefall.Desktop;

/// <summary>What <see cref="FrameCopy{T}"/> has done with a frame's draws.</summary>
interface IFrameCopyTarget<T>
{
    /// <summary>Draws one draw now.</summary>
    void Issue(in T draw);
    /// <summary>Puts down the copy in place of the draws it holds.</summary>
    void PutCopy();
    /// <summary>Copies the screen as the draws so far left it.</summary>
    bool MakeCopy();
}

/// <summary>
/// Decides which of a frame's draws a copy of the screen can stand for. Most frames begin with what the last
/// one began with (the backdrop, the board's cells and frame); once the same draws have begun every one of a
/// run of frames, the screen as they left it is copied, and while later frames begin with exactly those draws,
/// the copy is put down in their place and the rest is drawn over it. The first draw that differs from the
/// copy's ends it: the draws it stood for are drawn after all, in order, so the screen is always what the
/// frame's own draws make.
/// </summary>
sealed class FrameCopy<T>(IFrameCopyTarget<T> target) where T : IEquatable<T>
{
    // A copy is worth making only for a beginning of this many draws or more.
    public const int MinDraws = 16;
    // A copy reads the screen back (milliseconds under a software renderer), so at most this often.
    public const int EveryFrames = 120;
    // A copy holds the draws every one of this many frames began with, not a longer run seen once
    // (the board at rest, about to move).
    public const int SteadyFrames = 60;

    List<T> _drawn = new(), _last = new();
    readonly Queue<int> _common = new();
    int _copied, _copyAt = -1, _sinceCopy = EveryFrames, _ceiling = int.MaxValue;
    // This frame: still the same as the last one; the copy put down or given up already.
    bool _same, _settled = true;

    /// <summary>Draws the copy held when it was last put down (0: no copy).</summary>
    public int CopiedDraws => _copied;

    /// <summary>
    /// A new frame. <paramref name="comparable"/> false (the screen's size or the clear colour changed) makes
    /// it share nothing with the last one.
    /// </summary>
    public void Begin(bool comparable)
    {
        (_drawn, _last) = (_last, _drawn);
        _drawn.Clear();
        _same = comparable;
        if (!comparable)
        {
            _copied = 0;
            _ceiling = int.MaxValue;
            _common.Clear();
        }
        _settled = _copied == 0;
        _sinceCopy++;
        _copyAt = _common.Count == SteadyFrames && _sinceCopy >= EveryFrames ? Math.Min(Least(_common), _ceiling) : -1;
        if (_copyAt < MinDraws || _copyAt == _copied) _copyAt = -1;
    }

    public void Submit(in T draw)
    {
        int i = _drawn.Count;
        _drawn.Add(draw);
        bool same = _same && i < _last.Count && _last[i].Equals(draw);
        if (!_settled)
        {
            // Unsettled, every draw before this one matched the copy.
            if (i == _copied)
            {
                _settled = true;
                target.PutCopy();
            }
            else if (same) return;
            else GiveUp(i);
        }
        if (!same && i < _copied)
        {
            _copied = 0;
            if (i >= MinDraws) _ceiling = i;
        }
        if (_same && i == _copyAt) Copy(i);
        if (_same && !same)
        {
            _same = false;
            Common(i);
        }
        target.Issue(draw);
    }

    public void End()
    {
        int n = _drawn.Count;
        if (!_settled)
        {
            // Every draw so far was skipped: the frame is the copy, or shorter than it.
            if (n == _copied)
            {
                _settled = true;
                target.PutCopy();
            }
            else GiveUp(n);
        }
        if (_same)
        {
            if (n == _copyAt) Copy(n);
            Common(n);
        }
    }

    void GiveUp(int upTo)
    {
        _settled = true;
        _copied = 0;
        // The next copy stops short of the draw that changed: pieces start moving there now and then.
        if (upTo >= MinDraws) _ceiling = upTo;
        for (int i = 0; i < upTo; i++) target.Issue(_drawn[i]);
    }

    void Copy(int draws)
    {
        if (!target.MakeCopy()) return;
        _copied = draws;
        _sinceCopy = 0;
        _copyAt = -1;
    }

    void Common(int n)
    {
        _common.Enqueue(n);
        if (_common.Count > SteadyFrames) _common.Dequeue();
    }

    static int Least(Queue<int> values)
    {
        int least = int.MaxValue;
        foreach (int v in values) least = Math.Min(least, v);
        return least;
    }
}
