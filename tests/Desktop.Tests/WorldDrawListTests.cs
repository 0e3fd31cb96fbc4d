using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop.Tests;

[Collection(InProcessHosts.Name)]
public class WorldDrawListTests : IDisposable
{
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
        fine.Lod = standIn(fine);
        var camera = new SceneObject("Camera", _host.Scene).AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 1000f;
        var ball = new SceneObject("Ball", _host.Scene);
        ball.Transform.Position = new Vector3(0f, 0f, distance);
        ball.AddComponent<MeshFilter>().SharedMesh = fine;
        ball.AddComponent<MeshRenderer>();
        var list = new WorldDrawList();

        list.Collect(camera, _host.Graphics, _host.Scene);

        var batch = Assert.Single(list.Opaque);
        Assert.True(coarse ? batch.Mesh == fine.Lod : batch.Mesh == fine, name);
    }
}
