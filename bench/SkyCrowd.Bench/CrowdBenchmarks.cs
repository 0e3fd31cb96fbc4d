using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame of flight with the game's follower model: the hero moves on, every follower runs its physics step and its
/// animation, and one physics step covers the whole crowd beside a few walls. The cost should grow no faster than the
/// crowd and the allocated-bytes column should read 0. <see cref="CrowdGateBenchmarks"/> runs beside it.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private const float FlySpeed = 20f;
    private CrowdBenchScene? _scene;

    [Params(100, 1_000, 10_000)]
    public int Followers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new CrowdBenchScene(Followers);
        foreach (var follower in _scene.Formation.followersList) follower.state = IStates.State.Jump;
        for (var i = 0; i < 50; i++) FlightFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public void FlightFrame()
    {
        var scene = _scene!;
        scene.Formation.Transform.Position += new Vector3(0f, 0f, FlySpeed * CrowdBenchScene.Step);
        scene.Host.Step();
    }
}
