/*
 * Checks the developer panel as it is drawn and clicked in a real window. One test drives the
 * window with keys and clicks, then reads both the final report and a screenshot taken on the way;
 * the other compares two screenshots, with and without the panel. RowCentre turns a row number
 * into a pixel height, used for clicking as well as for sampling. Share then measures how much of
 * a row has a button's colour. The layout numbers hold for the 540x960 window, so a change to the
 * panel's text size or row height must be repeated here.
 */
namespace SkyCrowd.Desktop.Tests;

/// <summary>The developer panel in the real window, on a virtual display.</summary>
public sealed class DevPanelWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skycrowd-devpanel-" + Guid.NewGuid().ToString("N"));

    // Rows of the panel in a 540x960 window: text 960/52 px, rows 1.35 times that, below a title 1.4 rows high.
    private const float Row = 960f / 52f * 1.35f;
    /// <summary>
    /// A row is about 24.9 pixels high and the title about 34.9, so row 0 is centred at 47, row 1
    /// at 72 and row 3 at 122.
    /// </summary>
    private static int RowCentre(int row) => (int)(Row * 1.4f + (row + 0.5f) * Row);

    [DrivenWindowFact]
    public void F1OpensThePanelAndACommandRunsFromIt()
    {
        using var window = new DrivenWindow(Path.Combine(_folder, "data"), "--seed", "1");

        window.Key("F1", "Developer panel shown");
        window.Click(60, RowCentre(1), "Developer panel: Opened PermanentGO");
        // The screenshot has to come while PermanentGO is open, because the colour checks at the
        // end look for its command button in row 3.
        window.Key("F12", "Screenshot written to ");
        // Opening PermanentGO in row 1 put its own rows beneath it, which brings the LoadScene0
        // command to row 3.
        window.Click(60, RowCentre(3), "Developer panel: Ran PermanentGO:DebugTool.LoadScene0");
        // The line is expected once for the start of the game and once for the load that the
        // command asked for.
        window.WaitForLog("Scene 0 Runner is playing", times: 2);
        var run = window.Stop();

        Assert.True(run.ExitCode == 0, run.Stderr);
        var report = GameProcess.Report(run.Stdout);
        var command = Assert.Single(report.GetProperty("commands").EnumerateArray());
        Assert.Equal("PermanentGO:DebugTool.LoadScene0", command.GetProperty("text").GetString());
        Assert.True(command.GetProperty("ok").GetBoolean());
        Assert.Equal("Runner", report.GetProperty("scene").GetString());

        var shot = PngImage.Read(Assert.Single(Directory.GetFiles(Path.Combine(_folder, "data"), "screenshot-*.png")));
        Assert.True(Share(shot, RowCentre(0), IsRed) > 0.3, "No reload button at the top of the panel.");
        Assert.True(Share(shot, RowCentre(3), IsBlue) > 0.3, "No command button under the opened debug tool.");
        Assert.True(Share(shot, RowCentre(6), IsBlue) < 0.05, "A closed object shows command buttons.");
    }

    [WindowFact]
    public void ThePanelCanBeOpenedFromTheStartAndDarkensTheGameBehindIt()
    {
        var shown = Path.Combine(_folder, "panel.png");
        var plain = Path.Combine(_folder, "plain.png");

        // Two runs on folders of their own, which share nothing, so they run at once.
        var withPanelRun = Task.Run(() => GameProcess.RunInWindow("--dev-panel", "--frames", "20", "--screenshot", shown, "--data-dir", Path.Combine(_folder, "a")));
        // Both runs last the same 20 frames, so the pictures show the same moment and differ by
        // the panel.
        var without = GameProcess.RunInWindow("--frames", "20", "--screenshot", plain, "--data-dir", Path.Combine(_folder, "b"));
        var withPanel = withPanelRun.GetAwaiter().GetResult();

        Assert.True(withPanel.ExitCode == 0, withPanel.Stderr);
        Assert.True(without.ExitCode == 0, without.Stderr);
        var panel = PngImage.Read(shown);
        var game = PngImage.Read(plain);
        Assert.True(Share(panel, RowCentre(0), IsRed) > 0.3, "No reload button.");
        Assert.True(Share(game, RowCentre(0), IsRed) < 0.05, "The reload button shows without the panel.");
        // The same point is read in both pictures, well to the right of the stretch where Share
        // looks for buttons.
        var (r, g, b) = panel.Pixel(400, 690);
        var (r0, g0, b0) = game.Pixel(400, 690);
        Assert.True(r + g + b < (r0 + g0 + b0) / 2, $"The panel does not darken the game: {(r, g, b)} over {(r0, g0, b0)}.");
    }

    /// <summary>The share of pixels of a kind along a panel row, over the width of its buttons.</summary>
    private static double Share(PngImage image, int y, Func<(byte R, byte G, byte B), bool> kind)
    {
        // Thirteen lines of 100 pixels make 1300 samples, so a share above 0.3 needs more than 390
        // hits and one below 0.05 allows fewer than 65. Six pixels up and down stay inside a row
        // of about 25. The label's own pixels count as misses, which is why a button is not
        // expected to reach 1.
        var hits = 0;
        var all = 0;
        for (var dy = -6; dy <= 6; dy++)
            for (var x = 60; x < 160; x++, all++)
                if (kind(image.Pixel(x, y + dy))) hits++;
        return hits / (double)all;
    }

    /// <summary>
    /// Bytes are widened to int before subtracting, so a negative difference does not wrap round.
    /// (200, 60, 50) is red, while grey, white and a yellow such as (200, 180, 60) are not.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B) pixel) => pixel.R - pixel.G > 70 && pixel.R - pixel.B > 70;

    /// <summary>
    /// The margin over green is the smaller one, so a blue leaning to green such as (40, 90, 140)
    /// still counts: 100 over red, 50 over green.
    /// </summary>
    private static bool IsBlue((byte R, byte G, byte B) pixel) => pixel.B - pixel.R > 60 && pixel.B - pixel.G > 40;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
