/*
 * Checks how transforms combine poses through parents, how Euler angles map to rotations, and how
 * child lists keep their order. The host exists so that scene objects can be created, but these
 * tests never step it: poses and child lists must be right as soon as a call returns.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class TransformTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, since rotations built from angles leave small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        var root = new SceneObject("root").Transform;
        root.Position = new Vector3(0, 0, 10);
        root.Rotation = Quat.Euler(0, 90, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.CreateChild("child", root).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // +90 degrees about y turns forward (+z) to the right (+x).
        Near(new Vector3(2, 0, 10), child.Position);
        Near(Vec3.Right, child.Forward);

        // The child's world position has been read once already, so moving the parent now also
        // shows that no outdated value is returned.
        root.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Position);

        // Keeping the world pose while leaving a parent scaled by 2 means that the child's own
        // scale must become 2.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        // Here the local numbers are kept instead, so the child moves in the world.
        child.SetParent(root, worldPositionStays: false);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
        // Local (2, 0, 0) under a parent turned +90 degrees about y and scaled by 2.
        Near(new Vector3(0, 0, -4), child.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(10, 270, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // The rotations are compared, not the angles, because different angles can describe the
        // same rotation: 350 degrees equals -10.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Quat.Euler(90, 90, 0);
        // x first tips forward down, then y turns about world up: down stays down.
        Near(Vec3.Down, Vector3.Transform(Vec3.Forward, q));
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vec3.Right, Quat.Euler(0, 90, 0)));
    }

    [Fact]
    public void ChildListStaysInOrderThroughRemovalsReparentingAndMoves()
    {
        var parent = new SceneObject("parent").Transform;
        var other = new SceneObject("other").Transform;
        var kids = new Transform[6];
        for (var i = 0; i < kids.Length; i++) kids[i] = SceneObject.CreateChild("k" + i, parent).Transform;

        SceneObject.DestroyImmediate(kids[1].SceneObject);
        SceneObject.DestroyImmediate(kids[3].SceneObject);
        // Removal by reparenting is mixed with removal by destruction. Of the six children only k0
        // and k2 remain, and the new one takes index 2.
        kids[4].SetParent(other);
        SceneObject.DestroyImmediate(kids[5].SceneObject);
        var added = SceneObject.CreateChild("added", parent).Transform;

        Assert.Equal(3, parent.ChildCount);
        Assert.Equal(new[] { "k0", "k2", "added" }, parent.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(2, added.SiblingIndex);
        Assert.Same(kids[2], parent.GetChild(1));

        // The order becomes added, k0, k2; destroying k0 then moves k2 from index 2 to index 1.
        added.SetAsFirstSibling();
        SceneObject.DestroyImmediate(kids[0].SceneObject);
        Assert.Equal(new[] { "added", "k2" }, parent.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(1, kids[2].SiblingIndex);
        Assert.Equal(0, kids[4].SiblingIndex);

        // k2 is still a child and dies with the parent, within the call. k4 was moved to the other
        // parent earlier and so survives.
        SceneObject.DestroyImmediate(parent.SceneObject);
        Assert.False(kids[2].SceneObject.IsAlive);
        Assert.True(kids[4].SceneObject.IsAlive);
    }
}
