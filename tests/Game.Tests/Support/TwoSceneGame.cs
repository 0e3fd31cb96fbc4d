using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// The game on a headless host with a catalogue of its own: the runner as scene 0 and, unless asked otherwise, a small
/// side scene 1 "Side" holding one object named "SideMarker" and the adapter that reaches the debug tool.
/// </summary>
internal sealed class TwoSceneGame : IDisposable
{
    public const string SideName = "Side";
    public const string MarkerName = "SideMarker";

    public readonly GameSession Session;
    public int SideBuilds;

    public TwoSceneGame(bool withSideScene = true, string startScene = "0")
    {
        var host = new GameHost(new FixedClock(), prefs: new Prefs(new MemoryPrefsStore())) { RethrowScriptErrors = true };
        Session = GameSession.Start(host, new GameSessionOptions
        {
            StartScene = startScene,
            Catalogue = runner =>
            {
                var catalogue = new SceneCatalogue().Register(RunnerSceneBuilder.BuildIndex, RunnerSceneBuilder.Name, runner.Build);
                return withSideScene ? catalogue.Register(1, SideName, BuildSide) : catalogue;
            },
        });
    }

    public GameHost Host => Session.Host;
    public MemoryLogSink Log => Host.LogCapture;

    private Action? BuildSide(GameHost host)
    {
        SideBuilds++;
        new SceneObject(MarkerName, host.Scene).AddComponent<DebugToolAdapter>();
        return null;
    }

    /// <summary>Runs a command and a frame for the load it asks for, and one more for the new scene to wake.</summary>
    public DevCommandResult RunAndSettle(string command)
    {
        var result = Session.RunCommand(command);
        Host.RunFrames(2);
        return result;
    }

    public void Dispose() => Session.Dispose();
}
