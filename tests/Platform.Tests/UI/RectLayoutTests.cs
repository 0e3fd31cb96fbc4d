/*
 * Checks how anchors, pivot, size and offsets become a rectangle on screen. Layout records hold
 * builders, so one layout can be built in a new scene for each case and compared at several screen
 * sizes. Other tests read the anchored values directly, move an element between parents, and put
 * the canvas in front of a camera. Rectangles are given as x, y, width and height from the
 * lower-left corner, and AssertRect compares them.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public class RectLayoutTests
{
    private static readonly Vector2 Half = new(0.5f);

    /// <summary>An element laid out on the canvas, named after its layout.</summary>
    public sealed record Layout(string Name, Func<UiScene, RectTransform> Build)
    {
        public override string ToString() => Name;
    }

    private static readonly Layout Centre = new("centre", ui => ui.Element("centre", null, Half, Half, Half, Vector2.Zero, new Vector2(200, 100)));
    private static readonly Layout TopRight = new("topRight",
        ui => ui.Element("topRight", null, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(100, 50)));
    private static readonly Layout Stretch = new("stretch", ui =>
    {
        var rt = ui.Element("stretch", null, Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        return rt;
    });
    /// <summary>
    /// The bar is as wide as its panel less 20, so 380, and centred on it: x is 100 + 200 - 190 =
    /// 110, and y is 200 + 10 = 210.
    /// </summary>
    private static readonly Layout Nested = new("nested", ui =>
    {
        var panel = ui.Element("Panel", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(400, 300));
        return ui.Element("nested", panel, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 50));
    });

    /// <summary>
    /// The expected numbers come from the canvas scale against 1080 x 1920. Half the size gives
    /// 0.5. At 1080 x 2400 the width ratio is 1 and the height ratio 1.25, and their geometric mean
    /// is about 1.118, so a width of 200 becomes 223.607.
    /// </summary>
    public static TheoryData<Layout, int, int, float[]> Cases => new()
    {
        // A centred 200 x 100 element.
        { Centre, 1080, 1920, [440, 910, 200, 100] },
        { Centre, 540, 960, [220, 455, 100, 50] },
        { Centre, 1080, 2400, [428.197f, 1144.098f, 223.607f, 111.803f] },
        // Pinned 20 units in from the top-right corner by a top-right pivot.
        { TopRight, 1080, 1920, [960, 1850, 100, 50] },
        { TopRight, 540, 960, [480, 925, 50, 25] },
        { TopRight, 1080, 2400, [945.836f, 2321.738f, 111.803f, 55.902f] },
        // Stretched over the canvas, with offsets from its edges.
        { Stretch, 1080, 1920, [10, 20, 1040, 1860] },
        { Stretch, 540, 960, [5, 10, 520, 930] },
        { Stretch, 1080, 2400, [11.180f, 22.361f, 1035.279f, 2332.918f] },
        // A bar stretched along the bottom of a panel that sits at the canvas's lower-left.
        { Nested, 1080, 1920, [110, 210, 380, 50] },
        { Nested, 540, 960, [55, 105, 190, 25] },
        { Nested, 1080, 2400, [122.984f, 234.787f, 424.853f, 55.902f] },
    };

    // Laid out on the reference screen, then the screen takes the case's size: the anchored values hold.
    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenRectFollowsAnchorsPivotSizeAndOffsets(Layout layout, int width, int height, float[] expected)
    {
        using var ui = new UiScene();
        var rt = layout.Build(ui);
        ui.Host.Step();

        ui.Host.Screen.SetSize(width, height);
        ui.Host.Step();

        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void OffsetsAndSizeDeltaDescribeTheSameRectangle()
    {
        using var ui = new UiScene();
        var rt = Stretch.Build(ui);

        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // Size is OffsetMax minus OffsetMin, (-30 - 10, -40 - 20). With a central pivot the
        // position is the midpoint of the two offsets, (-10, -10).
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        // Rect is measured from the pivot, so a 1040 x 1860 rectangle with a central pivot starts
        // at minus half its size.
        AssertRect([-520, -930, 1040, 1860], rt.Rect);
    }

    [Fact]
    public void ReparentingWithoutKeepingTheWorldPoseKeepsTheAnchoredValues()
    {
        using var ui = new UiScene();
        var panel = ui.Element("Panel", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(400, 300));
        var badge = ui.Element("Badge", null, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50));
        AssertRect([1030, 1870, 50, 50], badge.ScreenRect);

        // The badge stays pinned to its parent's top-right corner, now the panel's at (500, 500),
        // so it jumps to (450, 450).
        badge.SetParent(panel, worldPositionStays: false);
        AssertRect([450, 450, 50, 50], badge.ScreenRect);

        // Here the place on screen is kept instead, so the anchored values have to change to suit
        // the canvas.
        badge.SetParent(ui.Canvas.Transform, worldPositionStays: true);
        AssertRect([450, 450, 50, 50], badge.ScreenRect);
    }

    [Fact]
    public void ACameraCanvasCoversTheScreenLikeAnOverlay()
    {
        using var ui = new UiScene(540, 960);
        var cameraObject = new SceneObject("Camera");
        // An offset and turned camera shows that the canvas follows the camera's pose; at the
        // origin a canvas that ignored it could still pass.
        cameraObject.Transform.Position = new Vector3(3, 4, -10);
        cameraObject.Transform.Rotation = Quat.Euler(10, 20, 0);
        var camera = cameraObject.AddComponent<Camera>();
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        ui.Canvas.PlaneDistance = 6;
        var rt = TopRight.Build(ui);

        // The same rectangle as the overlay case at 540 x 960, so the render mode must not alter
        // the layout. The point tested below lies inside it.
        AssertRect([480, 925, 50, 25], rt.ScreenRect);
        Assert.Equal(6f, Vector3.Distance(camera.Transform.Position, ui.Canvas.Transform.Position), 3);
        Assert.Equal("topRight", ui.TopAt(new Vector2(500, 935)));
    }

    /// <summary>
    /// The tolerance covers expected values rounded to three decimals. A failure prints both whole
    /// rectangles, not just the number that differs.
    /// </summary>
    private static void AssertRect(float[] expected, Rect actual)
    {
        var got = new[] { actual.X, actual.Y, actual.Width, actual.Height };
        for (var i = 0; i < 4; i++) Assert.True(MathF.Abs(expected[i] - got[i]) < 0.01f, $"expected [{string.Join(", ", expected)}], got {actual}");
    }
}
