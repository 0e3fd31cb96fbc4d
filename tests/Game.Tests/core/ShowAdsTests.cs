/*
 * Shows that ad requests are noted but never answered, first on ShowAds directly and then through
 * the level reward flow. Both tests let ten seconds run after the request, so a late callback or
 * payment would be caught.
 */
namespace SkyCrowd.Game.Tests;

public class ShowAdsTests
{
    [Fact]
    public void RewardedRequestsAreRecordedAndNeverAnswered()
    {
        using var game = new TestGame();
        var ads = game.Scene.ShowAds;
        var calls = 0;
        // This switch is static and outlives the game, hence the reset in the finally block.
        ShowAds.isDebug = true;
        try
        {
            ads.ShowRewardAd(() => calls++, "level_reward_x3", () => calls++);
            ads.ShowRewardAd(() => calls++, "level_reward_x3");
            game.RunSeconds(10);

            Assert.False(ads.IsRewardAdsReady());
            Assert.False(ads.InterstitialAdsIsReady());
            // Two success callbacks and one failure callback are recorded, as the second request
            // passes none for failure; calls stays at 0.
            Assert.Equal((2, 1, 0), (ads.SuccessCallbackCount, ads.FailureCallbackCount, calls));
            Assert.True(game.Log.Contains("ShowAds: ShowRewardAd level_reward_x3"));
            Assert.True(game.Log.Contains("ShowAds: IsRewardAdsReady false"));
        }
        finally
        {
            ShowAds.isDebug = false;
        }
    }

    [Fact]
    public void TheTripleRewardAsksTheFacadeAndPaysNothingWhileTheNextLevelStarts()
    {
        using var game = new TestGame();
        game.Host.Step();
        game.Flow.OnClick_TapToStart();
        game.Flow.OnEvent_LevelCompleted();

        game.Flow.OnClick_LevelTakeReward(true);
        game.RunSeconds(10);

        Assert.Equal(1, game.Scene.ShowAds.SuccessCallbackCount);
        // The money stays at the default because payment waits for the success callback, yet the
        // counter has already moved on.
        Assert.Equal(200d, game.Data.money);
        Assert.Equal(1, game.Data.currentLevel);
        Assert.Equal("started:1 complete started:2", game.Analytics);
    }
}
