using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The game started in the market on a headless host at 1/64 s a frame, over stored settings given.</summary>
internal sealed class MarketGame : IDisposable
{
    public readonly GameSession Session;

    public MarketGame(double money = 0, int seed = 5, bool autoplay = false)
    {
        var store = new MemoryPrefsStore();
        store.SetString(MainData.MoneyKey, money.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var host = new GameHost(new FixedClock(), seed, new Prefs(store)) { RethrowScriptErrors = true };
        Session = GameSession.Start(host, new GameSessionOptions { StartScene = "market", Autoplay = autoplay });
    }

    public GameHost Host => Session.Host;
    public MarketTrade Trade => Host.Scene.FindObjectOfType<MarketTrade>()!;
    public MercantMover Mover => MercantMover.Instance!;
    public MainData Data => MainData.Instance;
    public List<TradeRecorder.Trade> Trades => TradeRecorder.Find().trades;

    /// <summary>Runs frames until the player may choose; false when that takes longer than <paramref name="seconds"/>.</summary>
    public bool UntilChoosing(float seconds = 30f) => RunUntil(() => Trade.IsChoosing, seconds);

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        Host.MakeCurrent();
        for (var i = 0; i < seconds * 64; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(Key key)
    {
        Host.Input.FeedKey(key, true);
        Host.Step();
        Host.Input.FeedKey(key, false);
        Host.Step();
    }

    /// <summary>Clicks the middle of the named button with the mouse.</summary>
    public void Click(string name)
    {
        var rect = (RectTransform)SceneObject.Find(name)!.Transform;
        var r = rect.ScreenRect;
        var point = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Host.Input.FeedPointer(point, true);
        Host.Step();
        Host.Input.FeedPointer(point, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
