namespace Tessera.Engine;

/// <summary>
/// The engine's clocks. Game time (<see cref="GameTime"/>, <see cref="DeltaTime"/>) is scaled by
/// <see cref="TimeScale"/>; unscaled time moves with frames at full speed; real time comes from
/// <see cref="RealClock"/> whatever the frames do. The frame loop advances them once per frame,
/// before any component runs.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float GameTime { get; private set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
            _timeScale = value;
        }
    }

    public static IRealClock RealClock { get; set; } = new StopwatchClock();
    public static IWallClock WallClock { get; set; } = new SystemWallClock();

    private static double _realStart;

    /// <summary>Real seconds since the engine started.</summary>
    public static float RealtimeSinceStartup => (float)(RealClock.Seconds - _realStart);

    /// <summary>Local date and time of day.</summary>
    public static DateTime Now => WallClock.Now;
    public static DateTime UtcNow => WallClock.UtcNow;

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
        FrameCount++;
    }

    /// <summary>Back to the first frame with the given clocks (tests and engine start).</summary>
    public static void Reset(IRealClock? realClock = null, IWallClock? wallClock = null)
    {
        RealClock = realClock ?? new StopwatchClock();
        WallClock = wallClock ?? new SystemWallClock();
        _realStart = RealClock.Seconds;
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = GameTime = UnscaledTime = 0;
        FrameCount = 0;
    }
}
