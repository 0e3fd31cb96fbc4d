using System.Numerics;
using System.Text;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// Many bodies built under a resting volume in one step, as a gate wakes thousands of copies into a formation: past the
/// step's share their shapes wait outside the broad phase, yet they move, meet and are found as if they had entered it.
/// </summary>
public class BatchEntryTests
{
    private const int BatchFrame = 20;
    private const int BatchSize = 40;
    private const int Share = 8;

    public static TheoryData<string, Action<VolumeRun>> Comes => new()
    {
        { "a wall across the path", run => run.Static("Wall", new Vector3(0f, 0f, 20f), new Vector3(30f, 3f, 1f)) },
        { "a ball thrown across the row", ThrowBall },
        { "a knock-out onto a floor", KnockOut },
    };

    [Theory]
    [MemberData(nameof(Comes))]
    public void ABatchPastTheShareWaitsOutsideYetMovesAndMeetsWhatComesExactlyAsEntered(string name, Action<VolumeRun> setUp)
    {
        var (entered, enteredPoses, _) = Play(int.MaxValue, setUp);
        var (waited, waitedPoses, inBodies) = Play(Share, setUp);

        Assert.True(entered.Length > 0, $"{name}: nothing met");
        Assert.Equal(entered, waited);
        Assert.Equal(enteredPoses, waitedPoses);
        // Seen after the batch's step and the next: the share entered, the rest waited while the row rested.
        Assert.Equal([5 + Share, 5 + Share], inBodies);
    }

    public static TheoryData<string, Func<VolumeRun, SceneObject, Collider?>> Queries => new()
    {
        { "a ray from above", (run, member) => run.Physics.Raycast(Down(member), out var hit, 10f) ? hit.Collider : null },
        { "an overlap test around it", (run, member) => run.Physics.OverlapSphere(member.Transform.Position, 0.2f).SingleOrDefault() },
        { "a ray at its collider alone", (_, member) => member.GetComponent<Collider>()!.Raycast(Down(member), out var hit, 10f) ? hit.Collider : null },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void AQueryFindsAWaitingBodyWhereItStandsAndTheRowRestsOn(string name, Func<VolumeRun, SceneObject, Collider?> query)
    {
        using var run = new VolumeRun(withVolume: true);
        run.Physics.NewEntriesPerStep = 0;
        var member = run.Members[3];
        Collider? found = null;
        run.At(40, () =>
        {
            Assert.True(member.GetComponent<Rigidbody>()!.ShapesOutside);
            found = query(run, member);
        });
        var volume = run.Row.GetComponent<KinematicVolume>()!;
        var restingAfter = 0;
        run.EveryFrame(() => restingAfter += run.Frame > 40 && volume.IsResting ? 1 : 0);

        run.Play();

        Assert.True(found != null, $"{name}: nothing found");
        Assert.Same(member, found!.SceneObject);
        Assert.Equal(VolumeRun.Frames - 40, restingAfter);
    }

    private static Ray Down(SceneObject member) => new(member.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY);

    /// <summary>The contact log, every member's pose each frame, and how many members had their shapes in their bodies.</summary>
    private static (string Log, string Poses, List<int> InBodies) Play(int share, Action<VolumeRun> setUp)
    {
        using var run = new VolumeRun(withVolume: true);
        run.Physics.NewEntriesPerStep = share;
        run.At(BatchFrame, () => AddBatch(run));
        var poses = new StringBuilder();
        var inBodies = new List<int>();
        run.EveryFrame(() =>
        {
            foreach (var m in run.Members)
                poses.Append(VolumeRun.F(m.Transform.Position)).Append(m.Transform.Rotation.ToString()).Append(' ');
            poses.AppendLine();
            if (run.Frame is BatchFrame + 1 or BatchFrame + 2)
                inBodies.Add(run.Members.Count(m => m.GetComponent<Rigidbody>()!.Body!.Shapes.Count > 0));
        });
        setUp(run);
        run.Play();
        return (run.Log.ToString(), poses.ToString(), inBodies);
    }

    /// <summary>Rows of new members behind the first, under the same parent.</summary>
    private static void AddBatch(VolumeRun run)
    {
        for (var i = 0; i < BatchSize; i++)
        {
            var member = new SceneObject("Batch" + i) { Layer = VolumeRun.RowLayer };
            member.Transform.SetParent(run.Row.Transform, false);
            member.Transform.LocalPosition = new Vector3(-4f + 2f * (i % 5), 0f, -2f - 2f * (i / 5));
            member.AddComponent<BoxCollider>().Size = Vector3.One;
            member.AddComponent<Rigidbody>().IsKinematic = true;
            run.Watch(member);
            run.Members.Add(member);
        }
    }

    private static void ThrowBall(VolumeRun run) => run.ThrowBall(new Vector3(-30f, 0f, 8f), BatchFrame + 20);

    /// <summary>Every member turns dynamic and leaves the row with its world pose, then falls onto a floor.</summary>
    private static void KnockOut(VolumeRun run)
    {
        run.Static("Floor", new Vector3(0f, -4f, 20f), new Vector3(40f, 1f, 80f));
        run.At(BatchFrame + 30, () =>
        {
            Assert.True(run.Row.GetComponent<KinematicVolume>()!.IsResting);
            foreach (var member in run.Members)
            {
                member.Transform.SetParent(null, true);
                member.GetComponent<Rigidbody>()!.IsKinematic = false;
            }
        });
    }
}
