namespace SkyCrowd.Desktop.Tests;

/// <summary>A run recorded in a window and played back by the executable in a window and without one.</summary>
public sealed class ReplayWindowRunTests : IDisposable
{
    private readonly ReplayFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void AWindowRunReplaysToTheSameReportInTheWindowAndWithoutOne()
    {
        // A small window: the replay keeps the recorded screen, and a quarter of the pixels draws in well under half the time.
        var recorded = _folder.Record(GameProcess.RunInWindow, "--autoplay", "--seed", "2", "--frames", "500", "--size", "270x480");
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
