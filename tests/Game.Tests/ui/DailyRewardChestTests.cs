/*
 * Follows the daily reward chest through its offline, available and waiting states, checking
 * label, glow, button and money together. Time comes from the time manager: the tests hand it a
 * moment or set its internetTime, then let the game step so that the chest shows the new state.
 * The restart test opens two games in turn over one temporary folder, so the second knows of the
 * claim only from what the first stored.
 */
using SkyCrowd.Platform;
using Availability = SkyCrowd.Game.DailyRewardChest.Availability;

namespace SkyCrowd.Game.Tests;

public sealed class DailyRewardChestTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void WithoutNetworkTimeTheChestSaysSoAndStaysShut()
    {
        using var game = new TestGame();
        var screens = new Screens(game);
        var chest = game.Scene.AroundLevels.DailyChest;
        game.Host.Step();
        screens.Settle();

        // No network time has arrived, so this tap must change nothing: money stays at the
        // starting 200 and no claim time is stored.
        screens.Tap(chest.button!);

        Assert.Equal(Availability.Offline, DailyRewardChest.Current);
        Assert.Equal(DailyRewardChest.OfflineText, chest.label!.Content);
        Assert.False(chest.button!.Interactable);
        Assert.Equal(0f, chest.glow!.Color.a);
        Assert.Equal(200d, game.Data.money);
        Assert.False(game.Prefs.HasKey(TimeManager.DailyReward.LastRewardDateTime));
    }

    [Fact]
    public void AnOpenChestGlowsPaysOnceAndTheWaitSurvivesARestart()
    {
        using var folder = new TempFolder();
        // This scope must close before the second game opens the same folder.
        using (var game = new TestGame(store: folder.Store()))
        {
            var screens = new Screens(game);
            var chest = game.Scene.AroundLevels.DailyChest;
            TimeManagerTests.Arrive(game, game.Scene.AroundLevels.TimeManager, Noon);
            screens.Settle();
            Assert.Equal(Availability.Available, DailyRewardChest.Current);
            Assert.Equal(DailyRewardChest.AvailableText, chest.label!.Content);
            Assert.True(chest.glow!.Color.a > 0f);
            var pulses = game.Pulses;

            screens.Tap(chest.button!);
            // The second tap must pay nothing: 200 + 1000 gives 1200, not 2200, and one pulse is
            // added, not two.
            screens.Tap(chest.button!);

            Assert.Equal(1200d, game.Data.money);
            Assert.Equal(pulses + 1, game.Pulses);
            Assert.Equal(Availability.Waiting, DailyRewardChest.Current);
            // The wait is one day from the claim, and a moment of it has already passed. Three
            // hours after noon the label below reads 21:00:00.
            Assert.Equal("23:59:59", chest.label.Content);
            Assert.False(chest.button!.Interactable);
            Assert.Equal(0f, chest.glow.Color.a);
            Assert.True(game.Log.Contains(LogLevel.Info, "Daily reward: 1000 money"));
        }

        using (var again = new TestGame(store: folder.Store()))
        {
            var chest = again.Scene.AroundLevels.DailyChest;
            TimeManagerTests.Arrive(again, again.Scene.AroundLevels.TimeManager, Noon.AddHours(3));
            again.Host.Step();

            Assert.Equal(1200d, again.Data.money);
            Assert.Equal(Availability.Waiting, DailyRewardChest.Current);
            Assert.Equal("21:00:00", chest.label!.Content);
            // Called directly, past the disabled button, so Take itself has to refuse while the
            // wait runs.
            chest.Take();
            Assert.Equal(1200d, again.Data.money);

            // One second past the full day, which also covers the moments between noon and the
            // claim.
            again.Scene.AroundLevels.TimeManager.internetTime = Noon.AddDays(1).AddSeconds(1);
            again.Host.Step();
            Assert.Equal(Availability.Available, DailyRewardChest.Current);
            Assert.Equal(DailyRewardChest.AvailableText, chest.label.Content);
        }
    }
}
