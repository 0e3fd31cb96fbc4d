/*
 * Tests how rigid bodies answer pushes, drag, constraints, sleep, reparenting and being switched
 * on, by building small scenes and stepping a host by hand. Each test places objects with the
 * scene helpers, sets up a body, advances the host with Step, RunFrames or RunUntil, and then
 * compares velocity, pose or collider ownership with values worked out on paper. FreeBall removes
 * gravity and angular drag so that a single push can be read off exactly. The push and waking
 * cases are named records that carry delegates, which run only inside the test, once its host
 * exists. Tumble runs a whole scene in a host of its own and returns a text trace, so two runs can
 * be compared exactly.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Platform.Tests.PhysicsScene;

namespace SkyCrowd.Platform.Tests;

public class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so a
    /// case starts with a fresh host and leaves no bodies behind for the next one.
    /// </summary>
    private readonly GameHost _host = Host();

    public void Dispose() => _host.Dispose();

    /// <summary>A free ball of mass 2 and radius 0.5 (inertia 0.2 about any axis), without gravity or drag.</summary>
    private static Rigidbody FreeBall(Quaternion rotation)
    {
        // The inertia follows from the solid sphere formula, 0.4 × 2 × 0.5² = 0.2. The torque
        // cases divide by it, so changing the mass or radius here changes their expected numbers
        // too.
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        ball.Transform.Rotation = rotation;
        var rb = ball.AttachedRigidbody!;
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>A push given to the body in a force mode.</summary>
    public sealed record Push(string Name, Action<Rigidbody, ForceMode> Give)
    {
        /// <summary>
        /// Keeps the case's name short in test output; the generated record text would print the
        /// delegate member as well.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Push Force = new("Force", (rb, mode) => rb.AddForce(new Vector3(10, 0, 0), mode));
    private static readonly Push RelativeForce = new("RelativeForce", (rb, mode) => rb.AddRelativeForce(new Vector3(10, 0, 0), mode));
    private static readonly Push Torque = new("Torque", (rb, mode) => rb.AddTorque(new Vector3(10, 0, 0), mode));
    private static readonly Push RelativeTorque = new("RelativeTorque", (rb, mode) => rb.AddRelativeTorque(new Vector3(10, 0, 0), mode));
    private static readonly Push AtPosition = new("AtPosition",
        (rb, mode) => rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(0.5f, 0, 0), mode));
    // Nearest point (-0.5, 0, 0) is 1.5 from the blast: 10 × (1 − 1.5 / 5) = 7 along +x, through the centre.
    private static readonly Push Explosion = new("Explosion", (rb, mode) => rb.AddExplosionForce(10f, new Vector3(-2, 0, 0), 5f, 0f, mode));

    // The ball is turned 90 degrees about y, so its own +x is world -z. One step is 0.02 s.
    public static TheoryData<Push, ForceMode, Vector3, Vector3> Pushes => new()
    {
        { Force, ForceMode.Force, new(0.1f, 0, 0), Vector3.Zero },
        { Force, ForceMode.Acceleration, new(0.2f, 0, 0), Vector3.Zero },
        { Force, ForceMode.Impulse, new(5f, 0, 0), Vector3.Zero },
        { Force, ForceMode.VelocityChange, new(10f, 0, 0), Vector3.Zero },
        { RelativeForce, ForceMode.Force, new(0, 0, -0.1f), Vector3.Zero },
        { RelativeForce, ForceMode.VelocityChange, new(0, 0, -10f), Vector3.Zero },
        { Torque, ForceMode.Force, Vector3.Zero, new(1f, 0, 0) },
        { Torque, ForceMode.Acceleration, Vector3.Zero, new(0.2f, 0, 0) },
        { Torque, ForceMode.Impulse, Vector3.Zero, new(50f, 0, 0) },
        { Torque, ForceMode.VelocityChange, Vector3.Zero, new(10f, 0, 0) },
        { RelativeTorque, ForceMode.Impulse, Vector3.Zero, new(0, 0, -50f) },
        { AtPosition, ForceMode.Force, new(0, 0, 0.1f), new(0, -0.5f, 0) },
        { AtPosition, ForceMode.Impulse, new(0, 0, 5f), new(0, -25f, 0) },
        { Explosion, ForceMode.Impulse, new(3.5f, 0, 0), Vector3.Zero },
    };

    /// <summary>
    /// Force and Impulse divide by mass 2 or inertia 0.2; Force and Acceleration are also scaled by
    /// the 0.02 s step. A push of 10 thus gives 10 / 2 × 0.02 = 0.1, 10 × 0.02 = 0.2, 10 / 2 = 5 or
    /// plainly 10, and a torque of 10 as Force gives 10 / 0.2 × 0.02 = 1. The push at (0.5, 0, 0)
    /// also makes a torque of (0.5, 0, 0) × (0, 0, 10) = (0, -5, 0), hence -0.5 as Force and -25 as
    /// Impulse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void EachForceModeGivesItsVelocityAfterOneStep(Push push, ForceMode mode, Vector3 linear, Vector3 angular)
    {
        var rb = FreeBall(Quat.Euler(0, 90, 0));
        // Nothing acts on the ball during this step, so it is still at rest when pushed and the
        // velocity read later comes from the push and one step alone.
        _host.Step();

        push.Give(rb, mode);
        _host.Step();

        AssertNear(linear, rb.Velocity, 1e-3f);
        AssertNear(angular, rb.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void ForcesOnAKinematicBodyAndBeyondAnExplosionRadiusDoNothing()
    {
        var rb = FreeBall(Quaternion.Identity);
        // The ball's nearest point, (-0.5, 0, 0), is 9.5 from the blast, beyond the radius of 5.
        rb.AddExplosionForce(10f, new Vector3(-10, 0, 0), 5f);
        _host.Step();
        // Switched only after the blast has had its step, so the range check is made on a dynamic
        // body and the next two pushes on a kinematic one.
        rb.IsKinematic = true;
        rb.AddForce(Vector3.One, ForceMode.VelocityChange);
        rb.AddTorque(Vector3.One, ForceMode.VelocityChange);
        _host.Step();

        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(Vector3.Zero, rb.Position);
    }

    /// <summary>
    /// The expected speed is 10 / (1 + drag × 0.02): with drag 5 that is 10 / 1.1 = 9.0909.
    /// Multiplying by (1 − 0.1) instead would give 9 and fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(5f, 9.0909f)]
    public void DragDividesVelocityEachStep(float drag, float expected)
    {
        var rb = FreeBall(Quaternion.Identity);
        rb.Drag = drag;
        rb.Velocity = new Vector3(10, 0, 0);
        _host.Step();

        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    /// <summary>An object built switched off, with a body somewhere on it, and the colliders that body must own once on.</summary>
    public sealed record Waking(string Name, Func<(SceneObject Root, Collider[] Owned)> Build)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each case lists only the colliders the root's body must own. The builders are delegates
    /// because the objects have to be made while the test's host is alive, not when the cases are
    /// listed.
    /// </summary>
    public static TheoryData<Waking> Wakings => new()
    {
        new Waking("colliders under the body", () =>
        {
            // The body is added first and the colliders follow on the same object, a child and a
            // grandchild, so ownership has to reach through more than one level.
            var root = Off();
            root.AddComponent<Rigidbody>();
            var arm = SceneObject.CreateChild("arm", root.Transform);
            var hand = SceneObject.CreateChild("hand", arm.Transform);
            return (root, [root.AddComponent<BoxCollider>(), arm.AddComponent<BoxCollider>(), hand.AddComponent<SphereCollider>()]);
        }),
        new Waking("a collider ahead of the body on its object", () =>
        {
            var root = Off();
            // The collider comes before the body in the component order, so it can be switched on
            // while the body beside it is not yet ready.
            var box = root.AddComponent<BoxCollider>();
            root.AddComponent<Rigidbody>();
            return (root, [box]);
        }),
        new Waking("a child woken by a script ahead of the body", () =>
        {
            var root = Off();
            root.AddComponent<ChildWaker>();
            root.AddComponent<Rigidbody>();
            var arm = SceneObject.CreateChild("arm", root.Transform);
            return (root, [arm.AddComponent<BoxCollider>()]);
        }),
        new Waking("a nested body keeps its own", () =>
        {
            // The arm's box is left out of the returned list because a nearer body sits on the
            // arm. It still counts towards the number of registered colliders that the test
            // checks.
            var root = Off();
            root.AddComponent<Rigidbody>();
            var arm = SceneObject.CreateChild("arm", root.Transform);
            arm.AddComponent<BoxCollider>();
            arm.AddComponent<Rigidbody>();
            return (root, [root.AddComponent<BoxCollider>()]);
        }),
    };

    /// <summary>
    /// The root is switched off before anything is added to it, so the components and children of a
    /// case first become active inside the test's one SetActive(true) call.
    /// </summary>
    private static SceneObject Off()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        return root;
    }

    [Theory]
    [MemberData(nameof(Wakings))]
    public void ABodySwitchedOnOwnsEveryColliderOnAndUnderItWheneverItRegistered(Waking waking)
    {
        var (root, owned) = waking.Build();

        root.SetActive(true);

        var rb = root.GetComponent<Rigidbody>()!;
        // Checked before any step, so ownership must already be settled when SetActive returns;
        // the same check after the step shows that stepping doesn't undo it.
        Assert.All(owned, c => Assert.Same(rb, c.AttachedRigidbody));
        // Equal counts mean that no collider was left out and none was registered twice while
        // bodies and colliders woke in differing orders.
        Assert.Equal(root.GetComponentsInChildren<Collider>().Length, _host.Scene.Physics.ColliderCount);
        _host.Step();
        Assert.All(owned, c => Assert.Same(rb, c.AttachedRigidbody));
    }

    [Fact]
    public void ConstraintsFreezeTheChosenAxes()
    {
        var rb = FreeBall(Quaternion.Identity);
        // Gravity is turned back on to give the frozen y position something to resist.
        rb.UseGravity = true;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX;
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AddTorque(new Vector3(1, 1, 0), ForceMode.VelocityChange);
        // Fifty frames of 0.02 s make one second, so a speed of 1 along x ends at x = 1. The
        // torque asks for 1 about both x and y; only the y part may survive, and it stays at 1
        // because FreeBall set the angular drag to 0.
        _host.RunFrames(50);

        Assert.Equal(0f, rb.Position.Y, 4);
        Assert.Equal(1f, rb.Position.X, 2);
        Assert.Equal(0f, rb.AngularVelocity.X, 4);
        Assert.Equal(1f, rb.AngularVelocity.Y, 2);
    }

    [Fact]
    public void SleepHoldsAFallingBodyFromTheNextStepUntilWoken()
    {
        var ball = Sphere("ball", new Vector3(0, 10, 0), 0.5f);
        var rb = ball.AttachedRigidbody!;
        // Lets the ball pick up speed first, so that the zero velocity checked later must come
        // from sleeping.
        _host.RunFrames(10);
        var falling = rb.Position;

        rb.Sleep();
        // The flag is set by the call itself, with no step in between.
        Assert.True(rb.IsSleeping());
        _host.RunFrames(20);

        Assert.True(rb.IsSleeping());
        Assert.Equal(falling, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.WakeUp();
        _host.RunFrames(5);
        Assert.False(rb.IsSleeping());
        // The fall starts again from zero velocity, so five frames cover only a short way and the
        // margin is small.
        Assert.True(rb.Position.Y < falling.Y - 0.01f, $"still at {rb.Position}");
    }

    [Fact]
    public void BodyBelowTheKillHeightSleepsAndStaysPut()
    {
        _host.Scene.Physics.KillHeight = -5f;
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var rb = ball.AttachedRigidbody!;

        _host.RunUntil(() => rb.Position.Y < -5f, 200);
        // One more step before the resting pose is read, so the test holds whether the body is put
        // to sleep in the step that crosses -5 or in the one after.
        _host.Step();
        var resting = rb.Position;
        _host.RunFrames(20);

        Assert.True(rb.IsSleeping());
        Assert.Equal(resting, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // The body is lifted before it is woken; woken where it lay, it would still be under the
        // kill height.
        rb.Position = new Vector3(0, 10, 0);
        rb.WakeUp();
        _host.RunFrames(5);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.Position.Y < 10f);
    }

    [Fact]
    public void KinematicBodyFollowsItsParentAndPushesADynamicOne()
    {
        var carrier = new SceneObject("carrier");
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One, Motion.Kinematic);
        // The carrier is still at the origin, so the pusher's local and world positions are both
        // (-2, 0.5, 0) from here on.
        pusher.Transform.SetParent(carrier.Transform);
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, Motion.Dynamic);
        crate.AttachedRigidbody!.UseGravity = false;

        for (var frame = 1; frame <= 50; frame++)
        {
            // Only the carrier is moved, 0.05 a step, so the pusher's body has to take its motion
            // from the parent. It ends at -2 + 50 × 0.05 = 0.5.
            carrier.Transform.Position = new Vector3(frame * 0.05f, 0, 0);
            _host.Step();
        }

        AssertNear(new Vector3(0.5f, 0.5f, 0), pusher.Transform.Position, 1e-5f);
        // The unit boxes touch when the pusher's centre reaches -1, at frame 20. Pushed clear
        // without overlap the crate would end at 1.5, so 0.9 leaves room for some overlap in the
        // contact.
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position}");
        // A single enter means the contact held through the whole push instead of breaking and
        // starting again.
        Assert.Equal(1, crate.Recorder().Count("CollisionEnter"));
    }

    [Fact]
    public void NestedDynamicBodiesEachEndTheStepWhereTheirOwnBodyIs()
    {
        var top = new SceneObject("top");
        var mid = SceneObject.CreateChild("mid", top.Transform);
        var low = SceneObject.CreateChild("low", mid.Transform);
        var loose = new SceneObject("loose");
        // World positions are set from the parent down, because moving a parent afterwards would
        // carry its children away from the places given to them.
        top.Transform.Position = new Vector3(0, 5, 0);
        mid.Transform.Position = new Vector3(2, 6, 0);
        low.Transform.Position = new Vector3(4, 7, 0);
        loose.Transform.Position = new Vector3(-3, 4, 0);
        // Made deepest first, so the bodies' order of making runs against their depths.
        var bodies = new List<(Transform Transform, Rigidbody Body)>();
        foreach (var obj in new[] { low, loose, mid, top })
        {
            obj.AddComponent<SphereCollider>().Radius = 0.5f;
            bodies.Add((obj.Transform, obj.AddComponent<Rigidbody>()));
        }
        // The list follows the order of making, so index 0 is low and index 2 is mid. Both get
        // motion of their own, on top of what their parents do.
        bodies[0].Body.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        bodies[2].Body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);

        _host.RunFrames(10);

        // Writing a parent's transform also moves its children, so a child written before its
        // parent would end up away from its body.
        foreach (var (transform, body) in bodies) AssertNear((Vector3)body.Body!.Position, transform.Position, 1e-4f);
        // Shows that the bodies really moved: 3 a second for 10 steps of 0.02 s is about 0.6 along
        // z.
        Assert.True(low.Transform.Position.Z > 0.5f, $"low at {low.Transform.Position}");
    }

    [Fact]
    public void ABodyReparentedWithItsWorldPoseKeptTumblesOnExactlyAsIfLeftAlone()
    {
        // Frames count from 1, so 0 never matches and this run is never reparented.
        var alone = Tumble(reparentAt: 0);
        var reparented = Tumble(reparentAt: 25);

        // The traces are compared as text without tolerance, so a difference in the last bit of a
        // single pose fails the test.
        Assert.Equal(alone, reparented);
    }

    /// <summary>A box dropped tilted onto the ground; the path of its pose at full precision, and its contact callbacks.</summary>
    private static string Tumble(int reparentAt)
    {
        // Each run has its own host, disposed before the next run begins, so both start from the
        // same state.
        using var host = Host();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("box", new Vector3(0, 0.8f, 0), Vector3.One, Motion.Dynamic);
        box.Transform.Rotation = Quat.Euler(25f, 10f, 35f);
        // Made in both runs, used or not, so that the two scenes hold the same objects. It stays
        // at the origin unturned, which makes the box's local and world poses equal after
        // reparenting.
        var holder = new SceneObject("holder");
        var path = new System.Text.StringBuilder();
        for (var frame = 1; frame <= 60; frame++)
        {
            if (frame == reparentAt) box.Transform.SetParent(holder.Transform, true);
            host.Step();
            var p = box.Transform.Position;
            var q = box.Transform.Rotation;
            // The R format writes floats so that they read back to the same value, and the
            // invariant culture keeps the text independent of the machine's settings.
            path.Append(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n");
        }
        foreach (var (kind, other, _) in box.Recorder().Events) path.Append(kind).Append(' ').AppendLine(other.Name);
        return path.ToString();
    }
}
