using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The game started in the workshop on a headless host at 1/64 s a frame, script errors thrown.</summary>
internal sealed class WorkshopGame : IDisposable
{
    public readonly GameSession Session;

    public WorkshopGame()
    {
        var host = new GameHost(new FixedClock(), 16, new Prefs(new MemoryPrefsStore())) { RethrowScriptErrors = true };
        Session = GameSession.Start(host, new GameSessionOptions { StartScene = WorkshopSceneBuilder.Name });
    }

    public GameHost Host => Session.Host;

    /// <summary>The object at a path from a root ("Rig Station/Visible Rig"), or one found by its name alone.</summary>
    public Transform Find(string path)
    {
        Host.MakeCurrent();
        var slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash])?.Transform;
        var found = slash < 0 ? root : root?.Find(path[(slash + 1)..]);
        return found ?? throw new InvalidOperationException("No object " + path);
    }

    public T Get<T>(string path) where T : Component => Find(path).SceneObject.GetComponent<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " on " + path);

    public void Seconds(float seconds)
    {
        Host.MakeCurrent();
        for (var i = 0; i < seconds * 64; i++) Host.Step();
    }

    /// <summary>Runs a developer command as the panel or the command line does; it must succeed.</summary>
    public void Run(string command)
    {
        Host.MakeCurrent();
        var result = Session.RunCommand(command);
        if (!result.Ok) throw new InvalidOperationException(command + ": " + result.Error);
    }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, moves the held pointer to <paramref name="to"/> over some frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 16)
    {
        Host.MakeCurrent();
        Host.Input.FeedPointer(from, true);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Host.Input.FeedPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Host.Step();
        }
        Host.Input.FeedPointer(to, false);
        Host.Step();
    }

    /// <summary>Clicks the middle of the named button.</summary>
    public void Click(string name)
    {
        var r = ((RectTransform)Find(name)).ScreenRect;
        Drag(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 0);
    }

    public void Dispose() => Host.Dispose();
}
