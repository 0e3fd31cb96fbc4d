/*
 * Lets the bot paint a board, headless and in a window, and checks the picture it saves. Both
 * tests hand PaintAndCheck a way to start the game in a given folder, and it does the rest: makes
 * the folder, runs, samples the strokes in the PNG and cleans up. The picture is looked for under
 * the working folder, not under --data-dir, so each run needs a folder of its own to start from.
 */
namespace SkyCrowd.Desktop.Tests;

public class PaintRunTests
{
    [Fact]
    public void AnAutoplayedBoardLeavesItsPictureInTheFolderItRanFrom() =>
        PaintAndCheck(folder => GameProcess.RunIn(folder, "--headless", "--scene", "Paint", "--autoplay", "--frames", "320",
            "--data-dir", Path.Combine(folder, "data")));

    /// <summary>The picture is the board's own texture, whatever the window's size: a small window draws it in far less time.</summary>
    [WindowFact]
    public void TheWindowPaintsOnTheGraphicsDeviceAndSavesTheSamePicture() =>
        PaintAndCheck(folder => GameProcess.RunInWindowFrom(folder, "--scene", "Paint", "--autoplay", "--frames", "320",
            "--size", "270x480", "--data-dir", Path.Combine(folder, "data")));

    private static void PaintAndCheck(Func<string, (int ExitCode, string Stdout, string Stderr)> run)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skycrowd-paint-run-" + Guid.NewGuid().ToString("N"));
        // The game is started from inside this folder, so it has to exist before the run.
        Directory.CreateDirectory(folder);
        try
        {
            var (code, stdout, stderr) = run(folder);

            Assert.True(code == 0, stderr);
            Assert.Equal("Paint", GameProcess.Report(stdout).GetProperty("scene").GetString());
            var file = Path.Combine(folder, "UserCanvas", "CanvasTexture.png");
            Assert.Contains("Saved Successfully!", stderr);
            var png = PythonPng.Read(file);
            Assert.Equal((256, 256), (png.Width, png.Height));
            // Texture coordinates, v up, as the strokes were painted; PNG rows run from the top.
            (byte R, byte G, byte B) At(float u, float v) => png.Pixel((int)(u * 256), 255 - (int)(v * 256));
            // For (0.5, 0.7) the pixel is x = 128 and row 255 - 179 = 76. The limits are loose, so
            // a stroke need not have a pure colour.
            Assert.True(At(0.5f, 0.7f) is { R: > 180, G: < 80, B: < 80 }, "red stroke: " + At(0.5f, 0.7f));
            Assert.True(At(0.3f, 0.3f) is { B: > 180, R: < 80 }, "blue stroke: " + At(0.3f, 0.3f));
            Assert.True(At(0.7f, 0.325f) is { G: > 130, R: < 80, B: < 100 }, "green stroke: " + At(0.7f, 0.325f));
            // No stroke reaches this corner, so the board's white must be exact there.
            Assert.Equal(((byte)255, (byte)255, (byte)255), At(0.9f, 0.1f));
        }
        finally
        {
            // Runs after a failed check as well, so no picture or data folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
