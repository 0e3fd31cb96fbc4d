using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The templates the game copies while it runs: one follower, one series holder, and what levels drop or fire.</summary>
public sealed class SceneTemplates
{
    public SceneTemplates(Follower follower, PullObjects series)
    {
        Follower = follower;
        Series = series;
    }

    public Follower Follower { get; }
    public PullObjects Series { get; }

    /// <summary>The fireworks a finished crowd plays.</summary>
    public LevelCompleteExplosion? Fireworks { get; init; }

    /// <summary>The templates built from primitive shapes on <paramref name="graphics"/>.</summary>
    public static SceneTemplates Build(GraphicsDevice graphics) =>
        new(FollowerModel.Build(graphics), CrowdTemplates.Series()) { Fireworks = EffectContent.Fireworks() };
}
