/*
 * Checks what a user of the command line can rely on: the report on stdout, messages on stderr,
 * exit codes, and the files left in the data folder. Several tests prepare the folder first, with
 * a broken database, an unreadable value or a plain file in the folder's place, and then start the
 * game on it. A damaged store must not stop the game, which exits with 0 and goes on from
 * defaults, whereas bad arguments or an unusable folder end with 2. Every test has a fresh folder
 * name, and the folder itself exists only once the test or the game creates it.
 */
using System.Text.Json;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop.Tests;

/// <summary>Runs the built executable as a child process, as a player's shell would.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-desktop-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AHeadlessRunPrintsOneJsonReportAndKeepsItsData()
    {
        var run = GameProcess.Run("--headless", "--frames", "30", "--data-dir", _dataDir, "--seed", "7");

        Assert.Equal(0, run.ExitCode);
        // Splitting drops the empty piece after the last newline, so any other line on stdout
        // would break Single. Log messages therefore have to stay on stderr.
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var report = JsonDocument.Parse(line);
        var root = report.RootElement;
        Assert.Equal("TapToStartWindow", root.GetProperty("state").GetString());
        Assert.Equal(200d, root.GetProperty("money").GetDouble());
        Assert.Equal(0, root.GetProperty("currentLevel").GetInt32());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // Analytics count levels from 1, so currentLevel 0 is reported as started:1.
        Assert.Equal(new[] { "started:1" }, root.GetProperty("analytics").EnumerateArray().Select(e => e.GetString() ?? "").ToArray());
        Assert.Equal(0, root.GetProperty("scriptErrors").GetInt32());
        Assert.True(File.Exists(Path.Combine(_dataDir, "prefs.db")));
        Assert.Contains("\"mission\":1", File.ReadAllText(Path.Combine(_dataDir, "analytics.jsonl")));
    }

    [Fact]
    public void ADamagedSettingsFileIsMovedAsideWithAnErrorLineAndTheGameStartsFresh()
    {
        Directory.CreateDirectory(_dataDir);
        var prefs = Path.Combine(_dataDir, "prefs.db");
        // Plain text is no SQLite file, so opening it as the settings database must fail.
        File.WriteAllText(prefs, "this is not a settings database");

        var run = GameProcess.Run("--headless", "--frames", "3", "--data-dir", _dataDir);

        Assert.Equal(0, run.ExitCode);
        var report = GameProcess.Report(run.Stdout);
        Assert.Equal(200d, report.GetProperty("money").GetDouble());
        Assert.Equal(0, report.GetProperty("currentLevel").GetInt32());
        var movedTo = Assert.Single(Directory.GetFiles(_dataDir, "prefs.db.corrupt-*"));
        // The suffix is eight digits, a dash and six digits, as in
        // prefs.db.corrupt-12345678-123456, with nothing after it.
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", movedTo);
        // The damaged content must survive the move unchanged, so that it can still be recovered
        // by hand.
        Assert.Equal("this is not a settings database", File.ReadAllText(movedTo));
        Assert.Contains("moved it to " + movedTo, run.Stderr);
        Assert.Contains("moved it to " + movedTo, File.ReadAllText(Path.Combine(_dataDir, "skycrowd.log")));
    }

    [Fact]
    public void AnUnreadableStoredMoneyTextLetsThisStartAndEveryLaterOneBeginFromTheDefault()
    {
        Directory.CreateDirectory(_dataDir);
        using (var store = SqlitePrefsStore.InFolder(_dataDir, new Logger()))
        {
            // Money is stored as text, so a word can be put where the game expects a number. The
            // valid level beside it shows that one bad value does not reset the rest.
            store.SetString("money", "lots");
            store.SetInt("currentLevel", 2);
        }
        // Disposing the store may only return its connection to the pool, so the pool is emptied
        // before another process opens the same database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var first = GameProcess.Run("--headless", "--frames", "3", "--data-dir", _dataDir);
        var second = GameProcess.Run("--headless", "--frames", "3", "--data-dir", _dataDir);

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.Contains("\"money\" holds \"lots\"", first.Stderr);
        // The first start set the bad text aside under money.corrupt, so the second has nothing to
        // complain about.
        Assert.DoesNotContain("\"money\" holds", second.Stderr);
        foreach (var run in new[] { first, second })
        {
            var report = GameProcess.Report(run.Stdout);
            Assert.Equal(200d, report.GetProperty("money").GetDouble());
            Assert.Equal(2, report.GetProperty("currentLevel").GetInt32());
            // The stored level 2 was kept, and analytics count from 1, which gives started:3.
            Assert.Equal("started:3", Assert.Single(report.GetProperty("analytics").EnumerateArray()).GetString());
        }
        using var kept = SqlitePrefsStore.InFolder(_dataDir, new Logger());
        Assert.True(kept.TryGetString("money.corrupt", out var text));
        Assert.Equal("lots", text);
    }

    /// <summary>
    /// The cases cover an unknown option, a value that is no number, a negative count, a rate of
    /// zero and an option whose value is missing.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--fps", "0")]
    [InlineData("--data-dir")]
    public void ABadCommandLineExitsWith2AndSaysWhy(params string[] args)
    {
        var run = GameProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        // Stdout is kept for the report, so a refused command line must leave it empty for scripts
        // that parse it.
        Assert.Equal("", run.Stdout);
        Assert.Contains("skycrowd: ", run.Stderr);
    }

    [Fact]
    public void ADataFolderThatCannotBeUsedExitsWith2()
    {
        Directory.CreateDirectory(_dataDir);
        var file = Path.Combine(_dataDir, "not-a-folder");
        File.WriteAllText(file, "");

        // A file already has this path, so no folder can be created or opened there.
        var run = GameProcess.Run("--headless", "--frames", "1", "--data-dir", file);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cannot use the data folder", run.Stderr);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The bad command line cases never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
