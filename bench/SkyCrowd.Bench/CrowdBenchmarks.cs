using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// The crowd of the game's follower model at scale. <see cref="FlightFrame"/>: one frame of flight (the hero moves on,
/// every follower runs its physics step and animation, one physics step over the whole crowd beside a few walls), for
/// 100, 1,000 and 10,000 followers; its allocated-bytes column should read 0. <see cref="TripleGate"/> and
/// <see cref="HalvingGate"/>: what a follower passing a ×3 gate with 3,000 followers or a ÷2 gate with 10,000 does,
/// each on a fresh crowd; the ×3 gate's allocated bytes over the 6,000 followers it adds are the memory per follower.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private const float Step = 0.02f;
    private const float FlySpeed = 20f;

    private GameHost? _host;
    private PositionSpaceSystem? _formation;
    private Follower? _template;
    private Multiplier? _gate;

    [Params(100, 1_000, 10_000)]
    public int Followers { get; set; }

    [GlobalSetup(Target = nameof(FlightFrame))]
    public void SetupFlight()
    {
        Build(Followers);
        foreach (var follower in _formation!.followersList) follower.state = IStates.State.Jump;
        for (var i = 0; i < 50; i++) FlightFrame();
    }

    [Benchmark]
    public void FlightFrame()
    {
        var hero = _formation!.Transform;
        hero.Position += new Vector3(0f, 0f, FlySpeed * Step);
        _host!.Step();
    }

    [IterationSetup(Target = nameof(TripleGate))]
    public void SetupTriple() => BuildGate(3_000, Multiplier.Operations.multiplication, 3);

    [Benchmark]
    public void TripleGate() => PassGate();

    [IterationSetup(Target = nameof(HalvingGate))]
    public void SetupHalving() => BuildGate(10_000, Multiplier.Operations.divinity, 2);

    [Benchmark]
    public void HalvingGate() => PassGate();

    [IterationCleanup]
    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>What the first follower through a gate does.</summary>
    private void PassGate()
    {
        var formation = _formation!;
        var gate = _gate!;
        var count = formation.countFollowers;
        formation.GetBonusParachutists(gate.instantiateObject, gate.Count(count) - count);
        gate.DestroySelf();
    }

    private void BuildGate(int crowd, Multiplier.Operations operation, int howMuch)
    {
        Build(crowd);
        _gate = CrowdTemplates.Gate(_host!.Graphics, operation, howMuch, _template, 10f, _formation!.Transform.Parent);
        _gate.Transform.Position = new Vector3(0f, -100f, 0f);
        _host.RunFrames(2);
    }

    /// <summary>A level with a ground far below, walls off to both sides of the path and a hero with <paramref name="crowd"/> followers.</summary>
    private void Build(int crowd)
    {
        Cleanup();
        var host = new GameHost(new FixedClock(Step), seed: 1);
        _host = host;
        new SceneObject("CoroutineActions").AddComponent<CoroutineActions>();
        new SceneObject("MainData").AddComponent<MainData>().gameState = MainData.GameState.PlayingGame;
        var level = new SceneObject("Level").AddComponent<Level>();
        Level.Instance = level;
        new SceneObject("LevelManager").AddComponent<LevelManager>().currentLevel = level;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -41f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 4000f);
        for (var i = 0; i < 40; i++)
        {
            var wall = new SceneObject("Wall") { Tag = "Wall" };
            wall.Transform.Position = new Vector3(i % 2 == 0 ? -150f : 150f, 0f, i * 25f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 6f, 2f);
        }

        _template = FollowerModel.Build(host.Graphics);
        var hero = new SceneObject("Hero");
        hero.Transform.SetParent(level.Transform, false);
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        var formation = hero.AddComponent<PositionSpaceSystem>();
        formation.startCount = crowd;
        formation.offsetSeries = 1f;
        formation.offsetPlace = 1f;
        formation.startFollower = _template;
        formation.PullObjects = CrowdTemplates.Series();
        _formation = formation;
        host.RunFrames(3);
    }
}
