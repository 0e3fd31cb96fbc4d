namespace SkyCrowd.Platform;

/// <summary>How a <see cref="SplineFollower"/> joins the waypoints of its path.</summary>
public enum SplinePathType
{
    /// <summary>Straight lines from waypoint to waypoint.</summary>
    Linear = 0,

    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom = 1,
}
