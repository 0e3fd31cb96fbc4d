using BenchmarkDotNet.Attributes;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame of many live particle effects in steady state (emission balanced by deaths) with a main camera rendering
/// headless. The allocated-bytes column should read 0: particle buffers are sized once to their capacity.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private GameHost? _host;

    [Params(10, 40)]
    public int Systems { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock(), seed: 1);
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        for (var i = 0; i < Systems; i++)
        {
            var obj = new SceneObject("fx" + i);
            obj.SetActive(false);
            var ps = obj.AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = new ParticleValue(0.5f, 1f);
            ps.Main.StartSpeed = new ParticleValue(2f, 6f);
            ps.Main.GravityModifier = 1f;
            ps.Main.MaxParticles = 1000;
            ps.Main.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.Shape.ShapeType = i % 3 == 0 ? ParticleShapeType.Sphere : ParticleShapeType.Cone;
            ps.Emission.RateOverTime = 400f;
            ps.Emission.AddBurst(0.5f, 50, cycles: 3, repeatInterval: 0.25f);
            obj.SetActive(true);
        }
        for (var i = 0; i < 128; i++) _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();
}
