namespace Tilefall.Engine;

/// <summary>Game time of one world. Scaled time drives timed waits, animations and fixed steps.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;
    float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Longest stretch of game time one frame may cover, so a stall does not run hundreds of fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public double timeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public double realtimeSinceStartup { get; internal set; }
    public long frameCount { get; internal set; }
    public bool inFixedStep { get; internal set; }
    internal double FixedAccumulator;
}

/// <summary>Static view of the current world's time, in the form game code expects.</summary>
public static class Time
{
    static TimeState S => World.Current.Time;
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime => S.fixedDeltaTime;
    public static float time => S.time;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static double realtimeSinceStartup => S.realtimeSinceStartup;
    public static long frameCount => S.frameCount;
}
