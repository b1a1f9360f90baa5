namespace Tilefall.Engine;

// What a routine yields to wait. The frame runs: 1 input, 2 fixed steps (each followed by the routines waiting for
// it), 3 start hooks and per-frame steps, 4 routines waiting for a frame, seconds or a condition, 5 animations,
// 6 late steps and drawing, 7 routines waiting for the end of the frame, 8 removal of destroyed objects.
// Null, timed and condition waits are checked at the next phase 4: a routine that waits before phase 4 of a frame
// (started or resumed in a fixed step, a start hook or a per-frame step) is checked in phase 4 of that same frame,
// one that waits in phase 4 or later from the next frame's. Yielding a Routine or another iterator waits for it
// (an iterator is started at once), and the caller resumes the moment it finishes, in the same frame.

/// <summary>
/// Resume once this many seconds of game time have passed, checked at each phase 4 (see above); game time stands
/// still while the time scale is 0. One instance can be shared by any number of routines (it holds no state).
/// </summary>
public sealed class WaitForSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> of game time; zero or less resumes at the next phase 4 check.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;
    /// <summary>Seconds of game time, counted from the moment the routine yields it.</summary>
    public float Seconds { get; }
}

/// <summary>Resume after this many seconds of real time, whatever the time scale (checked at each phase 4).</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>A wait of <paramref name="seconds"/> of real time; zero or less resumes at the next phase 4 check.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    /// <summary>Seconds of real time, counted from the moment the routine yields it.</summary>
    public float Seconds { get; }
}

/// <summary>
/// Resume in phase 7 of the current frame: after the per-frame steps, animations and drawing, before destroyed
/// objects are removed. Yielded again from phase 7, it waits for the next frame's.
/// </summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one instance to yield (it holds no state).</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// Resume right after the next fixed step (phase 2). Fixed steps come every <see cref="TimeState.fixedDeltaTime"/>
/// of game time, so a frame may run none or several, and none at all while the time scale is 0.
/// </summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>The one instance to yield (it holds no state).</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume at the first phase 4 (see above) at which the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>A wait on <paramref name="condition"/>, asked once per phase 4 while the routine waits; if it throws, the routine ends and the error is collected.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;
    /// <summary>Asked at each phase 4; the routine resumes when it returns true.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>Resume at the first phase 4 (see above) at which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    /// <summary>A wait on <paramref name="condition"/>, asked once per phase 4 while the routine waits; if it throws, the routine ends and the error is collected.</summary>
    public WaitWhile(Func<bool> condition) => Condition = condition;
    /// <summary>Asked at each phase 4; the routine resumes when it returns false.</summary>
    public Func<bool> Condition { get; }
}
