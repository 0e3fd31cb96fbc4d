/*
 * Starts the headless game with scene and command options and reads what it prints: one JSON
 * report for a played run, one JSON object a line for a command listing, or an error and exit code
 * 2 for an unknown scene. Each test case has its own data folder name, and the folder exists only
 * if a run creates it, which the listing test relies on.
 */
using System.Text.Json;

namespace SkyCrowd.Desktop.Tests;

/// <summary>The scene, command and command-listing options of the executable, run as a child process.</summary>
public sealed class SceneOptionTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-scenes-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void CommandsRunAfterTheSceneWakesAndTheReportSaysHowEachWentAndWhereTheRunEnded()
    {
        // Two commands that work are followed by one with an unknown method and one with an
        // unknown object. The run must still exit with 0, so a refused command is a result to
        // report and not a failure of the run.
        var run = GameProcess.Run("--headless", "--scene", "0", "--frames", "5", "--data-dir", _dataDir,
            "--command", "Developer/DebugDisabler:DebugDisabler.EnableAllObjects",
            "--command", "PermanentGO:DebugTool.LoadScene0",
            "--command", "PermanentGO:DebugTool.Explode",
            "--command", "Nowhere:DebugTool.LoadScene0");

        Assert.True(run.ExitCode == 0, run.Stderr);
        var report = GameProcess.Report(run.Stdout);
        Assert.Equal("Runner", report.GetProperty("scene").GetString());
        var commands = report.GetProperty("commands").EnumerateArray().ToArray();
        // The order must be that of the command line. A command that worked has no error property,
        // which the projection below turns into null.
        Assert.Equal(new[]
        {
            ("Developer/DebugDisabler:DebugDisabler.EnableAllObjects", true, (string?)null),
            ("PermanentGO:DebugTool.LoadScene0", true, null),
            ("PermanentGO:DebugTool.Explode", false, "DebugTool on 'PermanentGO' has no command 'Explode'"),
            ("Nowhere:DebugTool.LoadScene0", false, "no object 'Nowhere'"),
        }, commands.Select(c => (c.GetProperty("text").GetString()!, c.GetProperty("ok").GetBoolean(),
            c.TryGetProperty("error", out var e) ? e.GetString() : null)));
        // Refused commands are reported above but must not be counted as script errors.
        Assert.Equal(0, report.GetProperty("scriptErrors").GetInt32());
        Assert.Equal("TapToStartWindow", report.GetProperty("state").GetString());
    }

    [Fact]
    public void ListingCommandsPrintsOneJsonObjectALineAndExits()
    {
        var run = GameProcess.Run("--list-commands", "--scene", "Runner", "--data-dir", _dataDir);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // Every line is parsed by itself, so any stray text on standard output makes the test
        // fail.
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("object").GetString(), e.GetProperty("component").GetString(), e.GetProperty("command").GetString()))
            .ToArray();
        // Looks for a few known commands only, so adding others to the scene does not break the
        // test.
        Assert.Contains(("PermanentGO", "DebugTool", "LoadScene1"), lines);
        Assert.Contains(("MainCanvas/DevButtons", "DebugToolAdapter", "LoadScene0"), lines);
        Assert.Contains(("Developer/DebugDisabler", "DebugDisabler", "DisableAllObjects"), lines);
        // The folder was named on the command line, so its absence shows that listing did not
        // create it.
        Assert.False(Directory.Exists(_dataDir), "Listing commands touched the data folder.");
    }

    /// <summary>
    /// An index and a name can lead to the same scene: both 3 and PAINT give Paint.
    /// </summary>
    [Theory]
    [InlineData("arena", "Arena")]
    [InlineData("PAINT", "Paint")]
    [InlineData("3", "Paint")]
    public void AStartSceneIsFoundByItsIndexOrItsNameInAnyCase(string asked, string scene)
    {
        var run = GameProcess.Run("--headless", "--scene", asked, "--frames", "2", "--data-dir", _dataDir);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(scene, GameProcess.Report(run.Stdout).GetProperty("scene").GetString());
    }

    /// <summary>
    /// Covers an index with no scene, an unknown name, and a name one letter longer than Runner,
    /// which must not pass as a near match.
    /// </summary>
    [Theory]
    [InlineData("9")]
    [InlineData("Nowhere")]
    [InlineData("runners")]
    public void ABadSceneExitsWith2AndNamesTheScenesThereAre(string scene)
    {
        var run = GameProcess.Run("--headless", "--scene", scene, "--data-dir", _dataDir);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        // The text stops after the first scene, so the rest of the list can change freely.
        Assert.Contains($"skycrowd: --scene: no scene '{scene}'; the scenes are 0 Runner", run.Stderr);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Listing leaves no folder behind, and Directory.Delete throws on a missing one, hence the
        // check.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
