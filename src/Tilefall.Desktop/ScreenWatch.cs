namespace Tilefall.Desktop;

/// <summary>How frames are drawn: <see cref="Auto"/> redraws only what changed where that gives the same pixels, <see cref="Full"/> draws every frame whole.</summary>
public enum RedrawMode { Auto, Full }

/// <summary>
/// What the renderer knows of the screen from one frame to the next: whether frames may be drawn in part at all,
/// and whether the screen keeps the last frame across the swap (asked of a <see cref="KeptFrameCheck"/>, and asked
/// again later when still frames told nothing).
/// </summary>
sealed class ScreenWatch
{
    /// <summary>Frames after a check gave up for want of frames that changed before it looks again.</summary>
    public const int LookAgainFrames = 600;
    /// <summary>Frames drawn whole after a size change before the screen is looked at: a driver may change its buffers a few frames after the window.</summary>
    public const int SettleFrames = 10;

    readonly RedrawMode _mode;
    KeptFrameCheck? _check;
    int _lookAgainIn, _settling, _width, _height;
    bool _sized, _screenKeeps;

    /// <param name="screenKeeps">False to take the screen as one that never keeps the last frame, without looking (a snapshot is always put back).</param>
    public ScreenWatch(RedrawMode mode, bool screenKeeps = true)
    {
        _mode = mode;
        _screenKeeps = screenKeeps;
        _check = mode == RedrawMode.Auto && screenKeeps ? new() : null;
    }

    /// <summary>Whether a frame may be drawn in part, over the screen or over a snapshot.</summary>
    public bool Partial => _mode == RedrawMode.Auto && !_resized;

    // A size changed since the screen was last known: frames are drawn whole until it is known again.
    bool _resized;

    /// <summary>The screen was found to keep the last frame at its present size.</summary>
    public bool Keeps { get; private set; }

    /// <summary>Whether the screen is to be read at this frame's start and end.</summary>
    public bool Looking => _check != null;

    /// <summary>
    /// The screen's size at a frame's start. A new size makes a new screen: what was found of the old one no
    /// longer holds, so frames are drawn whole until the new one has held still a few frames and been looked at.
    /// </summary>
    public void Sized(int width, int height)
    {
        bool changed = _sized && (width != _width || height != _height);
        _sized = true;
        (_width, _height) = (width, height);
        if (!changed || _mode != RedrawMode.Auto) return;
        Keeps = false;
        _check = null;
        _lookAgainIn = 0;
        // Without a look to come, the snapshot serves at once: it is put back whole, whatever the screen holds.
        _resized = _screenKeeps;
        _settling = SettleFrames;
    }

    /// <summary>The screen as the frame found it. True when this is the frame the screen was found to keep the last one.</summary>
    public bool Started(ReadOnlySpan<byte> screen)
    {
        if (_check == null) return false;
        _check.Started(screen);
        if (_check.Kept != true) return false;
        Keeps = true;
        _resized = false;
        return true;
    }

    /// <summary>The screen as the frame left it.</summary>
    public void Ended(ReadOnlySpan<byte> screen) => _check?.Ended(screen);

    /// <summary>A frame went by unread.</summary>
    public void Unread() => _check?.Forget();

    /// <summary>The screen cannot be read back: it is never known to keep the frame.</summary>
    public void Unreadable()
    {
        _check = null;
        _screenKeeps = _resized = false;
        _settling = 0;
    }

    public void FrameEnded()
    {
        if (_settling > 0 && --_settling == 0) _check = new();
        else if (_check is { Looking: false } done)
        {
            // Still frames told nothing: looked at again later, over the snapshot meanwhile.
            _lookAgainIn = done.Kept == false && !done.Refuted ? LookAgainFrames : 0;
            _check = null;
            _resized = false;
        }
        else if (_check == null && _lookAgainIn > 0 && --_lookAgainIn == 0) _check = new();
    }
}
