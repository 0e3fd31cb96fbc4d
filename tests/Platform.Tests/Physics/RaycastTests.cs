/*
 * Queries the physics with rays and a sphere and checks which collider is found, where, and with
 * what details. The scenes are simple enough for each expected distance to follow from a shape's
 * position and half depth. Most tests query without stepping the host, so a new collider must be
 * visible to queries as soon as it is added. The test that moves a body steps first, so that the
 * query has to find the new place and not the old one.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Platform.Tests.PhysicsScene;

namespace SkyCrowd.Platform.Tests;

public class RaycastTests : IDisposable
{
    private readonly GameHost _host = Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starting at z = -10, a hit at depth z has distance z + 10: the front of a unit box at the
    /// origin, z = -0.5, gives 9.5.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vec3.Forward);

    /// <summary>Boxes one unit deep at z = 0 (layer 0), 5 (layer 8, a trigger) and 10 (layer 9, moving with a body).</summary>
    private void ThreeBoxes()
    {
        Box("near", new Vector3(0, 0, 0), Vector3.One).SceneObject.Layer = 0;
        Box("trigger", new Vector3(0, 0, 5), Vector3.One, trigger: true).SceneObject.Layer = 8;
        Box("far", new Vector3(0, 0, 10), Vector3.One, Motion.Kinematic).SceneObject.Layer = 9;
    }

    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, true, "near", 9.5f)]
    [InlineData(1 << 8 | 1 << 9, true, "trigger", 14.5f)]
    [InlineData(1 << 8 | 1 << 9, false, "far", 19.5f)]
    [InlineData(1 << 9, true, "far", 19.5f)]
    [InlineData(1 << 3, true, null, 0f)]
    public void RayHitsTheNearestColliderOnItsMask(int mask, bool triggers, string? expected, float distance)
    {
        ThreeBoxes();

        // Mask and trigger flag filter before the nearest is chosen: with layers 8 and 9 but no
        // triggers, the box at z = 5 is passed over and the one behind it is hit at 19.5.
        var found = Physics.Raycast(AlongZ, out var hit, 100f, mask, triggers);

        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider!.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(new Vector3(0, 0, distance - 10f), hit.Point, 1e-3f);
        AssertNear(new Vector3(0, 0, -1), hit.Normal, 1e-4f);
    }

    [Fact]
    public void RaycastAllListsEveryMaskedColliderNearestFirstWithinReach()
    {
        ThreeBoxes();

        // The reach of 19 ends just short of the far box's front at 19.5, so that box is left out
        // although its layer is in the mask.
        var hits = Physics.RaycastAll(AlongZ, 19f, Physics.AllLayers);

        Assert.Equal(["near", "trigger"], Array.ConvertAll(hits, h => h.Collider!.SceneObject.Name));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vec3.Back), 100f));
    }

    /// <summary>
    /// Slab and ball both reach 0.35 towards the ray from a body at z = 20, which gives 19.65 in
    /// each row. The third row moves the offset from the collider's centre to a child object.
    /// </summary>
    public static TheoryData<Func<SceneObject, Vector3, Collider>, float> OffCentreShapes => new()
    {
        { (obj, centre) => SlabOn(obj, centre), 19.65f },
        { (obj, centre) => BallOn(obj, centre), 19.65f },
        { (obj, centre) => SlabOn(Child(obj, centre), Vector3.Zero), 19.65f },
    };

    /// <summary>
    /// A body's lone shape sits where its collider's centre puts it, near the body's origin and far from it (where the
    /// centre of mass only nearly cancels the offset), whether it is on the body's object or on a child.
    /// </summary>
    [Theory]
    [MemberData(nameof(OffCentreShapes))]
    public void RayFindsALoneShapeWhereItsCentreSitsOnItsBody(Func<SceneObject, Vector3, Collider> add, float distance)
    {
        foreach (var offset in new[] { 0f, 0.9f, 3000.3f })
        {
            var obj = new SceneObject("body");
            obj.Transform.Position = new Vector3(0f, 0f, 20f);
            AddBody(obj, Motion.Kinematic);
            var collider = add(obj, new Vector3(offset, 0f, 0f));

            Assert.True(Physics.Raycast(new Ray(new Vector3(offset, 0f, 0f), Vec3.Forward), out var hit, 100f));
            Assert.Same(collider, hit.Collider);
            Assert.Equal(distance, hit.Distance, 2);
            // With an offset, a ray through the body's origin must miss, as even the slab is only
            // 0.5 wide to each side and the smallest offset is 0.9. At offset 0 the shape really
            // is there, so the check is skipped.
            Assert.False(offset != 0f && Physics.Raycast(new Ray(Vector3.Zero, Vec3.Forward), out _, 100f));
            // The body has to go before the next round, or the shape left at x = 0 would stop the
            // ray that is meant to miss.
            SceneObject.DestroyImmediate(obj);
        }
    }

    private static BoxCollider SlabOn(SceneObject obj, Vector3 centre)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = new Vector3(1f, 1f, 0.7f);
        return box;
    }

    private static SphereCollider BallOn(SceneObject obj, Vector3 centre)
    {
        var ball = obj.AddComponent<SphereCollider>();
        ball.Center = centre;
        ball.Radius = 0.35f;
        return ball;
    }

    private static SceneObject Child(SceneObject parent, Vector3 localPosition)
    {
        var child = new SceneObject("part");
        // Passing false keeps the local pose, and the position set next is then relative to the
        // body.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    [Fact]
    public void RaySeesAColliderWhereItsBodyWasMoved()
    {
        var mover = Box("mover", Vector3.Zero, Vector3.One, Motion.Kinematic);
        // This step runs with the box still at its first place, where the ray would hit at 9.5;
        // after the move its front is at 19.5, hence 29.5.
        _host.Step();
        mover.Transform.Position = new Vector3(0, 0, 20);
        _host.Step();

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(29.5f, hit.Distance, 3);
        Assert.Same(mover.AttachedRigidbody, hit.Rigidbody);
    }

    // The plane is 10 × 10 in x–z with texture coordinates (x + 5) / 10 and (z + 5) / 10; here scaled by 2 and moved.
    [Theory]
    [InlineData(3f, 3f, 0.5f, 0.5f)]
    [InlineData(-7f, 3f, 0f, 0.5f)]
    [InlineData(8f, -2f, 0.75f, 0.25f)]
    [InlineData(4.3f, 9.9f, 0.565f, 0.845f)]
    public void RayOnAMeshColliderReportsTheTextureCoordinateAtTheHit(float x, float z, float u, float v)
    {
        var board = new SceneObject("board");
        board.Transform.Position = new Vector3(3, 1, 3);
        // A world x maps to (x - 3) / 2 on the mesh: 4.3 becomes 0.65, and (0.65 + 5) / 10 gives u
        // = 0.565. The row with x = -7 lies exactly on the edge, where u is 0.
        board.Transform.LocalScale = new Vector3(2, 1, 2);
        board.AddComponent<MeshCollider>().Mesh = PrimitiveMesh.Create(PrimitiveType.Plane);

        Assert.True(Physics.Raycast(new Ray(new Vector3(x, 5, z), Vec3.Down), out var hit, 10f));

        Assert.IsType<MeshCollider>(hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        AssertNear(Vec3.Up, hit.Normal, 1e-4f);
        Assert.Equal(u, hit.TextureCoord.X, 3);
        Assert.Equal(v, hit.TextureCoord.Y, 3);
        Assert.InRange(hit.TriangleIndex, 0, 199);
        // Triangles face up: a ray from below passes through.
        Assert.False(Physics.Raycast(new Ray(new Vector3(x, -5, z), Vec3.Up), 10f));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider), 9.5f)]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider), 9.5f)]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider), 9.5f)]
    [InlineData(PrimitiveType.Cylinder, typeof(CapsuleCollider), 9.5f)]
    [InlineData(PrimitiveType.Quad, typeof(MeshCollider), 10f)]
    public void PrimitivesCarryAColliderOfTheirShape(PrimitiveType type, Type collider, float distance)
    {
        var obj = Primitives.CreatePrimitive(type);

        // The solid shapes reach 0.5 towards the ray, giving 9.5, while the quad is flat at z = 0
        // and gives 10.
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.IsType(collider, hit.Collider);
        Assert.Same(obj, hit.Collider!.SceneObject);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphereFindsTheCollidersItTouches()
    {
        ThreeBoxes();

        // The sphere spans z from 0.6 to 4.6, clearing the near box that ends at 0.5 but reaching
        // the trigger that starts at 4.5. The second sphere starts at 0.4 and so touches both.
        var found = Physics.OverlapSphere(new Vector3(0, 0, 2.6f), 2f);

        Assert.Equal(["trigger"], Array.ConvertAll(found, c => c.SceneObject.Name));
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0, 0, 2.5f), 2.1f).Length);
    }
}
