/*
 * Tests merging a figure's separate renderers into a few single meshes for drawing it from afar.
 * Figure builds a two-part template with Part, and a test hands its renderers to Impostor.Merge
 * and inspects the resulting levels: vertices in each part's own space, a bone index per part,
 * colours baked in, and the screen height at which a level takes over. The order of the list given
 * to Merge matters throughout, since it decides both the vertex order and the bone indices. The
 * remaining tests cover the optional outline level, copies that share the merged meshes, and
 * arguments that must be refused without leaving any level behind.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public class ImpostorTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(1.0 / 64)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>A figure of a plain box body and a round head whose coarser stand-in has its own coarser one.</summary>
    private static (SceneObject Root, MeshRenderer Body, MeshRenderer Head) Figure()
    {
        // The head hangs below the body, not beside it, and is both moved and turned. Its vertices
        // would therefore differ visibly if the merge baked the pose into them.
        var root = SceneObject.CreateTemplate("Figure");
        var body = Part(root.Transform, "Body", PrimitiveMesh.Create(PrimitiveType.Cube), new Color(0.2f, 0.4f, 0.9f), null);
        var head = PrimitiveMesh.Sphere(16, 8);
        head.Lod = PrimitiveMesh.Sphere(8, 4);
        head.Lod.Lod = PrimitiveMesh.Sphere(4, 2);
        head.Lod.LodScreenHeight = 0.01f;
        var face = new Texture2D(4, 2);
        face.SetPixels32(Enumerable.Repeat(new Color32(30, 30, 30, 255), 8).ToArray());
        // The one white texel among the 4 × 2 has its centre at ((3 + 0.5) / 4, (1 + 0.5) / 2) =
        // (0.875, 0.75), the coordinate the test expects on the body's vertices.
        face.SetPixel(3, 1, Color.White);
        face.Apply();
        var skull = Part(body.Transform, "Head", head, new Color(1f, 0.8f, 0.6f), face);
        skull.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        skull.Transform.LocalRotation = Quat.Euler(0f, 0f, 30f);
        return (root, body, skull);
    }

    /// <summary>
    /// Each part gets a material of its own, so the colours stay apart and the tests can tell which
    /// part a merged vertex came from. A null texture leaves the part untextured.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color color, Texture2D? texture)
    {
        var part = SceneObject.CreateChild(name, parent);
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = color, MainTexture = texture };
        return renderer;
    }

    [Fact]
    public void EachLevelMergesThePartsStandInsAndSwitchesOnlyWhereEveryPartHasSwitched()
    {
        var (root, body, head) = Figure();
        var impostor = root.AddComponent<Impostor>();

        impostor.Merge([body, head]);

        var headMesh = head.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var cube = body.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var levels = impostor.Levels;
        Assert.Equal(2, levels.Count);
        for (var level = 0; level < levels.Count; level++)
        {
            var standIn = level == 0 ? headMesh.Lod! : headMesh.Lod!.Lod!;
            var mesh = levels[level].Mesh;
            Assert.Equal(cube.VertexCount + standIn.VertexCount, mesh.VertexCount);
            Assert.Equal(cube.TriangleCount + standIn.TriangleCount, mesh.TriangleCount);
            // The body's vertices come first, in its own space, then the head's, each naming its part.
            Assert.Equal(cube.Vertices, mesh.Vertices[..cube.VertexCount]);
            // The vertices are compared unmoved although the head is shifted and tilted: the pose
            // has to come from the bone, which is what lets a merged part still turn.
            Assert.Equal(standIn.Vertices, mesh.Vertices[cube.VertexCount..]);
            Assert.All(mesh.BoneWeights[..cube.VertexCount], w => Assert.Equal(BoneWeight.Single(0), w));
            Assert.All(mesh.BoneWeights[cube.VertexCount..], w => Assert.Equal(BoneWeight.Single(1), w));
            Assert.All(mesh.Colors[..cube.VertexCount], c => Assert.Equal(body.SharedMaterial!.Color, c));
            Assert.All(mesh.Colors[cube.VertexCount..], c => Assert.Equal(head.SharedMaterial!.Color, c));
            Assert.Equal(standIn.Uv, mesh.Uv[cube.VertexCount..]);
            // The untextured body reads the face's one white texel.
            Assert.All(mesh.Uv[..cube.VertexCount], uv => Assert.Equal(new Vector2(0.875f, 0.75f), uv));
        }
        // The part colours already sit in the vertices, so the shared material has to be white or
        // it would tint them a second time.
        Assert.Equal(Color.White, impostor.Material!.Color);
        Assert.Same(head.SharedMaterial!.MainTexture, impostor.Material.MainTexture);

        // At each level's switch the head already draws the stand-in that level is made of.
        var diagonal = impostor.LocalBounds.Size.Length();
        var headSize = head.Bounds.Size.Length();
        Assert.True(levels[0].ScreenHeight / diagonal * headSize < headMesh.LodScreenHeight);
        Assert.True(levels[1].ScreenHeight / diagonal * headSize < headMesh.Lod.LodScreenHeight);
        Assert.True(levels[1].ScreenHeight < levels[0].ScreenHeight);
        // The head, turned any way about its joint, stays inside the figure's reach.
        var reach = impostor.LocalBounds;
        // The head is a ball of radius 0.5 about its joint at (0, 1, 0), so these points are its
        // top and its two sides.
        foreach (var corner in new[] { new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 1f, 0f), new Vector3(-0.5f, 1f, 0f) })
            Assert.True(reach.Contains(corner), corner.ToString());
    }

    [Fact]
    public void AnOutlineIsALastLevelWhereEachPartDrawsItsOutlineShapeOrNothing()
    {
        var (root, body, head) = Figure();
        var impostor = root.AddComponent<Impostor>();
        var wedge = PrimitiveMesh.Wedge();

        impostor.Merge([body, head], [null, wedge], 0.4f);

        var levels = impostor.Levels;
        Assert.Equal(3, levels.Count);
        var outline = levels[2].Mesh;
        // The body leaves its place to the head's shape, which keeps its own space, bone, colour and texture.
        Assert.Equal(wedge.Vertices, outline.Vertices);
        // No vertices come before the wedge's, so its triangle indices need no shift.
        Assert.Equal(wedge.Triangles, outline.Triangles);
        // The head keeps bone 1 although it is the only part drawn here, because the index names
        // its place in the parts list, not in this mesh.
        Assert.All(outline.BoneWeights, w => Assert.Equal(BoneWeight.Single(1), w));
        Assert.All(outline.Colors, c => Assert.Equal(head.SharedMaterial!.Color, c));
        Assert.Equal(wedge.Uv, outline.Uv);
        // The outline carries the whole figure's bounds, which reach further than the wedge alone
        // and so also cover the turned head.
        Assert.Equal(impostor.LocalBounds, outline.Bounds);
        Assert.Equal(0.4f * levels[1].ScreenHeight, levels[2].ScreenHeight, 5);
    }

    /// <summary>
    /// The cases can't hold renderers, as these exist only once the test has built its figure. Each
    /// is therefore a function from the two parts to the call to try. The share must lie below 1
    /// and above 0, so both ends are tried.
    /// </summary>
    public static TheoryData<string, Func<MeshRenderer, MeshRenderer, Action<Impostor>>> RefusedOutlines => new()
    {
        { "a shape too few", (body, head) => impostor => impostor.Merge([body, head], [PrimitiveMesh.Wedge()]) },
        { "a shape too many", (body, head) => impostor => impostor.Merge([body, head], [null, null, PrimitiveMesh.Wedge()]) },
        { "taking over above the stand-ins", (body, head) => impostor => impostor.Merge([body, head], [null, PrimitiveMesh.Wedge()], 1f) },
        { "never taking over", (body, head) => impostor => impostor.Merge([body, head], [null, PrimitiveMesh.Wedge()], 0f) },
    };

    [Theory]
    [MemberData(nameof(RefusedOutlines))]
    public void AnOutlineMustHaveOneShapePerPartAndTakeOverBelowTheStandIns(string name, Func<MeshRenderer, MeshRenderer, Action<Impostor>> merge)
    {
        var (root, body, head) = Figure();
        var impostor = root.AddComponent<Impostor>();

        // ThrowsAny also accepts types derived from ArgumentException, such as the one for values
        // out of range.
        Assert.ThrowsAny<ArgumentException>(() => merge(body, head)(impostor));
        // A refused merge must leave the impostor empty, even though the parts themselves were
        // fine.
        Assert.True(impostor.Levels.Count == 0, name);
    }

    [Fact]
    public void ACopyIsPosedByItsOwnPartsAndSharesTheMergedMesh()
    {
        var (root, body, head) = Figure();
        var impostor = root.AddComponent<Impostor>();
        impostor.Merge([body, head]);

        var copy = SceneObject.Instantiate(root).GetComponent<Impostor>()!;

        Assert.Equal(2, copy.Parts.Length);
        // The parts must point into the copy's own hierarchy; if they still pointed at the source,
        // the copy would move with the source's pose.
        Assert.All(copy.Parts, part => Assert.True(part.Transform.IsChildOf(copy.Transform)));
        // The order matters as much as the names, since the shared mesh's bone indices 0 and 1
        // refer to places in this list.
        Assert.Equal(["Body", "Head"], copy.Parts.Select(part => part.SceneObject.Name));
        // Compared by reference: copying a figure must not copy its vertex data.
        Assert.Same(impostor.Levels[0].Mesh, copy.Levels[0].Mesh);
        Assert.Equal(impostor.Levels, copy.Levels);
    }

    /// <summary>
    /// The figure's own renderer is refused as well as a stranger's, so a part has to sit strictly
    /// below the object that holds the impostor. An empty list is refused too.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, MeshRenderer[]>> RefusedParts => new()
    {
        { "none", _ => [] },
        { "the figure's own renderer", root => [root.AddComponent<MeshRenderer>()] },
        { "a renderer outside the figure", _ => [Part(SceneObject.CreateTemplate("Elsewhere").Transform, "Stray", PrimitiveMesh.Sphere(4, 2), Color.White, null)] },
    };

    [Theory]
    [MemberData(nameof(RefusedParts))]
    public void PartsMustLieBelowTheFigure(string name, Func<SceneObject, MeshRenderer[]> parts)
    {
        var (root, _, _) = Figure();
        var impostor = root.AddComponent<Impostor>();

        Assert.Throws<ArgumentException>(() => impostor.Merge(parts(root)));
        Assert.True(impostor.Levels.Count == 0, name);
    }
}
