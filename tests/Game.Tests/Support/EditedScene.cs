using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// A scene of the test's own, started through the game's session as the catalogue starts every scene: the builder given
/// runs while the scene is being edited (no hooks yet), then play begins.
/// </summary>
public sealed class EditedScene : IDisposable
{
    public readonly GameSession Session;

    public EditedScene(Action<GameHost> build)
    {
        var host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };
        Session = GameSession.Start(host, new GameSessionOptions
        {
            StartScene = "Edited",
            Catalogue = runner => new SceneCatalogue()
                .Register(RunnerSceneBuilder.BuildIndex, RunnerSceneBuilder.Name, runner.Build)
                .Register(9, "Edited", h =>
                {
                    build(h);
                    return null;
                }),
        });
    }

    public GameHost Host => Session.Host;

    public void Dispose() => Session.Dispose();
}
