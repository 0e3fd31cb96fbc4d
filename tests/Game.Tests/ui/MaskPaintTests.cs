/*
 * Checks that both mask feeders copy the render texture into their mask on every frame and release
 * the copy they replace, but never the sprite set by hand. Each Feeder builds its own components
 * and returns a function that reads the mask's current sprite, so one test body serves both kinds.
 * The test steps the host twice with different colours and collects released textures through an
 * event.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class MaskPaintTests
{
    /// <summary>One of the two mask feeders, set up on an object over a render texture, with a read of the sprite it gave.</summary>
    public sealed record Feeder(string Kind, Func<SceneObject, RenderTexture, Sprite, Func<Sprite?>> Attach)
    {
        /// <summary>
        /// Labels the case in the test runner by kind alone.
        /// </summary>
        public override string ToString() => Kind;
    }

    public static TheoryData<Feeder> Feeders => new()
    {
        new Feeder("user-interface mask", (obj, rt, designed) =>
        {
            var image = obj.AddComponent<Image>();
            // Set before the first frame, so the first copy replaces a sprite that the feeder did
            // not make.
            image.Sprite = designed;
            var feed = obj.AddComponent<MaskPaint>();
            feed.maskImage = image;
            feed.renderTexture = rt;
            return () => image.Sprite;
        }),
        new Feeder("sprite mask", (obj, rt, designed) =>
        {
            var mask = obj.AddComponent<SpriteMask>();
            mask.Sprite = designed;
            var feed = obj.AddComponent<SpriteMaskPaint>();
            feed.spriteMask = mask;
            feed.renderTexture = rt;
            return () => mask.Sprite;
        }),
    };

    [Theory]
    [MemberData(nameof(Feeders))]
    public void EachFrameTheMaskGetsTheRenderTexturesPictureAndThePictureItReplacesIsReleased(Feeder feeder)
    {
        using var host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };
        host.MakeCurrent();
        // Four by two pixels, so (3, 1) below is the far corner, and reading it shows that the
        // copy has the full size.
        var rt = new RenderTexture(4, 2);
        rt.Fill(Color.Red);
        var designed = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var released = new List<Texture>();
        // Must be subscribed before the first step, or a wrong release of the designed sprite's
        // texture would go unseen.
        host.Graphics.TextureReleased += released.Add;
        var sprite = feeder.Attach(new SceneObject("Mask", host.Scene), rt, designed);

        host.Step();
        // Held across the second step, since sprite() gives the new picture from then on.
        var first = sprite()!;
        Assert.Equal((Color32)Color.Red, first.Texture.GetPixel32(3, 1));
        Assert.Equal(new Vector2(0.5f, 0.5f), first.Pivot);
        Assert.Empty(released);

        rt.Fill(Color.Blue);
        host.Step();

        Assert.Equal((Color32)Color.Blue, sprite()!.Texture.GetPixel32(0, 0));
        // Exactly one release is expected, that of the first frame's copy; the second copy is
        // still in use.
        Assert.Equal([first.Texture], released);
        Assert.DoesNotContain(designed.Texture, released);
    }
}
