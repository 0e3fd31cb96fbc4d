using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// Bodies that fall out of a resting volume all at once, as a crowd's knock-out makes them: their broad-phase entries join
/// a share per step, yet nothing they could meet is missed.
/// </summary>
public class LateEntryTests
{
    private const int KnockOut = 30;

    /// <summary>
    /// Every member turns dynamic and leaves the row with its world pose, as a knocked-out follower does; the emptied row
    /// may go at once, its volume with it.
    /// </summary>
    private static void FallOut(VolumeRun run, bool rowGoes = false) => run.At(KnockOut, () =>
    {
        Assert.True(run.Row.GetComponent<KinematicVolume>() is null or { IsResting: true });
        foreach (var member in run.Members)
        {
            member.Transform.SetParent(null, true);
            member.GetComponent<Rigidbody>()!.IsKinematic = false;
        }
        if (rowGoes) SceneObject.DestroyImmediate(run.Row);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EntriesJoinAShareAStepOldestFirstAndAllFall(bool rowGoes)
    {
        using var run = new VolumeRun(withVolume: true);
        run.Physics.EntriesJoiningPerStep = 2;
        FallOut(run, rowGoes);
        var waiting = new List<int>();
        var entries = new List<int>();
        var heights = new List<float>();
        run.EveryFrame(() =>
        {
            if (run.Frame is <= KnockOut or > KnockOut + 4) return;
            waiting.Add(run.Physics.LateEntryCount);
            var tree = run.Physics.Jitter.DynamicTree;
            entries.Add(run.Members.Count(m => m.GetComponent<Rigidbody>()!.Body!.Shapes.All(tree.IsActive)));
            heights.Add(run.Members[^1].Transform.Position.Y);
        });

        run.Play();

        // Seen before each step: two of five joined in the knock-out's step, two in the next, the last one after.
        Assert.Equal([3, 1, 0, 0], waiting);
        Assert.Equal([2, 4, 5, 5], entries);
        Assert.True(heights[1] < 0f && heights[3] < heights[1], $"the last member fell to {string.Join(", ", heights)}");
    }

    public static TheoryData<string, Action<VolumeRun>> Near => new()
    {
        { "a floor they fall onto", run => run.Static("Floor", new Vector3(0f, -4f, 20f), new Vector3(40f, 1f, 60f)) },
        { "a ball thrown across their fall", ThrowBall },
    };

    /// <summary>
    /// With no share at all, the waiting bodies join only because something comes near: they first meet it in the same
    /// step as without a volume. Asleep in Jitter while they wait, they fall as the sync moves them, near Jitter's motion
    /// but not to the bit, so what follows the first contact may differ by a step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Near))]
    public void WaitingBodiesFirstMeetWhatComesNearInTheSameStepAsWithoutAVolume(string name, Action<VolumeRun> setUp)
    {
        var plain = FirstContact(withVolume: false, setUp);
        var late = FirstContact(withVolume: true, setUp);

        Assert.True(plain != null, $"{name}: nothing met");
        Assert.Equal(plain, late);
    }

    /// <summary>The first collision callback as frame, object, kind and other side.</summary>
    private static string? FirstContact(bool withVolume, Action<VolumeRun> setUp)
    {
        using var run = new VolumeRun(withVolume);
        run.Physics.EntriesJoiningPerStep = 0;
        FallOut(run);
        setUp(run);
        run.Play();
        var first = run.Log.ToString().Split('\n').FirstOrDefault(line => line.Contains("collision enter", StringComparison.Ordinal));
        return first == null ? null : string.Join(' ', first.Split(' ').Take(5));
    }

    // Far off to the side while they fall, it reaches their path about 0.6 s after the knock-out.
    private static void ThrowBall(VolumeRun run) => run.ThrowBall(new Vector3(-30f, -2f, 12.5f), KnockOut + 10);

    [Fact]
    public void ARayFindsAWaitingBodyWhereItIs()
    {
        using var run = new VolumeRun(withVolume: true);
        run.Physics.EntriesJoiningPerStep = 0;
        FallOut(run);
        var member = run.Members[2];
        RaycastHit hit = default;
        var found = false;
        run.At(KnockOut + 10, () =>
        {
            Assert.True(run.Physics.LateEntryCount > 0);
            var at = member.Transform.Position;
            found = run.Physics.Raycast(new Ray(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY), out hit, 10f);
        });

        run.Play();

        Assert.True(found);
        Assert.Same(member, hit.Collider!.SceneObject);
    }
}
