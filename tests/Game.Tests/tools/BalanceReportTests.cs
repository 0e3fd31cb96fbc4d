/*
 * Plays two small levels and one unreadable file through BalanceReport.Run and checks what comes
 * back: the figures of each level, the text table and the JSON. The folder is created with the
 * test object and deleted with it. The test body runs only when IsolatedGames.RanApart returns
 * false; otherwise the method returns at once.
 */
using System.Text.Json;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

[Collection(IsolatedGames.Collection + nameof(BalanceReportTests))]
public sealed class BalanceReportTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("balance");

    public void Dispose() => _folder.Delete(true);

    /// <summary>
    /// One gate and one wall keep the expected figures countable: a run passes a single gate, so
    /// its list of crowds after gates has one entry.
    /// </summary>
    private const string Short = """
        {
          "track": {"length": 110, "width": 20},
          "start": {"depth": 10, "width": 10, "count": 3},
          "hero": {"speedRun": 8, "speedFly": 12},
          "gates": [{"z": 30, "x": -3, "left": {"operation": "plus", "amount": 8}, "right": {"operation": "minus", "amount": 1}}],
          "walls": [{"z": 70, "x": 0, "width": 8}],
          "landing": {"depth": 15},
          "finish": {"depth": 30}
        }
        """;

    [Fact]
    public void EveryLevelOfAFolderIsPlayedByTheBotAndTheLosingPlayersOnceASeed()
    {
        if (IsolatedGames.RanApart(this)) return;

        File.WriteAllText(Path.Combine(_folder.FullName, "a.json"), Short);
        File.WriteAllText(Path.Combine(_folder.FullName, "b.json"), Short.Replace("\"amount\": 8", "\"amount\": 20"));
        // This parses as JSON, but track is a number where the other files hold an object. The
        // file has to be named in the log and left out of the report without stopping the run,
        // which is why two levels and two progress messages are expected from three files.
        File.WriteAllText(Path.Combine(_folder.FullName, "broken.json"), "{\"track\": 1}");
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var progress = new List<string>();

        var report = BalanceReport.Run(_folder.FullName, 2, log, progress.Add);

        Assert.Contains(lines.Entries, e => e.Text.Contains("broken.json"));
        Assert.Equal(["a", "b"], report.Levels.Select(l => l.Name));
        Assert.Equal(2, progress.Count);
        foreach (var level in report.Levels)
        {
            Assert.Equal(2, level.Bot.Runs);
            Assert.Equal(1.0, level.Bot.WinShare);
            // The bot must win both seeds while this losing player must lose both, so a level that
            // anyone wins or nobody wins fails here.
            Assert.Equal(2, level.Players[1].Lost);
            Assert.Single(level.Bot.CrowdAfterGates);
            Assert.True(level.Bot.FinishCount.Min > 0);
            Assert.InRange(level.Bot.PlaySeconds.Median, 5, 40);
        }
        // The better gate of the second level gives the larger crowd.
        Assert.True(report.Levels[1].Bot.CrowdAfterGates[0].Median > report.Levels[0].Bot.CrowdAfterGates[0].Median);

        var table = report.ToTable();
        Assert.Contains("over 2 seeds", table);
        Assert.Contains("2/2", table);
        Assert.Contains("lost 2/2", table);

        using var json = JsonDocument.Parse(report.ToJson());
        var first = json.RootElement.GetProperty("levels")[0];
        Assert.Equal(2, json.RootElement.GetProperty("seeds").GetInt32());
        Assert.Equal("a", first.GetProperty("file").GetString());
        // Shares are fractions of the seeds: two wins in two runs give 1.0, none gives 0.0.
        Assert.Equal(1.0, first.GetProperty("bot").GetProperty("winShare").GetDouble());
        Assert.Equal(0.0, first.GetProperty("neverSteers").GetProperty("winShare").GetDouble());
        Assert.Equal(1, first.GetProperty("intoWalls").GetProperty("crowdAfterGates").GetArrayLength());
    }
}
