/*
 * Drives the flow of a game by calling GameManager's click and event handlers directly, then
 * checks the state, money, level counter, haptic pulses and analytics text. The handlers move
 * MainData.gameState from the start window through the animation and play to LevelComplete or
 * LevelFail; delayed effects are reached by stepping frames of 1/64 s. Each test first calls
 * IsolatedGames.RanApart, with its row's values if it has any, and returns at once when that
 * answers true.
 */
using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

[Collection(IsolatedGames.Collection + nameof(GameManagerTests))]
public class GameManagerTests
{
    [Theory]
    [InlineData(0, "started:1")]
    [InlineData(4, "started:5")]
    public void TheFirstFrameShowsTheStartAndSendsMissionStarted(int counter, string analytics)
    {
        if (IsolatedGames.RanApart(this, [counter, analytics])) return;

        // The stored counter starts at zero and the mission number is one higher, so a counter of
        // 4 is reported as "started:5".
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", counter)));
        Assert.True(game.Host.Analytics.IsInitialized);
        // Analytics are ready once the game is built, but nothing is sent before the first frame.
        Assert.Equal("", game.Analytics);

        game.Host.Step();

        Assert.Equal(State.TapToStartWindow, game.Data.gameState);
        Assert.Equal(analytics, game.Analytics);
    }

    [Fact]
    public void AWonLevelRunsFromTheTapToTheNextLevel()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();

        game.Flow.OnClick_TapToStart();
        Assert.Equal(State.PlayingAnimation, game.Data.gameState);
        // The opening animation already counts as playing.
        Assert.True(game.Data.IsPlaying);
        game.Flow.OnEvent_LevelAnimationEnd();
        Assert.Equal(State.PlayingGame, game.Data.gameState);
        game.Flow.OnEvent_LevelCompleted();
        Assert.Equal(State.LevelComplete, game.Data.gameState);
        Assert.False(game.Data.IsPlaying);
        // Four seconds outlast the three-second delay that follows a win; the state must still
        // wait for the player's click.
        game.RunSeconds(4);
        Assert.Equal(State.LevelComplete, game.Data.gameState);

        game.Flow.OnClick_LevelTakeReward(false);

