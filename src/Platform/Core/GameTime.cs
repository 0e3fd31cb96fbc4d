namespace SkyCrowd.Platform;

/// <summary>The host's clock as the game reads it: scaled game time, deltas, the fixed step and the frame counter.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Seconds of scaled game time at the start of this frame (or of this physics step, inside one).</summary>
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble => InFixedStep ? FixedTimeAsDouble : FrameTimeAsDouble;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float UnscaledDeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public double FixedTimeAsDouble { get; internal set; }
    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>Number of frames completed; the first frame runs with 0.</summary>
    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame delta taken in one frame, so a stall does not explode into many physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    internal double FrameTimeAsDouble { get; set; }
    internal float FrameDeltaTime { get; set; }
}
