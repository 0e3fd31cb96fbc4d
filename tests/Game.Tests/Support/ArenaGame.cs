using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The game started at the arena on a headless host (fixed 1/64 s clock), with the fighter bot or with nobody at the controls.</summary>
public sealed class ArenaGame : IDisposable
{
    public readonly GameSession Session;

    public ArenaGame(bool fighter)
    {
        var host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };
        Session = GameSession.Start(host, new GameSessionOptions { StartScene = ArenaSceneBuilder.Name, Autoplay = fighter });
    }

    public GameHost Host => Session.Host;
    public ArenaFlow Flow => Host.Scene.FindObjectOfType<ArenaFlow>()!;
    public FirstPersonPlayer Player => FirstPersonPlayer.Instance!;

    /// <summary>Plays until the round ends (at most a minute of game time); the frames it took.</summary>
    public int PlayOut() => Host.RunUntil(() => Flow.result != ArenaFlow.Result.Unfinished, 64 * 60);

    public void Dispose() => Session.Dispose();
}
