using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One physics step of a crowd of kinematic boxes moving in formation (children of one moving leader, as followers are)
/// past 100 static colliders lining its path, through our layer and through a bare Jitter world holding the same bodies
/// with the same settings, driven by setting the same velocities directly. The layer's extra work is following the
/// transforms and looking for the contacts Jitter leaves out. The allocated-bytes column of ours should read 0.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;
    private const float Spacing = 1f;
    private const float Speed = 5f;
    private const int Statics = 100;

    private GameHost? _host;
    private Transform? _leader;
    private World? _bare;
    private RigidBody[] _bareBodies = [];
    private int _step;

    [Params(1_000, 10_000)]
    public int Bodies { get; set; }

    private int Columns => (int)MathF.Sqrt(Bodies);

    /// <summary>The formation slides back and forth along z, 40 units each way, so it keeps passing the statics.</summary>
    private float Offset(int step)
    {
        var t = step % 800 * Step * Speed;
        return t < 40f ? t : 80f - t;
    }

    /// <summary>Posts on both sides of the path, one unit clear of the formation's outer columns.</summary>
    private Vector3 StaticPosition(int i)
    {
        var side = i % 2 == 0 ? -1f : 1f;
        var halfWidth = Columns * Spacing * 0.5f;
        return new Vector3(side * (halfWidth + 1.5f), 0.5f, (i / 2) * 2f - 20f);
    }

    private Vector3 FollowerPosition(int i) =>
        new((i % Columns - Columns * 0.5f + 0.5f) * Spacing, 0.5f, -(i / Columns) * Spacing);

    [GlobalSetup(Target = nameof(Ours))]
    public void SetupOurs()
    {
        _host = new GameHost(new FixedClock(Step), seed: 1);
        _leader = new SceneObject("Leader").Transform;
        for (var i = 0; i < Statics; i++)
        {
            var post = new SceneObject("Wall" + i) { Tag = "Wall" };
            post.Transform.Position = StaticPosition(i);
            post.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        }
        for (var i = 0; i < Bodies; i++)
        {
            var follower = SceneObject.CreateChild("Follower", _leader);
            follower.Transform.LocalPosition = FollowerPosition(i);
            follower.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            follower.AddComponent<Rigidbody>().IsKinematic = true;
        }
        for (var i = 0; i < 100; i++) Ours();
    }

    [GlobalSetup(Target = nameof(BareJitter))]
    public void SetupBare()
    {
        _bare = new World { SubstepCount = PhysicsWorld.DefaultSubstepCount };
        for (var i = 0; i < Statics; i++)
        {
            var post = _bare.CreateRigidBody();
            post.AddShape(new BoxShape(1f));
            post.Position = StaticPosition(i);
            post.MotionType = MotionType.Static;
        }
        _bareBodies = new RigidBody[Bodies];
        for (var i = 0; i < Bodies; i++)
        {
            var body = _bare.CreateRigidBody();
            body.AddShape(new BoxShape(0.5f));
            body.Position = FollowerPosition(i);
            body.MotionType = MotionType.Kinematic;
            _bareBodies[i] = body;
        }
        for (var i = 0; i < 100; i++) BareJitter();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _bare?.Dispose();
    }

    [Benchmark]
    public void Ours()
    {
        _step++;
        _leader!.Position = new Vector3(0f, 0f, Offset(_step));
        _host!.Scene.Physics.Step(Step);
    }

    [Benchmark(Baseline = true)]
    public void BareJitter()
    {
        _step++;
        var velocity = new Vector3(0f, 0f, (Offset(_step) - Offset(_step - 1)) / Step);
        foreach (var body in _bareBodies) body.Velocity = velocity;
        _bare!.Step(Step, false);
    }
}
