/*
 * Runs small physics scenes through a GameHost and checks which enter and exit callbacks each side
 * of a contact hears, how often and with what contact data. Box and Sphere build the bodies, a
 * test moves them by transform, MovePosition, velocity or gravity while stepping the host, and
 * Recorder then gives the callbacks an object received, in order. Transforms are set before the
 * step that should see them. Both sides are usually checked, since each gets its own callback with
 * the other as partner.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Platform.Tests.PhysicsScene;

namespace SkyCrowd.Platform.Tests;

public class ContactTests : IDisposable
{
    private readonly GameHost _host = Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SphereDroppedOnAStaticBoxComesToRestOnItsTopFace()
    {
        var ground = Box("ground", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var ball = Sphere("ball", new Vector3(0.3f, 3, -0.2f), 0.5f);

        _host.RunFrames(250);

        // The box is 1 high around y 0, so its top is at 0.5 and a ball of radius 0.5 rests with
        // its centre at 1.
        AssertNear(new Vector3(0.3f, 1f, -0.2f), ball.Transform.Position, 0.03f);
        Assert.True(ball.AttachedRigidbody!.Velocity.Length() < 0.05f, $"still moving at {ball.AttachedRigidbody.Velocity}");
        Assert.Equal(1, ball.Recorder().Count("CollisionEnter"));
        Assert.Equal(1, ground.Recorder().Count("CollisionEnter"));
        // A ball that bounced or jittered clear of the box would add exits and further enters, so
        // these counts also show that the contact holds while the ball settles.
        Assert.Equal(0, ball.Recorder().Count("CollisionExit"));
    }

    [Fact]
    public void AScriptListeningOnlyForEntersOrOnlyForExitsHearsJustThose()
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(4, 1, 4);
        // Each object carries a script for one kind of callback only: the ground hears exits, the
        // ball enters. The contact must be tracked for both even though neither listens for the
        // whole of it.
        var exits = ground.AddComponent<ExitRecorder>();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        var enters = ball.AddComponent<EnterRecorder>();

        _host.RunFrames(60);
        // Lifting the ball off the floor ends the contact. Three frames are too few to fall back
        // from y 5, so no second enter can follow.
        ball.Transform.Position = new Vector3(0, 5, 0);
        _host.RunFrames(3);

        Assert.Equal([floor], enters.Entered);
        Assert.Equal([sphere], exits.Exited);
    }

    /// <summary>
    /// The ways to drive the runner. KinematicMovePositionAfterAWhile sets the transform for 20
    /// frames and then changes to MovePosition, which must carry on from there without a false
    /// enter or exit.
    /// </summary>
    public enum Mover { KinematicTransform, KinematicMovePosition, KinematicMovePositionAfterAWhile, DynamicVelocity }

    [Theory]
    [InlineData(Mover.KinematicTransform, false)]
    [InlineData(Mover.KinematicTransform, true)]
    [InlineData(Mover.KinematicMovePosition, false)]
    [InlineData(Mover.KinematicMovePositionAfterAWhile, false)]
    [InlineData(Mover.DynamicVelocity, false)]
    [InlineData(Mover.DynamicVelocity, true)]
    public void BodyMovedThroughATriggerGetsOneEnterAndOneExit(Mover mover, bool moverIsTrigger)
    {
        // Exactly one of the two is a trigger, so each case shows that the callbacks do not depend
        // on which side carries the flag.
        var gate = Box("gate", new Vector3(0, 0, 5), new Vector3(3, 3, 0.5f), trigger: !moverIsTrigger);
        var runner = Box("runner", Vector3.Zero, Vector3.One,
            mover == Mover.DynamicVelocity ? Motion.Dynamic : Motion.Kinematic, trigger: moverIsTrigger);
        var rb = runner.AttachedRigidbody!;
        // Without this the dynamic runner would drop out of the gate's path on its way there.
        rb.UseGravity = false;
        if (mover == Mover.DynamicVelocity) rb.Velocity = new Vector3(0, 0, 5);

        for (var frame = 1; frame <= 100; frame++)
        {
            // Targets are absolute, 0.1 further each frame. The gate fills z 4.75 to 5.25 and the
            // runner reaches 0.5 either way, so they overlap from about z 4.25 to 5.75, frames 43
            // to 57, and the run ends clear at z 10.
            var target = new Vector3(0, 0, frame * 0.1f);
            if (mover == Mover.KinematicTransform || (mover == Mover.KinematicMovePositionAfterAWhile && frame <= 20))
                runner.Transform.Position = target;
            else if (mover != Mover.DynamicVelocity) rb.MovePosition(target);
            _host.Step();
        }

        // A trigger must not hold the runner back. Without this check, a runner stuck in the gate
        // would show only as a missing exit.
        Assert.True(runner.Transform.Position.Z > 9f, $"runner stopped at {runner.Transform.Position}");
        foreach (var side in new[] { runner, gate })
        {
            var rec = side.Recorder();
            Assert.Equal(["TriggerEnter", "TriggerExit"], rec.Events.ConvertAll(e => e.Kind));
            Assert.Same(side == runner ? gate : runner, rec.Events[0].Other);
        }
    }

    [Fact]
    public void TriggerExitsWhenItsColliderIsDisabledAndEntersAgainWhenEnabled()
    {
        var gate = Box("gate", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var runner = Box("runner", Vector3.Zero, Vector3.One, Motion.Kinematic);

        _host.RunFrames(3);
        // Nothing moves in this test: the boxes overlap throughout, so the exit and the second
        // enter can come only from switching the collider.
        gate.Enabled = false;
        _host.RunFrames(3);
        gate.Enabled = true;
        _host.RunFrames(3);

        Assert.Equal(["TriggerEnter", "TriggerExit", "TriggerEnter"], runner.Recorder().Events.ConvertAll(e => e.Kind));
    }

    [Fact]
    public void KinematicBoxMovedIntoAStaticWallGetsOneCollisionOnTheWallFace()
    {
        var wall = Box("wall", new Vector3(0, 0.5f, 5), new Vector3(6, 4, 1));
        var runner = Box("runner", new Vector3(0.4f, 0, 0), Vector3.One, Motion.Kinematic);

        for (var frame = 1; frame <= 60; frame++)
        {
            // The wall's near face is at z 4.5 and the runner's front is 0.5 ahead of its centre,
            // so they first overlap on frame 27, at z 4.05. From frame 28 the runner stays at 4.2,
            // 0.2 deep, and the lasting contact must not enter again.
            runner.Transform.Position = new Vector3(0.4f, 0, MathF.Min(frame * 0.15f, 4.2f));
            _host.Step();
        }

        var rec = runner.Recorder();
        Assert.Equal(1, rec.Count("CollisionEnter"));
        var hit = rec.First("CollisionEnter");
        Assert.Same(wall, hit.Collider);
        // A static collider has no rigidbody, so the collider is the only way to tell what was
        // hit.
        Assert.Null(hit.Rigidbody);
        var contact = Assert.Single(hit.Contacts);
        // The point lies near the wall face at 4.5. Across the path it must fall within the
        // runner's width, x -0.1 to 0.9, with 0.1 to spare.
        Assert.InRange(contact.Point.Z, 4.4f, 4.6f);
        Assert.InRange(contact.Point.X, -0.2f, 1f);
        // The normal points from the other collider towards the one that gets the callback, so the
        // runner sees -Z and the wall, below, sees +Z.
        AssertNear(new Vector3(0, 0, -1), contact.Normal, 1e-3f);
        // Separation is negative while the shapes overlap.
        Assert.True(contact.Separation < 0f, $"separation {contact.Separation}");
        // The kinematic side is never pushed back: it stands where its transform was put.
        AssertNear(new Vector3(0.4f, 0, 4.2f), runner.Transform.Position, 1e-5f);

        var wallSide = wall.Recorder().First("CollisionEnter");
        Assert.Same(runner, wallSide.Collider);
        AssertNear(new Vector3(0, 0, 1), wallSide.GetContact(0).Normal, 1e-3f);
        Assert.Equal(1, wall.Recorder().Count("CollisionEnter"));
    }

    [Fact]
    public void KinematicBoxLeavingAWallGetsOneExit()
    {
        var wall = Box("wall", new Vector3(0, 0, 1), new Vector3(4, 4, 1));
        // The runner's front is at z 0.7 and the wall starts at 0.5, so they overlap from the
        // first step and the enter needs no movement.
        var runner = Box("runner", new Vector3(0, 0, 0.2f), Vector3.One, Motion.Kinematic);

        _host.RunFrames(3);
        runner.Transform.Position = new Vector3(0, 0, -3);
        _host.RunFrames(3);

        Assert.Equal(["CollisionEnter", "CollisionExit"], runner.Recorder().Events.ConvertAll(e => e.Kind));
        Assert.Equal(["CollisionEnter", "CollisionExit"], wall.Recorder().Events.ConvertAll(e => e.Kind));
    }

    [Fact]
    public void DynamicBoxFallingOnAKinematicBoxCollidesOnBothSidesAndLeavesItInPlace()
    {
        var floor = Box("floor", new Vector3(0, 0, 0), new Vector3(2, 1, 2), Motion.Kinematic);
        var crate = Box("crate", new Vector3(0.1f, 3, 0), Vector3.One, Motion.Dynamic);

        _host.RunFrames(200);

        // Being hit must not move or turn a kinematic body, so the tolerance is far tighter than
        // the one for the crate, which settles by simulation.
        AssertNear(Vector3.Zero, floor.Transform.Position, 1e-6f);
        Assert.Equal(Quaternion.Identity, floor.Transform.Rotation);
        AssertNear(new Vector3(0.1f, 1f, 0), crate.Transform.Position, 0.03f);

        var onCrate = crate.Recorder().First("CollisionEnter");
        Assert.Same(floor, onCrate.Collider);
        Assert.Same(floor.AttachedRigidbody, onCrate.Rigidbody);
        AssertNear(Vector3.UnitY, onCrate.GetContact(0).Normal, 0.05f);
        // The floor stands still and the crate falls onto it: the crate moves down relative to the floor.
        Assert.True(onCrate.RelativeVelocity.Y > 3f, $"relative velocity {onCrate.RelativeVelocity}");
        var onFloor = floor.Recorder().First("CollisionEnter");
        Assert.Same(crate, onFloor.Collider);
        // Relative velocity is the other side's velocity minus the receiver's own. The falling
        // crate therefore reads upwards from its own side and downwards from the floor's.
        Assert.True(onFloor.RelativeVelocity.Y < -3f, $"relative velocity {onFloor.RelativeVelocity}");
        Assert.Equal(1, floor.Recorder().Count("CollisionEnter"));
    }

    [Fact]
    public void TwoKinematicBodiesCollideWithoutPushingEachOther()
    {
        var a = Box("a", new Vector3(-2, 0, 0), Vector3.One, Motion.Kinematic);
        var b = Box("b", new Vector3(2, 0, 0), Vector3.One, Motion.Kinematic);

        for (var frame = 1; frame <= 40; frame++)
        {
            // Boxes of size 1 touch when their centres are 1 apart. With b at x 2, a gets there on
            // frame 34, at 1.06, and goes on to 1.6, well inside b.
            a.Transform.Position = new Vector3(-2 + frame * 0.09f, 0, 0);
            _host.Step();
        }

        Assert.Equal(1, a.Recorder().Count("CollisionEnter"));
        Assert.Equal(1, b.Recorder().Count("CollisionEnter"));
        // Neither body gives way despite the deep overlap: b has not moved, and a stands where its
        // transform was last put.
        AssertNear(new Vector3(2, 0, 0), b.Transform.Position, 1e-6f);
        AssertNear(new Vector3(1.6f, 0, 0), a.Transform.Position, 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicContactsAreFoundAlikeBesideAPileThatCrowdsThePairSet(bool pile)
    {
        // Three lanes at x 0, 4 and 8 hold a trigger, a static wall and a standing kinematic box,
        // each crossed by its own runner. The lanes are far enough apart that no runner touches a
        // neighbour's obstacle.
        var gate = Box("gate", new Vector3(0, 0, 4), new Vector3(3, 3, 0.5f), trigger: true);
        var wall = Box("wall", new Vector3(4, 0, 4), new Vector3(3, 3, 0.5f));
        var standing = Box("standing", new Vector3(8, 0, 4), Vector3.One, Motion.Kinematic);
        var runners = new[] { Box("through gate", Vector3.Zero, Vector3.One, Motion.Kinematic),
            Box("through wall", new Vector3(4, 0, 0), Vector3.One, Motion.Kinematic),
            Box("through standing", new Vector3(8, 0, 0), Vector3.One, Motion.Kinematic) };
        if (pile)
        {
            // The pile of 300 balls lies some 30 units from the lanes. It adds broad phase pairs
            // but can never touch a runner, so the callbacks must be the same with and without it.
            Box("ground", new Vector3(40, -1, 0), new Vector3(20, 1, 20));
            for (var x = 0; x < 10; x++)
            for (var y = 0; y < 3; y++)
            for (var z = 0; z < 10; z++)
                Sphere("ball", new Vector3(38 + x * 0.5f, y * 0.5f, z * 0.5f - 2.5f), 0.2f);
        }

        var crowded = 0;
        for (var frame = 1; frame <= 80; frame++)
        {
            // Only Z changes, so each runner stays in its lane. At 0.1 a frame it ends at z 8,
            // past the obstacles around z 4, which leaves time for the exit.
            foreach (var runner in runners)
                runner.Transform.Position = runner.Transform.Position with { Z = frame * 0.1f };
            _host.Step();
            // The 4 matches the kinematic bodies here, three runners and the standing box, so more
            // than 32 pairs counts as crowded. The count proves that the pile case really takes
            // the other way of finding contacts.
            if (_host.Scene.Physics.PotentialPairCount > 8 * 4) crowded++;
        }

        // From the first step on with the pile, the pair set is crowded and the kinematic shapes ask the tree themselves.
        Assert.InRange(crowded, pile ? 70 : 0, pile ? 80 : 0);
        Assert.Equal(["TriggerEnter", "TriggerExit"], gate.Recorder().Events.ConvertAll(e => e.Kind));
        foreach (var side in new[] { wall, standing })
            Assert.Equal(["CollisionEnter", "CollisionExit"], side.Recorder().Events.ConvertAll(e => e.Kind));
        // Both callbacks of each runner must name the obstacle of its own lane, which also rules
        // out contacts between lanes or with the pile.
        Assert.Equal([gate, gate], runners[0].Recorder().Events.ConvertAll(e => e.Other));
        Assert.Equal([wall, wall], runners[1].Recorder().Events.ConvertAll(e => e.Other));
        Assert.Equal([standing, standing], runners[2].Recorder().Events.ConvertAll(e => e.Other));
        // The contact data must hold up too, not just the events: the normal still points from the
        // wall back at the runner.
        AssertNear(-Vector3.UnitZ, runners[1].Recorder().First("CollisionEnter").GetContact(0).Normal, 1e-3f);
    }
}
