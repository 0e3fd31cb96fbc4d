namespace SkyCrowd.Game;

/// <summary>
/// One kind of obstacle a level file lists (gates, walls, ...): the loader checks the kinds in the order of
/// <see cref="LevelObstacles.All"/>, and the level builder builds them in that order.
/// </summary>
public interface ILevelObstacleKind
{
    /// <summary>The level file's field that lists this kind, like "walls".</summary>
    string Field { get; }

    /// <summary>The most items of this kind a level may list: enough for any designed level, few enough to play at frame rate.</summary>
    int MaxItems { get; }

    /// <summary>Checks every item of this kind and fills in its defaults; an absent list becomes an empty one.</summary>
    void Check(LevelFile level);

    /// <summary>Builds every item of this kind under the level's root and records the objects made in <paramref name="build"/>.</summary>
    void Build(LevelFile level, LevelBuild build);
}
