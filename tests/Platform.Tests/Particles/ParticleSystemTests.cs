/*
 * Steps a ParticleSystem through a GameHost with a fixed clock and checks particle counts,
 * positions and play state at exact frames. A test takes a quiet system from MakeSystem or builds
 * its own object, sets the Main, Emission and Shape values, starts it with Play or Emit, steps the
 * host and reads back through ParticleCount or GetParticles. New objects join the scene of the
 * host made last, so a test that needs another clock or seed makes its host before its objects.
 */
using System.Numerics;
using static SkyCrowd.Platform.Tests.VectorAssert;

namespace SkyCrowd.Platform.Tests;

public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// A power of two, so frame times add up without rounding and a count can be tied to one frame:
    /// 0.25 s is exactly 16 frames, 0.5 s is 32.
    /// </summary>
    private const float Dt = 1f / 64f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene or random state
    /// carries over from one case to the next.
    /// </summary>
    private readonly GameHost _host = new(new FixedClock(Dt), seed: 7) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>A system that does not play by itself, has no steady rate and emits straight up at speed 1.</summary>
    private static ParticleSystem MakeSystem(string name = "fx", Transform? parent = null)
    {
        var obj = parent == null ? new SceneObject(name) : SceneObject.CreateChild(name, parent);
        // The object is inactive while the component is added and set up. Added to an active
        // object, the system could start playing before PlayOnAwake is turned off.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 1f;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.ShapeType = ParticleShapeType.None;
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void SteadyRateFillsUpToLifetimeTimesRateAndDrainsAfterStop()
    {
        var ps = MakeSystem();
        // At 64 a second one particle starts each 1/64 s frame, and 0.5 s is 32 frames, so the
        // count climbs by one a frame and levels off at 64 * 0.5 = 32.
        ps.Emission.RateOverTime = 64f;
        ps.Main.StartLifetime = 0.5f;
        ps.Play();

        _host.RunFrames(10);
        Assert.Equal(10, ps.ParticleCount);
        _host.RunFrames(60);
        Assert.Equal(32, ps.ParticleCount);

        // Stop ends emission but leaves live particles to age, so IsPlaying turns false at once
        // while IsRunning holds until the last one dies. The newest has 32 frames to live: one
        // particle is left after 31 and none after 32.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsRunning());
        _host.RunFrames(31);
        Assert.Equal(1, ps.ParticleCount);
        _host.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning());
    }

    [Fact]
    public void FrameTimesThatDoNotAddUpExactlyKeepTheCycleGoing()
    {
        // Real frame times are not binary fractions: the rounding left over from a step must not stall the emitter.
        using var host = new GameHost(new FixedClock(0.0088938), seed: 3) { RethrowScriptErrors = true };
        var obj = new SceneObject("fx", host.Scene);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.Duration = 5f;
        ps.Main.StartLifetime = 1f;
        ps.Emission.RateOverTime = 60f;
        ps.Play();

        // 1200 frames of 0.0088938 s make about 10.67 s, which takes the 5 s cycle past its end
        // twice.
        host.RunFrames(1200);

        Assert.InRange(ps.Time, 0f, 5f);
        // The steady count is 60 a second times 1 s of life, so 60, with room for frames that do
        // not line up with the rate. A stalled emitter would fall far below it.
        Assert.InRange(ps.ParticleCount, 50, 70);
    }

    // Bursts at 0 s (10) and 0.5 s (5) of a 1 s cycle; particles live 0.25 s (16 frames).
    [Theory]
    [InlineData(false, new[] { 1, 16, 17, 32, 33, 48, 49, 64, 65, 81, 200 }, new[] { 10, 10, 0, 0, 5, 5, 0, 0, 0, 0, 0 })]
    [InlineData(true, new[] { 1, 16, 17, 32, 33, 48, 49, 64, 65, 81, 200 }, new[] { 10, 10, 0, 0, 5, 5, 0, 0, 10, 0, 10 })]
    public void BurstsFireAtTheirTimeEachCycleAndParticlesDieAtTheirLifetime(bool loop, int[] frames, int[] counts)
    {
        // The burst at 0 s shows after frame 1 and lives through frame 16. The one at 0.5 s comes
        // 32 frames later, on frame 33. A looping system starts over on frame 65, and its fourth
        // cycle on frame 193, so frame 200 still sees 10.
        var ps = MakeSystem();
        ps.Main.Duration = 1f;
        ps.Main.Loop = loop;
        ps.Main.StartLifetime = 0.25f;
        ps.Emission.AddBurst(0f, 10);
        ps.Emission.AddBurst(0.5f, 5);
        ps.Play();

        var frame = 0;
        for (var i = 0; i < frames.Length; i++)
        {
            // Steps only the frames missing since the last check, so the frame numbers must be in
            // rising order.
            while (frame < frames[i])
            {
                _host.Step();
                frame++;
            }
            Assert.True(counts[i] == ps.ParticleCount, $"frame {frame}: expected {counts[i]}, got {ps.ParticleCount}");
        }
        // By frame 200 the single cycle is long over and its particles are dead, so only the
        // looping system still plays.
        Assert.Equal(loop, ps.IsPlaying);
    }

    [Fact]
    public void CapacityLimitsLiveParticles()
    {
        var ps = MakeSystem();
        ps.Main.MaxParticles = 8;
        ps.Emit(5);
        // Only three of these five fit under the limit of 8; the call drops the rest without
        // failing.
        ps.Emit(5);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void LiveParticlesCanBeReadChangedAndWrittenBack()
    {
        var ps = MakeSystem();
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSize = 0.5f;
        ps.Main.StartColor = Color.Yellow;
        ps.Main.GravityModifier = 1f;
        ps.Emit(3);
        var buffer = new Particle[10];

        Assert.Equal(3, ps.GetParticles(buffer));
        Assert.All(buffer[..3], p => Assert.Equal((2f, 2f, 0.5f, Color.Yellow), (p.RemainingLifetime, p.StartLifetime, p.StartSize, p.StartColor)));

        // At 64 units a second this particle moves exactly one unit in a 1/64 s step.
        buffer[0].Velocity = new Vector3(64, 0, 0);
        // Half a frame of life left, so the next step removes this particle.
        buffer[1].RemainingLifetime = Dt / 2f;
        // Adds a fourth particle by copying the third into a free slot. Changing its position
        // leaves the third as it was, and the count of 4 given to SetParticles makes it live.
        buffer[3] = buffer[2];
        buffer[3].Position = new Vector3(0, 10, 0);
        ps.SetParticles(buffer, 4);
        _host.Step();

        // Four went in and one died. The survivors keep their order, so the added particle,
        // written at index 3, is read back at index 2.
        Assert.Equal(3, ps.GetParticles(buffer));
        // Gravity changes the velocity before the velocity moves the particle, so even the first
        // step falls by 9.81 * Dt * Dt. Moving first would leave Y at 0 here.
        AssertClose(new Vector3(1, -9.81f * Dt * Dt, 0), buffer[0].Position);
        Assert.Equal(-9.81f * Dt, buffer[0].Velocity.Y, 4);
        AssertClose(new Vector3(0, 10 + (1 - 9.81f * Dt) * Dt, 0), buffer[2].Position);
    }

    /// <summary>Each emitter shape (radius 2, cone angle 30, box 4 x 2 x 6) and what a particle it starts must satisfy.</summary>
    public static TheoryData<ParticleShapeType, Action<Particle>> ShapeStarts => new()
    {
        {
            ParticleShapeType.Cone, p =>
            {
                Assert.True(MathF.Abs(p.Position.Y) < 1e-5f && p.Position.Length() <= 2.0001f);
                Assert.True(Vec3.Angle(Vec3.Up, p.Velocity) <= 30.01f);
            }
        },
        {
            ParticleShapeType.Sphere, p =>
            {
                Assert.True(p.Position.Length() <= 2.0001f);
                // A particle must head away from the centre. One that starts almost at the centre
                // has no clear outward direction, so it is let off.
                Assert.True(p.Position.Length() < 1e-4f || Vector3.Dot(p.Position, p.Velocity) > 0f);
            }
        },
        {
            ParticleShapeType.Box, p =>
            {
                // BoxSize holds full edge lengths, so 4 x 2 x 6 reaches 2, 1 and 3 from the
                // centre.
                Assert.True(MathF.Abs(p.Position.X) <= 2f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 3f);
                AssertClose(Vec3.Up, p.Velocity);
            }
        },
    };

    [Theory]
    [MemberData(nameof(ShapeStarts))]
    public void ParticlesStartInsideTheirShapeHeadingItsWay(ParticleShapeType shape, Action<Particle> inside)
    {
        var ps = MakeSystem();
        ps.Shape.ShapeType = shape;
        ps.Shape.Radius = 2f;
        ps.Shape.Angle = 30f;
        ps.Shape.BoxSize = new Vector3(4, 2, 6);
        ps.Emit(200);
        var buffer = new Particle[200];
        ps.GetParticles(buffer);

        foreach (var p in buffer)
        {
            // The shape sets only the direction; speed stays at the start speed of 1. A slot that
            // Emit had not filled would have speed 0 and fail here.
            Assert.Equal(1f, p.Velocity.Length(), 4);
            inside(p);
        }
        // A shape that put every particle at its centre would pass the bounds above, so two starts
        // must differ.
        Assert.NotEqual(buffer[0].Position, buffer[1].Position);
    }

    [Fact]
    public void SameHostSeedGivesTheSameParticles()
    {
        Particle[] Run(int seed)
        {
            using var host = new GameHost(new FixedClock(Dt), seed);
            // Joins the host made just above, not the one in the field, so the seed under test is
            // the one that counts.
            var ps = MakeSystem();
            ps.Shape.ShapeType = ParticleShapeType.Sphere;
            ps.Main.StartSpeed = new ParticleValue(1f, 3f);
            ps.Emission.RateOverTime = 100f;
            ps.Play();
            host.RunFrames(20);
            var buffer = new Particle[ps.ParticleCount];
            ps.GetParticles(buffer);
            return buffer;
        }

        var a = Run(3);
        // Compares the arrays element by element, so the number of particles, their order and
        // their values must all agree.
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a, Run(4));
    }

    [Fact]
    public void LocalParticlesMoveWithTheSystemAndWorldOnesStay()
    {
        var local = MakeSystem("local");
        var world = MakeSystem("world");
        world.Main.SimulationSpace = ParticleSimulationSpace.World;
        local.Main.StartSpeed = world.Main.StartSpeed = 0f;
        local.Emit(1);
        world.Emit(1);
        var buffer = new Particle[1];

        // Both particles started at the origin at speed 0, and no step runs after this move. The
        // difference below comes only from how each system stores and converts positions.
        local.Transform.Position = world.Transform.Position = new Vector3(5, 0, 0);

        local.GetParticles(buffer);
        AssertClose(new Vector3(5, 0, 0), local.ToWorld(buffer[0].Position));
        world.GetParticles(buffer);
        AssertClose(Vector3.Zero, world.ToWorld(buffer[0].Position));
    }

    [Fact]
    public void ChildrenFollowPlayPauseAndStopUnlessLeftOut()
    {
        var parent = MakeSystem("parent");
        var child = MakeSystem("child", parent.Transform);
        var grandchild = MakeSystem("grandchild", child.Transform);

        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        parent.Pause();
        Assert.True(child.IsPaused && grandchild.IsPaused);
        // Only the parent resumes; the child keeps the paused state it got from the call before.
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying && child.IsPaused);
        parent.Stop();
        Assert.False(parent.IsRunning());
        // The child between them is stopped, so the parent can report running only by looking
        // through all its descendants.
        grandchild.Play();
        Assert.True(parent.IsRunning());
        Assert.False(parent.IsRunning(withChildren: false));
    }

    [Fact]
    public void PlayOnAwakeRestartsWhenReactivatedAndDeactivationClears()
    {
        var obj = new SceneObject("fx");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        // A delay of 0.25 s is 16 frames without particles. After it one starts each frame, so
        // four more frames give 4.
        ps.Main.StartDelay = 0.25f;
        ps.Emission.RateOverTime = 64f;
        Assert.False(ps.IsPlaying);
        obj.SetActive(true);
        Assert.True(ps.IsPlaying);

        _host.RunFrames(16);
        Assert.Equal(0, ps.ParticleCount);
        _host.RunFrames(4);
        Assert.Equal(4, ps.ParticleCount);

        // Unlike Stop, which lets particles live out their time, deactivation removes them at
        // once. Reactivating then starts from time 0.
        obj.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        obj.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.Time);
    }

    [Fact]
    public void PausedSystemKeepsItsParticlesStill()
    {
        var ps = MakeSystem();
        ps.Emit(1);
        var buffer = new Particle[1];
        ps.Pause();

        _host.RunFrames(5);

        ps.GetParticles(buffer);
        Assert.Equal(Vector3.Zero, buffer[0].Position);
        ps.Play();
        _host.Step();
        ps.GetParticles(buffer);
        // One frame of movement at speed 1: the five paused frames are not made up for.
        AssertClose(new Vector3(0, Dt, 0), buffer[0].Position);
    }
}
