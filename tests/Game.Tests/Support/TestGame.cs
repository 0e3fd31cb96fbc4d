using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The game, started at the runner scene, on a headless host with a fixed 1/64 s clock, over a given store of settings.</summary>
internal sealed class TestGame : IDisposable
{
    public readonly GameHost Host;
    public readonly GameSession Session;
    public readonly GameScene Scene;

    public TestGame(Action<GameScene>? configure = null, IPrefsStore? store = null)
        : this(new GameHost(new FixedClock(), prefs: new Prefs(store ?? new MemoryPrefsStore())), configure)
    {
    }

    /// <summary>The game scene on a given host, for example one over a data folder as the executable opens it.</summary>
    public TestGame(GameHost host, Action<GameScene>? configure = null)
    {
        Host = host;
        Host.RethrowScriptErrors = true;
        Session = GameSession.Start(Host, new GameSessionOptions { ConfigureRunner = configure });
        Scene = Session.Runner!;
    }

    public MainData Data => Scene.MainData;
    public GameManager Flow => Scene.GameManager;
    public Prefs Prefs => Host.Prefs;
    public MemoryLogSink Log => Host.LogCapture;
    public int Pulses => Host.Haptics.Pulses.Count;

    /// <summary>The progression events so far, as "started:N", "complete" and "failed".</summary>
    public string Analytics
    {
        get
        {
            var texts = new List<string>();
            foreach (var e in Host.Analytics.Events) texts.Add(e.CompactText);
            return string.Join(" ", texts);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since now (exact with the 1/64 s clock).</summary>
    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Round(seconds * 64));

    public void Dispose() => Host.Dispose();

    /// <summary>A store that already holds the given values, as a game installed earlier left them.</summary>
    public static MemoryPrefsStore Seeded(params (string Key, object Value)[] values)
    {
        var store = new MemoryPrefsStore();
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                default: store.SetString(key, (string)value); break;
            }
        }

        return store;
    }
}
