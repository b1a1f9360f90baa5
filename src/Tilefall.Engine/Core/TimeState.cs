namespace Tilefall.Engine;

/// <summary>
/// Game time of one world. Each frame, game time advances by the frame's real time (at most
/// <see cref="maximumDeltaTime"/>) times <see cref="timeScale"/>; timed waits, animations and fixed steps follow
/// game time, so at time scale 0 they all stand still while per-frame steps and real-time waits go on.
/// </summary>
public sealed class TimeState
{
    /// <summary>Seconds of game time between fixed steps unless a host changes <see cref="fixedDeltaTime"/> (50 a second).</summary>
    public const float DefaultFixedDeltaTime = 0.02f;
    float _timeScale = 1f;

    /// <summary>1 normal speed, 0 frozen (a pause); negative values count as 0.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Game time the current frame covers (scaled, capped).</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Real time the current frame covers.</summary>
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Game time between fixed steps; a frame runs as many as are due, at most 20.</summary>
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Longest stretch of game time one frame may cover, so a stall does not run hundreds of fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Game time since the world started, advanced once at the start of each frame.</summary>
    public double timeAsDouble { get; internal set; }
    /// <summary><see cref="timeAsDouble"/> in single precision, in seconds.</summary>
    public float time => (float)timeAsDouble;
    /// <summary>Real time since the world started.</summary>
    public double realtimeSinceStartup { get; internal set; }
    /// <summary>Frames stepped so far; the first <see cref="World.Step"/> makes it 1.</summary>
    public long frameCount { get; internal set; }
    /// <summary>True while fixed-step hooks run; <see cref="Time.deltaTime"/> then reads the fixed step.</summary>
    public bool inFixedStep { get; internal set; }
    internal double FixedAccumulator;
}

/// <summary>Static view of the current world's time, in the form game code expects.</summary>
public static class Time
{
    static TimeState S => World.Current.Time;
    /// <summary>The frame's game time, or the fixed step inside a fixed-step hook.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    /// <summary>Real seconds the current frame covers, whatever the time scale.</summary>
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Seconds of game time between fixed steps.</summary>
    public static float fixedDeltaTime => S.fixedDeltaTime;
    /// <summary>Seconds of game time since the world started.</summary>
    public static float time => S.time;
    /// <summary>The current world's <see cref="TimeState.timeScale"/>: 1 normal, 0 paused; negative values are stored as 0.</summary>
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    /// <summary>Real seconds stepped since the world started.</summary>
    public static double realtimeSinceStartup => S.realtimeSinceStartup;
    /// <summary>Frames stepped so far in the current world.</summary>
    public static long frameCount => S.frameCount;
}
