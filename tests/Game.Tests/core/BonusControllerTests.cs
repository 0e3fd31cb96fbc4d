/*
 * Follows the timed bonuses of the locations around the level: the offer that comes and goes, the
 * saved countdown of a bonus in effect, the selected location, and the boost window opened by a
 * tap. Most tests take the bonus returned by Boost, step the game and compare times with a frame
 * or two of tolerance. Saved bonuses enter a game through a seeded store, and leave it through the
 * same store when the game quits.
 */
using System.Numerics;
using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

public sealed class BonusControllerTests : IDisposable
{
    private const double Frame = 1d / 64;

    /// <summary>
    /// The selected location is static and outlives a game. Left at 1, it would make the next
    /// test's game look for a second location.
    /// </summary>
    public void Dispose() => BonusController.LocationBonusId = 0;

    /// <summary>
    /// The first bonus of the first location is the one stored under the keys that start with
    /// "bonus_boost_".
    /// </summary>
    private static BonusController.Bonus Boost(TestGame game) => game.Scene.AroundLevels.Bonuses.houses[0].bonuses[0];

    [Fact]
    public void AFreshBonusPopsUpAfterThirtyToFortySecondsStaysThirtyAndComesAgain()
    {
        using var game = new TestGame();
        var bonus = Boost(game);
        var opened = new List<double>();
        var closed = new List<double>();
        var wasShowing = false;
        // Two offers need at most 40 + 30 + 40 = 110 s, so 150 s is enough to see the second one
        // open.
        for (var frame = 1; frame <= 64 * 150; frame++)
        {
            game.Host.Step();
            // A change of isShowing records the time; on the other frames of an offer the ring
            // must equal showingTime as a share of 30 s.
            if (bonus.isShowing != wasShowing) (bonus.isShowing ? opened : closed).Add(frame * Frame);
            else if (bonus.isShowing) Assert.Equal(bonus.showingTime / 30f, bonus.circleSlider!.FillAmount, 3);
            wasShowing = bonus.isShowing;
        }

        Assert.True(opened.Count >= 2, $"opened at {string.Join(", ", opened)}");
        Assert.InRange(opened[0], 30d, 40d + Frame);
        Assert.InRange(closed[0] - opened[0], 30d - 2 * Frame, 30d + Frame);
        Assert.InRange(opened[1] - closed[0], 30d - Frame, 40d + Frame);
        // The button pops on its animator, from the state of the frame before.
        Assert.Equal(bonus.isShowing, bonus.showAnimator!.GetBool("isOpen"));
        // An offer that runs out untouched does not put the bonus in effect.
        Assert.False(bonus.isActive);
    }

    [Fact]
    public void ABonusSavedInEffectCountsDownFromWhereItWasAndEnds()
    {
        using var game = new TestGame(store: TestGame.Seeded(("bonus_boost_isActive", 1), ("bonus_boost_activeTime", 90f)));
        var bonus = Boost(game);

        game.Host.Step();
        Assert.True(bonus.isActive);
        // One frame takes 90 s down to about 89.98 s, and the fraction is cut off, not rounded.
        // After 15 s more, 74.98 s reads 01:14.
        Assert.Equal("01:29", bonus.timeText!.Content);
        Assert.True(bonus.timeAnimator!.GetBool("isOpen"));
        game.RunSeconds(15);
        Assert.Equal("01:14", bonus.timeText.Content);

        game.Host.RunUntil(() => !bonus.isActive, 64 * 100);
        // FrameCount runs from the start of the game, so it covers the frames stepped before
        // RunUntil as well and comes to the full 90 s.
        Assert.InRange(game.Host.Time.FrameCount * Frame, 90d - Frame, 90d + Frame);
        Assert.Equal(0f, bonus.activeTime);
        Assert.False(bonus.timeAnimator.GetBool("isOpen"));
    }

    [Theory]
    [InlineData(75.9f + 1f / 64, "01:15")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(3600.5f, "60:00")]
    [InlineData(609.5f, "10:09")]
    [InlineData(9.5f, "00:09")]
    public void TheCountdownShowsWholeMinutesAndSeconds(float seconds, string shown)
    {
        // The first step takes one frame off before the text is written, so the first row lands on
        // 75.9 s and shows 01:15. Minutes do not roll over into hours: 3600.5 s shows 60:00.
        using var game = new TestGame(store: TestGame.Seeded(("bonus_boost_isActive", 1), ("bonus_boost_activeTime", seconds)));

        game.Host.Step();

        Assert.Equal(shown, Boost(game).timeText!.Content);
    }

    [Fact]
    public void ABonusInEffectIsSavedWhenTheGameIsLeftAndTheNextStartGoesOnFromThere()
    {
        var store = new MemoryPrefsStore();
        using (var game = new TestGame(store: store))
        {
            game.Host.Step();
            var bonus = Boost(game);
            bonus.Activate(0f);
            bonus.Activate(30f);
            // After the two Activate calls the countdown stands at 120 s, from which the figures
            // after the restart are worked out.
            Assert.Equal(120f, bonus.activeTime);
            game.RunSeconds(20);
            // Quitting must write the countdown to the store, since the next game has nothing else
            // to restore it from.
            game.Host.Quit();
        }

        using var again = new TestGame(store: store);
        again.Host.Step();
        var restored = Boost(again);
        Assert.True(restored.isActive);
        // 120 s less 20 s of play and one frame after the restart is about 99.98 s; the bounds
        // allow from half a frame to two frames.
        Assert.InRange(restored.activeTime, 100f - 2f / 64, 100f - 0.5f / 64);
        Assert.False(restored.isShowing, "the offer cycle starts afresh");
        Assert.InRange(restored.delayToShow, 30f - 2f / 64, 40f);
    }

