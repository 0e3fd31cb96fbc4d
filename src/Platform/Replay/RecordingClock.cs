namespace SkyCrowd.Platform;

/// <summary>A clock that passes another clock's deltas on and remembers the last one, so a recording can keep it.</summary>
public sealed class RecordingClock : GameClock
{
    private readonly GameClock _inner;

    public RecordingClock(GameClock inner)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
    }

    /// <summary>The delta handed out for the frame now running.</summary>
    public double LastDelta { get; private set; }

    public override double NextFrameDelta() => LastDelta = _inner.NextFrameDelta();
}
