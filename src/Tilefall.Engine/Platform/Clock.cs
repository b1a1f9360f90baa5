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
