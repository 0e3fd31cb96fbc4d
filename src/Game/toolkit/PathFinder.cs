using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Routes over the built links of the way-point system, by hop count: a copy of the built topology taken at
/// initialisation, answered one breadth-first search per point of the result, plus nearest and random points.
/// </summary>
public class PathFinder : Script
{
    public List<PathFindingPoint> points = new();

    public bool isInitialized { get; private set; }

    /// <summary>Copies every registered point's built neighbours as its movements; three points at least are needed.</summary>
    public void InitPathPointsFromWaypointSystem()
    {
        points = new List<PathFindingPoint>();
        var system = WayPointSystem.Instance;
        if (system == null || system.WayPoints.Count == 0) Log.Error("Empty waypoints");
        if (system != null)
            foreach (var wayPoint in system.WayPoints)
            {
                // A way point without a path point has nothing to stand on; it is left out rather than entered empty.
                if (wayPoint.GetComponent<PathFindingPoint>() is not { } point) continue;
                var movements = new List<PathFindingPoint>();
                foreach (var neighbor in wayPoint.GetBuiltNeighborPoints())
                    if (neighbor.GetComponent<PathFindingPoint>() is { } next) movements.Add(next);
                point.InitAvailableMovements(movements);
                points.Add(point);
            }
        if (points.Count < 3)
        {
            Log.Error("Not enough points to build a path");
            return;
        }
        isInitialized = true;
    }

    public void Uninitialize() => isInitialized = false;

    /// <summary>The point nearest to the transform; the first of equally near ones.</summary>
    public PathFindingPoint? GetTheNearestPathFindingPoint(Transform objectTransform)
    {
        PathFindingPoint? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var point in points)
        {
            var d = Vector3.Distance(point.Transform.Position, objectTransform.Position);
            if (d >= best) continue;
            best = d;
            nearest = point;
        }
        return nearest;
    }

    /// <summary>
    /// Appends to <paramref name="path"/> the start, then each point that is fewest hops from the target among those the
    /// previous point can move to, ending with the target; just the start when no built route leads there.
    /// </summary>
    public void BuildPath(PathFindingPoint? startPoint, PathFindingPoint? targetPoint, List<PathFindingPoint?> path)
    {
        while (true)
        {
            path.Add(startPoint);
            if (startPoint == null || targetPoint == null)
            {
                // With an end missing there is nothing to search from; say which and stop.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Are you sure you want go from ({0}) to ({1})", startPoint, targetPoint));
                if (startPoint == null) Log.Error("Next point is null, sorry");
                if (targetPoint == null) Log.Error("Target Point is null, sorry");
                return;
            }
            var (nextPoint, met) = Search(startPoint, targetPoint);
            if (nextPoint == targetPoint)
            {
                path.Add(targetPoint);
                return;
            }
            if (!met) return;
            startPoint = nextPoint;
        }
    }

    /// <summary>The first point of all; spiders start here.</summary>
    public PathFindingPoint? GetSpiderPoint() => points.Count > 0 ? points[0] : null;

    /// <summary>A point drawn at random that is not <paramref name="currentPoint"/>; none, with an error, when there is no other.</summary>
    public PathFindingPoint? GetNextRandomPoint(PathFindingPoint? currentPoint)
    {
        if (!points.Exists(p => p != currentPoint))
        {
            Log.Error("No other point to go to than " + currentPoint);
            return null;
        }
        var random = GameHost.Current!.Random;
        while (true)
        {
            var point = points[random.Range(0, points.Count)];
            if (point != currentPoint) return point;
        }
    }

    /// <summary>Breadth-first from the target; the first dequeued point that can move to the start, if any.</summary>
    private static (PathFindingPoint Next, bool Met) Search(PathFindingPoint startPoint, PathFindingPoint targetPoint)
    {
        var queue = new Queue<PathFindingPoint>();
        queue.Enqueue(targetPoint);
        var visited = new HashSet<PathFindingPoint> { targetPoint };
        while (queue.TryDequeue(out var current))
        {
            var movements = current.AvailableMovements;
            if (movements == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "currentPoint.AvailableMovements == null {0}", current.SceneObject));
                continue;
            }
            foreach (var p in movements)
            {
                if (visited.Contains(p)) continue;
                if (p == startPoint) return (current, true);
                queue.Enqueue(p);
                visited.Add(p);
            }
        }
        return (startPoint, false);
    }
}
