using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class KinematicVolumeTests
{
    private const int Apart = 9;

    public static TheoryData<string, bool, Action<VolumeRun>> Cases => new()
    {
        { "a wall across the path", true, run => run.Static("Wall", new Vector3(0f, 0f, 20f), new Vector3(20f, 3f, 1f)) },
        { "a wall across the path, with thousands of bodies flying far off", true, WallBesideACrowd },
        { "a trigger across the path", true, run => run.Static("Gate", new Vector3(0f, 0f, 15f), new Vector3(20f, 4f, 1f), trigger: true) },
        { "a post one member runs through", true, run => run.Static("Post", new Vector3(2f, 0f, 25f), new Vector3(0.5f, 3f, 0.5f)) },
        { "a ball dropped onto the row", true, DropBall },
        { "a wall that appears inside the row", true, run => run.At(60, () => run.Static("Sudden", new Vector3(2f, 0f, 12.2f), new Vector3(1f, 1f, 1f))) },
        { "a wall taken away while touched", true, WallTakenAway },
        { "a member that leaves the row", true, MemberLeaves },
        { "a member that comes to meet a wall on a layer the row ignores", true, MemberChangesLayer },
        { "a copied member that comes to meet a wall on a layer the row ignores", true, CopiedMemberChangesLayer },
        { "a heap of fallen bodies on a layer the row ignores, in its path before a wall", true, HeapBeforeWall },
        { "a second row that crosses the first", true, CrossingRow },
        { "a kinematic box that crosses the row", true, KinematicCrosser },
        { "ray casts and overlap tests onto the row", true, Queries },
        { "a row that turns as it flies into a wall", true, TurningRow },
        { "a row that turns a while, then flies straight into a wall", true, TurnThenStraight },
        { "a row that stops in the open, falls asleep and flies on into a wall", true, StopAndGo },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARowInAVolumeMeetsEverythingInTheSameStepsWithTheSameContactsAsWithout(string name, bool rests, Action<VolumeRun> setUp)
    {
        var (plain, _) = Play(withVolume: false, setUp);
        var (log, resting) = Play(withVolume: true, setUp);

        Assert.True(plain.Length > 0, $"{name}: nothing happened");
        Assert.Equal(plain, log);
        if (rests) Assert.True(resting > 20, $"{name}: the row rested in {resting} frames");
        else Assert.Equal(0, resting);
    }

    /// <summary>
    /// The same cases with every body built under the volume keeping its shapes outside the broad phase until they are
    /// needed, as thousands of copies woken by one gate do: the same callbacks in the same steps. Entering the tree later
    /// than what they meet, two bodies that are not dynamic may see their contact from the other side (its point on the
    /// other shape, its normal's zeros signed the other way), as the broad phase orders a pair by its tree nodes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ARowBuiltWithItsShapesOutsideMeetsEverythingInTheSameStepsWithTheSameContactsAsWithout(string name, bool rests, Action<VolumeRun> setUp)
    {
        var (plain, _) = Play(withVolume: false, setUp);
        var outside = 0;
        var (log, resting) = Play(withVolume: true, run =>
        {
            run.Physics.NewEntriesPerStep = 0;
            run.EveryFrame(() => outside += run.Members.Count(m => m.GetComponent<Rigidbody>() is { ShapesOutside: true }));
            setUp(run);
        });

        Assert.True(plain.Length > 0, $"{name}: nothing happened");
        Assert.Equal(Events(plain), Events(log));
        if (rests) Assert.True(resting > 20 && outside > 0, $"{name}: the row rested in {resting} frames, shapes outside {outside} times");
        else Assert.Equal(0, resting);
    }

    /// <summary>More bodies than the sync takes one by one, in a row of their own that flies along beside the watched one.</summary>
    private static void WallBesideACrowd(VolumeRun run)
    {
        run.Static("Wall", new Vector3(0f, 0f, 20f), new Vector3(20f, 3f, 1f));
        var crowd = run.NewRow("Crowd", new Vector3(500f, 0f, 0f));
        for (var i = 0; i < PhysicsWorld.LoadAheadBodies + 100; i++)
        {
            var member = new SceneObject("Far" + i) { Layer = VolumeRun.RowLayer };
            member.Transform.SetParent(crowd.Transform, false);
            member.Transform.LocalPosition = new Vector3(2f * (i % 50), 0f, -2f * (i / 50));
            member.AddComponent<BoxCollider>().Size = Vector3.One;
            member.AddComponent<Rigidbody>().IsKinematic = true;
        }
        run.EveryFrame(() => crowd.Transform.Position += new Vector3(0f, 0f, VolumeRun.Speed * PhysicsScene.Step));
    }

    /// <summary>Each callback of a log as its frame, object, kind and other side.</summary>
    private static string[] Events(string log) =>
        log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => string.Join(' ', line.Split(' ').Take(5))).ToArray();

    /// <summary>One run at a time: objects join the scene of the host made last.</summary>
    private static (string Log, int RestingFrames) Play(bool withVolume, Action<VolumeRun> setUp)
    {
        using var run = new VolumeRun(withVolume);
        setUp(run);
        run.Play();
        return (run.Log.ToString(), run.RestingFrames);
    }

    [Fact]
    public void ARestingRowLeavesJitterStepWorkYetMovesAndReadsAsAwake()
    {
        using var run = new VolumeRun(withVolume: true);
        var bodies = run.Members.ConvertAll(m => m.GetComponent<Rigidbody>()!);
        var start = run.Row.Transform.Position;

        run.At(100, () =>
        {
            Assert.True(run.Row.GetComponent<KinematicVolume>()!.IsResting);
            Assert.Equal(0, run.Physics.Jitter.RigidBodies.ActiveCount);
            Assert.All(bodies, rb => Assert.False(rb.IsSleeping()));
            Assert.All(bodies, rb => Assert.Equal(VolumeRun.Speed, rb.Velocity.Z, 3));
            Assert.Equal(start.Z + 99 * VolumeRun.Speed * PhysicsScene.Step, (float)bodies[0].Body!.Position.Z, 3);
        });
        run.Play();
    }

    [Fact]
    public void ARowWithNothingNearRestsAndWakesInTimeForWhatComes()
    {
        using var run = new VolumeRun(withVolume: true);
        var volume = run.Row.GetComponent<KinematicVolume>()!;
        run.Static("Wall", new Vector3(0f, 0f, 30f), new Vector3(20f, 3f, 1f));
        var states = new List<bool>();
        run.EveryFrame(() => states.Add(volume.IsResting));

        run.Play();

        // Frame k's entry shows the state after step k - 1: resting in open sky, awake well before the wall at z 30.
        Assert.True(states[10]);
        Assert.False(states[(int)(29f / (VolumeRun.Speed * PhysicsScene.Step))]);
        Assert.Contains("Member2 collision enter Wall", run.Log.ToString());
    }

    [Fact]
    public void OfRowsFlyingSideBySideOnlyTheOneWithSomethingNearWakes()
    {
        using var run = new VolumeRun(withVolume: true);
        var row = run.Row.GetComponent<KinematicVolume>()!;
        // Rows beside the first, far enough apart that their regions never overlap, and one that flies behind it.
        var others = new List<KinematicVolume>();
        foreach (var at in new[] { new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f), new Vector3(0f, 0f, -12f) })
        {
            var other = run.NewRow("Row at " + at.X + " " + at.Z, at);
            for (var i = 0; i < 3; i++)
            {
                var member = new SceneObject(other.Name + " member " + i) { Layer = VolumeRun.RowLayer };
                member.Transform.SetParent(other.Transform, false);
                member.Transform.LocalPosition = new Vector3(2f * i - 2f, 0f, 0f);
                member.AddComponent<BoxCollider>().Size = Vector3.One;
                member.AddComponent<Rigidbody>().IsKinematic = true;
            }
            run.EveryFrame(() => other.Transform.Position += new Vector3(0f, 0f, VolumeRun.Speed * PhysicsScene.Step));
            others.Add(other.GetComponent<KinematicVolume>()!);
        }
        // A post in the first row's path only; the row behind it passes where the post stood once the first has hit it.
        var post = run.Static("Post", new Vector3(0f, 0f, 20f), new Vector3(1f, 3f, 1f));
        run.At(110, () => SceneObject.Destroy(post.SceneObject));
        var woke = new bool[1 + others.Count];
        run.EveryFrame(() =>
        {
            woke[0] |= !row.IsResting;
            for (var i = 0; i < others.Count; i++) woke[i + 1] |= !others[i].IsResting;
        });
        run.At(5, () => Array.Clear(woke));

        run.Play();

        Assert.Contains("Member2 collision enter Post", run.Log.ToString());
        Assert.Equal(new[] { true, false, false, false }, woke);
    }

    private static void DropBall(VolumeRun run)
    {
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 6f, 14f), 0.5f);
        run.Watch(ball.SceneObject);
        run.At(VolumeRun.Frames, () => run.Note("ball at " + VolumeRun.F(ball.Transform.Position)));
    }

    private static void WallTakenAway(VolumeRun run)
    {
        var wall = run.Static("Wall", new Vector3(0f, 0f, 12f), new Vector3(20f, 3f, 3f));
        run.At(62, () => SceneObject.Destroy(wall.SceneObject));
        run.Static("Later", new Vector3(0f, 0f, 30f), new Vector3(20f, 3f, 1f));
    }

    private static void MemberLeaves(VolumeRun run)
    {
        var solo = new SceneObject("Solo");
        run.At(20, () =>
        {
            solo.Transform.Position = run.Row.Transform.Position;
            run.Members[0].Transform.SetParent(solo.Transform, true);
        });
        run.EveryFrame(() => solo.Transform.Position += new Vector3(0f, 0f, 2f * VolumeRun.Speed * PhysicsScene.Step));
        run.Static("Wall", new Vector3(-4f, 0f, 40f), new Vector3(3f, 3f, 1f));
    }

    private static void MemberChangesLayer(VolumeRun run)
    {
        run.Physics.IgnoreLayerCollision(VolumeRun.RowLayer, Apart);
        run.Static("Wall", new Vector3(0f, 0f, 20f), new Vector3(20f, 3f, 1f)).SceneObject.Layer = Apart;
        run.Static("Far wall", new Vector3(0f, 0f, 35f), new Vector3(20f, 3f, 1f)).SceneObject.Layer = Apart;
        run.At(120, () => run.Members[3].Layer = 0);
    }

    private static void CopiedMemberChangesLayer(VolumeRun run)
    {
        run.Physics.IgnoreLayerCollision(VolumeRun.RowLayer, Apart);
        run.Static("Wall", new Vector3(0f, 0f, 20f), new Vector3(20f, 3f, 1f)).SceneObject.Layer = Apart;
        run.Static("Far wall", new Vector3(0f, 0f, 35f), new Vector3(20f, 3f, 1f)).SceneObject.Layer = Apart;
        var copy = SceneObject.Instantiate(run.Members[0], run.Row.Transform);
        copy.Name = "Copy";
        copy.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        run.At(120, () => copy.Layer = 0);
    }

    /// <summary>
    /// A heap of boxes that the row flies through, on a layer it ignores, and beyond it a wall it meets: the heap's pairs
    /// outnumber the kinematic bodies enough that the scan for kinematic contacts asks the tree around each awake one.
    /// </summary>
    private static void HeapBeforeWall(VolumeRun run)
    {
        run.Physics.IgnoreLayerCollision(VolumeRun.RowLayer, Apart);
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3(1.05f * (i % 5) - 2f, 1.05f * (i / 20) - 0.4f, 14f + 1.05f * (i / 5 % 4));
            PhysicsScene.Box("Heap" + i, at, Vector3.One, PhysicsScene.Motion.Dynamic).SceneObject.Layer = Apart;
        }
        run.Static("Floor", new Vector3(0f, -1.5f, 15f), new Vector3(20f, 1f, 8f)).SceneObject.Layer = Apart;
        run.Static("Wall", new Vector3(0f, 0f, 35f), new Vector3(20f, 3f, 1f));
    }

    private static void CrossingRow(VolumeRun run)
    {
        var other = run.NewRow("Other row", new Vector3(-20f, 0f, 16f));
        for (var i = 0; i < 3; i++)
        {
            var member = new SceneObject("Crosser" + i);
            member.Transform.SetParent(other.Transform, false);
            member.Transform.LocalPosition = new Vector3(0f, 0f, 2f * i);
            member.AddComponent<BoxCollider>().Size = Vector3.One;
            member.AddComponent<Rigidbody>().IsKinematic = true;
            run.Watch(member);
        }
        run.EveryFrame(() => other.Transform.Position += new Vector3(0.25f, 0f, 0f));
    }

    private static void KinematicCrosser(VolumeRun run)
    {
        var box = PhysicsScene.Box("Crosser", new Vector3(20f, 0f, 16f), Vector3.One, PhysicsScene.Motion.Kinematic);
        run.Watch(box.SceneObject);
        run.EveryFrame(() => box.Transform.Position += new Vector3(-0.25f, 0f, 0f));
    }

    /// <summary>Notes where Jitter holds each member, to the bit, and how it moves, every few frames.</summary>
    private static void NoteBodies(VolumeRun run)
    {
        run.EveryFrame(() =>
        {
            if (run.Frame % 10 != 0) return;
            foreach (var member in run.Members)
            {
                var rb = member.GetComponent<Rigidbody>()!;
                var body = rb.Body!;
                Vector3 position = body.Position;
                var q = body.Orientation;
                run.Note($"{member.Name} at {VolumeRun.F(position)} turned {VolumeRun.F(new Vector3(q.X, q.Y, q.Z))} {q.W:R} "
                    + $"moving {VolumeRun.F(rb.Velocity)} {VolumeRun.F(rb.AngularVelocity)} sleeping {rb.IsSleeping()}");
            }
        });
    }

    private static void TurningRow(VolumeRun run)
    {
        NoteBodies(run);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.004f);
        run.EveryFrame(() => run.Row.Transform.Rotation = Quaternion.Normalize(turn * run.Row.Transform.Rotation));
        run.Static("Wall", new Vector3(0f, 0f, 28f), new Vector3(40f, 3f, 1f));
    }

    private static void TurnThenStraight(VolumeRun run)
    {
        NoteBodies(run);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.004f);
        run.EveryFrame(() =>
        {
            if (run.Frame is > 30 and <= 90) run.Row.Transform.Rotation = Quaternion.Normalize(turn * run.Row.Transform.Rotation);
        });
        run.Static("Wall", new Vector3(0f, 0f, 30f), new Vector3(40f, 3f, 1f));
    }

    private static void StopAndGo(VolumeRun run)
    {
        NoteBodies(run);
        // Held back by its own step, the row stands still from frame 40 to 120: long enough for Jitter to let it sleep.
        run.EveryFrame(() =>
        {
            if (run.Frame is > 40 and <= 120) run.Row.Transform.Position -= new Vector3(0f, 0f, VolumeRun.Speed * PhysicsScene.Step);
        });
        run.Static("Wall", new Vector3(0f, 0f, 16f), new Vector3(20f, 3f, 1f));
    }

    private static void Queries(VolumeRun run)
    {
        run.EveryFrame(() =>
        {
            if (run.Frame % 25 != 0) return;
            var z = run.Row.Transform.Position.Z;
            if (run.Physics.Raycast(new Ray(new Vector3(-2f, 10f, z), -Vector3.UnitY), out var hit))
                run.Note($"ray hit {hit.Collider.Name} at {VolumeRun.F(hit.Point)}");
            foreach (var c in run.Physics.OverlapSphere(new Vector3(2f, 0f, z), 0.3f)) run.Note("overlap " + c.Name);
        });
    }
}
