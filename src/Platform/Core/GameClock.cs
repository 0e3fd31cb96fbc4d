namespace SkyCrowd.Platform;

/// <summary>Where the host takes each frame's real delta from.</summary>
public abstract class GameClock
{
    /// <summary>Seconds of real time since the previous frame.</summary>
    public abstract double NextFrameDelta();
}
