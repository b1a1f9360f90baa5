namespace Tilefall.Desktop;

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
    /// <summary>Puts that copy back over the whole screen, exactly as it was taken.</summary>
    void PutUnder();
}
