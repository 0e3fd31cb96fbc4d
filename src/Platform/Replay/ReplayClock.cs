namespace SkyCrowd.Platform;

/// <summary>A clock that hands out the deltas of a recorded run, frame by frame, so the replay sees the same time.</summary>
public sealed class ReplayClock : GameClock
{
    private readonly ReplayFile _file;
    private int _next;

    public ReplayClock(ReplayFile file)
    {
        _file = file ?? throw new ArgumentNullException(nameof(file));
    }

    public override double NextFrameDelta()
    {
        if (_next >= _file.Frames.Count)
            throw new InvalidOperationException($"The recording holds {_file.Frames.Count} frames; frame {_next} was not recorded.");
        return _file.Frames[_next++].Delta;
    }
}
