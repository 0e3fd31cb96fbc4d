using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// A rock fall's rocks: each falling rock is a ball with a body, a collider and its script. Side by side, a batch of rocks
/// copied from the template and destroyed again, as rock falls did, and the same batch lent by the pool and given back.
/// </summary>
[MemoryDiagnoser]
public class RockPoolBenchmarks
{
    private readonly List<SceneObject> _batch = new();
    private GameHost? _host;
    private SceneObject? _template;

    [Params(100)]
    public int Rocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock(), seed: 1);
        _template = ObstacleTemplates.Rock(ObstacleTemplates.Smoke());
        PoolModule.Clear(false);
        PoolModule.RegisterPrefab(_template);
        // The pool is warm, as in a stream after its first five seconds.
        Lend();
    }

    [Benchmark(Baseline = true)]
    public void CopyAndDestroy()
    {
        for (var i = 0; i < Rocks; i++) _batch.Add(SceneObject.Instantiate(_template!, new Vector3(i, 20f, 0f), Quaternion.Identity));
        foreach (var rock in _batch) SceneObject.DestroyImmediate(rock);
        _batch.Clear();
    }

    [Benchmark]
    public void Lend()
    {
        for (var i = 0; i < Rocks; i++)
        {
            var rock = PoolModule.Get(_template!)!;
            rock.Transform.SetPositionAndRotation(new Vector3(i, 20f, 0f), Quaternion.Identity);
            var body = rock.GetComponent<Rigidbody>()!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
            _batch.Add(rock);
        }

        foreach (var rock in _batch) PoolModule.Pool(rock);
        _batch.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PoolModule.Clear(true);
        _host?.Dispose();
    }
}
