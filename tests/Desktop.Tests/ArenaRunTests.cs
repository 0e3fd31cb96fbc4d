/*
 * Plays the arena scene headless in a child process and checks what the JSON report on stdout says
 * about the round. Each Round pairs command-line options with the outcome they must lead to, and
 * one theory runs them all through GameProcess. A separate test shows that a run without --scene
 * Arena leaves the arena entry out.
 */
namespace SkyCrowd.Desktop.Tests;

public class ArenaRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "skycrowd-arena-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>A run of the arena: its options, and what its report's arena entry should say.</summary>
    public sealed record Round(string Case, string[] Options, string Result, Func<int, bool> EnemiesLeft, Func<double, bool> PlayerHp)
    {
        public override string ToString() => Case;
    }

    /// <summary>
    /// The numeric outcomes are predicates, so a win can accept any hp above 0 while a loss demands
    /// exactly 0. Five frames are too few for any damage, hence 3 enemies and 100 hp.
    /// </summary>
    public static TheoryData<Round> Rounds => new()
    {
        new Round("the fighter bot", ["--autoplay", "--frames", "3000"], "won", n => n == 0, hp => hp > 0),
        new Round("nobody at the controls", ["--frames", "3000"], "lost", n => n == 3, hp => hp == 0),
        new Round("a round cut short", ["--frames", "5"], "unfinished", n => n == 3, hp => hp == 100),
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void TheReportSaysHowTheArenaRoundEnded(Round round)
    {
        var (code, stdout, stderr) = GameProcess.Run(["--headless", "--scene", "Arena", "--data-dir", _dataDir, .. round.Options]);

        Assert.True(code == 0, stderr);
        var report = GameProcess.Report(stdout);
        Assert.Equal("Arena", report.GetProperty("scene").GetString());
        var arena = report.GetProperty("arena");
        Assert.Equal(round.Result, arena.GetProperty("result").GetString());
        // The whole arena entry is the failure message, since a failed predicate alone would not
        // show the number.
        Assert.True(round.EnemiesLeft(arena.GetProperty("enemiesLeft").GetInt32()), arena.ToString());
        Assert.True(round.PlayerHp(arena.GetProperty("playerHp").GetDouble()), arena.ToString());
        Assert.Equal(0, report.GetProperty("scriptErrors").GetInt32());
    }

    [Fact]
    public void TheRunnersReportHasNoArenaEntry()
    {
        var (_, stdout, _) = GameProcess.Run("--headless", "--frames", "3", "--data-dir", _dataDir);

        Assert.False(GameProcess.Report(stdout).TryGetProperty("arena", out _));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
