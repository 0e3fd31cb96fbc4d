/*
 * Starts the built game as child processes on a data folder of the test's own, then checks exit
 * codes, output and what is left on disk. Runs that end by themselves go through GameProcess;
 * RunningGame keeps one open so that a test can wait for a condition, send a signal and collect
 * the result with Finish. xUnit makes a new instance for each test case, so each has its own
 * folder name, and Dispose removes the folder if it came to exist.
 */
using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop.Tests;

/// <summary>What a run does at the edges of its process: a data folder another run holds, stop signals, no display, bad options.</summary>
public sealed class ProcessBoundaryTests : IDisposable
{
    /// <summary>
    /// Frame limit for runs that a signal should end; the stop-signal test also parses it as the
    /// upper bound for the reported frames.
    /// </summary>
    private const string Endless = "100000000";

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-boundary-" + Guid.NewGuid().ToString("N"));

    private string OwnerFile => Path.Combine(_dataDir, DataFolderLock.OwnerFileName);

    [Fact]
    public void ASecondRunOnAHeldFolderExitsWith2NamingTheFolderAndTheHolder()
    {
        using var first = new RunningGame("--headless", "--frames", Endless, "--data-dir", _dataDir);
        // Waits for the content, not just the file, which may exist before it is written. The
        // space after the id keeps process 12 from matching a file that starts with 123.
        first.WaitUntil(() => File.Exists(OwnerFile) && File.ReadAllText(OwnerFile).StartsWith(first.Id + " ", StringComparison.Ordinal), "the first run holds the folder");

        // One frame is enough: if the held folder were let through, this run would soon end with 0
        // instead of hanging the test.
        var second = GameProcess.Run("--headless", "--frames", "1", "--data-dir", _dataDir);

        Assert.Equal(2, second.ExitCode);
        Assert.Equal("", second.Stdout);
        Assert.Contains(_dataDir + " is in use by process " + first.Id, second.Stderr);
        // Stack trace lines in .NET start this way, so their absence shows a plain message and not
        // an unhandled exception.
        Assert.DoesNotContain("   at ", second.Stderr);
        first.Signal("TERM");
        Assert.Equal(0, first.Finish().ExitCode);
    }

    [Fact]
    public void FourRunsStartingOnOneDamagedFileMoveItAsideOnceAndTheOthersSayTheFolderIsInUse()
    {
        Directory.CreateDirectory(_dataDir);
        var garbage = new byte[4096];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(_dataDir, "prefs.db"), garbage);

        // ToList starts all four processes before the first Finish. Left lazy, the query would
        // start and finish them one after another, and they would never compete for the file.
        var runs = Enumerable.Range(0, 4).Select(_ => new RunningGame("--headless", "--frames", "200", "--data-dir", _dataDir)).ToList();
        var results = runs.Select(r => r.Finish()).ToList();
        runs.ForEach(r => r.Dispose());

        // Exactly one copy may be set aside, with the damaged bytes intact. A late run that moved
        // the new store aside as well would leave a second file.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dataDir, "prefs.db.corrupt-*"))));
        // Timing decides how many get in: a run that reaches the folder after another has let it
        // go may succeed too, so at least one success is asked for, not exactly one.
        Assert.Contains(results, r => r.ExitCode == 0);
        foreach (var (exitCode, _, stderr) in results)
        {
            Assert.True(exitCode == 0 || (exitCode == 2 && stderr.Contains(" is in use by ")), stderr);
            Assert.DoesNotContain("   at ", stderr);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void AStopSignalEndsTheRunAsClosingTheWindowDoesWithItsReportAndStoreComplete(string signal)
    {
        var analytics = Path.Combine(_dataDir, "analytics.jsonl");
        using var run = new RunningGame("--headless", "--autoplay", "--frames", Endless, "--data-dir", _dataDir);
        // The signal waits for a won level, so that there is progress for the store and the report
        // to agree on.
        run.WaitUntil(() => File.Exists(analytics) && ReadShared(analytics).Contains("\"complete\""), "the bot won a level");

        run.Signal(signal);
        var (exitCode, stdout, stderr) = run.Finish();

        Assert.Equal(0, exitCode);
        Assert.Contains("Stopping on SIG" + signal, stderr);
        var report = GameProcess.Report(stdout);
        // Between 1 and 99999999 frames: the run had begun, and the signal ended it before its
        // frame limit did.
        Assert.InRange(report.GetProperty("frames").GetInt32(), 1, int.Parse(Endless, CultureInfo.InvariantCulture) - 1);
        Assert.False(File.Exists(OwnerFile));
        using var store = SqlitePrefsStore.InFolder(_dataDir, new Logger());
        Assert.True(store.TryGetInt("currentLevel", out var level));
        Assert.True(level >= 1);
        Assert.Equal(report.GetProperty("currentLevel").GetInt32(), level);
        Assert.True(store.TryGetString("money", out var money));
        // The store keeps money as text. It is parsed with the invariant culture so that the
        // machine's locale cannot change the decimal point, and compared exactly, so the text must
        // give back the same double.
        Assert.Equal(report.GetProperty("money").GetDouble(), double.Parse(money, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// RunWith removes a variable whose value is null, so the first case has no DISPLAY at all. The
    /// text in front only labels a failure.
    /// </summary>
    public static TheoryData<string, string?> Displays => new()
    {
        { "DISPLAY unset", null },
        { "DISPLAY naming no server", ":4321" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void WithoutADisplayTheWindowRunExitsWith1AndAHintBeforeTouchingAnything(string why, string? display)
    {
        var run = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display }, "--frames", "5", "--data-dir", _dataDir);

        Assert.True(run.ExitCode == 1, why + ": exit " + run.ExitCode + " " + run.Stderr);
        Assert.Equal("", run.Stdout);
        Assert.Contains("No display to open a window on", run.Stderr);
        Assert.EndsWith("Try --headless.", run.Stderr.TrimEnd());
        // The test never creates the folder, so its absence shows that the run gave up before
        // opening its data.
        Assert.False(Directory.Exists(_dataDir));
    }

    /// <summary>
    /// The first string is the expected message and the rest become the command line. The case of a
    /// missing value needs --level to be the last argument.
    /// </summary>
    [Theory]
    [InlineData("--level wants a whole number, not 'abc'.", "--level", "abc")]
    [InlineData("--seed wants a whole number, not '1.5'.", "--seed", "1.5")]
    [InlineData("--frames wants a whole number, and '99999999999' is too large", "--frames", "99999999999")]
    [InlineData("--fps wants a whole number, not 'fast'.", "--headless", "--fps", "fast")]
    [InlineData("--level needs a value.", "--headless", "--level")]
    [InlineData("--level must be at least 1, not 0.", "--level", "0")]
    [InlineData("--headless is a switch: give it alone, or as --headless=true or --headless=false, not 'maybe'.", "--headless=maybe")]
    public void ABadOptionIsNamedWithWhatItWantsInPlainWords(string message, params string[] args)
    {
        var run = GameProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("skycrowd: " + message, run.Stderr);
        Assert.DoesNotContain("System.", run.Stderr);
    }

    private static string ReadShared(string path)
    {
        // The game may still have the file open for writing, so the reader must allow a writer
        // beside it, which File.ReadAllText does not.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open after the store is disposed, which on
        // Windows would make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
