using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The templates the game copies while it runs: one follower, one series holder, and what levels drop or fire.</summary>
public sealed class SceneTemplates
{
    public SceneTemplates(Follower follower, PullObjects series, SceneObject[] rocks, Bird bird)
    {
        Follower = follower;
        Series = series;
        Rocks = rocks;
        Bird = bird;
    }

    public Follower Follower { get; }
    public PullObjects Series { get; }

    /// <summary>The rocks a rock fall picks from: a small and a large one, each leaving smoke where it lands.</summary>
    public SceneObject[] Rocks { get; }

    /// <summary>The projectile every shooter fires.</summary>
    public Bird Bird { get; }

    /// <summary>The fireworks a finished crowd plays.</summary>
    public LevelCompleteExplosion? Fireworks { get; init; }

    /// <summary>The templates built from primitive shapes on <paramref name="graphics"/>.</summary>
    public static SceneTemplates Build(GraphicsDevice graphics)
    {
        var smoke = ObstacleTemplates.Smoke();
        var rocks = new[] { ObstacleTemplates.Rock(smoke, 1.2f), ObstacleTemplates.Rock(smoke, 1.8f, name: "Boulder") };
        // Rock falls lend their rocks from the pool, keyed by name; a new scene's templates replace the last scene's.
        PoolModule.Clear(false);
        foreach (var rock in rocks) PoolModule.RegisterPrefab(rock);
        return new SceneTemplates(FollowerModel.Build(graphics), CrowdTemplates.Series(), rocks, ObstacleTemplates.Bird())
        {
            Fireworks = EffectContent.Fireworks(),
        };
    }
}
