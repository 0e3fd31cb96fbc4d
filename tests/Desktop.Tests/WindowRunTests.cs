/*
 * Starts the built game as a separate process and judges it by its exit code, its printed report
 * and log, and the screenshots it writes. The window tests pass paths below one folder for each
 * test instance, which Dispose deletes, and read the pictures back through PngImage. The bad
 * option cases look only at the exit code and the output.
 */
namespace SkyCrowd.Desktop.Tests;

/// <summary>The game in its window, on a virtual display: what a player would see, as screenshots.</summary>
public sealed class WindowRunTests : IDisposable
{
    /// <summary>
    /// Only named here, not created; the unique name keeps tests apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skycrowd-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void AnAutoplayedRunClosesAfterItsFramesWithAReportAndAScreenshotThatChangesAsTheGameGoesOn()
    {
        var early = Path.Combine(_folder, "early.png");
        var late = Path.Combine(_folder, "late.png");

        // Two runs on folders of their own, which share nothing, so they run at once.
        var firstRun = Task.Run(() => GameProcess.RunInWindow("--frames", "60", "--screenshot", early, "--data-dir", Path.Combine(_folder, "a"), "--seed", "1"));
        // Runs on this thread while the first run goes on in its task; both have ended before
        // anything is checked.
        var second = GameProcess.RunInWindow("--autoplay", "--frames", "400", "--screenshot", late, "--data-dir", Path.Combine(_folder, "b"), "--seed", "1");
        var first = firstRun.GetAwaiter().GetResult();

        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(second.ExitCode == 0, second.Stderr);
        var report = GameProcess.Report(second.Stdout);
        Assert.Equal(400, report.GetProperty("frames").GetInt32());
        Assert.Equal(0, report.GetProperty("scriptErrors").GetInt32());
        Assert.Contains("SkyCrowd ran 400 frames in a window", second.Stderr);
        // The first run has no --autoplay, so after 60 frames it still waits at the start screen;
        // the second must have got past it.
        Assert.Equal("TapToStartWindow", GameProcess.Report(first.Stdout).GetProperty("state").GetString());

        var start = PngImage.Read(early);
        var later = PngImage.Read(late);
        // The button points below are pixel positions in a picture of this size, and ChangedShare
        // needs two equal sizes, so this comes first.
        Assert.Equal((540, 960), (start.Width, start.Height));
        Assert.Equal((540, 960), (later.Width, later.Height));
        Assert.True(DistinctColours(start) > 50, "The start screen is nearly one colour.");
        Assert.True(DistinctColours(later) > 50, "The later screen is nearly one colour.");
        Assert.Equal("PlayingGame", report.GetProperty("state").GetString());
        // At 540x960 there are 518400 pixels, so more than 25920 of them must have changed.
        Assert.True(ChangedShare(start, later) > 0.05, "The crowd is in flight, but the picture hardly changed.");

        // Points on the start button's green face, beside its caption: shown on the first frames, gone once the run starts.
        foreach (var (x, y) in StartButtonFace)
        {
            Assert.True(IsButtonGreen(start.Pixel(x, y)), $"No start button at ({x}, {y}) on the first frames: {start.Pixel(x, y)}.");
            Assert.False(IsButtonGreen(later.Pixel(x, y)), $"The start button still shows at ({x}, {y}) in flight.");
        }
    }

    private static readonly (int X, int Y)[] StartButtonFace = { (110, 460), (430, 520), (110, 520) };

    /// <summary>
    /// Compares channels instead of matching one exact colour, so shading is allowed for. (60, 200,
    /// 90) passes with differences of 140 and 110; white fails with 0 and 0.
    /// </summary>
    private static bool IsButtonGreen((byte R, byte G, byte B) pixel) => pixel.G - pixel.R > 100 && pixel.G - pixel.B > 60;

    [WindowFact]
    public void TheWindowTakesTheSizeAskedFor()
    {
        var shot = Path.Combine(_folder, "small.png");

        var run = GameProcess.RunInWindow("--size", "360x640", "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "c"));

        Assert.True(run.ExitCode == 0, run.Stderr);
        var image = PngImage.Read(shot);
        Assert.Equal((360, 640), (image.Width, image.Height));
    }

    /// <summary>
    /// A plain Theory, not WindowFact, so these cases also run where xvfb-run is missing. The last
    /// one leaves out the option's value.
    /// </summary>
    [Theory]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "wide x tall")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "-540x960")]
    [InlineData("--screenshot")]
    public void BadWindowOptionsExitWith2BeforeAnyWindowOpens(params string[] args)
    {
        var run = GameProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        Assert.Contains("skycrowd: ", run.Stderr);
    }

    public void Dispose()
    {
        // Pooled SQLite connections keep their files open, which can block the delete, so they are
        // closed first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The folder is missing when no run has written to it, as with the bad options.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        // Packs a pixel into one number, so equal colours collide in the set: (1, 2, 3) becomes
        // 66051.
        for (var i = 0; i < image.Rgb.Length; i += 3) seen.Add(image.Rgb[i] << 16 | image.Rgb[i + 1] << 8 | image.Rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>The share of pixels that differ clearly between two pictures of one size.</summary>
    private static double ChangedShare(PngImage a, PngImage b)
    {
        var changed = 0;
        // The three channel differences are added up, so a shift of 10 in each makes 30 and does
        // not count yet.
        for (var i = 0; i < a.Rgb.Length; i += 3)
            if (Math.Abs(a.Rgb[i] - b.Rgb[i]) + Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) + Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]) > 30) changed++;
        return changed / (double)(a.Width * a.Height);
    }
}
