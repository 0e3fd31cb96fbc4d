/*
 * Drives the physics and effect helper components in a bare host and checks the motion they
 * produce after a number of frames. Each test builds its objects by hand, sets the public fields
 * of the component, triggers it and advances the host's fixed clock with RunFrames. Nothing moves
 * between those calls, so the frame counts decide which moment of a motion is examined. Script
 * errors are rethrown, so an exception inside a component fails the test.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class PhysicsDemoTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    /// <summary>
    /// Box creates its cube without naming a scene, so the host has to be the current one before a
    /// test body runs.
    /// </summary>
    public PhysicsDemoTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private Rigidbody Box(string name, Vector3 at)
    {
        var box = Primitives.CreatePrimitive(PrimitiveType.Cube, at);
        box.Name = name;
        var body = box.AddComponent<Rigidbody>();
        // Without gravity a body moves only by the force a test applies; the knocked-over prop
        // test turns it on again itself.
        body.UseGravity = false;
        return body;
    }

    [Fact]
    public void OneSecondOfForcePushesTheBodyThenSwitchesOffAndCanFreezeAndReset()
    {
        var body = Box("Crate", Vector3.Zero);
        var demo = new SceneObject("Pusher", _host.Scene).AddComponent<PhysicsDemo>();
        demo.rb = body;
        demo.force = 500f;
        demo.forceType = PhysicsDemo.ForceType.AddForce;
        demo.updateType = PhysicsDemo.UpdateType.FixedUpdate;
        demo.resetPos = new Vector3(0f, 2f, 0f);
        demo.resetRot = new Vector3(0f, 90f, 0f);
        // The component starts disabled so that no force acts before the timed call enables it.
        demo.Enabled = false;

        demo.EnableFor1SecAndFreeze();
        // After 32 frames the second is still running and the body has picked up speed; the next
        // 40 carry the clock past its end, where the component must have disabled itself.
        _host.RunFrames(32);
        Assert.True(body.Velocity.Z > 0.5f);
        _host.RunFrames(40);

        Assert.False(demo.Enabled);
        // The time is added up in whole steps, so it can end slightly off one second; hence a
        // range and not an exact value.
        Assert.InRange(demo.execTime, 0.99f, 1.03f);
        Assert.InRange(demo.deltaTime, 0.98f, 1.02f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        var stoppedAt = body.Position;
        // Zero velocity at one moment would not prove a freeze, so the position must also hold
        // over ten more frames.
        _host.RunFrames(10);
        Assert.Equal(stoppedAt, body.Position);

        // The reset is called while the component is disabled and must still work. The rotation is
        // given in degrees and compared by angle, which tolerates rounding.
        demo.ResetPos();
        Assert.Equal(new Vector3(0f, 2f, 0f), body.Position);
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), body.Rotation) < 0.01f);
    }

    /// <summary>
    /// Builds a platform whose curve rises from 0 to 1 at half time and falls back to 0 at the end.
    /// The two listeners write the host's time into the list, so a test can check the order, number
    /// and moment of the events.
    /// </summary>
    private static PingPongPhysic PingPong(GameHost host, bool queue, List<string> events)
    {
        var target = new SceneObject("Platform", host.Scene);
        var pingPong = new SceneObject("PingPong", host.Scene).AddComponent<PingPongPhysic>();
        pingPong.targetTr = target.Transform;
        pingPong.isQueueExectution = queue;
        pingPong.moveCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        pingPong.OnMaxReachedEvent.AddListener(() => events.Add($"far {host.Time.Time:0.00}"));
        pingPong.OnStoppedEvent.AddListener(() => events.Add($"back {host.Time.Time:0.00}"));
        return pingPong;
    }

    [Fact]
    public void ARunReachesTheFarPointAtHalfTimeAndIsBackAtRestWhenDone()
    {
        var events = new List<string>();
        var pingPong = PingPong(_host, true, events);
        pingPong.Execute();
        _host.RunFrames(16);
        // At 16 frames the platform is on its way out, at 32 it stands at the far point. No
        // distance is set in the helper, so the 3 is the component's own default.
        Assert.InRange(pingPong.targetTr!.LocalPosition.Z, 0.5f, 3f);
        _host.RunFrames(16);
        Assert.Equal(3f, pingPong.targetTr.LocalPosition.Z, 3);
        _host.RunFrames(40);

        Assert.Equal(["far 0.50", "back 1.00"], events);
        Assert.Equal(Vector3.Zero, pingPong.targetTr.LocalPosition);
        Assert.Equal(PingPongPhysic.State.None, pingPong.state);
    }

    /// <summary>
    /// Three requests are made at once. With the queue on, two runs follow and not three, so one
    /// waiting request is kept however often it is repeated; with it off, the later requests are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void ASecondRequestDuringARunWaitsForItsEndOnlyWhenQueuingIsOn(bool queue, int runs)
    {
        var events = new List<string>();
        var pingPong = PingPong(_host, queue, events);
        pingPong.Execute();
        pingPong.Execute();
        pingPong.Execute();
        // One run is over within the 72 frames of the test above, so 192 frames hold two runs and
        // leave room for a third to begin.
        _host.RunFrames(64 * 3);

        Assert.Equal(runs, events.Count(e => e.StartsWith("back")));
    }

    [Fact]
    public void AKnockedOverPropIsPutBackAtRestInThePoseItWasCreatedIn()
    {
        var prop = new SceneObject("Tower", _host.Scene);
        // The prop is switched off while it is put together, so that the first enabling finds the
        // list of bodies and the flag already filled in.
        prop.SetActive(false);
        var bodies = Enumerable.Range(0, 3).Select(i =>
        {
            var body = Box("Block" + i, new Vector3(0f, i, 0f));
            // The block keeps its world pose under the new parent. The prop stands at the origin,
            // so the local position is also (0, i, 0), the value expected at the end.
            body.Transform.SetParent(prop.Transform, true);
            return body;
        }).ToList();
        var reuse = prop.AddComponent<RigidbodyReuse>();
        reuse.rigidbodies.AddRange(bodies);
        reuse.isReuseOnEnable = true;
        prop.SetActive(true);

        foreach (var body in bodies)
        {
            body.UseGravity = true;
            body.AddForce(new Vector3(300f, 0f, 0f));
        }
        _host.RunFrames(30);
        // Proves that the push moved the top block; otherwise the comparison below would pass even
        // if nothing were put back.
        Assert.NotEqual(0f, bodies[2].Transform.LocalPosition.X);

        // Switching the prop off and on is what triggers the reuse. Velocities must be cleared
        // along with the poses, or the blocks would drift off again.
        prop.SetActive(false);
        prop.SetActive(true);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3(0f, i, 0f), bodies[i].Transform.LocalPosition);
            Assert.Equal(Vector3.Zero, bodies[i].Velocity);
            Assert.Equal(Vector3.Zero, bodies[i].AngularVelocity);
        }
    }

    [Fact]
    public void LiveParticlesAreCountedMovedSpedUpAndCopied()
    {
        var effect = new SceneObject("Fountain", _host.Scene).AddComponent<ParticleSystem>();
        effect.Main.StartLifetime = 10f;
        // With no start speed and no emission over time, the particles come only from explicit
        // calls, and their velocity only from the component under test.
        effect.Main.StartSpeed = 0f;
        effect.Emission.RateOverTime = 0f;
        var demo = new SceneObject("Demo", _host.Scene).AddComponent<ParticleSystemPhysicsDemo>();
        demo.ps = effect;
        demo.velocityToAdd = new Vector3(0f, 1f, 0f);
        demo.addNewPos = new Vector3(5f, 5f, 5f);

        // With no live particle yet, the call must add nothing and must not throw.
        demo.AddParticle();
        Assert.Empty(demo.GetAllParticles());

        effect.Play();
        effect.Emit(2);
        demo.MoveAll();
        demo.VelocityAll();
        // The third particle is added after VelocityAll, so its upward speed of 1 can only be
        // copied from a live one, while its position comes from addNewPos. The first two got their
        // height of 1 from MoveAll, as no frame runs in between.
        demo.AddParticle();
        demo.GetParticlesCount();

        var particles = demo.GetAllParticles();
        Assert.Equal(3, particles.Length);
        Assert.All(particles[..2], p => Assert.Equal(1f, p.Position.Y, 3));
        Assert.All(particles, p => Assert.Equal(1f, p.Velocity.Y, 3));
        Assert.Equal(new Vector3(5f, 5f, 5f), particles[2].Position);
        Assert.True(_host.LogCapture.Contains("Count: 3"));
    }
}
