/*
 * Paints on a PaintBoard by feeding pointer positions to its host, then reads back pixels, stamps,
 * logs and saved files. A pointer held over a paintable object leaves a stamp under the painter's
 * container, and a bake folds the stamps into the background texture. With convertToSingleTex left
 * on, folding goes on while painting. Tests that count or inspect stamps therefore switch it off
 * first. Positions on the board are given as fractions of its width and height, and a frame must
 * run before fed input has an effect.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// SpritePainter.isDebug is static and one test turns it on.
/// </summary>
[Collection(RunsAlone.Name)]
public class SpritePainterTests
{
    /// <summary>
    /// The limits are loose so that a blended or filtered pixel still counts as the brush colour.
    /// </summary>
    private static bool IsRed(Color32 c) => c.r > 180 && c.g < 90 && c.b < 90 && c.a > 200;
    private static bool IsBlue(Color32 c) => c.b > 180 && c.r < 90 && c.a > 200;
    /// <summary>
    /// Bare paper has zero alpha, so even a faint trace of paint fails this check.
    /// </summary>
    private static bool IsPaper(Color32 c) => c.a == 0;

    [Fact]
    public void ADragOnTheBoardPaintsWhereItWentAndKeepsOnlyThisFramesStamp()
    {
        using var board = new PaintBoard();

        board.Drag(board.OnBoard(0.2f, 0.6f), board.OnBoard(0.8f, 0.6f), 30);
        board.Host.Step();

        Assert.True(IsRed(board.Painted(0.5f, 0.6f)), board.Painted(0.5f, 0.6f).ToString());
        Assert.True(IsRed(board.Painted(0.25f, 0.6f)));
        Assert.True(IsPaper(board.Painted(0.5f, 0.3f)));
        // Stamps from earlier frames are already folded into the background, so a 30-step drag
        // leaves one at most.
        Assert.True(board.Painter.StampCount <= 1);
    }

    [Fact]
    public void ATouchAtTheMiddleOfTheTexturePlacesTheStampAtTheContainersOrigin()
    {
        using var board = new PaintBoard();
        // Without folding, the stamp stays a child of the container, where its position and layer
        // can be read.
        board.Painter.convertToSingleTex = false;

        board.Host.Input.FeedPointer(board.OnBoard(0.5f, 0.5f), true);
        board.Host.Step();

        var stamp = Assert.Single(board.Painter.spritesContainer!.Children);
        Assert.True(stamp.LocalPosition.Length() < 0.01f, stamp.LocalPosition.ToString());
        Assert.Equal(Layers.TransparentFX, stamp.SceneObject.Layer);
    }

    [Fact]
    public void AHeldPointerStacksAStampEachFrameAndANewColourLeavesOldStampsAlone()
    {
        using var board = new PaintBoard();
        board.Painter.convertToSingleTex = false;
        var at = board.OnBoard(0.4f, 0.4f);

        board.Host.Input.FeedPointer(at, true);
        // The pointer is fed once and stays down at the same spot. Three frames in the first
        // colour and two in blue give the five stamps counted below.
        board.Host.RunFrames(3);
        board.Painter.SetBrushColor(Color.Blue);
        board.Host.RunFrames(2);

        var colours = board.Painter.spritesContainer!.Children.Select(c => c.SceneObject.GetComponent<SpriteRenderer>()!.Color).ToArray();
        Assert.Equal(5, colours.Length);
        Assert.All(colours.Take(3), c => Assert.Equal(PaintSceneBuilder.Colors[0].Color, c));
        Assert.All(colours.Skip(3), c => Assert.Equal(Color.Blue, c));
    }

    [Fact]
    public void HoldingOverEmptySpaceLogsAMissEachFrameAndStampsNothing()
    {
        using var board = new PaintBoard();
        // The flag is static and would outlive this board, so the finally block clears it even
        // when a step throws.
        SpritePainter.isDebug = true;
        try
        {
            board.Host.Input.FeedPointer(new Vector2(5f, 5f), true);
            board.Host.RunFrames(4);
        }
        finally
        {
            SpritePainter.isDebug = false;
        }

        // Four frames held over nothing give four miss lines, one a frame.
        Assert.Equal(4, board.Host.LogCapture.Entries.Count(l => l.Text.Contains("SpritePainter: miss")));
        Assert.Equal(0, board.Painter.StampCount);
    }

    [Fact]
    public void BakingFoldsTheStampsIntoTheBackgroundAndTheBoardKeepsShowingThem()
    {
        using var board = new PaintBoard();
        board.Painter.convertToSingleTex = false;
        board.Drag(board.OnBoard(0.3f, 0.3f), board.OnBoard(0.3f, 0.7f), 20);
        // Shows that there are stamps to fold; without this the zero after the bake would prove
        // nothing.
        Assert.True(board.Painter.StampCount > 10);

        board.Click("Bake");
        board.Host.Step();

        Assert.Equal(0, board.Painter.StampCount);
        Assert.True(IsRed(board.Painted(0.3f, 0.5f)));
        var background = board.Painter.background!.Sprite!.Texture;
        // Reads the background itself, not the rendered board. On its 256-pixel side, 0.3 gives
        // column 76 (76.8 cut down) and 0.5 gives row 128.
        Assert.True(IsRed(background.GetPixel32((int)(0.3f * 256), (int)(0.5f * 256))));
    }

    [Fact]
    public void ThePaintedShapesMaskTheStripedPicture()
    {
        using var board = new PaintBoard();
        board.Click("Brush L");
        board.Drag(board.OnBoard(0.2f, 0.5f), board.OnBoard(0.8f, 0.5f), 30);
        board.Host.RunFrames(2);

        var mask = board.MaskRT.Pixels;
        // Pixels lie row by row, so the index is row times side plus column, both cut down to
        // whole numbers. With a side of 256, for example, u = 0.5 and v = 0.15 give row 38 and
        // column 128, which is index 9856.
        Color32 At(float u, float v) => mask[(int)(v * PaintSceneBuilder.MaskPixels) * PaintSceneBuilder.MaskPixels + (int)(u * PaintSceneBuilder.MaskPixels)];
        // Green is high under the stroke at v = 0.5 and low well away from it at v = 0.15.
        Assert.True(At(0.5f, 0.5f).g > 150, At(0.5f, 0.5f).ToString());
        Assert.True(At(0.5f, 0.15f).g < 60, At(0.5f, 0.15f).ToString());
    }

    [Fact]
    public void OnlyTheBoardAndTheMugTakePaintNotThePicturesBesideThem()
    {
        using var board = new PaintBoard();
        var screen = board.MainCamera.WorldToScreenPoint(board.Host.Scene.FindObject("Saved Picture")!.Transform.Position);

        board.Drag(new Vector2(screen.X - 20f, screen.Y), new Vector2(screen.X + 20f, screen.Y), 10);
        board.Host.Step();

        // Searches the whole render texture, so paint that landed in the wrong place would be
        // found too.
        Assert.DoesNotContain(board.PaintRT.Pixels, p => p.a > 0);
        var mug = board.MainCamera.WorldToScreenPoint(board.Host.Scene.FindObject("Mug")!.Transform.Position);
        // The same 40-pixel drag over the mug does paint, which shows that the empty result above
        // came from the target and not from the way of dragging.
        board.Drag(new Vector2(mug.X - 20f, mug.Y), new Vector2(mug.X + 20f, mug.Y), 10);
        board.Host.Step();
        Assert.Contains(board.PaintRT.Pixels, p => p.a > 200);
    }

    [Fact]
    public void ClearWipesThePainting()
    {
        using var board = new PaintBoard();
        board.Drag(board.OnBoard(0.4f, 0.4f), board.OnBoard(0.6f, 0.4f), 10);

        board.Click("Clear");
        board.Host.Step();

        Assert.True(IsPaper(board.Painted(0.5f, 0.4f)));
    }

    [Fact]
    public void SavingWritesThePictureWholeAndASecondSaveReplacesIt()
    {
        // Declared before the board, so it is disposed after it and the folder outlasts everything
        // that may write there.
        using var folder = new CurrentFolder();
        using var board = new PaintBoard();
        board.Drag(board.OnBoard(0.2f, 0.5f), board.OnBoard(0.8f, 0.5f), 20);

        board.Click("Save");
        var first = File.ReadAllBytes(folder.SavedFile);
        Assert.Contains(board.Host.LogCapture.Entries, l => l.Text == "<color=orange>Saved Successfully!</color>" + folder.SavedFile);
        Assert.Equal("Saved to UserCanvas/CanvasTexture.png", board.Status.Content);
        // Saving leaves the painting on the board, so the blue stroke below is added to the red
        // one.
        Assert.True(IsRed(board.Painted(0.5f, 0.5f)));

        board.Click("Color Blue");
        board.Drag(board.OnBoard(0.5f, 0.2f), board.OnBoard(0.5f, 0.8f), 20);
        board.Click("Save");

        Assert.NotEqual(first, File.ReadAllBytes(folder.SavedFile));
        // The folder holds just the one file, so the second save neither added a numbered copy nor
        // left a temporary file behind.
        Assert.Equal([SpritePainter.FileName], Directory.GetFiles(Path.GetDirectoryName(folder.SavedFile)!).Select(Path.GetFileName));
        var saved = Assert.IsType<Texture2D>(board.SavedMaterial.MainTexture);
        // Pixel (128, 128) is where the upright blue stroke crosses the level red one. Blue there
        // means the material shows the second save, with the later stroke on top.
        Assert.True(IsBlue(saved.GetPixel32(128, 128)));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesAnErrorLineAndKeepsThePainting()
    {
        using var folder = new CurrentFolder();
        // A file where the folder should be: the folder cannot be made.
        File.WriteAllText(Path.Combine(folder.Path, SpritePainter.FolderName), "in the way");
        using var board = new PaintBoard();
        board.Drag(board.OnBoard(0.2f, 0.5f), board.OnBoard(0.8f, 0.5f), 20);

        board.Click("Save");
        board.Host.Step();

        Assert.Contains(board.Host.LogCapture.Entries, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved"));
        Assert.DoesNotContain(board.Host.LogCapture.Entries, l => l.Text.Contains("Saved Successfully"));
        Assert.StartsWith("The painting could not be saved", board.Status.Content);
        // The failed save has not cost the user the painting.
        Assert.True(IsRed(board.Painted(0.5f, 0.5f)));
    }

    [Fact]
    public void TenThousandFramesOfPaintingKeepMemoryFlatAndReleaseEveryReplacedPicture()
    {
        using var board = new PaintBoard();
        var released = 0;
        board.Host.Graphics.TextureReleased += _ => released++;
        // Moves the pointer round a circle of radius 0.3, at 0.05 radians a frame or about 126
        // frames a lap. It is down for 200 frames and up for the next 200. The brush colour
        // changes at frames 500, 1500 and so on, stepping through the palette and wrapping at its
        // end.
        void Paint(int frames, int from)
        {
            for (var i = from; i < from + frames; i++)
            {
                var angle = i * 0.05f;
                board.Host.Input.FeedPointer(board.OnBoard(0.5f + 0.3f * MathF.Cos(angle), 0.5f + 0.3f * MathF.Sin(angle)), (i / 200) % 2 == 0);
                if (i % 1000 == 500) board.Painter.SetBrushColor(PaintSceneBuilder.Colors[i / 1000 % PaintSceneBuilder.Colors.Length].Color);
                board.Host.Step();
            }
        }

        Paint(1000, 0);
        // The first thousand frames warm things up, so start-up allocations are not counted as
        // growth. Forcing a collection leaves out garbage that merely has not been collected yet.
        var early = GC.GetTotalMemory(forceFullCollection: true);
        // Starts at 1000 so that the circle, the press rhythm and the colours carry on where the
        // first run stopped.
        Paint(9000, 1000);
        var late = GC.GetTotalMemory(forceFullCollection: true);

        // Four million bytes is less than sixteen 256 by 256 pictures at four bytes a pixel, so
        // keeping even a small share of the replaced ones in managed memory would fail.
        Assert.True(late - early < 4_000_000, $"Memory grew from {early} to {late} bytes.");
        Assert.True(board.Painter.StampCount <= 1);
        // The mask demo and the bakes replace a picture nearly every frame; each one replaced was released.
        Assert.True(released > 9_000, $"{released} released.");
    }
}
