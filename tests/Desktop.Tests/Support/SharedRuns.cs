namespace SkyCrowd.Desktop.Tests;

/// <summary>
/// Headless runs that several tests of a class read: each command line runs once, on a fresh data folder of its own, when
/// a test first asks for it, and every test that asks for the same command line reads that run. The folders go with the class.
/// </summary>
public sealed class SharedRuns : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("skycrowd-shared-runs");
    private readonly Dictionary<string, Lazy<(int ExitCode, string Stdout, string Stderr)>> _runs = new();

    /// <summary>The run of the game with <paramref name="args"/> and a data folder that no other run uses.</summary>
    public (int ExitCode, string Stdout, string Stderr) Run(params string[] args)
    {
        Lazy<(int ExitCode, string Stdout, string Stderr)>? run;
        lock (_runs)
        {
            var key = string.Join('\n', args);
            if (!_runs.TryGetValue(key, out run))
            {
                var dataDir = Path.Combine(_folder.FullName, _runs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                run = new(() => GameProcess.Run([.. args, "--data-dir", dataDir]));
                _runs.Add(key, run);
            }
        }
        return run.Value;
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
