namespace SkyCrowd.Platform;

/// <summary>The running host's <see cref="GameTime"/>, for code that has no host at hand.</summary>
public static class Time
{
    private static readonly GameTime Idle = new();

    public static GameTime Current => GameHost.Current?.Time ?? Idle;

    /// <summary>Seconds of scaled game time at the start of this frame.</summary>
    public static float Now => Current.Time;
    public static double NowAsDouble => Current.TimeAsDouble;
    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static double UnscaledTime => Current.UnscaledTime;
    public static float FixedDeltaTime => Current.FixedDeltaTime;
    public static int FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }
}
