namespace SkyCrowd.Platform;

/// <summary>What a <see cref="SplineFollower"/> does at the end of its path.</summary>
public enum SplineLoopType
{
    /// <summary>Stops on the last waypoint.</summary>
    None = 0,

    /// <summary>Starts again from the first waypoint.</summary>
    Loop = 1,

    /// <summary>Turns back and runs the path the other way.</summary>
    PingPong = 2,
}
