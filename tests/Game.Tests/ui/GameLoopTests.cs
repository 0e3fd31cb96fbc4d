/*
 * Drives complete games from the start screen to a win, a loss or a restart, and checks state,
 * panels, money, stored settings and analytics at each stage. Taps go through Screens, time moves
 * by stepping the host, and the level and crowd are read from the static Level.Instance and
 * PositionSpaceSystem.Instance. These must be read again after a level change, as the old level is
 * destroyed. A test returns at once, without playing, when IsolatedGames.RanApart gives true.
 */
using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// The whole game loop played through the screens, by taps at the controls' places on the screen. The runs are flown for
/// real: the won one steered by the bot through the pointer alone, the lost one never steered, into the level's walls.
/// </summary>
[Collection(IsolatedGames.Collection + nameof(GameLoopTests))]
public sealed class GameLoopTests
{
    /// <summary>
    /// One frame at 64 frames a second. Waits are cut short by this much to show that nothing has
    /// happened yet, and a single step then crosses the mark.
    /// </summary>
    private const double Frame = 1d / 64;

    [Fact]
    public void AWonLevelPaysThePlainRewardStoresTheProgressAndOpensTheNextLevelsStartScreen()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var screens = new Screens(game);
        var ui = screens.UI;
        game.Host.Step();
        screens.Settle();

        Assert.Equal(State.TapToStartWindow, game.Data.gameState);
        Assert.True(Screens.IsShown(ui.tapToStartPanel));
        Assert.True(Screens.IsShown(ui.upgradesPanel));
        Assert.True(Screens.IsShown(ui.playerStatusPanel));
        Assert.Equal("200", ui.playerStatusPanel.moneyText!.Content);
        Assert.Equal("level01(Clone)", Level.Instance!.SceneObject.Name);

        screens.Tap(ui.tapToStartPanel.tapToPlayButton!);
        Assert.Equal(State.PlayingAnimation, game.Data.gameState);
        screens.Settle();
        Assert.True(Screens.IsHidden(ui.tapToStartPanel));
        Assert.True(Screens.IsHidden(ui.upgradesPanel));

        var bot = new SceneObject("Bot").AddComponent<AutoplayBot>();
        // The test taps the screens itself; the bot only steers.
        bot.clickScreens = false;
        game.Host.RunUntil(() => game.Data.gameState == State.PlayingGame, 64 * 5);
        Assert.Equal(State.PlayingGame, game.Data.gameState);
        // The limit is 64 * 40 frames, or 40 seconds. Running out of frames would leave the state
        // at PlayingGame, which the next assertion catches.
        game.Host.RunUntil(() => game.Data.gameState != State.PlayingGame, 64 * 40);
        Assert.Equal(State.LevelComplete, game.Data.gameState);
        // Takes the bot away before the test's own taps, since it steers through the same pointer.
        SceneObject.Destroy(bot.SceneObject);
        // Each follower that reached the finish has earned its 30 at once, times the finish zone it landed in.
        var crowd = PositionSpaceSystem.Instance!;
        var finished = crowd.countFollowers;
        Assert.True(finished > 3, $"{finished} followers finished");
        // Two followers in a zone with multiplier 2, for example, would earn 2 * 30 * 2 = 120.
        var earned = crowd.followersList.Sum(f => 30d * crowd.finishZones!.MultiplierAt(f.Transform.Position));
        Assert.Equal(200d + earned, game.Data.money);

        // The reward screen opens 3 s after the finish with the tripled reward on offer at once, the plain one 3 s later.
        game.RunSeconds(3 - Frame);
        // One frame short of three seconds the panel must still be closed; the step below opens
        // it.
        Assert.False(ui.levelRewardPanel.currentAnimator!.GetBool("IsShow"));
        game.Host.Step();
        screens.Settle();
        Assert.True(Screens.IsShown(ui.levelRewardPanel));
        Assert.Equal("1", ui.levelRewardPanel.levelRewardTitleText!.Content);
        Assert.Equal("600", ui.levelRewardPanel.levelRewardMoneyText!.Content);
        var triple = ui.levelRewardPanel.levelRewardX3Button!;
        // The topmost control at the button's centre is the button itself, so nothing covers it
        // and a tap there would reach it.
        Assert.Equal(triple.Name, screens.TopAt(Screens.CentreOf(triple)));
        var plain = ui.levelRewardPanel.levelRewardButton!;
        // Three seconds from the panel's opening, less the half second spent settling and less one
        // frame.
        game.RunSeconds(3 - 0.5 - Frame);
        Assert.False(plain.SceneObject.ActiveSelf);
        game.Host.Step();
        Assert.True(plain.SceneObject.ActiveSelf);

        screens.Tap(plain);
        screens.Settle();

