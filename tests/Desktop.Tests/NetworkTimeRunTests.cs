/*
 * Checks what the game keeps and reports about time when one process follows another on the same
 * data folder. A local HTTP server with a canned Date header stands in for the time server, so the
 * network time is known beforehand. Bonus state is written and read directly through
 * SqlitePrefsStore between runs, and the connection pools are cleared before the next process
 * opens the database. Headless frames count as 1/64 of a second, which makes the countdown exact
 * however fast the run really goes.
 */
using SkyCrowd.Platform;
using SkyCrowd.Platform.Tests;

namespace SkyCrowd.Desktop.Tests;

/// <summary>The network time, the daily reward and the bonuses in effect across real processes over one data folder.</summary>
public sealed class NetworkTimeRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-time-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void WithoutATimeServerAHeadlessRunAsksNobodyAndTheChestIsOffline()
    {
        var run = GameProcess.Run("--headless", "--frames", "5", "--data-dir", _dataDir);

        Assert.Equal(0, run.ExitCode);
        var report = GameProcess.Report(run.Stdout);
        // The property is present with a JSON null, so readers of the report can count on the key.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, report.GetProperty("networkTime").ValueKind);
        Assert.Equal("offline", report.GetProperty("dailyReward").GetString());
        Assert.Contains("no time server is set", run.Stderr);
    }

    [Fact]
    public void TheDailyRewardIsTakenOnceAndTheNextProcessStillWaitsForIt()
    {
        using var server = new LocalHttpServer("""
            HTTP/1.1 200 OK
            Date: Tue, 15 Nov 1994 08:12:31 GMT
            Content-Length: 2
            Connection: close

            ok
            """);
        // Both processes get the same arguments, folder and server time, so the only thing the
        // second can know more is what the first one saved.
        string[] args = ["--headless", "--autoplay", "--frames", "120", "--seed", "3", "--data-dir", _dataDir, "--time-server", server.Url];

        var first = GameProcess.Run(args);
        var second = GameProcess.Run(args);

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.Contains("Daily reward: 1000 money", first.Stderr);
        // The second process must find the reward already taken; paying again would also push its
        // money past 1200.
        Assert.DoesNotContain("Daily reward:", second.Stderr);
        foreach (var run in new[] { first, second })
        {
            var report = GameProcess.Report(run.Stdout);
            Assert.Equal("waiting", report.GetProperty("dailyReward").GetString());
            // The last digit of the seconds is left open because the clock may run on from the
            // server's 31 before the report is written; 30 to 39 match.
            Assert.StartsWith("1994-11-15T08:12:3", report.GetProperty("networkTime").GetString());
            Assert.EndsWith("Z", report.GetProperty("networkTime").GetString());
            // The 200 of a fresh game and the reward of 1000 make 1200. The second run loads that
            // sum and adds nothing.
            Assert.Equal(1200d, report.GetProperty("money").GetDouble());
        }
    }

    [Fact]
    public void ABonusInEffectGoesOnCountingDownAcrossProcesses()
    {
        Directory.CreateDirectory(_dataDir);
        using (var store = SqlitePrefsStore.InFolder(_dataDir, new Logger()))
        {
            // Both keys are needed to plant a running bonus: the flag says that it is on, the
            // other holds the seconds left.
            store.SetInt("bonus_boost_isActive", 1);
            store.SetFloat("bonus_boost_activeTime", 90f);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var left = new List<float>();
        for (var run = 0; run < 2; run++)
        {
            // The process has ended by the time the store is opened, so the value read is what the
            // run saved.
            Assert.Equal(0, GameProcess.Run("--headless", "--frames", "640", "--data-dir", _dataDir).ExitCode);
            using var store = SqlitePrefsStore.InFolder(_dataDir, new Logger());
            Assert.True(store.TryGetInt("bonus_boost_isActive", out var active));
            // With at least 70 seconds left after either run, the bonus must still be switched on.
            Assert.Equal(1, active);
            Assert.True(store.TryGetFloat("bonus_boost_activeTime", out var seconds));
            left.Add(seconds);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }

        // Ten seconds of play (640 frames of 1/64 s) a run.
        Assert.Equal(80f, left[0], 2);
        // The second run continues from the 80 seconds saved by the first, so 90 falls to 80 and
        // then to 70, compared to two decimals.
        Assert.Equal(70f, left[1], 2);
    }

    /// <summary>
    /// The first case is a well-formed address with the wrong scheme, the second no address at all;
    /// both must get the same message.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void ATimeServerThatIsNoWebAddressIsABadCommandLine(string server)
    {
        var run = GameProcess.Run("--headless", "--frames", "1", "--time-server", server);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--time-server must be an http or https address", run.Stderr);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
