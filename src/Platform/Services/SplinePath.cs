using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>A path of waypoints for <see cref="SplineFollower"/>: its child transforms, in sibling order, unless set explicitly.</summary>
public sealed class SplinePath : Component
{
    /// <summary>The waypoints; when empty the path's children are its waypoints.</summary>
    public List<Transform> Waypoints { get; set; } = new();

    public int WaypointCount => Waypoints.Count > 0 ? Waypoints.Count : Transform.ChildCount;

    /// <summary>World position of waypoint <paramref name="index"/>.</summary>
    public Vector3 GetWaypoint(int index) =>
        (Waypoints.Count > 0 ? Waypoints[index] : Transform.GetChild(index)).Position;

    /// <summary>World position of the last waypoint, or the path's own position when it has none.</summary>
    public Vector3 LastWaypoint => WaypointCount > 0 ? GetWaypoint(WaypointCount - 1) : Transform.Position;

    /// <summary>Adds a waypoint as a new child at <paramref name="localPosition"/>.</summary>
    public Transform AddWaypoint(Vector3 localPosition)
    {
        var point = SceneObject.CreateChild($"Waypoint {WaypointCount}", Transform);
        point.Transform.LocalPosition = localPosition;
        if (Waypoints.Count > 0) Waypoints.Add(point.Transform);
        return point.Transform;
    }
}
