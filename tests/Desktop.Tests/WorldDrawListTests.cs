using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop.Tests;

/// <summary>
/// Joins the collection that is never run in parallel, because the engine's current host is one per
/// process.
/// </summary>
[Collection(InProcessHosts.Name)]
public class WorldDrawListTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each starts with its own host and
    /// scene, and Dispose ends that host before the next.
    /// </summary>
    private readonly GameHost _host = new(new FixedClock(1.0 / 60)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, float, Func<Mesh, Mesh?>, bool> Cases => new()
    {
        { "near, a stand-in set", 5f, fine => fine.Lod, false },
        { "far, a stand-in set", 200f, fine => fine.Lod, true },
        { "far, no stand-in", 200f, _ => null, false },
        { "far, an empty stand-in", 200f, _ => new Mesh("empty"), false },
    };

    /// <summary>A mesh with a coarser stand-in is drawn as the stand-in where it covers little of the screen.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AFarCopyOfAMeshIsDrawnAsItsCoarserStandIn(string name, float distance, Func<Mesh, Mesh?> standIn, bool coarse)
    {
        var fine = PrimitiveMesh.Sphere(24, 16);
        fine.Lod = PrimitiveMesh.Sphere(4, 2);
        // The coarse sphere has to be set first, as the case's function may read it back from
        // fine.Lod.
        fine.Lod = standIn(fine);
        var camera = new SceneObject("Camera", _host.Scene).AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 1000f;
        var ball = new SceneObject("Ball", _host.Scene);
        // With a 60 degree view, the visible height is about 5.8 units at distance 5 and about 231
        // at 200, so the far ball covers a fortieth of the height the near one does.
        ball.Transform.Position = new Vector3(0f, 0f, distance);
        ball.AddComponent<MeshFilter>().SharedMesh = fine;
        ball.AddComponent<MeshRenderer>();
        var list = new WorldDrawList();

        list.Collect(camera, _host.Graphics, _host.Scene);

        var batch = Assert.Single(list.Opaque);
        Assert.True(coarse ? batch.Mesh == fine.Lod : batch.Mesh == fine, name);
    }

    /// <summary>
    /// The number is the expected index into the impostor's Levels, or -1 when no copy should be
    /// listed. The names are the meshes still drawn one by one, in alphabetical order because the
    /// test sorts what it finds. At depth 200 the view reaches about 115 units up, so the figure at
    /// height 300 is outside it.
    /// </summary>
    public static TheoryData<string, Vector3, Action<Impostor>, int, string[]> FigureCases => new()
    {
        { "near", new Vector3(0f, 0f, 4f), _ => { }, -1, ["Body", "Hat", "Head"] },
        { "far", new Vector3(0f, 0f, 60f), _ => { }, 0, ["Hat"] },
        { "farther", new Vector3(0f, 0f, 400f), _ => { }, 1, ["Hat"] },
        { "farthest, its outline", new Vector3(0f, 0f, 900f), _ => { }, 2, ["Hat"] },
        { "far, out of view", new Vector3(0f, 300f, 200f), _ => { }, -1, [] },
        { "far, its impostor off", new Vector3(0f, 0f, 60f), impostor => impostor.Enabled = false, -1, ["Body", "Hat", "Head"] },
    };

    /// <summary>
    /// A far figure is one copy of its impostor (the coarser level the farther, down to its outline) posed by its parts, which are then not
    /// drawn themselves; a renderer below it that is no part still is. A near figure, or one whose impostor is off, draws
    /// its parts; one out of view nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(FigureCases))]
    public void AFarFigureIsOneCopyOfItsImpostorPosedByItsParts(string name, Vector3 position, Action<Impostor> change, int level,
        string[] drawn)
    {
        var camera = new SceneObject("Camera", _host.Scene).AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 1000f;
        var root = new SceneObject("Figure", _host.Scene);
        root.Transform.Position = position;
        var body = Part(root.Transform, "Body", Vector3.Zero, Quaternion.Identity);
        var head = Part(body.Transform, "Head", new Vector3(0f, 1f, 0f), Quat.Euler(0f, 0f, 40f));
        var impostor = root.AddComponent<Impostor>();
        impostor.Merge([body, head], [null, PrimitiveMesh.Wedge()]);
        // The hat hangs below the head but is not in the merged list, so it must still be drawn by
        // itself when the impostor stands in for body and head.
        Part(head.Transform, "Hat", new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        // Runs once the impostor is complete, so a case can switch it off.
        change(impostor);
        var list = new WorldDrawList();

        list.Collect(camera, _host.Graphics, _host.Scene);

        Assert.Equal(drawn, list.Opaque.Select(batch => batch.Mesh.Name).Order());
        if (level < 0)
        {
            Assert.True(list.Impostors.Count == 0, name);
            return;
        }
        var copy = Assert.Single(list.Impostors);
        Assert.Equal(1, copy.Count);
        Assert.Same(impostor.Levels[level].Mesh, copy.Mesh);
        // One bone for each merged part, body and head; the hat adds none.
        Assert.Equal(2, copy.BoneCount);
        for (var part = 0; part < 2; part++)
        {
            // Each part fills three rows of four numbers in merge order: the body has Rows[0] to
            // Rows[2], the head Rows[3] to Rows[5]. The expected values come from the parts' own
            // world matrices, so the head's includes its tilt and its place on the body.
            var expected = RayConvert.Transform(impostor.Parts[part].Transform.LocalToWorldMatrix);
            Assert.Equal(new Vector4(expected.M11, expected.M12, expected.M13, expected.M14), copy.Rows[part * 3]);
            Assert.Equal(new Vector4(expected.M21, expected.M22, expected.M23, expected.M24), copy.Rows[part * 3 + 1]);
            Assert.Equal(new Vector4(expected.M31, expected.M32, expected.M33, expected.M34), copy.Rows[part * 3 + 2]);
        }
    }

    /// <summary>A part: a ball named after it with a coarser stand-in, and one coarser still.</summary>
    private static MeshRenderer Part(Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var part = SceneObject.CreateChild(name, parent);
        part.Transform.SetLocalPositionAndRotation(position, rotation);
        var mesh = PrimitiveMesh.Sphere(16, 8);
        // All three levels carry the same name, so the test can tell by the batch's mesh name
        // which part was drawn, whichever level was picked.
        mesh.Name = name;
        mesh.Lod = PrimitiveMesh.Sphere(8, 4);
        mesh.Lod.Name = name;
        mesh.Lod.Lod = PrimitiveMesh.Sphere(4, 2);
        mesh.Lod.Lod.Name = name;
        mesh.Lod.LodScreenHeight = 0.01f;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        // The renderer is what Merge takes, and its Transform is the parent for the next part.
        return part.AddComponent<MeshRenderer>();
    }
}
