/*
 * Measures the seconds between successive calls with a stopwatch that starts at construction.
 */
using System.Diagnostics;

namespace SkyCrowd.Platform;

/// <summary>Wall-clock frame deltas, for the window.</summary>
public sealed class RealClock : GameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;
    private bool _started;

    public override double NextFrameDelta()
    {
        var now = _watch.Elapsed.TotalSeconds;
        if (!_started)
        {
            _started = true;
            _last = now;
            // The first call has no earlier reading to subtract, so it returns a fixed sixtieth.
            return 1.0 / 60.0;
        }
        var d = now - _last;
        _last = now;
        return d;
    }
}
