namespace SkyCrowd.Desktop.Tests;

/// <summary>A fresh folder for a run recorded with --record and its replays; it goes with everything in it.</summary>
internal sealed class ReplayFolder : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("skycrowd-replay");

    public void Dispose() => _folder.Delete(true);

    public string PathOf(string name) => Path.Combine(_folder.FullName, name);

    /// <summary>The report of a recorded run, with the recording left in "run.jsonl" and its data in "data".</summary>
    public string Record(Func<string[], (int ExitCode, string Stdout, string Stderr)> run, params string[] args)
    {
        var recorded = run(["--data-dir", PathOf("data"), "--record", PathOf("run.jsonl"), .. args]);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        return recorded.Stdout;
    }
}
