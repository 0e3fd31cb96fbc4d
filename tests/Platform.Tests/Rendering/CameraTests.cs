/*
 * Checks the camera's conversions between world, screen and viewport, the choice of main camera,
 * the render order and renderer visibility. MakeCamera puts a camera on a new object, tagged as
 * main unless told otherwise, and cameras and renderers are then found through the running host
 * without being handed to it. The projection and visibility tests read their results straight
 * after setting a pose; only the render order test has to step the host, since its callbacks and
 * cleared pixels come from a rendered frame.
 */
using System.Numerics;
using static SkyCrowd.Platform.Tests.VectorAssert;

namespace SkyCrowd.Platform.Tests;

public class CameraTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(1.0 / 64)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tag is set before the camera component is added, so the camera never exists under
    /// another tag. With nothing else set, the pose stays at the origin looking along +z, which the
    /// tests with fixed pixel numbers rely on.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, string tag = Camera.MainCameraTag)
    {
        var obj = new SceneObject("camera") { Tag = tag };
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectedPointLiesOnTheRayThroughItsPixelAndUnprojectsBack(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        camera.Transform.Position = new Vector3(2, 5, -10);
        camera.Transform.Rotation = Quat.Euler(20, -15, 5);
        Vector3[] points = [new(0, 0, 0), new(3, 2, 4), new(-4, 6, -2), new(1, -1, 20)];

        foreach (var p in points)
        {
            var screen = camera.WorldToScreenPoint(p);
            // The screen point's z is the depth in front of the camera. The way back needs it, as
            // x and y alone only fix a ray.
            Assert.True(screen.Z > 0f, $"{p} should be in front");

            var ray = camera.ScreenPointToRay(screen);
            // The dot product gives the distance to the point on the ray nearest to p, provided
            // the direction has unit length. Getting p back from that distance therefore proves
            // that p lies on the ray.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            AssertClose(p, ray.GetPoint(along), 1e-3f);
            AssertClose(p, camera.ScreenToWorldPoint(screen), 1e-3f);
            AssertClose(p, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(p)), 1e-3f);
        }
    }

    // Default camera at the origin looking along +z: 60 degree view, 1080 x 1920 screen, orthographic size 5.
    [Theory]
    [InlineData(false, 0f, 0f, 540f, 960f)]
    [InlineData(false, 3.2475953f, 5.7735027f, 1080f, 1920f)]
    [InlineData(true, 0f, 5f, 540f, 1920f)]
    [InlineData(true, -2.8125f, -5f, 0f, 0f)]
    public void ScreenIsInPixelsFromTheLowerLeftCorner(bool orthographic, float x, float y, float screenX, float screenY)
    {
        // In perspective the half height at depth 10 is 10 × tan 30° = 5.7735 and the half width
        // 5.7735 × 1080 / 1920 = 3.2476, which land on the upper right corner (1080, 1920). In the
        // orthographic view the halves are 5 and 5 × 0.5625 = 2.8125 at any depth.
        var camera = MakeCamera(orthographic);

        AssertClose(new Vector3(screenX, screenY, 10), camera.WorldToScreenPoint(new Vector3(x, y, 10)), 1e-2f);
        Assert.Equal(1080, camera.PixelWidth);
        Assert.Equal(1920, camera.PixelHeight);
    }

    [Fact]
    public void PerspectiveEdgesFollowTheFieldOfView()
    {
        var camera = MakeCamera(false);
        camera.FieldOfView = 90f;
        // At depth 10 a 90 degree view is 20 units high; the top edge is pixel row 1920.
        AssertClose(new Vector3(540, 1920, 10), camera.WorldToScreenPoint(new Vector3(0, 10, 10)), 1e-2f);
        // A point behind the camera is still projected, with a negative z to tell it apart.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledTaggedOne()
    {
        var other = MakeCamera(false, "Untagged");
        var first = MakeCamera(false);
        var second = MakeCamera(false);

        // The untagged camera was made first and is passed over, so the tag counts before the
        // order of making.
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Switching off the object must work like disabling the component: the camera drops out of
        // both Camera.Main and the host's list, leaving just the untagged one.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Single(_host.Graphics.Cameras, other);
    }

    [Fact]
    public void CamerasRenderEveryFrameInDepthOrderAndClearTheirTarget()
    {
        var journal = new List<string>();
        var back = MakeCamera(false);
        back.Depth = 1;
        // Made second but with the lower depth, so the expected order can't come from the order of
        // making.
        var front = MakeCamera(true, "Untagged");
        front.Depth = -1;
        front.TargetTexture = new RenderTexture(4, 2);
        front.ClearFlags = CameraClearFlags.SolidColor;
        front.BackgroundColor = Color.Red;
        foreach (var (camera, name) in new[] { (back, "back"), (front, "front") })
        {
            camera.OnPreRender += _ => journal.Add(name + ".pre");
            camera.OnPostRender += _ => journal.Add(name + ".post");
        }

        _host.Step();

        // The exact list also shows that one step renders each camera once, finishing one before
        // the next begins.
        Assert.Equal(["front.pre", "front.post", "back.pre", "back.post"], journal);
        Assert.All(front.TargetTexture.Pixels, p => Assert.Equal(new Color32(255, 0, 0, 255), p));
        // With a target texture the camera takes its size from the 4 × 2 texture instead of the
        // screen, so the aspect is 4 / 2 = 2.
        Assert.Equal(4, front.PixelWidth);
        Assert.Equal(2f, front.Aspect);
    }

    [Fact]
    public void RendererIsVisibleOnlyInsideACameraView()
    {
        var camera = MakeCamera(false);
        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube, new Vector3(0, 0, 10));
        var renderer = cube.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.IsVisible);

        // No step runs between the move and the check, so visibility has to follow the current
        // pose, not the last rendered frame.
        cube.Transform.Position = new Vector3(0, 0, -10);
        Assert.False(renderer.IsVisible);

        cube.Transform.Position = new Vector3(0, 0, 10);
        // The cube is back in view first, so only the mask, with just the Default layer's bit
        // cleared, can hide it.
        camera.CullingMask = ~(1 << Layers.Default);
        Assert.False(renderer.IsVisible);
    }
}
