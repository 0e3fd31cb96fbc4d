namespace SkyCrowd.Platform;

/// <summary>Device time that follows a host's unscaled frame time from a fixed start, for repeatable runs.</summary>
public sealed class HostDeviceClock : DeviceClock
{
    /// <summary>Where a repeatable run's device clock starts.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly GameTime _time;

    public HostDeviceClock(GameTime time, DateTimeOffset start)
    {
        _time = time ?? throw new ArgumentNullException(nameof(time));
        Start = start;
    }

    /// <summary>The device time at the host's first frame.</summary>
    public DateTimeOffset Start { get; set; }

    public override DateTimeOffset UtcNow => Start + Elapsed;

    public override TimeSpan Elapsed => TimeSpan.FromSeconds(_time.UnscaledTime);
}
