/*
 * Registers each scene's index, name and build method in one catalogue, from which a session
 * resolves its start scene.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The game's scenes by build index and name; each scene registers here as it is added.</summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create(RunnerSceneBuilder runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var catalogue = new SceneCatalogue();
        // The runner's build method belongs to the instance passed in, because the session
        // configures that builder and later reads its current scene; the others are static.
        catalogue.Register(RunnerSceneBuilder.BuildIndex, RunnerSceneBuilder.Name, runner.Build);
        catalogue.Register(MarketSceneBuilder.BuildIndex, MarketSceneBuilder.Name, MarketSceneBuilder.Build);
        catalogue.Register(ArenaSceneBuilder.BuildIndex, ArenaSceneBuilder.Name, ArenaSceneBuilder.Build);
        catalogue.Register(PaintSceneBuilder.BuildIndex, PaintSceneBuilder.Name, PaintSceneBuilder.Build);
        catalogue.Register(WorkshopSceneBuilder.BuildIndex, WorkshopSceneBuilder.Name, WorkshopSceneBuilder.Build);
        return catalogue;
    }
}
