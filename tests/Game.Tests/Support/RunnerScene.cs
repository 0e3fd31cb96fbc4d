using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The game scene on a headless host whose frames last <c>frameSeconds</c> (0.02 s: one physics step a frame).</summary>
internal sealed class RunnerScene : IDisposable
{
    public readonly GameHost Host;
    public readonly GameScene Scene;

    public RunnerScene(double frameSeconds = 0.02)
    {
        Host = new GameHost(new FixedClock(frameSeconds), prefs: new Prefs(new MemoryPrefsStore())) { RethrowScriptErrors = true };
        Scene = GameSession.Start(Host).Runner!;
        Host.Step();
    }

    public MainData Data => Scene.MainData;

    /// <summary>Copies of templates named <paramref name="name"/> alive in the scene.</summary>
    public int CountClones(string name)
    {
        var count = 0;
        foreach (var obj in Host.Scene.AllLoadedObjects())
            if (obj.IsAlive && obj.Name == name + "(Clone)") count++;
        return count;
    }

    /// <summary>A kinematic box tagged <paramref name="tag"/> that can be moved into and out of triggers.</summary>
    public SceneObject Toucher(string tag, Vector3 position)
    {
        var obj = new SceneObject("Toucher") { Tag = tag };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj;
    }

    /// <summary>Moves <paramref name="toucher"/> onto <paramref name="inside"/> and away again, a few frames each: one contact.</summary>
    public void Touch(SceneObject toucher, Vector3 inside)
    {
        var away = inside + new Vector3(0f, 50f, 0f);
        toucher.Transform.Position = inside;
        Host.RunFrames(3);
        toucher.Transform.Position = away;
        Host.RunFrames(3);
    }

    public void Dispose() => Host.Dispose();
}
