/*
 * Calls the UI manager directly on a stepped TestGame and reads the resulting labels, scales,
 * colours and active flags. Most tests step once before they touch the manager, then act, then
 * advance a counted number of frames, because the delays, glides and blinks are spread over time.
 * Animated values are sampled every frame into a list, so their course is checked as well as their
 * end. The remaining tests cover calls that must leave the log empty, a watcher that reacts when
 * polled, and a second manager in the same scene.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The UI manager's own behaviour beyond the game loop: the reward screen's delayed button, the heads-up areas,
/// the progress fill, the damage blink, the hooks, the singleton, and the money counter.</summary>
public sealed class UIManagerTests
{
    /// <summary>
    /// One frame at 64 a second. The fraction is exact in binary, so taking it from whole seconds
    /// lands on a frame boundary.
    /// </summary>
    private const double Frame = 1d / 64;

    /// <summary>What happens to the reward screen while its plain button waits, and whether the button then appears.</summary>
    public sealed record Meanwhile(string Name, Action<UIManager> Act, bool Appears)
    {
        /// <summary>
        /// Gives the test report the short case name in place of the record's full printout.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Meanwhile> RewardWaits => new()
    {
        new("nothing", _ => { }, true),
        new("panel hidden", ui => ui.HideLevelRewardPanel(true), true),
        new("root deactivated", ui => ui.levelRewardPanel.current!.SetActive(false), false),
        new("canvas deactivated", ui => ui.canvas!.SetActive(false), false),
    };

    // The plain reward button comes back after the delay only while the panel's root is active; a hide keeps the root.
    [Theory]
    [MemberData(nameof(RewardWaits))]
    public void ThePlainRewardButtonAppearsAfterTheDelayOnlyOnAnActivePanel(Meanwhile meanwhile)
    {
        // The stored level is 4 and the title reads 5, so the screen shows the stored number plus
        // one.
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", 4)));
        game.Host.Step();
        var ui = game.Scene.UIManager;
        var panel = ui.levelRewardPanel;

        ui.ShowLevelRewardPanel(2f);
        Assert.Equal("5", panel.levelRewardTitleText!.Content);
        Assert.Equal("840", panel.levelRewardMoneyText!.Content);
        Assert.True(panel.levelRewardX3Button!.SceneObject.ActiveInHierarchy);
        Assert.False(panel.levelRewardButton!.SceneObject.ActiveSelf);
        meanwhile.Act(ui);

        // Two seconds are 128 frames. After 127 the button must still be hidden, and the single
        // step that follows must bring it out.
        game.RunSeconds(2 - Frame);
        Assert.False(panel.levelRewardButton.SceneObject.ActiveSelf);
        game.Host.Step();
        Assert.Equal(meanwhile.Appears, panel.levelRewardButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, false, false, false)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, true, true, true, false)]
    [InlineData(true, false, true, false, true)]
    public void TheHeadsUpDisplayShowsOrHidesAtOnceAndSetsEachArea(bool enabled, bool settings, bool money, bool health, bool progress)
    {
        using var game = new TestGame();
        game.Host.Step();
        var ui = game.Scene.UIManager;
        var hud = ui.playerStatusPanel;
        // Switches everything on first, so that a case with false flags has something to turn off.
        ui.SetPlayerStatsPanel(true, true, true, true, true);
        game.RunSeconds(0.5);

        ui.SetPlayerStatsPanel(enabled, settings, money, health, progress);
        game.Host.Step();

        Assert.Equal(enabled, hud.currentAnimator!.GetBool("IsShow"));
        // Zero after a single frame means the hide does not play out over time.
        if (!enabled) Assert.Equal(0f, hud.current!.Transform.GetChild(0).LocalScale.X);
        // The areas follow their own flags even when the whole display is hidden: the second case
        // hides it and still expects settings and money to be active.
        Assert.Equal([settings, money, health, progress],
            [hud.settingsArea!.ActiveSelf, hud.moneyArea!.ActiveSelf, hud.healthArea!.ActiveSelf, hud.progressArea!.ActiveSelf]);
    }

    [Fact]
    public void TheProgressBarFillsTowardsFullAndStopsOnceWithinAHundredth()
    {
        using var game = new TestGame();
        game.Host.Step();
        var ui = game.Scene.UIManager;
        var fill = ui.playerStatusPanel.progressFill!;
        Assert.Equal(0f, fill.FillAmount);

        ui.SetPlayerStatsPanel(true, true, true, false, true);
        var amounts = new List<float>();
        // 512 frames, or eight seconds, which leaves time for the fill to stop as well as to rise.
        for (var i = 0; i < 64 * 8; i++)
        {
            game.Host.Step();
            amounts.Add(fill.FillAmount);
        }

        // A small first move shows that the bar glides and does not jump to its goal.
        Assert.True(amounts[0] > 0f && amounts[0] < 0.05f);
        for (var i = 1; i < amounts.Count; i++) Assert.True(amounts[i] >= amounts[i - 1]);
        var last = amounts[^1];
        Assert.InRange(last, 0.99f, 1f);
        // IndexOf finds the first frame that had the final value. It must come before index 448,
        // and as the amounts never fall, the fill then stood still for at least the last 64
        // frames, one second.
        Assert.True(amounts.IndexOf(last) < amounts.Count - 64, "the fill stopped changing before the end");
    }

    [Fact]
    public void TheDamageImageFlashesOnceAndComesBackClear()
    {
        using var game = new TestGame();
        game.Host.Step();
        var image = game.Scene.UIManager.playerStatusPanel.playerDamageImage!;
        var alphas = new List<float>();

        game.Scene.UIManager.BlinkDamage();
        for (var i = 0; i < 64; i++)
        {
            game.Host.Step();
            alphas.Add(image.Color.a);
        }

        // The peak may come at any frame, so the whole list is searched. The last sample and the
        // Idle state then show that the blink ended and does not loop.
        Assert.True(alphas.Exists(a => a > 0.3f));
        Assert.Equal(0f, alphas[^1]);
        Assert.Equal("Idle", image.SceneObject.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TheHooksChangeNothingAndWriteNothingWhileDebuggingIsOff()
    {
        using var game = new TestGame();
        game.Host.Step();
        var ui = game.Scene.UIManager;
        // Drops what start-up logged, so the empty log at the end speaks for these calls alone.
        game.Log.Clear();

        ui.ShowTutorial();
        ui.HideTutorial();
        ui.UpdateCurrentLevel(3);
        ui.ActivateVibrationSprite(false);
        ui.ShowOfflineBonusPanel();
        ui.HideOfflineBonusPanel();
        game.Host.Step();

        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    public void TheHideTheUiToggleScalesEveryPanelAwayAndBackWhenItsWatcherIsPolled()
    {
        using var game = new TestGame();
        game.Host.Step();
        var panels = game.Scene.UIManager.Transform.GetChild(0);
        var watcher = game.Flow.isWithoutUIChange;

        game.Flow.isWithoutUI = true;
        // Setting the flag and running a frame changes nothing; the scale moves when the watcher's
        // Update is called and notices the new value.
        game.Host.Step();
        Assert.Equal(System.Numerics.Vector3.One, panels.LocalScale);
        watcher.Update();
        Assert.Equal(System.Numerics.Vector3.Zero, panels.LocalScale);
        game.Flow.isWithoutUI = false;
        watcher.Update();
        Assert.Equal(System.Numerics.Vector3.One, panels.LocalScale);
    }

    [Fact]
    public void ASecondManagerRemovesItsOwnObjectAndLeavesTheFirstInCharge()
    {
        using var game = new TestGame();
        game.Host.Step();
        var second = new SceneObject("SecondUI", game.Host.Scene).AddComponent<UIManager>();
        game.Host.Step();

        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(game.Scene.UIManager, UIManager.Instance);
        // One listener means the second manager did not hook itself to the start button before it
        // went, so a tap is not handled twice.
        Assert.Equal(1, game.Scene.UIManager.tapToStartPanel.tapToPlayButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void TheMoneyLabelGlidesToTheStoredMoneyWhetherItRisesOrFalls()
    {
        using var game = new TestGame();
        game.Host.Step();
        var label = game.Scene.UIManager.playerStatusPanel.moneyText!;
        Assert.Equal("200", label.Content);

        game.Data.AddMoney(1000);
        game.Host.Step();
        // Reads the label as a number while the glide is still on plain digits; a label with a "k"
        // suffix would make the parse throw.
        var early = double.Parse(label.Content.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(early, 201, 1199);
        game.RunSeconds(3);
        // 200 at the start plus 1000 is 1200, shown in the short form.
        Assert.Equal("1.20k", label.Content);

        game.Data.AddMoney(-1100);
        game.RunSeconds(0.25);
        // A quarter of a second into the fall from 1200 to 100, the label has not arrived yet.
        Assert.NotEqual("100", label.Content);
        game.RunSeconds(3);
        Assert.Equal("100", label.Content);
    }
}
