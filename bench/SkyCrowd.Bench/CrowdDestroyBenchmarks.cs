using BenchmarkDotNet.Attributes;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// Ending a level after a ÷ gate has knocked out all but one of 10,000 followers: the level, its knocked-out crowd with
/// their ragdolls and the hero are destroyed at once. The cost should grow with the crowd, not with its square.
/// </summary>
[MemoryDiagnoser]
public class CrowdDestroyBenchmarks
{
    private CrowdBenchScene? _scene;

    [Params(10_000)]
    public int Followers { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _scene = new CrowdBenchScene(Followers);
        var formation = _scene.Formation;
        formation.GetBonusParachutists(_scene.Template, 1 - formation.countFollowers);
        _scene.Host.RunFrames(2);
    }

    [Benchmark]
    public void DestroyLevel() => SceneObject.DestroyImmediate(_scene!.Level.SceneObject);

    [IterationCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
