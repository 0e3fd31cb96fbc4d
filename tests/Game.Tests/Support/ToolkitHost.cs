using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>A bare headless host at 1/64 s a frame with the movement manager awake, for toolkit tests.</summary>
internal sealed class ToolkitHost : IDisposable
{
    public readonly GameHost Host;
    public readonly IndependedMoveSystem Moves;

    public ToolkitHost(int seed = 7)
    {
        Host = new GameHost(new FixedClock(), seed) { RethrowScriptErrors = true };
        Host.MakeCurrent();
        Moves = new SceneObject("IndependedMoveSystem").AddComponent<IndependedMoveSystem>();
    }

    public MemoryLogSink Log => Host.LogCapture;

    /// <summary>A new object at <paramref name="position"/>.</summary>
    public Transform Object(string name, Vector3 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Dispose() => Host.Dispose();
}
