using System.Diagnostics;
using System.Text.Json;

namespace SkyCrowd.Desktop.Tests;

/// <summary>The executable's headless runs with --level and --autoplay, read through the levels of their report.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-autoplay-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(false, "TapToStartWindow")]
    [InlineData(true, "PlayingAnimation")]
    public void A_short_run_lists_the_level_in_progress_from_the_level_asked_for(bool autoplay, string state)
    {
        var args = new List<string> { "--headless", "--level", "3", "--frames", "60", "--data-dir", _dataDir };
        if (autoplay) args.Add("--autoplay");

        var report = RunGame(args.ToArray());

        Assert.Equal(state, report.GetProperty("state").GetString());
        Assert.Equal(2, report.GetProperty("currentLevel").GetInt32());
        var level = Assert.Single(report.GetProperty("levels").EnumerateArray());
        Assert.Equal(2, level.GetProperty("index").GetInt32());
        Assert.Equal(2, level.GetProperty("counter").GetInt32());
        Assert.Equal("unfinished", level.GetProperty("result").GetString());
        Assert.Empty(level.GetProperty("crowdAfterGates").EnumerateArray());
        Assert.Equal(0, level.GetProperty("finishCount").GetInt32());
        Assert.Equal(60, level.GetProperty("frames").GetInt32());
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>Runs the built game and returns its one line of report.</summary>
    private static JsonElement RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("SKYCROWD_DATA_DIR");

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit.");
        }
        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + stderr.Result);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}
