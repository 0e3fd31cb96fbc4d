/*
 * Plays recordings back through the headless executable and compares its whole standard output
 * with that of the recorded run, so any difference in the report fails. A test either records its
 * own run.jsonl through its ReplayFolder or uses the ShortRecording, which xUnit creates once and
 * shares across the class. The shared lines must stay unchanged: the damage cases build new arrays
 * and write them to the test's own folder, which is disposed after each test.
 */
namespace SkyCrowd.Desktop.Tests;

/// <summary>Runs recorded with --record and played back with --replay by the headless executable, and the replays it refuses.</summary>
public sealed class ReplayRunTests(ShortRecording shortRun) : IClassFixture<ShortRecording>, IDisposable
{
    private readonly ReplayFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PathOf(string name) => _folder.PathOf(name);

    /// <summary>
    /// Returns the recorded run's standard output, the text a replay has to match; the recording
    /// itself is then found as run.jsonl in the folder.
    /// </summary>
    private string Record(Func<string[], (int ExitCode, string Stdout, string Stderr)> run, params string[] args) => _folder.Record(run, args);

    [Fact]
    public void AHeadlessReplayEndsWithTheRecordedReportAndLeavesThePlayersDataAlone()
    {
        // Long enough to win level 1 and take the reward, so the stored money rises in the recorded run.
        var recorded = Record(GameProcess.Run, "--headless", "--autoplay", "--seed", "3", "--frames", "2300");
        var report = GameProcess.Report(recorded);
        // Guards the premise: if the bot stopped winning within 2300 frames, the comparisons below
        // could still pass without covering a won level.
        Assert.Equal("won", report.GetProperty("levels")[0].GetProperty("result").GetString());

        var replayed = GameProcess.Run("--headless", "--replay", PathOf("run.jsonl"));

        // Checked before the output, so that a failed replay shows its error text and not just two
        // differing reports.
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        Assert.Equal(recorded, replayed.Stdout);
        // A second replay starts from the same stored progress, not from what the first one did.
        Assert.Equal(recorded, GameProcess.Run("--headless", "--replay", PathOf("run.jsonl")).Stdout);
    }

    [Fact]
    public void DeveloperCommandsOfARecordedRunAreRunAgainAtTheSameFrameOfTheReplay()
    {
        var recorded = Record(GameProcess.Run, "--headless", "--autoplay", "--frames", "300", "--command", "PermanentGO:DebugTool.LoadScene1");
        // Makes sure the report lists a command; otherwise the two outputs could match with the
        // command ignored in both runs.
        Assert.Contains("\"commands\":[{", recorded);

        var replayed = GameProcess.Run("--headless", "--replay", PathOf("run.jsonl"));

        Assert.Equal(recorded, replayed.Stdout);
    }

    public static TheoryData<string, Func<string[], string[]>, string> BadReplays() => new()
    {
        { "another version", l => [l[0].Replace("\"version\":\"", "\"version\":\"0.9-"), .. l[1..]], "recorded by version 0.9-" },
        { "damaged", l => [l[0], "{\"f\":0,\"dt\":", .. l[2..]], "line 2" },
        { "truncated", l => l[..^1], "cut short" },
        { "a missing level", l => [l[0].Replace("\"levelFile\":\"level01.json\"", "\"levelFile\":\"level77.json\""), .. l[1..]], "level77.json, which is not in" },
        { "other level files", l => [l[0].Replace("\"levelsHash\":\"", "\"levelsHash\":\"00"), .. l[1..]], "have changed since it was recorded" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void ABadReplayIsOneErrorLineAndExit2(string name, Func<string[], string[]> damage, string reason)
    {
        File.WriteAllLines(PathOf(name), damage(shortRun.Lines));

        var run = GameProcess.Run("--headless", "--replay", PathOf(name));

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        // Single fails on a second line, so a stack trace or a follow-on error would be caught
        // here.
        var error = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("skycrowd: --replay: Replay file " + name, error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AReplayTakesNoOptionThatWouldChangeTheRun()
    {
        // The recording itself is sound, so only the extra options can cause the refusal. Two are
        // given to check that both are named, not just the first.
        var run = GameProcess.Run("--headless", "--replay", shortRun.Path, "--autoplay", "--level", "3");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--replay plays the recorded run as it was; it does not take --autoplay.", run.Stderr);
        Assert.Contains("it does not take --level.", run.Stderr);
    }

    [Fact]
    public void TheBalanceReportPlaysAFolderOfLevelsAndPrintsItsTableOrJson()
    {
        var levels = Directory.CreateDirectory(PathOf("levels")).FullName;
        // A level of the test's own keeps the result independent of the game's levels; its file
        // name without the extension is looked for in the table.
        File.WriteAllText(Path.Combine(levels, "short.json"), """
            {
              "track": {"length": 100, "width": 20},
              "start": {"depth": 10, "width": 10, "count": 3},
              "hero": {"speedRun": 8, "speedFly": 12},
              "gates": [{"z": 30, "x": -3, "left": {"operation": "plus", "amount": 6}, "right": {"operation": "minus", "amount": 1}}],
              "landing": {"depth": 15},
              "finish": {"depth": 30}
            }
            """);

        // Three runs that share nothing but the level folder they read, so they run at once.
        var runs = new[] { new[] { "--balance", "1", "--levels", levels }, ["--balance", "1", "--json", "--levels", levels], ["--balance", "1", "--levels", PathOf("none")] }
            .Select(args => Task.Run(() => GameProcess.Run(args))).ToArray();
        // Results are taken by position in the array above, so a new run must keep that order.
        // GetResult rethrows a run's own exception, where Result would wrap it in an
        // AggregateException.
        var (table, json, none) = (runs[0].GetAwaiter().GetResult(), runs[1].GetAwaiter().GetResult(), runs[2].GetAwaiter().GetResult());

        Assert.True(table.ExitCode == 0, table.Stderr);
        Assert.Contains("Balance of 1 levels over 1 seed", table.Stdout);
        Assert.Contains("short", table.Stdout);
        var report = GameProcess.Report(json.Stdout);
        // One level over one seed is a single game, so a count of 1 means the bot won it.
        Assert.Equal(1, report.GetProperty("levels")[0].GetProperty("bot").GetProperty("won").GetInt32());
        // The folder named none is never created, so this run has no levels to read.
        Assert.Equal(2, none.ExitCode);
    }
}
