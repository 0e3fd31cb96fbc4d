/*
 * Builds ragdolls on a small hand-made skeleton and checks how their bodies and joints behave over
 * many steps. Figure lays out the bones, RagdollBuilder.Build turns them into bodies linked by
 * joints, and the host is then stepped while the tests measure gaps, heights and joint counts. The
 * tests take the first body Build returns as the pelvis, the part the others hang from directly or
 * through a parent. One test compares two complete runs bit for bit, so it depends on the
 * simulation being deterministic.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Platform.Tests.PhysicsScene;

namespace SkyCrowd.Platform.Tests;

public class RagdollTests : IDisposable
{
    private readonly GameHost _host = Host();

    public void Dispose() => _host.Dispose();

    private static Transform Bone(string name, Transform? parent, Vector3 position)
    {
        // The position is set in world space after parenting, so callers can pass points from the
        // figure's root without regard to the parent's own offset. Parents must be placed before
        // their children, or moving them would drag the children along.
        var t = parent == null ? new SceneObject(name).Transform : SceneObject.CreateChild(name, parent).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>A 1.7-unit figure in a T pose, feet at <paramref name="lift"/>, turned about y, with hands and feet as end bones.</summary>
    private static RagdollBuilder.Bones Figure(float lift, float yaw)
    {
        var root = new SceneObject("figure").Transform;
        root.Position = new Vector3(0, lift, 0);
        root.Rotation = Quat.Euler(0, yaw, 0);
        // Points are given in the figure's own frame, so lift and yaw reach every bone through the
        // root: with lift 2 the pelvis at height 1 stands at y = 3.
        Vector3 At(float x, float y) => root.TransformPoint(new Vector3(x, y, 0));
        var pelvis = Bone("Hips", root, At(0, 1f));
        var chest = Bone("Chest", pelvis, At(0, 1.25f));
        var bones = new RagdollBuilder.Bones
        {
            Pelvis = pelvis,
            Chest = chest,
            Head = Bone("Head", chest, At(0, 1.55f)),
            LeftUpperArm = Bone("LeftArm", chest, At(-0.2f, 1.45f)),
            RightUpperArm = Bone("RightArm", chest, At(0.2f, 1.45f)),
            LeftUpperLeg = Bone("LeftUpLeg", pelvis, At(-0.1f, 0.95f)),
            RightUpperLeg = Bone("RightUpLeg", pelvis, At(0.1f, 0.95f)),
        };
        bones.LeftLowerArm = Bone("LeftForeArm", bones.LeftUpperArm, At(-0.48f, 1.45f));
        bones.RightLowerArm = Bone("RightForeArm", bones.RightUpperArm, At(0.48f, 1.45f));
        bones.LeftLowerLeg = Bone("LeftLeg", bones.LeftUpperLeg, At(-0.1f, 0.5f));
        bones.RightLowerLeg = Bone("RightLeg", bones.RightUpperLeg, At(0.1f, 0.5f));
        // The feet are left out of Bones and only hang below the lower legs, so they do not count
        // among the eleven parts.
        Bone("LeftFoot", bones.LeftLowerLeg, At(-0.1f, 0.08f));
        Bone("RightFoot", bones.RightLowerLeg, At(0.1f, 0.08f));
        return bones;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void RagdollFallsWithoutItsPartsDriftingApart(float yaw)
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bones = Figure(2f, yaw);
        var bodies = RagdollBuilder.Build(bones, 20f);
        var joints = bones.Pelvis!.SceneObject.GetComponentsInChildren<CharacterJoint>();
        var rest = new float[joints.Length];
        // The distances are taken before the push and the first step, while the figure is still in
        // its built pose.
        for (var i = 0; i < joints.Length; i++)
            rest[i] = Vector3.Distance(joints[i].Transform.Position, joints[i].ConnectedBody!.Transform.Position);
        bodies[0].AddForce(new Vector3(30, 0, 10), ForceMode.Impulse);

        var maxGap = 0f;
        var worst = "";
        for (var frame = 0; frame < 200; frame++)
        {
            _host.Step();
            foreach (var joint in joints)
            {
                // Both anchors mark the same joint, one seen from each body, so the distance
                // between them in world space is how far the joint has been pulled open.
                var own = joint.Transform.TransformPoint(joint.Anchor);
                var other = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
                var gap = Vector3.Distance(own, other);
                // The largest gap over all frames is kept, since a joint that opens briefly and
                // closes again would not show in the final pose.
                if (gap <= maxGap) continue;
                maxGap = gap;
                worst = $"{joint.SceneObject.Name} in frame {frame}";
            }
        }

        Assert.Equal(11, bodies.Length);
        // Every part but the pelvis has one joint to its parent, hence ten for eleven bodies.
        Assert.Equal(10, joints.Length);
        Assert.All(joints, j => Assert.True(j.IsConnected));
        Assert.Equal(20f, bodies.Sum(b => b.Mass), 3);
        Assert.True(maxGap < 0.05f, $"{worst} opened by {maxGap}");
        for (var i = 0; i < joints.Length; i++)
        {
            var distance = Vector3.Distance(joints[i].Transform.Position, joints[i].ConnectedBody!.Transform.Position);
            Assert.Equal(rest[i], distance, 0.02f);
        }
        // It has fallen to the ground and lies there, no part sunk into it.
        Assert.True(bones.Head!.Position.Y < 0.6f, $"head at {bones.Head.Position}");
        // The ground's top is at y = 0, so a centre of mass below that would have sunk in.
        Assert.All(bodies, b => Assert.InRange(b.WorldCenterOfMass.Y, 0f, 0.6f));
    }

    [Fact]
    public void ARehearsalLeavesNothingInTheSceneAndALaterRagdollFallsExactlyAsWithoutIt()
    {
        (int Roots, int Bodies, Vector3[] Poses) Fall(bool rehearse)
        {
            // Each run gets its own host, so the second does not inherit bodies or solver state
            // from the first.
            using var host = Host();
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            host.RunFrames(2);
            if (rehearse) RagdollBuilder.Rehearse();
            // Counted after the rehearsal but before the real ragdoll, so anything the rehearsal
            // left behind makes the two runs differ.
            var roots = host.Scene.Roots.Count;
            var bodies = host.Scene.Physics.BodyCount;
            var parts = RagdollBuilder.Build(Figure(2f, 35f), 20f);
            parts[0].AddForce(new Vector3(30, 0, 10), ForceMode.Impulse);
            host.RunFrames(120);
            return (roots, bodies, parts.Select(b => b.Transform.Position).ToArray());
        }

        var plain = Fall(false);
        var rehearsed = Fall(true);
        Assert.Equal((plain.Roots, plain.Bodies), (rehearsed.Roots, rehearsed.Bodies));
        // The poses are compared without tolerance: even a last-bit change in the simulation
        // caused by the rehearsal fails here.
        Assert.Equal(plain.Poses, rehearsed.Poses);
    }

    [Fact]
    public void KinematicPartsFollowTheAnimatedRigUntilReleased()
    {
        var bones = Figure(0f, 0f);
        var bodies = RagdollBuilder.Build(bones);
        // Made kinematic before the first step, so gravity has no chance to move the parts; the
        // head must still be at 1.55 after five frames.
        foreach (var b in bodies) b.IsKinematic = true;
        _host.RunFrames(5);
        var head = bones.Head!.Position;
        Assert.Equal(1.55f, head.Y, 4);

        foreach (var b in bodies) b.IsKinematic = false;
        _host.RunFrames(30);

        Assert.True(bones.Head.Position.Y < 1.2f, $"head at {bones.Head.Position}");
    }

    [Fact]
    public void DestroyingPartsUnhooksTheirJointsAndLeavesTheRestSimulating()
    {
        var bones = Figure(2f, 0f);
        var bodies = RagdollBuilder.Build(bones);
        _host.RunFrames(3);
        var pelvis = bodies[0];
        // The chest and the two upper legs are joined to the pelvis.
        Assert.Equal(3, pelvis.JointCount);

        // The head and arms are children of the chest and go with it, yet the pelvis loses just
        // one joint. The count must drop at once, before any step.
        SceneObject.DestroyImmediate(bones.Chest!.SceneObject);
        Assert.Equal(2, pelvis.JointCount);
        var before = pelvis.Transform.Position.Y;
        _host.RunFrames(10);
        Assert.True(pelvis.Transform.Position.Y < before, "the rest of the ragdoll keeps falling");

        SceneObject.DestroyImmediate(bones.LeftUpperLeg!.SceneObject);
        Assert.Equal(1, pelvis.JointCount);
        // Stepping afterwards must leave the remaining leg's joint in place.
        _host.RunFrames(2);
        Assert.Equal(1, pelvis.JointCount);
    }
}
