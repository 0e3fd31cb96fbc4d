namespace SkyCrowd.Desktop.Tests;

/// <summary>The workshop from the command line and in the window: its developer commands, run headless and from the panel.</summary>
public sealed class WorkshopRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skycrowd-workshop-" + Guid.NewGuid().ToString("N"));

    // Rows of the developer panel in a 540x960 window: text 960/52 px, rows 1.35 times that, below a title 1.4 rows high.
    private const float Row = 960f / 52f * 1.35f;
    private static int RowCentre(int row) => (int)(Row * 1.4f + (row + 0.5f) * Row);

    // Under the reload row the panel lists the session's two recorders, then the workshop's roots in the order they are
    // built: the rig station is the eighth of those.
    private const int RigStationRow = 10;
    // Opened, the rig station lists QAnimator (a row and its command), WorkshopRig (a row and five commands), then its children.
    private const int HiddenRigRow = RigStationRow + 9;
    // Opened, the hidden rig lists QRemover and its commands: EnableSMRs, then EnableMRs.
    private const int EnableMRsRow = HiddenRigRow + 3;

    [Fact]
    public void TheWorkshopsCommandsRunHeadlessWithEachResultInTheReport()
    {
        string[] commands =
        [
            "Tower Station/Ball Launcher:PhysicsDemo.EnableFor1Sec",
            "Tower Station/Tower:RigidbodyReuse.Reuse",
            "Rig Station/Visible Rig:QRemover.DisableSMRs",
            "Rig Station:QAnimator.Init",
            "Rig Station:WorkshopRig.ReleaseArm",
            "Scene Helpers/Remember:SimpleRememberTr.CreateAnchorGO",
            "Scene Helpers/Remember:SimpleRememberTr.Undo",
            "Fountain Station/Spout:ParticleSystemPhysicsDemo.GetParticlesCount",
            "Rig Station:QRemover.RemoveColliders",
        ];
        var args = new List<string> { "--headless", "--scene", "Workshop", "--frames", "120", "--data-dir", Path.Combine(_folder, "data") };
        foreach (var command in commands) args.AddRange(["--command", command]);

        var (code, stdout, stderr) = GameProcess.Run(args.ToArray());

        Assert.True(code == 0, stderr);
        var report = GameProcess.Report(stdout);
        Assert.Equal("Workshop", report.GetProperty("scene").GetString());
        Assert.Equal(0, report.GetProperty("scriptErrors").GetInt32());
        var results = report.GetProperty("commands").EnumerateArray()
            .Select(c => (c.GetProperty("text").GetString(), c.GetProperty("ok").GetBoolean(), c.TryGetProperty("error", out var e) ? e.GetString() : null))
            .ToArray();
        Assert.Equal(commands[..^1].Select(c => ((string?)c, true, (string?)null)).Append((commands[^1], false, "'Rig Station' has no component 'QRemover'")), results);
        Assert.Contains("DisableSMRs", stderr);
        Assert.Contains("Count: 0", stderr);
    }

    [DrivenWindowFact]
    public void ThePanelShowsTheHiddenRigAndTheWindowDrawsIt()
    {
        // The picture without the command comes from a run on a folder of its own, which shares nothing with the driven one.
        var plain = Path.Combine(_folder, "plain.png");
        var withoutRun = Task.Run(() => GameProcess.RunInWindow("--scene", "Workshop", "--frames", "30", "--screenshot", plain, "--data-dir", Path.Combine(_folder, "b")));
        using var window = new DrivenWindow(Path.Combine(_folder, "data"), "--scene", "Workshop", "--seed", "1");
        window.WaitForLog("Scene 4 Workshop is playing");

        window.Key("F1", "Developer panel shown");
        // A screenshot between two clicks proves a frame has passed, so the two presses are not read as one.
        window.Click(60, RowCentre(RigStationRow), "Developer panel: Opened Rig Station");
        window.Key("F12", "Screenshot written to ");
        window.Click(60, RowCentre(HiddenRigRow), "Developer panel: Opened Hidden Rig");
        window.Key("F12", "Screenshot written to ", times: 2);
        window.Click(60, RowCentre(EnableMRsRow), "Developer panel: Ran Rig Station/Hidden Rig:QRemover.EnableMRs");
        window.Key("F1", "Developer panel hidden");
        window.Key("F12", "Screenshot written to ", times: 3);
        var run = window.Stop();
        var without = withoutRun.GetAwaiter().GetResult();

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(without.ExitCode == 0, without.Stderr);
        var command = Assert.Single(GameProcess.Report(run.Stdout).GetProperty("commands").EnumerateArray());
        Assert.True(command.GetProperty("ok").GetBoolean());
        var shown = PngImage.Read(Directory.GetFiles(Path.Combine(_folder, "data"), "screenshot-*.png").Order(StringComparer.Ordinal).Last());
        Assert.True(GhostShare(shown) > 0.02, $"The hidden rig does not show: {GhostShare(shown):P1} of the rig's place is its colour.");
        Assert.True(GhostShare(PngImage.Read(plain)) < 0.005, "The hidden rig shows before the command.");
    }

    /// <summary>The share of the hidden rig's pale cyan where the rig stands in the overview, bottom left.</summary>
    private static double GhostShare(PngImage image)
    {
        var hits = 0;
        var all = 0;
        for (var y = 500; y < 650; y++)
            for (var x = 30; x < 170; x++, all++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (b > 200 && g > 190 && r is > 100 and < 185) hits++;
            }
        return hits / (double)all;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
