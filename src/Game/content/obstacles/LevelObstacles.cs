namespace SkyCrowd.Game;

/// <summary>The obstacle kinds a level file may list, each once.</summary>
public static class LevelObstacles
{
    public static readonly GatePairKind Gates = new();
    public static readonly WallKind Walls = new();
    public static readonly RockFallKind RockFalls = new();
    public static readonly ShooterKind Shooters = new();
    public static readonly SwitchKind Switches = new();

    /// <summary>The order kinds are checked and built in: switches come last, as they name rock falls and shooters by index.</summary>
    public static readonly IReadOnlyList<ILevelObstacleKind> All = [Gates, Walls, RockFalls, Shooters, Switches];
}
