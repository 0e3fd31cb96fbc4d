namespace SkyCrowd.Desktop.Tests;

/// <summary>The developer panel in the real window, on a virtual display.</summary>
public sealed class DevPanelWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skycrowd-devpanel-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void ThePanelListsTheSceneOverTheGameWithItsReloadButton()
    {
        var shown = Path.Combine(_folder, "panel.png");
        var plain = Path.Combine(_folder, "plain.png");

        var withPanel = GameProcess.RunInWindow("--dev-panel", "--frames", "20", "--screenshot", shown, "--data-dir", Path.Combine(_folder, "a"),
            "--command", "Developer/DebugDisabler:DebugDisabler.EnableAllObjects");
        var without = GameProcess.RunInWindow("--frames", "20", "--screenshot", plain, "--data-dir", Path.Combine(_folder, "b"));

        Assert.True(withPanel.ExitCode == 0, withPanel.Stderr);
        Assert.True(without.ExitCode == 0, without.Stderr);
        Assert.True(GameProcess.Report(withPanel.Stdout).GetProperty("commands")[0].GetProperty("ok").GetBoolean());
        var panel = PngImage.Read(shown);
        var game = PngImage.Read(plain);
        // The reload button's red face, top left, and the panel's dark veil over the sky further down.
        Assert.True(RedShare(panel) > 0.3, $"No reload button: {RedShare(panel):P0} of its place is red.");
        Assert.True(RedShare(game) < 0.05, "The reload button shows without the panel.");
        var (r, g, b) = panel.Pixel(400, 690);
        var (r0, g0, b0) = game.Pixel(400, 690);
        Assert.True(r + g + b < (r0 + g0 + b0) / 2, $"The panel does not darken the game: {(r, g, b)} over {(r0, g0, b0)}.");
    }

    /// <summary>The share of red pixels where the reload button sits, top left.</summary>
    private static double RedShare(PngImage image)
    {
        var red = 0;
        var all = 0;
        for (var y = 38; y < 56; y++)
            for (var x = 10; x < 260; x++, all++)
                if (IsRed(image.Pixel(x, y))) red++;
        return red / (double)all;
    }

    private static bool IsRed((byte R, byte G, byte B) pixel) => pixel.R - pixel.G > 70 && pixel.R - pixel.B > 70;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
