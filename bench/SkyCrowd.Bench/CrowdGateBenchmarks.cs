using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;

namespace SkyCrowd.Bench;

/// <summary>
/// What the first follower through a gate does, each time on a fresh crowd: a ×3 gate with 3,000 followers (6,000 made)
/// and a ÷2 gate with 10,000 (5,000 knocked out), after a loading frame in which the formation made the copies the
/// gate may add. Each gate is also measured with the two frames after it, also one by one: the ×3 gate's new followers
/// first run there, and the ÷2 gate's knocked-out followers start to fall.
/// </summary>
[MemoryDiagnoser]
public class CrowdGateBenchmarks
{
    private CrowdBenchScene? _scene;
    private Multiplier? _gate;

    [IterationSetup(Targets = [nameof(TripleGate), nameof(TripleGateAndTwoFrames)])]
    public void SetupTriple() => Build(3_000, Multiplier.Operations.multiplication, 3);

    [Benchmark]
    public void TripleGate() => PassGate();

    /// <summary>The ×3 gate and the two frames after it, which wake, bind and first step the 6,000 new followers.</summary>
    [Benchmark]
    public void TripleGateAndTwoFrames()
    {
        PassGate();
        _scene!.Host.RunFrames(2);
    }

    [IterationSetup(Target = nameof(FirstFrameAfterTripleGate))]
    public void SetupFirstFrameAfterTriple()
    {
        SetupTriple();
        PassGate();
    }

    /// <summary>The first frame after the ×3 gate alone: the 6,000 woken followers' bodies join the physics.</summary>
    [Benchmark]
    public void FirstFrameAfterTripleGate() => _scene!.Host.Step();

    [IterationSetup(Target = nameof(SecondFrameAfterTripleGate))]
    public void SetupSecondFrameAfterTriple()
    {
        SetupFirstFrameAfterTriple();
        _scene!.Host.Step();
    }

    /// <summary>The second frame after the ×3 gate alone.</summary>
    [Benchmark]
    public void SecondFrameAfterTripleGate() => _scene!.Host.Step();

    [IterationSetup(Targets = [nameof(HalvingGate), nameof(HalvingGateAndTwoFrames)])]
    public void SetupHalving() => Build(10_000, Multiplier.Operations.divinity, 2);

    [Benchmark]
    public void HalvingGate() => PassGate();

    /// <summary>The ÷2 gate and the two frames after it, in which 5,000 knocked-out followers begin to fall.</summary>
    [Benchmark]
    public void HalvingGateAndTwoFrames()
    {
        PassGate();
        _scene!.Host.RunFrames(2);
    }

    [IterationSetup(Target = nameof(FirstFrameAfterHalvingGate))]
    public void SetupFirstFrameAfterHalving()
    {
        SetupHalving();
        PassGate();
    }

    /// <summary>The first frame after the ÷2 gate alone, as the player feels it: the knocked-out bodies enter the broad phase.</summary>
    [Benchmark]
    public void FirstFrameAfterHalvingGate() => _scene!.Host.Step();

    [IterationSetup(Target = nameof(SecondFrameAfterHalvingGate))]
    public void SetupSecondFrameAfterHalving()
    {
        SetupFirstFrameAfterHalving();
        _scene!.Host.Step();
    }

    /// <summary>The second frame after the ÷2 gate alone.</summary>
    [Benchmark]
    public void SecondFrameAfterHalvingGate() => _scene!.Host.Step();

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
        // Far ahead, so the crowd does not reach it in the frame the level loads in, where the gate starts and the
        // formation makes the copies it may add; the benchmark passes it by hand.
        _gate.Transform.LocalPosition = new Vector3(0f, 0f, 5_000f);
        _scene.Host.RunFrames(1);
    }
}
