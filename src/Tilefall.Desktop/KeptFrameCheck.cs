namespace Tilefall.Desktop;

/// <summary>
/// Finds out whether the screen still holds the last frame when the next one begins. The GL leaves the back
/// buffer's contents undefined after a swap, but many drivers keep it (a software renderer copies it out and
/// keeps drawing into the same one): then a frame drawn in part needs no snapshot put back under it. Told what
/// the screen holds at each frame's start and end, it says yes only once that was so across frames that each
/// differed from the two before (a driver that swaps between two or three buffers shows an older frame then),
/// and no as soon as a frame began from anything but the last one's pixels.
/// </summary>
sealed class KeptFrameCheck
{
    /// <summary>Frames that changed, each begun from the last one's pixels, before the answer is yes.</summary>
    public const int Needed = 3;
    /// <summary>Frames looked at before giving up without an answer (each costs two read-backs).</summary>
    public const int MaxFrames = 240;

    byte[] _end = [], _before = [], _beforeThat = [];
    int _length, _ended, _passes, _looked;
    bool _lastChanged;

    /// <summary>Null until known.</summary>
    public bool? Kept { get; private set; }

    /// <summary>No because a frame began from other pixels, not for want of frames that changed: worth no second look.</summary>
    public bool Refuted { get; private set; }

    /// <summary>Whether the screen should be read at the frames' start and end (the answer is not known yet).</summary>
    public bool Looking => Kept == null;

    /// <summary>The screen as the frame found it, before it drew anything.</summary>
    public void Started(ReadOnlySpan<byte> screen)
    {
        if (Kept != null) return;
        if (screen.Length != _length)
        {
            // A new size begins from nothing kept.
            _length = screen.Length;
            _end = new byte[_length];
            _before = new byte[_length];
            _beforeThat = new byte[_length];
            _ended = _passes = 0;
            return;
        }
        if (_ended == 0) return;
        if (!screen.SequenceEqual(_end))
        {
            Refuted = true;
            Release(false);
            return;
        }
        if (_lastChanged && ++_passes >= Needed) Release(true);
    }

    /// <summary>The screen as the frame left it, about to be shown.</summary>
    public void Ended(ReadOnlySpan<byte> screen)
    {
        if (Kept != null || screen.Length != _length) return;
        // Told apart from the two frames before, its pixels cannot have come from an older buffer.
        _lastChanged = _ended >= 2 && !screen.SequenceEqual(_end) && !screen.SequenceEqual(_before);
        (_beforeThat, _before, _end) = (_before, _end, _beforeThat);
        screen.CopyTo(_end);
        _ended++;
        if (++_looked >= MaxFrames && Kept == null) Release(false);
    }

    /// <summary>A frame went by unread (not drawn, or not comparable): what the screen held before says nothing about the next.</summary>
    public void Forget() => _ended = 0;

    void Release(bool kept)
    {
        Kept = kept;
        _end = _before = _beforeThat = [];
    }
}