        // The starting 200 and the plain reward of 600, on top of what the followers earned.
        var money = 800d + earned;
        Assert.Equal(money, game.Data.money);
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Prefs.GetString("money", ""));
        // The stored level counts from zero: 1 stands for level02, which the analytics report as
        // started:2.
        Assert.Equal(1, game.Data.currentLevel);
        Assert.Equal(1, game.Prefs.GetInt("currentLevel", -1));
        Assert.Equal("started:1 complete started:2", game.Analytics);
        Assert.Equal(State.TapToStartWindow, game.Data.gameState);
        Assert.Equal("level02(Clone)", Level.Instance!.SceneObject.Name);
        Assert.True(Screens.IsHidden(ui.levelRewardPanel));
        Assert.True(Screens.IsShown(ui.tapToStartPanel));
        Assert.True(Screens.IsShown(ui.upgradesPanel));
        // The sum is in the data at once, but its text is checked only after two more seconds, and
        // in the short form FormatK gives.
        game.RunSeconds(2);
        Assert.Equal(Utility.FormatK(money), ui.playerStatusPanel.moneyText.Content);
    }

    [Fact]
    public void ALostLevelOffersARestartThatADoubleTapRunsOnceAndThatBringsBackTheSameLevel()
    {
        if (IsolatedGames.RanApart(this)) return;

        // Index 3 is the fourth level, hence level04 and started:4 below.
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", 3)));
        var screens = new Screens(game);
        var ui = screens.UI;
        game.Host.Step();
        screens.Settle();
        // Kept so that the end of the test can show that the restart destroyed this level and
        // built another of the same name.
        var first = Level.Instance!;
        screens.Tap(ui.tapToStartPanel.tapToPlayButton!);

        // Flown straight on, the crowd meets the walls until the last follower is knocked out.
        var crowd = PositionSpaceSystem.Instance!;
        // Also stops if the level is completed, so that a crowd that gets through fails on the
        // next line without using up the 40 seconds.
        game.Host.RunUntil(() => crowd.followersDictionary.Count == 0 || game.Data.gameState == State.LevelComplete, 64 * 40);
        Assert.Equal(0, crowd.countFollowers);
        // The loss is declared two seconds after the last follower is gone; one frame earlier the
        // game still counts as being played.
        game.RunSeconds(2 - Frame);
        Assert.Equal(State.PlayingGame, game.Data.gameState);
        game.Host.Step();
        Assert.Equal(State.LevelFail, game.Data.gameState);
        screens.Settle();
        Assert.True(Screens.IsShown(ui.levelLosePanel));
        Assert.True(Screens.IsHidden(ui.upgradesPanel));
        Assert.False(ui.levelLosePanel.levelLoseRespawnButton!.SceneObject.ActiveSelf);

        var restart = ui.levelLosePanel.levelLoseRestartButton!;
        screens.Tap(restart);
        // Read after the first tap, so this is already the restarted level. The second tap must
        // leave this same instance in place.
        var again = Level.Instance!;
        // The second tap lands on the button while it is still shrinking away, within the second after the first.
        Assert.Equal(restart.Name, screens.TopAt(Screens.CentreOf(restart)));
        screens.Tap(restart);
        screens.Settle();

        Assert.Same(again, Level.Instance);
        Assert.False(first.IsAlive);
        Assert.Equal("level04(Clone)", again.SceneObject.Name);
        Assert.Equal(3, game.Data.currentLevel);
        Assert.Equal(200d, game.Data.money);
        // A restart that ran twice would add another started:4.
        Assert.Equal("started:4 failed started:4", game.Analytics);
        Assert.Equal(State.TapToStartWindow, game.Data.gameState);
        Assert.True(Screens.IsHidden(ui.levelLosePanel));
        Assert.True(Screens.IsShown(ui.tapToStartPanel));
        Assert.True(Screens.IsShown(ui.upgradesPanel));
    }

    [Fact]
    public void MoneyLevelUpgradesAndVibrationSurviveARestartOfTheProcessInTheSettingsFile()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var folder = new TempFolder();
        // The first game must be disposed at the end of this scope before the second opens the
        // same folder.
        using (var first = new TestGame(GameHost.OpenDataFolder(folder.Path, new FixedClock(), 7)))
        {
            var screens = new Screens(first);
            var ui = screens.UI;
            first.Host.Step();
            screens.Settle();
            screens.Tap(ui.upgradesPanel.amountUpgradeButton!);
            screens.Tap(ui.playerStatusPanel.settingsButton!);
            screens.Tap(ui.playerStatusPanel.vibrationParent!.Transform.GetChild(0).SceneObject.GetComponent<Button>()!);
            screens.Tap(ui.tapToStartPanel.tapToPlayButton!);
            // The flow events are raised by hand to skip the flight, so no follower earns anything
            // and the sum stays exact: 200, less 100 for the upgrade, plus the reward of 600 gives
            // 700.
            first.Flow.OnEvent_LevelAnimationEnd();
            first.Flow.OnEvent_LevelCompleted();
            // Three seconds until the reward screen and three more until its plain button, with
            // half a second to spare.
            first.RunSeconds(6.5);
            screens.Tap(ui.levelRewardPanel.levelRewardButton!);

            Assert.Equal(700d, first.Data.money);
            Assert.Equal(1, first.Data.netUpgradeLevel);
            Assert.False(first.Data.isVibration);
            Assert.Equal(2, first.Pulses);
        }

        using var second = new TestGame(GameHost.OpenDataFolder(folder.Path, new FixedClock(), 7));
        var ui2 = second.Scene.UIManager;
        // Nothing is tapped in this game, so the values below can come only from the settings
        // file.
        second.Host.Step();
        second.RunSeconds(0.5);

        Assert.Equal(700d, second.Data.money);
        Assert.Equal(1, second.Data.currentLevel);
        Assert.Equal(1, second.Data.netUpgradeLevel);
        Assert.Equal(0, second.Data.speedUpgradeLevel);
        Assert.False(second.Data.isVibration);
        Assert.Equal("level02(Clone)", Level.Instance!.SceneObject.Name);
        Assert.Equal("700", ui2.playerStatusPanel.moneyText!.Content);
        Assert.Equal("220", ui2.upgradesPanel.amountUpgradeCostText!.Content);
        // The label counts from one, so a stored upgrade level of 1 reads LEVEL 2.
        Assert.Equal("LEVEL 2", ui2.upgradesPanel.amountUpgradeLevelText!.Content);
        Assert.Equal("started:2", second.Analytics);
    }
}
