/*
 * Checks MainData's stored state: starting defaults, rewards, upgrade effects, money events,
 * handling of corrupt money text and survival across restarts. Each test first asks
 * IsolatedGames.RanApart and returns if it answers true, so nothing that touches the game may come
 * before that call. The body then builds a TestGame, often on seeded preferences, acts through
 * Data or Flow, and reads back both the live values and the stored ones. Restart tests dispose one
 * game and open another on the same TempFolder.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// The class name makes this a collection of its own. xUnit runs the tests of one collection one
/// after another, while separate collections may run in parallel.
/// </summary>
[Collection(IsolatedGames.Collection + nameof(MainDataTests))]
public class MainDataTests
{
    [Theory]
    [InlineData(false, 200d)]
    [InlineData(true, 8000d)]
    public void AFreshInstallStartsFromTheDefaults(bool startWithMoney, double money)
    {
        // The row's values are handed over in parameter order; a new theory parameter has to be
        // added here as well.
        if (IsolatedGames.RanApart(this, [startWithMoney, money])) return;

        using var game = new TestGame(s => s.MainData.startWithMoney = startWithMoney);

        Assert.Equal(money, game.Data.money);
        Assert.Equal(0, game.Data.currentLevel);
        Assert.Equal((0, 0, 0), (game.Data.netUpgradeLevel, game.Data.speedUpgradeLevel, game.Data.earningUpgradeLevel));
        Assert.Equal(600d, game.Data.GetLevelRewardValue());
        Assert.Equal(MainData.GameState.TapToStartWindow, game.Data.gameState);
    }

    /// <summary>
    /// Level rows follow (600 + 60 × counter) × multi: counter 5 gives 900, and 2700 when tripled.
    /// The MiniGame row matches the Level row with the same inputs. Offline adds nothing here,
    /// where no offline reward has been worked out beforehand.
    /// </summary>
    [Theory]
    [InlineData(MainData.RewardType.Level, 0, 1, 600d)]
    [InlineData(MainData.RewardType.Level, 1, 1, 660d)]
    [InlineData(MainData.RewardType.Level, 5, 1, 900d)]
    [InlineData(MainData.RewardType.Level, 5, 3, 2700d)]
    [InlineData(MainData.RewardType.Level, 10, 1, 1200d)]
    [InlineData(MainData.RewardType.MiniGame, 5, 3, 2700d)]
    [InlineData(MainData.RewardType.Offline, 5, 3, 0d)]
    public void ARewardIsComputedFromTheCounterAndWrittenThrough(MainData.RewardType type, int counter, int multi, double paid)
    {
        if (IsolatedGames.RanApart(this, [type, counter, multi, paid])) return;

        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", counter)));

        game.Data.AddReward(type, multi);

        Assert.Equal(200d + paid, game.Data.money);
        // Money is stored as text, so it is parsed with the invariant culture; a machine with a
        // decimal comma would otherwise read it differently.
        Assert.Equal(200d + paid, double.Parse(game.Prefs.GetString("money"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheOfflineRewardPaysAtMost18000SecondsAndResetsTheCloseTime()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame(store: TestGame.Seeded(("CloseTime", 1234)));
        game.Data.ips = 2d;
        game.Data.offlineIncomeMul = 1.5f;
        // 20000 seconds is above the cap, so the reward counts 18000 × 2 × 1.5 = 54000, and
        // timeToReward itself is cut to 18000.
        game.Data.timeToReward = 20000;
        game.Data.pastCloseTime = 1234;

        var value = game.Data.GetRewardText(MainData.RewardType.Offline);

        Assert.Equal(54000d, value);
        Assert.Equal(54000d, game.Data.reward);
        Assert.Equal(18000, game.Data.timeToReward);
        Assert.Equal(0, game.Data.pastCloseTime);
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, game.Prefs.GetInt("CloseTime", -1));
    }

    [Fact]
    public void MoneyChangesAreAnnouncedOncePerFrame()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var calls = 0;
        game.Data.OnMoneyChangeEvent.AddListener(() => calls++);

        // The first frame announces the starting money once, so later calls are counted from 1.
        game.Host.Step();
        Assert.Equal(1, calls);

        game.Data.AddMoney(10);
        game.Data.AddMoney(-5);
        game.Data.AddEarnings();
        // The three changes are not announced as they happen. The next frame reports them in one
        // call, and the two frames after it stay silent. The sum is 200 + 10 - 5 + 30 = 235.
        Assert.Equal(1, calls);
        game.Host.RunFrames(3);

        Assert.Equal(2, calls);
        Assert.Equal(235d, game.Data.money);
    }

    [Theory]
    [InlineData(0, 30f, 1.6f, 0.5f)]
    [InlineData(1, 60f, 1.7f, 1.0f)]
    public void UpgradeEffectsFollowTheStoredLevels(int level, float earning, float move, float net)
    {
        if (IsolatedGames.RanApart(this, [level, earning, move, net])) return;

        using var game = new TestGame(store: TestGame.Seeded(
            ("earningUpgradeLevel", level), ("speedUpgradeLevel", level), ("netUpgradeLevel", level)));

        Assert.Equal(earning, game.Data.earningEffect);
        Assert.Equal(earning, game.Data.GetEarningsValue());
        // moveEffect is compared to five decimals, since float arithmetic need not land exactly on
        // 1.6 or 1.7.
        Assert.Equal(move, game.Data.moveEffect, 5);
        Assert.Equal(net, game.Data.netEffect);
    }

    [Fact]
    public void ClearingAtStartRemovesTheGameKeysBeforeTheyAreRead()
    {
        if (IsolatedGames.RanApart(this)) return;

        // isVibration is seeded beside the game keys to show that clearing is selective: it must
        // still read 0 afterwards, not the -1 default.
        var store = TestGame.Seeded(("money", "5000"), ("currentLevel", 3), ("CloseTime", 77), ("lastExitTime", "12"),
            ("isVibration", 0));
        using var game = new TestGame(s => s.MainData.clearPrefsOnStart = true, store);

        Assert.Equal(200d, game.Data.money);
        Assert.Equal(0, game.Data.currentLevel);
        Assert.False(game.Prefs.HasKey("CloseTime"));
        Assert.False(game.Prefs.HasKey("lastExitTime"));
        Assert.Equal(0, game.Prefs.GetInt("isVibration", -1));
        Assert.True(game.Log.Contains(LogLevel.Error, "Caution! Stored Prefs Cleared!"));
        Assert.True(game.Log.Contains(LogLevel.Info, "Game PP Cleared"));
    }

    [Fact]
    public void TheWrapperNoticeAtStartCarriesTheWrapperTag()
    {
        if (IsolatedGames.RanApart(this)) return;

        // The flag is static and the notice is written during start, so it is set before the game
        // is built. It is reset in the finally block, or later tests in the same process would
        // inherit it.
        PrefsWrapper.IsShowPrefs = true;
        try
        {
            using var game = new TestGame();

            Assert.True(game.Log.Contains(LogLevel.Info, "<color=#FF0000>PrefsWrapper: PrefsWrapper.DebugEnabled</color>"));
            Assert.False(game.Log.Contains(LogLevel.Info, "MainData: PrefsWrapper.DebugEnabled"));
        }
        finally
        {
            PrefsWrapper.IsShowPrefs = false;
        }
    }

    /// <summary>
    /// NaN and -Infinity are texts that double.Parse accepts, so a successful parse is not enough:
    /// the amount must also be finite.
    /// </summary>
    [Theory]
    [InlineData("12,5x")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    public void ACorruptMoneyTextIsKeptAsideAndTheGameStartsFromTheDefaultNowAndLater(string corrupt)
    {
        if (IsolatedGames.RanApart(this, [corrupt])) return;

        using var folder = new TempFolder();

        // The block disposes the first game before the second opens the same folder, so the second
        // sees only what was stored.
        using (var first = new TestGame(store: folder.Store(("money", corrupt))))
        {
            Assert.Equal(200d, first.Data.money);
            Assert.True(first.Log.Contains(LogLevel.Error, "\"money\" holds \"" + corrupt + "\""));
            Assert.Equal(corrupt, first.Prefs.GetString(MainData.CorruptMoneyKey));
            first.Host.Step();
            first.Data.AddMoney(50);
        }

        using var second = new TestGame(store: folder.Store());
        second.Host.Step();
        // The default 200 plus the 50 added in the first run. The stored text is valid again by
        // now, so no second error about money appears.
        Assert.Equal(250d, second.Data.money);
        Assert.False(second.Log.Contains(LogLevel.Error, "money"));
        Assert.Equal(corrupt, second.Prefs.GetString(MainData.CorruptMoneyKey));
    }

    [Fact]
    public void ALaterCorruptMoneyTextIsKeptBesideTheEarlierOne()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var folder = new TempFolder();
        // The empty body is intended: starting the game is enough to move the bad text aside.
        using (var first = new TestGame(store: folder.Store(("money", "12x"))))
        {
        }

        using (var second = new TestGame(store: folder.Store(("money", "34y"))))
        {
            Assert.True(second.Log.Contains(LogLevel.Error, "kept under \"money.corrupt.2\""));
        }

        // The text 12x comes back a third time. It already sits under money.corrupt, so no third
        // copy is made, and 34y keeps its place under money.corrupt.2.
        using var third = new TestGame(store: folder.Store(("money", "12x")));
        Assert.Equal(("12x", "34y"), (third.Prefs.GetString("money.corrupt"), third.Prefs.GetString("money.corrupt.2")));
        Assert.False(third.Prefs.HasKey("money.corrupt.3"));
        Assert.Equal(200d, third.Data.money);
    }

    [Fact]
    public void MoneyAndLevelSurviveARestartOfTheProcess()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var folder = new TempFolder();
        using (var first = new TestGame(store: folder.Store()))
        {
            first.Host.Step();
            first.Data.AddMoney(150);
            first.Data.IncreaceLevel();
        }

        using var second = new TestGame(store: folder.Store());
        second.Host.Step();

        Assert.Equal(350d, second.Data.money);
        Assert.Equal(1, second.Data.currentLevel);
        // Analytics numbers levels from one, so the restored counter 1 is reported as 2.
        Assert.Equal("started:2", second.Analytics);
    }

    [Fact]
    public void TheTripledLevelRewardIsPaidOnSuccessFromTheCounterOfThatMoment()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", 4)));
        game.Host.Step();

        // Asking for the triple reward raises the counter from 4 to 5 but pays nothing yet. The
        // payment is worked out when success arrives, from counter 5: 3 × (600 + 300) = 2700,
        // where counter 4 would have given 2520.
        game.Flow.OnClick_LevelTakeReward(true);
        Assert.Equal(200d, game.Data.money);
        Assert.Equal(5, game.Data.currentLevel);

        game.Data.OnLevelRewardX3Success();
        Assert.Equal(200d + 2700d, game.Data.money);
        Assert.Equal(5, game.Data.currentLevel);
    }

    [Fact]
    public void TheOfflineRoutineRecordsAMissingCloseTimeAndOffersNothingWithoutIncome()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();

        game.Data.OpenOfflinePanel();
        game.RunSeconds(1);

        Assert.Equal(0, game.Prefs.GetInt("CloseTime", -1));
        Assert.Equal(0, game.Data.pastCloseTime);
        // The upper bound is read after the routine has stored its time, so a passing second
        // cannot break the check; the lower bound leaves a minute for slow runs.
        Assert.InRange(game.Data.nowTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.Equal(0, game.Data.timeToReward);
    }

    [Fact]
    public void MinigameMisuseIsLoggedAndStillCompletes()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var first = new SceneObject("First").AddComponent<PlainMinigame>();
        var second = new SceneObject("Second").AddComponent<PlainMinigame>();

        first.Launch();
        second.Launch();
        // The second launch is logged as an error but still takes over as the current minigame.
        Assert.Same(second, Minigame.Current);
        Assert.True(game.Log.Contains(LogLevel.Error, "You are launching minigame while another game is launched"));

        second.Exit();
        // The repeated exit finds no current minigame; it must log that and leave the state as it
        // was.
        second.Exit();
        Assert.Null(Minigame.Current);
        Assert.Equal(Minigame.GameState.NotLaunched, second.gameState);
        Assert.True(game.Log.Contains(LogLevel.Error, "You are exiting minigame while no game is launched"));
    }

    /// <summary>
    /// Does nothing when a reward is taken, so the test exercises only the launch and exit handling
    /// inherited from Minigame.
    /// </summary>
    private sealed class PlainMinigame : Minigame
    {
        public override void OnEvent_RewardTake(bool isX2)
        {
        }
    }
}
