using System.Diagnostics;

namespace SkyCrowd.Platform;

/// <summary>The machine's wall clock and a real stopwatch.</summary>
public sealed class SystemDeviceClock : DeviceClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public override DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public override TimeSpan Elapsed => _watch.Elapsed;
}
