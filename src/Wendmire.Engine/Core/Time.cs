namespace Wendmire.Engine;

/// <summary>The clock of one runtime. Read through the static <see cref="Time"/>.</summary>
public sealed class TimeState
{
    internal double time, unscaledTime, realtime, fixedTime;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the clock will advance by, so a stall does not flood the physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.333f;

    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public double TimeAsDouble => time;
    public double RealtimeAsDouble => realtime;
    public float Time => (float)time;
    public float UnscaledTime => (float)unscaledTime;
    public float FixedTime => (float)fixedTime;
    public float RealtimeSinceStartup => (float)realtime;
}

/// <summary>Static view of the current runtime's clock.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;

    /// <summary>Seconds the current frame advanced game time by (the fixed step inside a physics step).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }
    /// <summary>Game (scaled) seconds since start.</summary>
    public static float Now => S.InFixedStep ? S.FixedTime : S.Time;
    public static double NowAsDouble => S.TimeAsDouble;
    public static float UnscaledTime => S.UnscaledTime;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
}
