namespace CottonCandy.Platform;

/// <summary>Frame time of one engine.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame the game sees; a stall never becomes one giant step.</summary>
    public const float MaxFrameTime = 1f / 3f;
    public const float FixedStep = 0.02f;

    /// <summary>Scaled duration of the last frame in seconds.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled time at the start of this frame.</summary>
    public double TimeSinceStart { get; internal set; }
    public double RealTimeSinceStart { get; internal set; }
    public long FrameCount { get; internal set; }
    public float FixedDeltaTime => FixedStep;
}

/// <summary>The running engine's clock, for game code.</summary>
public static class Time
{
    private static FrameClock C => Engine.Current.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float Now => (float)C.TimeSinceStart;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static long FrameCount => C.FrameCount;
}
