using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One plan of the bot over the benchmark level's track (gate pairs ×5 at z 120 and ÷3 at z 220, two walls at z 160, a
/// rock fall over the whole lane at z 200), for a full wedge of followers flying at the hero's speed: before the ×5 gates
/// (the search reckons the crowd as it stands up to them and an ideal wedge after) and just past them. It runs every
/// frame of a flight.
/// </summary>
[MemoryDiagnoser]
public class AutoplayPlannerBenchmarks
{
    private readonly AutoplayPlanner _planner = new() { laneMin = -20f, laneMax = 20f, steerMin = -17f, steerMax = 17f, offsetPlace = 4f, offsetSeries = 4f };

    [Params(300, 1_500)]
    public int Followers { get; set; }

    [Params(100f, 125f)]
    public float HeroZ { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GatePair(120f, Multiplier.Operations.multiplication, 5);
        GatePair(220f, Multiplier.Operations.divinity, 3);
        Hazard(-30f, 160f, 30f, 1f, 1f, true);
        Hazard(30f, 160f, 30f, 1f, 1f, true);
        Hazard(0f, 200f, 40f, 20f, 0.4f, false);
        var series = (int)Math.Ceiling(Math.Sqrt(Followers));
        _planner.BeginCrowd(series);
        for (int k = 0, left = Followers; k < series; k++)
            for (var place = 0; place < 2 * k + 1 && left > 0; place++, left--)
                _planner.AddFollower(k, place);
        _planner.EndCrowd();
        Plan();
    }

    [Benchmark]
    public float Plan() => _planner.Plan(0.5f, HeroZ, 14f, MovementHero.SideSpeed, Followers);

    private void GatePair(float z, Multiplier.Operations operation, int amount)
    {
        _planner.gates.Add(new AutoplayPlanner.GatePair
        {
            Z = z - 0.75f - AutoplayPlanner.FollowerHalfSize,
            LeftMin = -20f, LeftMax = 0f, RightMin = 0f, RightMax = 20f,
            Left = Gate(operation, amount), Right = Gate(operation, amount),
        });
    }

    private static Multiplier Gate(Multiplier.Operations operation, int amount)
    {
        var gate = SceneObject.CreateTemplate("Gate").AddComponent<Multiplier>();
        gate.operation = operation;
        gate.howMuch = amount;
        return gate;
    }

    private void Hazard(float x, float z, float width, float depth, float weight, bool wall) =>
        _planner.hazards.Add(new AutoplayPlanner.Hazard
        {
            MinX = x - width / 2f, MaxX = x + width / 2f, MinZ = z - depth / 2f, MaxZ = z + depth / 2f, Weight = weight, IsWall = wall,
        });
}