        Assert.Equal(State.TapToStartWindow, game.Data.gameState);
        Assert.Equal("started:1 complete started:2", game.Analytics);
        Assert.Equal(800d, game.Data.money);
        // Taking the reward raises the counter to 1, saves it and reports mission 2 as started.
        Assert.Equal(1, game.Data.currentLevel);
        Assert.Equal(1, game.Prefs.GetInt("currentLevel"));
        Assert.All(game.Host.Haptics.Pulses, p => Assert.Equal(HapticKind.MediumImpact, p.Kind));
        // One pulse for each of the two clicks; the level events between them give none.
        Assert.Equal(2, game.Pulses);
    }

    [Fact]
    public void ALostLevelFailsTwoSecondsLaterAndRestartsWithTheSameMissionNumber()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", 2)));
        game.Host.Step();
        game.Flow.OnClick_TapToStart();
        game.Flow.OnEvent_LevelAnimationEnd();

        game.Flow.OnEvent_PlayerDied();
        // The failure is reported at the moment of death, while the LevelFail state follows two
        // seconds later.
        Assert.Equal("started:3 failed", game.Analytics);
        var diedAt = game.Host.Time.TimeAsDouble;
        game.Host.RunUntil(() => game.Data.gameState == State.LevelFail, 1000);
        // Exact equality works because 1/64 s has an exact binary form, so adding up frames brings
        // no rounding error.
        Assert.Equal(2.0, game.Host.Time.TimeAsDouble - diedAt);

        game.Flow.OnClick_Restart();

        Assert.Equal(State.TapToStartWindow, game.Data.gameState);
        // The counter stays at 2 after a loss, so the restart reports mission 3 again.
        Assert.Equal("started:3 failed started:3", game.Analytics);
        Assert.Equal(2, game.Data.currentLevel);
    }

    [Theory]
    [InlineData(true, 3.0)]
    [InlineData(false, 2.0)]
    public void TheCameraRigIsEnabledThreeSecondsAfterAWinAndTwoAfterADeath(bool won, double seconds)
    {
        if (IsolatedGames.RanApart(this, [won, seconds])) return;

        using var game = new TestGame();
        var rig = game.Scene.CameraMover;
        game.Host.Step();
        // Switched off by hand, so that its return can only come from the delayed step.
        rig.SceneObject.SetActive(false);

        if (won) game.Flow.OnEvent_LevelCompleted();
        else game.Flow.OnEvent_PlayerDied();
        // Stops one frame short: after a win the rig is still off at frame 191 and on at frame
        // 192; after a death the frames are 127 and 128.
        game.RunSeconds(seconds - 1 / 64.0);
        Assert.False(rig.SceneObject.ActiveSelf);
        game.Host.Step();

        Assert.True(rig.SceneObject.ActiveSelf);
        Assert.Equal(won ? State.LevelComplete : State.LevelFail, game.Data.gameState);
    }

    [Fact]
    public void RestartClicksAreAcceptedAtMostOncePerSecondOfGameTime()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();

        game.Flow.OnClick_Restart();
        Assert.Equal(1, game.Pulses);

        // After 63 frames the click is dropped whole, with no pulse and no analytics. The 64th
        // frame makes exactly one second, which is already enough.
        game.RunSeconds(63 / 64.0);
        game.Flow.OnClick_Restart();
        Assert.Equal(1, game.Pulses);
        Assert.Equal("started:1 started:1", game.Analytics);

        game.RunSeconds(1 / 64.0);
        game.Flow.OnClick_Restart();
        Assert.Equal(2, game.Pulses);
        Assert.Equal("started:1 started:1 started:1", game.Analytics);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VibrationOffSilencesEveryHandlerAndEachSwitchGivesOnePulse(bool startOn)
    {
        if (IsolatedGames.RanApart(this, [startOn])) return;

        using var game = new TestGame(store: TestGame.Seeded(("isVibration", startOn ? 1 : 0)));
        game.Host.Step();
        Assert.Equal(startOn, game.Data.isVibration);

        // The switch itself pulses in both directions, even when it turns vibration off.
        game.Flow.OnClick_ChangeVibrationState();
        Assert.Equal(1, game.Pulses);
        Assert.Equal(startOn ? 0 : 1, game.Prefs.GetInt("isVibration", -1));

        // Only a game that started with vibration on has it off at this point; in the other case
        // the handlers would pulse and spoil the count.
        if (startOn) RunEveryPulsingHandler(game.Flow);
        Assert.Equal(1, game.Pulses);

        game.Flow.OnClick_ChangeVibrationState();
        Assert.Equal(2, game.Pulses);
        Assert.Equal(startOn, game.Data.isVibration);
    }

    /// <summary>
    /// Calls each handler once, without regard to the usual order of play. Restart appears a single
    /// time because a repeat within one second would be dropped.
    /// </summary>
    private static void RunEveryPulsingHandler(GameManager flow)
    {
        flow.OnClick_TapToStart();
        flow.OnClick_Respawn();
        flow.OnEvent_UpgradeBuyed();
        flow.OnClick_LevelComplete(false);
        flow.OnClick_LevelTakeReward(false);
        flow.OnClick_Restart();
    }

    [Fact]
    public void VibrationIsOnForAFreshInstall()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();

        RunEveryPulsingHandler(game.Flow);

        Assert.True(game.Data.isVibration);
        // Six handlers give six pulses, which also shows that a missing vibration setting counts
        // as on.
        Assert.Equal(6, game.Pulses);
    }

    [Fact]
    public void AGameStartedBigPublishesTheSizesOnTheFirstFrameAndFollowsTheToggle()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame(s => s.GameManager.isBig = true);

        game.Host.Step();
        // The sizes are static and read without an instance; isBig gives 1.5 for the guys and 0.66
        // for the rollers.
        Assert.Equal((1.5f, 0.66f), (GameManager.GuySize, GameManager.RollerSize));

        // The flag is read again while the game runs, so one step after the change both sizes are
        // back at 1.
        game.Flow.isBig = false;
        game.Host.Step();
        Assert.Equal((1f, 1f), (GameManager.GuySize, GameManager.RollerSize));
    }

    [Fact]
    public void SizesStayAtOneWhenNotBig()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.RunFrames(3);

        Assert.Equal((1f, 1f), (GameManager.GuySize, GameManager.RollerSize));
    }

    [Fact]
    public void RewardReceivedLeavesTheCounterAndTheOtherHandlersDoWhatTheyName()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();

        // Receiving the reward does not advance the level; in a won game the counter rises when
        // the reward is taken.
        game.Flow.OnEvent_LevelRewardRecieved();
        Assert.Equal(0, game.Data.currentLevel);

        game.Flow.OnEvent_AddEarnings(default);
        Assert.Equal(230d, game.Data.money);

        // Adds 600 to the 230 already held and leaves the level counter alone.
        game.Flow.OnClick_LevelComplete(false);
        Assert.Equal(830d, game.Data.money);
        Assert.Equal(0, game.Data.currentLevel);

        // Goes straight to the animation without passing through the start window.
        game.Flow.StartNextLevel();
        Assert.Equal(State.PlayingAnimation, game.Data.gameState);

        // Fails at once, unlike OnEvent_PlayerDied, which waits two seconds.
        game.Flow.OnEvent_GameLose();
        Assert.Equal(State.LevelFail, game.Data.gameState);
        // This handler does not check for a lost game: it takes the state from LevelFail back to
        // PlayingAnimation.
        game.Flow.OnEvent_AllStageEnemiesKilled();
        Assert.Equal(State.PlayingAnimation, game.Data.gameState);
    }

    [Fact]
    public void ASecondManagerObjectRemovesItself()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        // The duplicates are created after the real managers, so they are the ones that must go.
        var extraFlow = new SceneObject("GameManager 2");
        extraFlow.AddComponent<GameManager>();
        var extraData = new SceneObject("MainData 2");
        extraData.AddComponent<MainData>();

        game.Host.Step();

        Assert.False(extraFlow.IsAlive);
        Assert.False(extraData.IsAlive);
        Assert.Same(game.Flow, GameManager.Instance);
        Assert.Same(game.Data, MainData.Instance);
        // The extra manager must not report a mission start of its own before it disappears.
        Assert.Equal("started:1", game.Analytics);
    }

    [Fact]
    public void DebugLinesCarryTheClassTagOnlyWhileDebugging()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();

        // With debugging off, the same handler writes no line, which gives the later check its
        // contrast.
        game.Flow.OnClick_Respawn();
        Assert.False(game.Log.Contains("OnClick_Respawn"));

        GameManager.isDebug = true;
        GameManager.debugColor = new Color(0f, 0.5f, 1f);
        try
        {
            game.Flow.OnClick_Respawn();
        }
        finally
        {
            // Both fields are static, so they are put back even if the handler throws.
            GameManager.isDebug = false;
            GameManager.debugColor = default;
        }

        Assert.True(game.Log.Contains(LogLevel.Info, "<color=#007FFF>GameManager: OnClick_Respawn</color>"));
    }
}
