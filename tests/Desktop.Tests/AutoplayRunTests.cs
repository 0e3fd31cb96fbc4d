/*
 * Checks the levels, sounds and pose hash that headless runs report when started at a chosen
 * level, mostly with the bot playing. Tests that need a run of their own go through RunGame with a
 * data folder under _dataDir, while the two that read the first level share one long run through
 * the fixture. Both ways end in Report, which insists on exit code 0 before it parses stdout. The
 * fixed seed and frame counts settle how far each run gets, so changing them can move a run into
 * another level.
 */
using System.Text.Json;

namespace SkyCrowd.Desktop.Tests;

/// <summary>The executable's headless runs with --level and --autoplay, read through the levels of their report.</summary>
public sealed class AutoplayRunTests(SharedRuns shared) : IClassFixture<SharedRuns>, IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-autoplay-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(false, "TapToStartWindow")]
    [InlineData(true, "PlayingAnimation")]
    public void AShortRunListsTheLevelInProgressFromTheLevelAskedFor(bool autoplay, string state)
    {
        // --level counts from 1 while the report's index and counter count from 0, so level 3 must
        // come back as 2 below.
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
        // The game starts in this level, so all 60 frames of the run belong to it.
        Assert.Equal(60, level.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void AnAutoplayedRunWinsTheFirstLevelTakesTheRewardAndStartsTheNext()
    {
        var report = FirstLevelAndOn();

        Assert.Equal(1, report.GetProperty("currentLevel").GetInt32());
        // A fresh game starts with 200 money, so anything above that shows the reward was taken.
        Assert.True(report.GetProperty("money").GetDouble() > 200d);
        Assert.Equal(0, report.GetProperty("scriptErrors").GetInt32());
        var levels = report.GetProperty("levels").EnumerateArray().ToArray();
        Assert.Equal(2, levels.Length);
        var won = levels[0];
        Assert.Equal((0, 0, "won"), (won.GetProperty("index").GetInt32(), won.GetProperty("counter").GetInt32(), won.GetProperty("result").GetString()));
        var crowds = won.GetProperty("crowdAfterGates").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.NotEmpty(crowds);
        Assert.True(won.GetProperty("finishCount").GetInt32() > 0);
        // At 64 frames a second this is 20 to 40 seconds of play: 1280 to 2560 frames.
        Assert.InRange(won.GetProperty("frames").GetInt32(), 64 * 20, 64 * 40);
        var next = levels[1];
        // The second level is still being played when the frames run out, so it is listed as
        // unfinished rather than left out.
        Assert.Equal((1, 1, "unfinished"), (next.GetProperty("index").GetInt32(), next.GetProperty("counter").GetInt32(), next.GetProperty("result").GetString()));
    }

    [Fact]
    public void EachLevelOfTheReportSaysHowMuchOfItsFlightShowedTheLivingCrowd()
    {
        var report = FirstLevelAndOn();

        var levels = report.GetProperty("levels").EnumerateArray().ToArray();
        Assert.Equal("won", levels[0].GetProperty("result").GetString());
        Assert.Equal(1.0, levels[0].GetProperty("crowdInView").GetDouble());
        // The last level is cut off by the end of the run, so its share is not known beforehand
        // and only its range is checked.
        Assert.InRange(levels[^1].GetProperty("crowdInView").GetDouble(), 0.0, 1.0);
    }

    [Fact]
    public void TheReportCountsEachSoundEffectTheRunPlayed()
    {
        var report = RunGame("--headless", "--autoplay", "--level", "1", "--frames", "1800", "--data-dir", _dataDir, "--seed", "3");

        var sounds = report.GetProperty("sounds");
        // TryGetProperty makes a sound missing from the report fail with the name and the whole
        // sounds entry, instead of throwing.
        foreach (var name in new[] { "click", "tap", "gateGain", "landing", "finish" })
            Assert.True(sounds.TryGetProperty(name, out var count) && count.GetInt32() >= 1, $"{name}: {sounds}");
        // The other sounds may repeat, but the tap that starts the level must be counted once in
        // this run.
        Assert.Equal(1, sounds.GetProperty("tap").GetInt32());
    }

    /// <summary>
    /// Rocks of level 10 piling up on the ground are where the solver's order shows: two processes must agree on them,
    /// which one process running the level twice cannot show.
    /// </summary>
    [Fact]
    public void TwoProcessesAutoplayingARockLevelLeaveEveryFollowerAndRockInTheSamePose()
    {
        // Each process needs a data folder of its own, or one run's saved state could reach the
        // other. Only the folder differs between the two command lines.
        string[] Args(string dir) => ["--headless", "--autoplay", "--level", "10", "--frames", "1600", "--data-dir", dir];

        // Select is lazy, so ToArray is what starts both tasks, and the processes run side by
        // side.
        var runs = new[] { _dataDir, _dataDir + "-second" }.Select(dir => Task.Run(() => RunGame(Args(dir)))).ToArray();
        var reports = Task.WhenAll(runs).GetAwaiter().GetResult();

        // A single unfinished level shows that the run stopped inside level 10, so the hashes
        // below compare that level's followers and rocks and not a later scene.
        var level = Assert.Single(reports[0].GetProperty("levels").EnumerateArray());
        Assert.Equal("unfinished", level.GetProperty("result").GetString());
        Assert.Equal(reports[0].GetProperty("poseHash").GetUInt64(), reports[1].GetProperty("poseHash").GetUInt64());
    }

    public void Dispose()
    {
        // A closed SQLite connection can stay in this process's pool and keep its file open, which
        // stops the folder from being deleted on Windows, so the pools go first. The second folder
        // exists only after the two-process test, hence the check on each.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var dir in new[] { _dataDir, _dataDir + "-second" })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>The bot's run from level 1 on with seed 3, long enough to win it and start the next: one run for every test that reads it.</summary>
    private JsonElement FirstLevelAndOn() => Report(shared.Run("--headless", "--autoplay", "--level", "1", "--frames", "2400", "--seed", "3"));

    /// <summary>Runs the built game and returns its one line of report.</summary>
    private static JsonElement RunGame(params string[] args) => Report(GameProcess.Run(args));

    /// <summary>
    /// The exit code comes first so that a crashed run fails with its stderr and not with a JSON
    /// parsing error.
    /// </summary>
    private static JsonElement Report((int ExitCode, string Stdout, string Stderr) run)
    {
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Stderr);
        return GameProcess.Report(run.Stdout);
    }
}
