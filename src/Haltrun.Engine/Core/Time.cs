namespace Haltrun.Engine;

/// <summary>
/// The running host's clocks. Scaled game time and unscaled real time are separate; inside a
/// fixed step <see cref="DeltaTime"/> reads the fixed step, as game code expects.
/// </summary>
public static class Time
{
    private static Clock C => EngineRuntime.Current.Clock;

    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : (float)C.DeltaTime;
    public static float UnscaledDeltaTime => (float)C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    /// <summary>Scaled seconds since start; inside a fixed step, the fixed-step time.</summary>
    public static float TimeSinceStart => (float)(C.InFixedStep ? C.FixedTime : C.Time);
    public static double TimeAsDouble => C.InFixedStep ? C.FixedTime : C.Time;
    public static float FixedTime => (float)C.FixedTime;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static bool InFixedTimeStep => C.InFixedStep;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }
}

/// <summary>The clocks of one runtime; advanced by the host with exact frame times.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>Longest frame the fixed steps catch up on, so a stall cannot spiral.</summary>
    public const double MaximumDeltaTime = 1.0 / 3.0;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float TimeScale { get; set; } = 1f;
    /// <summary>While set, scaled time stands still (no fixed steps); real time goes on.</summary>
    public bool Paused { get; set; }
    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public long FixedStepCount { get; internal set; }

    internal void BeginFrame(double realDelta)
    {
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = Paused ? 0 : Math.Min(realDelta, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    /// <summary>True while another fixed step fits into the scaled time of this frame.</summary>
    internal bool NextFixedStepDue() => FixedTime + FixedDeltaTime <= Time + 1e-9;
}
