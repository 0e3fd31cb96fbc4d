/*
 * Lets the bot trade in the market for 2400 headless frames and checks that the reported trades
 * agree with each other and with the final money. The expected result of a trade is worked out
 * from its own offer and price, so the test does not depend on which items come up.
 */
namespace SkyCrowd.Desktop.Tests;

/// <summary>The executable started in the market, with the autoplay bot trading, read through the trades of its report.</summary>
public sealed class MarketRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-market-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The scene can be given by its number or by its name in any case shown here; both must report
    /// "Market".
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("market")]
    public void AnAutoplayedMarketReportsEachTradeWithTheMoneyItLeft(string scene)
    {
        var run = GameProcess.Run("--headless", "--scene", scene, "--autoplay", "--frames", "2400", "--data-dir", _dataDir, "--seed", "3");
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Stderr);
        var report = GameProcess.Report(run.Stdout);

        Assert.Equal("Market", report.GetProperty("scene").GetString());
        var trades = report.GetProperty("trades").EnumerateArray().ToArray();
        Assert.True(trades.Length >= 2, report.ToString());
        var ids = new HashSet<int>();
        foreach (var trade in trades)
        {
            // Add returns false for an id already in the set, so a merchant that traded twice
            // fails here.
            Assert.True(ids.Add(trade.GetProperty("mercantId").GetInt32()));
            Assert.Equal("Bazaar", trade.GetProperty("location").GetString());
            // An offer equal to the price is enough: 50 for an item of 50 is Happy, 49 is Sad.
            var happy = trade.GetProperty("offer").GetDouble() >= trade.GetProperty("itemPrice").GetDouble();
            Assert.Equal(happy ? "Happy" : "Sad", trade.GetProperty("result").GetString());
        }
        // The last trade's balance must equal the final money, so trades are listed in order and
        // nothing changes the money after the last one.
        Assert.Equal(report.GetProperty("money").GetDouble(), trades[^1].GetProperty("moneyAfter").GetDouble());
        Assert.Equal(0, report.GetProperty("scriptErrors").GetInt32());
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
