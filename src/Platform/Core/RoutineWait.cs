namespace SkyCrowd.Platform;

/// <summary>
/// A wait a frame routine can yield that decides for itself when it is over; polled once per frame in the update phase.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>True while the routine that yielded this wait must stay suspended.</summary>
    public abstract bool KeepWaiting { get; }

    /// <summary>Blocks until the work outside the frame loop that this wait stands for is over; see <see cref="GameHost.WaitsForOutsideWork"/>.</summary>
    internal virtual void SettleOutsideWork()
    {
    }
}
