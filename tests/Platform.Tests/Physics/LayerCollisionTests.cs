/*
 * Checks that the ignore setting of a layer pair decides whether two bodies meet. One test runs an
 * ignored pair and a colliding pair side by side, another takes an ignore back, and the last
 * changes an object's layer while a ball is falling. Each test sets up its layer pairs before
 * stepping the host, then judges by final positions and recorded callbacks.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Platform.Tests.PhysicsScene;

namespace SkyCrowd.Platform.Tests;

public class LayerCollisionTests : IDisposable
{
    private const int Near = 8;
    private const int Far = 9;

    /// <summary>
    /// xUnit makes a new instance for every data row, so a pair ignored in one case does not carry
    /// over to the next.
    /// </summary>
    private readonly GameHost _host = Host();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Motion.Dynamic, Motion.Static, false)]
    [InlineData(Motion.Dynamic, Motion.Kinematic, false)]
    [InlineData(Motion.Dynamic, Motion.Dynamic, false)]
    [InlineData(Motion.Kinematic, Motion.Static, false)]
    [InlineData(Motion.Kinematic, Motion.Kinematic, false)]
    [InlineData(Motion.Kinematic, Motion.Static, true)]
    [InlineData(Motion.Dynamic, Motion.Static, true)]
    public void BodiesOnLayersThatIgnoreEachOtherPassThroughWithNoCallbackWhileOthersStillMeet(Motion mover, Motion block, bool blockIsTrigger)
    {
        _host.Scene.Physics.IgnoreLayerCollision(Near, Far);
        var wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), block, blockIsTrigger);
        // The lane at x = 20 is the control: other and twin both end up on Near, which still meets
        // itself, so they must produce events.
        var other = Box("other", new Vector3(20, 0, 5), new Vector3(4, 4, 1), block, blockIsTrigger);
        var runner = Box("runner", Vector3.Zero, Vector3.One, mover);
        var twin = Box("twin", new Vector3(20, 0, 0), Vector3.One, mover);
        wall.SceneObject.Layer = Far;
        foreach (var c in new[] { runner, other, twin }) c.SceneObject.Layer = Near;
        // Without gravity the dynamic bodies stay at y = 0, in line with their blocks. A collider
        // with no body has nothing to switch off.
        foreach (var c in new[] { wall, other, runner, twin })
            if (c.AttachedRigidbody is { } rb) rb.UseGravity = false;
        runner.AttachedRigidbody!.Velocity = twin.AttachedRigidbody!.Velocity = new Vector3(0, 0, 5);

        for (var frame = 1; frame <= 100; frame++)
        {
            // A kinematic mover is placed before each step, 0.1 further per frame, so it ends at z
            // = 10, beyond the wall's back face at 5.5.
            if (mover == Motion.Kinematic)
            {
                runner.Transform.Position = new Vector3(0, 0, frame * 0.1f);
                twin.Transform.Position = new Vector3(20, 0, frame * 0.1f);
            }
            _host.Step();
        }

        Assert.True(runner.Transform.Position.Z > 9f, $"runner stopped at {runner.Transform.Position}");
        Assert.Empty(runner.Recorder().Events);
        Assert.Empty(wall.Recorder().Events);
        Assert.NotEmpty(twin.Recorder().Events);
        // Ignoring a layer pair must not hide a collider from rays. The runner is past z = 9 by
        // now, so the wall is the first thing hit.
        Assert.True(_host.Scene.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit, 30f));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void LayersThatMeetAgainCollideAgain()
    {
        var physics = _host.Scene.Physics;
        physics.IgnoreLayerCollision(Near, Far);
        // Naming the pair in reverse order makes this pass only if the setting is symmetric.
        physics.IgnoreLayerCollision(Far, Near, false);
        var ground = Box("ground", Vector3.Zero, new Vector3(4, 1, 4));
        var ball = Sphere("ball", new Vector3(0, 3, 0), 0.5f);
        ground.SceneObject.Layer = Near;
        ball.SceneObject.Layer = Far;

        _host.RunFrames(150);

        Assert.False(physics.GetIgnoreLayerCollision(Near, Far));
        // The ground's top at 0.5 plus the radius 0.5 puts the resting centre at y = 1.
        AssertNear(new Vector3(0, 1f, 0), ball.Transform.Position, 0.05f);
        Assert.Equal(1, ball.Recorder().Count("CollisionEnter"));
    }

    /// <summary>Which object of a falling ball and the ground under it changes layer.</summary>
    public enum Mover { Ball, Ground, BallWithTwoColliders }

    [Theory]
    [InlineData(Mover.Ball, true)]
    [InlineData(Mover.Ground, true)]
    [InlineData(Mover.BallWithTwoColliders, true)]
    [InlineData(Mover.Ball, false)]
    [InlineData(Mover.Ground, false)]
    [InlineData(Mover.BallWithTwoColliders, false)]
    public void AColliderThatChangesLayerInFlightMeetsWhatItsNewLayerMeets(Mover mover, bool apart)
    {
        _host.Scene.Physics.IgnoreLayerCollision(Near, Far);
        // With apart, both objects start on Near and the moved one leaves for Far; otherwise it
        // starts on Far and joins the other on Near.
        var from = apart ? Near : Far;
        // Each object is on its first layer before its colliders join the world, as a copy of a template is.
        var ground = new SceneObject("ground") { Layer = mover == Mover.Ground ? from : Near };
        ground.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var ball = new SceneObject("ball") { Layer = mover == Mover.Ground ? Near : from };
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        // A second collider inside the ball makes its shapes placed ones rather than one bare sphere.
        if (mover == Mover.BallWithTwoColliders) ball.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        ball.AddComponent<Rigidbody>();
        var recorder = ball.AddComponent<ContactRecorder>();
        var moved = mover == Mover.Ground ? ground : ball;
        _host.RunFrames(5);

        // The change must come before the ball's centre sinks to y = 1, where it would touch,
        // because the recorder keeps events from the whole run.
        moved.Layer = apart ? Far : Near;
        _host.RunFrames(60);

        if (apart)
        {
            Assert.True(ball.Transform.Position.Y < 0f, $"ball stopped at {ball.Transform.Position}");
            Assert.Empty(recorder.Events);
        }
        else
        {
            AssertNear(new Vector3(0, 1f, 0), ball.Transform.Position, 0.05f);
            Assert.Equal(1, recorder.Count("CollisionEnter"));
        }
    }
}
