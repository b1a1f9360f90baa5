namespace Tilefall.Engine;

/// <summary>Wall clock in local time.</summary>
public interface IClock
{
    /// <summary>The current local date and time, read when asked (the lives timer and dated rewards count from it).</summary>
    DateTime Now { get; }
}

/// <summary>The machine's clock: what the desktop gives the game.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>The machine's local time now.</summary>
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock tests set and move, forwards or back.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>A clock standing at <paramref name="start"/> until it is set or advanced.</summary>
    public ManualClock(DateTime start) => Now = start;
    /// <summary>The time it shows; it never moves by itself.</summary>
    public DateTime Now { get; set; }
    /// <summary>Moves the clock by <paramref name="by"/>; a negative span moves it back.</summary>
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A clock that follows a world's frames instead of the machine: the moment it started plus the frames stepped
/// times a fixed step. A recorded game and its replay read the same dates at the same frames.
/// </summary>
public sealed class SteppedClock : IClock
{
    readonly DateTime _startUtc;
    readonly double _secondsPerFrame;

    /// <param name="startUtc">The moment frame 0 shows.</param>
    /// <param name="secondsPerFrame">How far each frame moves it.</param>
    public SteppedClock(DateTime startUtc, double secondsPerFrame)
    {
        _startUtc = DateTime.SpecifyKind(startUtc.Kind == DateTimeKind.Local ? startUtc.ToUniversalTime() : startUtc, DateTimeKind.Utc);
        _secondsPerFrame = secondsPerFrame;
    }

    /// <summary>The world whose frames it counts; until set, it shows its start.</summary>
    public World? World { get; set; }

    /// <summary>The start plus the frames stepped so far, in local time.</summary>
    public DateTime Now => _startUtc.AddSeconds(_secondsPerFrame * (World?.Time.frameCount ?? 0)).ToLocalTime();
}