    [Fact]
    public void OnlyTheSelectedLocationIsShownAndEveryLocationTicks()
    {
        using var game = new TestGame(s =>
        {
            // The second location is added while the scene is set up, before the game takes its
            // first step.
            var other = new BonusController.LocationBonuses { mainGO = new SceneObject("OtherLocation") };
            other.bonuses.Add(new BonusController.Bonus { bonusType = BonusController.BonusType.Vip, saveString = "vip_" });
            s.AroundLevels.Bonuses.houses.Add(other);
        });
        var houses = game.Scene.AroundLevels.Bonuses.houses;
        game.Host.Step();
        // Read after the first step, so the one-second difference below is pure countdown of a
        // location that is not shown.
        var hidden = houses[1].bonuses[0].delayToShow;
        game.RunSeconds(1);

        Assert.True(houses[0].mainGO!.ActiveSelf);
        Assert.False(houses[1].mainGO!.ActiveSelf);
        Assert.Equal(hidden - 1f, houses[1].bonuses[0].delayToShow, 3);

        // Changing the static id has no effect by itself; the next step switches the shown objects
        // and isSelected.
        BonusController.LocationBonusId = 1;
        game.Host.Step();
        Assert.False(houses[0].mainGO!.ActiveSelf);
        Assert.True(houses[1].mainGO!.ActiveSelf);
        Assert.True(houses[1].isSelected);
    }

    [Fact]
    public void TakingAnOfferedBonusAsksForAnAdThatNeverComesAndSaysSo()
    {
        using var game = new TestGame();
        var screens = new Screens(game);
        var bonus = Boost(game);
        // An offer opens after 40 s at the latest, so 41 s of frames is a sufficient limit.
        game.Host.RunUntil(() => bonus.isShowing, 64 * 41);
        screens.Settle();
        var pulses = game.Pulses;
        var note = bonus.button!.GetComponent<AdOfferNote>()!.note!;
        Assert.False(note.ActiveSelf);

        screens.Tap(bonus.button);

        Assert.True(note.ActiveInHierarchy, "the player is told that this build shows no ads");
        Assert.False(bonus.isActive);
        Assert.True(bonus.isShowing);
        // The tap gives no haptic pulse, and the offer stays open because nothing was granted.
        Assert.Equal(pulses, game.Pulses);
        Assert.False(game.Scene.AroundLevels.Bonuses.IsBoosted());
        Assert.False(game.Scene.AroundLevels.Bonuses.houses[0].IsBonusActive(BonusController.BonusType.Boost));
        // The note hides itself again within 2.5 s.
        game.RunSeconds(2.5);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void ClearingTheStoredGameAtStartDeletesTheBonusKeys()
    {
        var store = TestGame.Seeded(("bonus_boost_isActive", 1), ("bonus_boost_activeTime", 50f), ("bonus_money_isActive", 1));
        using var game = new TestGame(s => s.MainData.clearPrefsOnStart = true, store);

        // The keys are gone before the first frame, so the step below finds no saved bonus to
        // bring back.
        Assert.False(game.Prefs.HasKey("bonus_boost_isActive"));
        Assert.False(game.Prefs.HasKey("bonus_boost_activeTime"));
        Assert.False(game.Prefs.HasKey("bonus_money_isActive"));
        game.Host.Step();
        Assert.False(Boost(game).isActive);
    }

    [Fact]
    public void ATapOnTheWorldDuringARunOpensTheBoostWindowWithALightPulseAndOtherTapsDoNot()
    {
        using var game = new TestGame();
        var screens = new Screens(game);
        var boost = game.Scene.AroundLevels.ClickBoost;
        // Clear of the start screen's buttons, the side-scene row included, so the first tap lands on the world.
        var world = new Vector2(12f, 700f);
        game.Host.Step();
        screens.Settle();

        TapAt(game, world);
        Assert.False(boost.isActivated, "the start screen is no run");
        var pulses = game.Pulses;

        // Only after this tap is a run in progress, which is what lets the same point in the world
        // open the boost.
        screens.Tap(screens.UI.tapToStartPanel.tapToPlayButton!);
        Assert.Equal(State.PlayingAnimation, game.Data.gameState);
        pulses = game.Pulses;
        var settings = screens.UI.playerStatusPanel.settingsButton!;
        screens.Tap(settings);
        Assert.False(boost.isActivated, "a tap on a button is no boost");

        pulses = game.Pulses;
        // The press alone opens the window; the pointer is released only after the checks.
        game.Host.Input.FeedPointer(world, true);
        game.Host.Step();
        Assert.True(boost.isActivated);
        Assert.Equal(pulses + 1, game.Pulses);
        Assert.Equal(HapticKind.LightImpact, game.Host.Haptics.Pulses[^1].Kind);
        game.Host.Input.FeedPointer(world, false);
        // The window stays open for one second: 63 frames after opening it is still there, and two
        // frames later it is gone.
        game.RunSeconds(1 - Frame);
        Assert.True(boost.isActivated);
        game.RunSeconds(2 * Frame);
        Assert.False(boost.isActivated);
    }

    /// <summary>
    /// Press and release get a frame each, so the game sees both changes and the pointer ends up
    /// released.
    /// </summary>
    private static void TapAt(TestGame game, Vector2 at)
    {
        game.Host.Input.FeedPointer(at, true);
        game.Host.Step();
        game.Host.Input.FeedPointer(at, false);
        game.Host.Step();
    }
}
