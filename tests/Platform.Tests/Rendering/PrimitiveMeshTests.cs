/*
 * Checks the built-in shapes, their coarser variants and the mesh operations beneath them: size,
 * face direction, normals, sharing and skinning. Most tests are tables of shapes, with the
 * builders passed as functions, whose results are measured against fixed sizes or against the full
 * built-in shape. AssertFacesOut is the common check, run over every triangle of a mesh. The last
 * tests build meshes by hand, small enough for their normals and skinned positions to be worked
 * out on paper.
 */
using System.Numerics;
using static SkyCrowd.Platform.Tests.VectorAssert;

namespace SkyCrowd.Platform.Tests;

public class PrimitiveMeshTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(1.0 / 64)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flag says whether the shape encloses the origin. The plane and the quad are flat, so
    /// they have no inside to face away from and skip that part of the face check.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, bool> Shapes => new()
    {
        { PrimitiveType.Cube, new Vector3(1, 1, 1), true },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1), true },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1), true },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1), true },
        { PrimitiveType.Plane, new Vector3(10, 0, 10), false },
        { PrimitiveType.Quad, new Vector3(1, 1, 0), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheirSizeAndFacesPointingOut(PrimitiveType type, Vector3 size, bool closed)
    {
        var mesh = PrimitiveMesh.Create(type);

        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        AssertClose(size, mesh.Bounds.Size);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
        Assert.True(mesh.TriangleCount > 0);
        AssertFacesOut(mesh, type.ToString(), closed);
    }

    /// <summary>
    /// The last number is an upper bound of two triangles for each cell of segments × rings, for
    /// example 8 × 4 × 2 = 64. A capsule has one band more for its straight side: odd rings are
    /// rounded up, so 3 becomes 4, plus 1 makes 5. Segments go up to a multiple of 4 because the
    /// shape must reach its full width on both x and z; with 6, starting on x, the furthest point
    /// along z would be only sin 60° = 0.866 of the radius.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, PrimitiveType, int> CoarseShapes => new()
    {
        { "sphere 12 x 8", () => PrimitiveMesh.Sphere(12, 8), PrimitiveType.Sphere, 12 * 8 * 2 },
        { "sphere 8 x 4", () => PrimitiveMesh.Sphere(8, 4), PrimitiveType.Sphere, 8 * 4 * 2 },
        { "sphere of 6 segments, rounded up to 8", () => PrimitiveMesh.Sphere(6, 4), PrimitiveType.Sphere, 8 * 4 * 2 },
        { "sphere below the least", () => PrimitiveMesh.Sphere(1, 1), PrimitiveType.Sphere, 4 * 2 * 2 },
        { "capsule 8 x 4", () => PrimitiveMesh.Capsule(8, 4), PrimitiveType.Capsule, 8 * 5 * 2 },
        { "capsule with odd rings", () => PrimitiveMesh.Capsule(4, 3), PrimitiveType.Capsule, 4 * 5 * 2 },
    };

    /// <summary>Coarse round shapes keep the size of the built-in ones (the equator and poles stay), with far fewer faces.</summary>
    [Theory]
    [MemberData(nameof(CoarseShapes))]
    public void CoarseRoundShapesKeepTheSizeOfTheBuiltInOnesWithFewerFaces(string name, Func<Mesh> build, PrimitiveType full, int maxTriangles)
    {
        var mesh = build();
        var reference = PrimitiveMesh.Create(full);

        AssertClose(reference.Bounds.Center, mesh.Bounds.Center);
        // The bounds are compared with the full shape's, so a coarse mesh can replace it without
        // the object seeming to shrink.
        AssertClose(reference.Bounds.Size, mesh.Bounds.Size);
        Assert.InRange(mesh.TriangleCount, 1, maxTriangles);
        Assert.True(mesh.TriangleCount < reference.TriangleCount, name);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        AssertFacesOut(mesh, name, closed: true);
    }

    // The far stand-ins: the cube on its corners has unit normals through the corners; the wedge's are left as built.
    public static TheoryData<string, Func<Mesh>, int, int, bool> CubeStandIns => new()
    {
        { "corners", PrimitiveMesh.Corners, 8, 12, true },
        { "wedge", PrimitiveMesh.Wedge, 4, 4, false },
    };

    /// <summary>
    /// The full cube has 24 vertices and these have 8 or 4, yet both must fill the same bounds.
    /// Four triangles on four vertices can still close a solid, so the wedge gets the inward-facing
    /// check too.
    /// </summary>
    [Theory]
    [MemberData(nameof(CubeStandIns))]
    public void ACubeStandInHasTheCubesSizeOnFewVerticesWithFacesPointingOut(string name, Func<Mesh> make, int vertices, int triangles, bool unitNormals)
    {
        var mesh = make();
        var cube = PrimitiveMesh.Create(PrimitiveType.Cube);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        AssertClose(cube.Bounds.Center, mesh.Bounds.Center);
        AssertClose(cube.Bounds.Size, mesh.Bounds.Size);
        // Only the length test is skipped for the wedge; its normals must still agree with the
        // winding.
        if (unitNormals) Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        AssertFacesOut(mesh, name, closed: true);
    }

    /// <summary>
    /// Both tests want a dot product above zero, so a triangle without area fails as well, since
    /// its cross product is zero. The normal test looks only at the triangle's first vertex. The
    /// centroid test is valid only for shapes that surround the origin and bulge outwards
    /// everywhere, so pass closed only for those.
    /// </summary>
    private static void AssertFacesOut(Mesh mesh, string name, bool closed)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The winding agrees with the stored normals...
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0f, $"{name}: triangle {i / 3} is wound against its normal");
            // ...and on a closed shape around the origin the face looks away from the centre.
            if (closed)
            {
                var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {i / 3} faces inwards");
            }
        }
    }

    /// <summary>
    /// The winding check alone would pass for a shape turned the other way with its normals turned
    /// too, so the side itself is fixed here: up for the plane, -z for the quad.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void FlatShapesFaceTheirSide(PrimitiveType type, float x, float y, float z)
    {
        var mesh = PrimitiveMesh.Create(type);
        Assert.All(mesh.Normals, n => AssertClose(new Vector3(x, y, z), n));
    }

    [Fact]
    public void CreatedPrimitiveDrawsTheSharedMeshAndItsBoundsFollowTheTransform()
    {
        var a = Primitives.CreatePrimitive(PrimitiveType.Cube, new Vector3(3, 0, 0), 2f);
        var b = Primitives.CreatePrimitive(PrimitiveType.Cube);

        Assert.Equal("Cube", a.Name);
        var filter = a.GetComponent<MeshFilter>()!;
        // Both cubes must refer to the same mesh object, although one was made at twice the size;
        // the scale belongs to the transform.
        Assert.Same(filter.SharedMesh, b.GetComponent<MeshFilter>()!.SharedMesh);
        var renderer = a.GetComponent<MeshRenderer>()!;
        Assert.Same(_host.Graphics.DefaultMaterial, renderer.SharedMaterial);
        AssertClose(new Vector3(3, 0, 0), renderer.Bounds.Center);
        AssertClose(new Vector3(2, 2, 2), renderer.Bounds.Size);

        a.Transform.Rotation = Quat.Euler(0, 45, 0);
        // The bounds stay aligned with the world axes, so a cube of side 2 turned 45 degrees about
        // y spans its diagonal, 2 × √2 = 2.83, along x and z and keeps its height of 2.
        AssertClose(new Vector3(2 * MathF.Sqrt(2), 2, 2 * MathF.Sqrt(2)), renderer.Bounds.Size);

        // Editing through Mesh gives this object its own copy; the shared one stays as it was.
        filter.Mesh!.Vertices = [Vector3.Zero];
        // The cube has 24 vertices, four for each of its six faces. If the edit had reached the
        // shared mesh, only one would be left.
        Assert.Equal(24, b.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void MeshRecalculatesNormalsAndCountsItsChanges()
    {
        // A unit square in the xy plane. For the first triangle the edges (0, 1, 0) and (1, 1, 0)
        // have the cross product (0, 0, -1), the normal expected of all four vertices.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        var before = mesh.Version;

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => AssertClose(new Vector3(0, 0, -1), n));
        // No call here asks for the bounds, so they have to follow from the vertices that were
        // set.
        AssertClose(new Vector3(1, 1, 0), mesh.Bounds.Size);
        Assert.True(mesh.Version > before);
        // Indices come in threes, so a list of two is refused when it is assigned.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }

    [Fact]
    public void SkinnedMeshFollowsItsBones()
    {
        var root = new SceneObject("body");
        var boneA = SceneObject.CreateChild("a", root.Transform);
        var boneB = SceneObject.CreateChild("b", root.Transform);
        // Bone b starts at y = 1 and its bind pose moves mesh points down by 1. The two cancel, so
        // the first bake leaves the vertices where they are.
        boneB.Transform.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)],
            Triangles = [0, 1, 2],
            BoneWeights = [BoneWeight.Single(0), new BoneWeight { BoneIndex0 = 0, Weight0 = 0.5f, BoneIndex1 = 1, Weight1 = 0.5f }, BoneWeight.Single(1)],
            // Bind poses: mesh space into each bone's space at bind time.
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [boneA.Transform, boneB.Transform];
        var baked = new Mesh();

        skin.BakeMesh(baked);
        AssertClose(new Vector3(0, 2, 0), baked.Vertices[2]);

        // Moving b by 1 along x carries each vertex by its share of that bone: none for the first,
        // half for the second, all for the third. The third goes from (0, 2, 0) to (0, 1, 0) in
        // the bone's space and on to (1, 2, 0).
        boneB.Transform.LocalPosition = new Vector3(1, 1, 0);
        // Baking into the same mesh again must replace the earlier vertices, not add to them.
        skin.BakeMesh(baked);

        AssertClose(new Vector3(0, 0, 0), baked.Vertices[0]);
        AssertClose(new Vector3(0.5f, 1, 0), baked.Vertices[1]);
        AssertClose(new Vector3(1, 2, 0), baked.Vertices[2]);
    }
}
