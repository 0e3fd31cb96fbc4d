using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// A host with a catalogue of two scenes, 0 "First" and 1 "Second". Each build puts one root named after the scene with
/// a hook recorder on it (and a physics body), counts the builds, and records whether the scene was in edit mode while
/// it was built and when its wake step ran.
/// </summary>
public sealed class TwoScenes : IDisposable
{
    public readonly GameHost Host = new(new FixedClock(0.02)) { RethrowScriptErrors = true };
    public readonly List<string> Journal = new();
    public readonly List<bool> PlayingWhileBuilt = new();
    public readonly List<bool> PlayingWhileWoken = new();
    public int Builds;

    public TwoScenes()
    {
        Host.Catalogue = new SceneCatalogue()
            .Register(0, "First", host => Build(host, "First"))
            .Register(1, "Second", host => Build(host, "Second"));
        Host.StartScene(Host.Catalogue.Find(0)!);
    }

    private Action Build(GameHost host, string name)
    {
        Builds++;
        PlayingWhileBuilt.Add(host.Scene.IsPlaying);
        var root = new SceneObject(name, host.Scene);
        root.AddComponent(new HookRecorder { Label = name + Builds, Journal = Journal });
        root.AddComponent<BoxCollider>();
        root.AddComponent<Rigidbody>().IsKinematic = true;
        return () => PlayingWhileWoken.Add(host.Scene.IsPlaying);
    }

    /// <summary>The scene's own root object (the one named after it), or null.</summary>
    public SceneObject? Root => Host.Scene.Roots.FirstOrDefault(r => r.Name is "First" or "Second");

    public void Dispose() => Host.Dispose();
}
