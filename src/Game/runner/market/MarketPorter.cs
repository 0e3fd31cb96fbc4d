using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A walker that goes from stall to stall: each time to a random point, along the fewest built links.</summary>
public class MarketPorter : Script
{
    public PathFinder? pathFinder;
    public float moveSpeed = 1.6f;
    public float rotationSpeed = 6f;
    public float restSeconds = 1f;

    /// <summary>The point it stands on, or is heading from.</summary>
    public PathFindingPoint? current;

    /// <summary>The point it is heading to.</summary>
    public PathFindingPoint? destination;

    private readonly List<PathFindingPoint?> _route = new();
    private readonly List<Transform> _steps = new();

    protected override void Start()
    {
        if (pathFinder == null) return;
        if (!pathFinder.isInitialized) pathFinder.InitPathPointsFromWaypointSystem();
        if (!pathFinder.isInitialized) return;
        current = pathFinder.GetTheNearestPathFindingPoint(Transform);
        if (current != null) Transform.Position = current.Transform.Position;
        GoOn();
    }

    private void GoOn()
    {
        destination = pathFinder!.GetNextRandomPoint(current);
        if (destination == null) return;
        _route.Clear();
        pathFinder.BuildPath(current, destination, _route);
        _steps.Clear();
        for (var i = 1; i < _route.Count; i++)
            if (_route[i] is { } step) _steps.Add(step.Transform);
        var reached = _route[^1];
        IndependedMoveSystem.Instance?.GoPath(Transform, _steps, moveSpeed, rotationSpeed, false, true, () =>
        {
            current = reached;
            CoroutineActions.ExecuteAction(restSeconds, GoOn);
        });
    }
}
