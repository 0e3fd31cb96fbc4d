/*
 * Drives the pacing of interstitial requests through whole games, stepped at 64 frames a second.
 * The timer raises isRequestedInterstitialAd and then waits; a test answers with
 * InterstitialAdShowed or RewardAdShowed, which clears the flag and begins the next delay. Each
 * test asks IsolatedGames.RanApart first and returns at once when it answers true.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

[Collection(IsolatedGames.Collection + nameof(AdsTimerTests))]
public class AdsTimerTests
{
    /// <summary>
    /// The line logged at a request still shows the flag as False, although the request turns it
    /// on. CountRequests compares the whole text.
    /// </summary>
    private const string RequestLine = "isRequestedInterstitialAd = False !!!!!!!!!!!!!!";

    /// <summary>
    /// Delays (start, interval, after reward), what is reported shown after each request ('I' interstitial, 'R' rewarded),
    /// and the seconds between each reset of the timer and the next request.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, 10f, "II", new[] { 30f, 20f, 20f })]
    [InlineData(30f, 60f, 40f, "I", new[] { 30f, 30f })]
    [InlineData(30f, 60f, 40f, "R", new[] { 30f, 30f })]
    [InlineData(30f, 20f, 10f, "RII", new[] { 30f, 30f, 10f, 20f })]
    public void InterstitialsAreRequestedByThePacingDelays(float start, float interval, float afterReward, string reports,
        float[] gaps)
    {
        if (IsolatedGames.RanApart(this, [start, interval, afterReward, reports, gaps])) return;

        using var game = new TestGame(s =>
        {
            s.MainData.interStartDelay = start;
            s.MainData.interIntervalDelay = interval;
            s.MainData.afterRewardDelay = afterReward;
        });
        var timer = game.Scene.AdsTimer;

        // In the row "RII" the rewarded report is followed by 30 s, the next interstitial report
        // by 10 s and the last by 20 s, so the after-reward delay does not govern the first wait
        // after the reward.
        for (var i = 0; i < gaps.Length; i++)
        {
            var frames = 0;
            // The cap ends the loop if no request comes; the longest gap, 30 s, needs 1921 frames.
            while (!timer.isRequestedInterstitialAd && frames < 10000)
            {
                game.Host.Step();
                frames++;
            }

            // Strict comparisons: the request comes on the first frame after the delay has passed.
            Assert.Equal(gaps[i] * 64 + 1, frames);
            Assert.Equal(0f, timer.timer);
            // Each row has one gap more than it has reports, so its last request is left
            // unanswered.
            if (i == reports.Length) break;
            if (reports[i] == 'I') timer.InterstitialAdShowed();
            else timer.RewardAdShowed();
            Assert.False(timer.isRequestedInterstitialAd);
        }

        Assert.Equal(gaps.Length, CountRequests(game));
    }

    [Fact]
    public void AnOutstandingRequestPausesTheTimerUntilItIsReportedShown()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.RunSeconds(30);
        Assert.False(game.Scene.AdsTimer.isRequestedInterstitialAd);
        // Exactly 30 s is not enough; the next frame passes the delay.
        game.Host.Step();
        Assert.True(game.Scene.AdsTimer.isFirstAdRequsted);

        game.RunSeconds(500);

        Assert.Equal(1, CountRequests(game));
        Assert.True(game.Scene.AdsTimer.isRequestedInterstitialAd);
        Assert.Equal(0f, game.Scene.AdsTimer.timer);
    }

    [Fact]
    public void ARewardedAdvertisementShownStartsTheAfterRewardGraceAndLogsTheFlag()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.RunSeconds(31);
        var timer = game.Scene.AdsTimer;

        timer.RewardAdShowed();

        // The flag is logged before it is cleared, hence True here and false in the tuple below.
        Assert.True(game.Log.Contains(LogLevel.Info, "isRequestedInterstitialAd = True !!!!!!!!!!!!!!"));
        Assert.Equal((false, false, true), (timer.isFirstAdRequsted, timer.isRequestedInterstitialAd, timer.isAfterReward));
    }

    private static int CountRequests(TestGame game)
    {
        var count = 0;
        foreach (var entry in game.Log.Entries)
        {
            if (entry.Text == RequestLine) count++;
        }

        return count;
    }
}
