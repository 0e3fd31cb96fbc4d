namespace SkyCrowd.Platform;

/// <summary>
/// The device's own sense of time: its wall clock and a monotonic stopwatch reading. The window reads the machine's; a
/// headless run and tests read the host's frame time from a fixed start, so a run that uses them repeats exactly.
/// </summary>
public abstract class DeviceClock
{
    /// <summary>The device's current time.</summary>
    public abstract DateTimeOffset UtcNow { get; }

    /// <summary>Monotonic time since the clock began, as a stopwatch reads it.</summary>
    public abstract TimeSpan Elapsed { get; }
}
