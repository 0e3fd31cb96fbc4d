using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;

namespace SkyCrowd.Bench;

/// <summary>
/// What the first follower through a gate does, each time on a fresh crowd: a ×3 gate with 3,000 followers (6,000 made)
/// and a ÷2 gate with 10,000 (5,000 knocked out). The ×3 gate's allocated bytes over 6,000 are the memory per follower.
/// </summary>
[MemoryDiagnoser]
public class CrowdGateBenchmarks
{
    private CrowdBenchScene? _scene;
    private Multiplier? _gate;

    [IterationSetup(Target = nameof(TripleGate))]
    public void SetupTriple() => Build(3_000, Multiplier.Operations.multiplication, 3);

    [Benchmark]
    public void TripleGate() => PassGate();

    [IterationSetup(Target = nameof(HalvingGate))]
    public void SetupHalving() => Build(10_000, Multiplier.Operations.divinity, 2);

    [Benchmark]
    public void HalvingGate() => PassGate();

    [IterationCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }

    private void PassGate()
    {
        var formation = _scene!.Formation;
        var gate = _gate!;
        var count = formation.countFollowers;
        formation.GetBonusParachutists(gate.instantiateObject, gate.Count(count) - count);
        gate.DestroySelf();
    }

    private void Build(int crowd, Multiplier.Operations operation, int howMuch)
    {
        _scene = new CrowdBenchScene(crowd);
        _gate = CrowdTemplates.Gate(_scene.Host.Graphics, operation, howMuch, _scene.Template, 10f, _scene.Level.Transform);
    }
}
