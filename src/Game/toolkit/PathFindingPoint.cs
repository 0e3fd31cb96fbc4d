using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A point the path finder may stand on, with the points one step away.</summary>
public class PathFindingPoint : Script
{
    public List<PathFindingPoint>? availableMovements = new();

    public List<PathFindingPoint>? AvailableMovements => availableMovements;

    public void InitAvailableMovements(List<PathFindingPoint>? pathFindingPoints) => availableMovements = pathFindingPoints;
}
