/*
 * Renders small sprite scenes and checks single pixels of the result. A test places a camera with
 * PaintCamera and sprites with Square in the scene of the shared host, sets sorting, masks or
 * layers, calls Step once, and then reads the camera's target through At. The picture exists only
 * after Step, so the setup has to come before it. With 20 pixels over 2 units, a world point (x,
 * y) falls on pixel (10 + 10x, 10 + 10y), and the expected coordinates rest on that.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public class SpriteCompositorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so sprites of one case cannot show up in
    /// another's picture.
    /// </summary>
    private readonly GameHost _host = new(new FixedClock(1.0 / 64)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>An orthographic camera 2 units wide and high, at z = -5 looking at the origin, drawing into 20 x 20 pixels.</summary>
    private Camera PaintCamera(Color clear)
    {
        var obj = new SceneObject("Paint Camera", _host.Scene);
        obj.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the height of the view in units, so 1 gives the 2 units that the 20 pixels cover.
        camera.OrthographicSize = 1f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = clear;
        camera.TargetTexture = new RenderTexture(20, 20);
        return camera;
    }

    /// <summary>A square sprite of one colour, <paramref name="side"/> units wide, centred at <paramref name="at"/>.</summary>
    private SpriteRenderer Square(Vector2 at, float side, Color color, Color? tint = null, float z = 0f)
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(color);
        var obj = new SceneObject("Square", _host.Scene);
        obj.Transform.Position = new Vector3(at, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        // The last argument is pixels per unit: a side of 0.5 gives 4 / 0.5 = 8, and 4 texels at 8
        // per unit are 0.5 units wide. A side of zero would divide by zero.
        renderer.Sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f / side);
        renderer.Color = tint ?? Color.White;
        return renderer;
    }

    /// <summary>
    /// Pixels run row by row from the bottom, so (15, 15) is index 315. The 20 must match the
    /// target width set in PaintCamera.
    /// </summary>
    private static Color32 At(Camera camera, int x, int y) => camera.TargetTexture!.Pixels[y * 20 + x];

    [Fact]
    public void ASpriteLandsWhereTheCameraSeesItTintedOverTheClear()
    {
        var camera = PaintCamera(Color.White);
        Square(new Vector2(0.5f, 0.5f), 1f, Color.White, tint: Color.Red);

        _host.Step();

        // The square spans 0..1 of x and y: the upper-right quarter of the picture.
        Assert.Equal(new Color32(255, 0, 0, 255), At(camera, 15, 15));
        // Pixel 10 is the first one the square covers and pixel 9 the last one it leaves, which
        // pins the edge to the exact pixel.
        Assert.Equal(new Color32(255, 0, 0, 255), At(camera, 10, 10));
        Assert.Equal(new Color32(255, 255, 255, 255), At(camera, 9, 10));
        Assert.Equal(new Color32(255, 255, 255, 255), At(camera, 5, 5));
    }

    [Fact]
    public void HalfTransparentSpritesBlendAndTheNearerOrHigherSortedOneDrawsLast()
    {
        var camera = PaintCamera(Color.Black);
        Square(Vector2.Zero, 2f, Color.Blue, z: 1f);
        Square(Vector2.Zero, 1f, new Color(1f, 0f, 0f, 0.5f), z: 0f);
        // The nearest of the three, covering pixels 0 to 4 both ways. Depth alone would draw it
        // last, but sorting order -1 outranks depth and puts it under the blue square.
        var below = Square(new Vector2(-0.75f, -0.75f), 0.5f, Color.Green, z: -1f);
        below.SortingOrder = -1;

        _host.Step();

        // Half of red over blue: 255 * 0.5 = 127.5 is stored as 128 red, which leaves 127 blue.
        // The target stays opaque.
        Assert.Equal(new Color32(128, 0, 127, 255), At(camera, 10, 10));
        Assert.Equal(new Color32(0, 0, 255, 255), At(camera, 2, 2));
    }

    /// <summary>A mask interaction with the colour expected inside and outside the mask's shape.</summary>
    public sealed record Masking(SpriteMaskInteraction Interaction, byte InsideRed, byte OutsideRed)
    {
        public override string ToString() => Interaction.ToString();
    }

    /// <summary>
    /// Red 255 means the sprite shows at that spot, 0 that the black clear colour does.
    /// </summary>
    public static TheoryData<Masking> Maskings => new()
    {
        new Masking(SpriteMaskInteraction.None, 255, 255),
        new Masking(SpriteMaskInteraction.VisibleInsideMask, 255, 0),
        new Masking(SpriteMaskInteraction.VisibleOutsideMask, 0, 255),
    };

    [Theory]
    [MemberData(nameof(Maskings))]
    public void SpriteMasksCutOnlyTheSpritesThatAskForIt(Masking masking)
    {
        var camera = PaintCamera(Color.Black);
        var picture = Square(Vector2.Zero, 2f, Color.Red);
        picture.MaskInteraction = masking.Interaction;
        // The mask's sprite: opaque on its left half, clear on its right, over the whole view.
        var shape = new Texture2D(2, 1);
        shape.SetPixel(0, 0, Color.White);
        shape.SetPixel(1, 0, Color.Clear);
        var mask = new SceneObject("Mask", _host.Scene).AddComponent<SpriteMask>();
        // At 1 pixel per unit the 2 x 1 texture is 2 units wide but only 1 high, so the scale
        // below doubles its height to fill the view. The opaque half then covers pixel columns 0
        // to 9, which puts column 5 inside the mask and column 15 outside.
        mask.Sprite = Sprite.Create(shape, new Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f), 1f);
        mask.Transform.LocalScale = new Vector3(1f, 2f, 1f);

        _host.Step();

        Assert.Equal(masking.InsideRed, At(camera, 5, 10).r);
        Assert.Equal(masking.OutsideRed, At(camera, 15, 10).r);
    }

    [Fact]
    public void SpritesOnLayersTheCameraLeavesOutAreNotDrawn()
    {
        var camera = PaintCamera(Color.Black);
        // The mask holds one bit per layer, so this camera sees a single layer. The red square
        // would fill the view, but its layer is left as created, so black at (5, 5) proves it was
        // skipped.
        camera.CullingMask = 1 << Layers.TransparentFX;
        Square(Vector2.Zero, 2f, Color.Red);
        Square(new Vector2(0.5f, 0.5f), 1f, Color.Green).SceneObject.Layer = Layers.TransparentFX;

        _host.Step();

        Assert.Equal(new Color32(0, 0, 0, 255), At(camera, 5, 5));
        Assert.Equal(new Color32(0, 255, 0, 255), At(camera, 15, 15));
    }
}
