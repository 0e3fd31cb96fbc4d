namespace SkyCrowd.Desktop.Tests;

/// <summary>A run recorded in a window and played back by the executable in a window and without one.</summary>
public sealed class ReplayWindowRunTests : IDisposable
{
    private readonly ReplayFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void AWindowRunReplaysToTheSameReportInTheWindowAndWithoutOne()
    {
        var recorded = _folder.Record(GameProcess.RunInWindow, "--autoplay", "--seed", "2", "--frames", "500");
        Assert.Equal("PlayingGame", GameProcess.Report(recorded).GetProperty("state").GetString());

        // The two replays only read the recording, so they run at once.
        var headlessRun = Task.Run(() => GameProcess.Run("--headless", "--replay", _folder.PathOf("run.jsonl")));
        var inWindow = GameProcess.RunInWindow("--replay", _folder.PathOf("run.jsonl"));
        var headless = headlessRun.GetAwaiter().GetResult();

        Assert.True(inWindow.ExitCode == 0, inWindow.Stderr);
        Assert.Equal(recorded, inWindow.Stdout);
        Assert.Equal(recorded, headless.Stdout);
    }
}
