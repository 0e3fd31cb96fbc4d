/*
 * Drives the settings popup and an upgrade button through a whole simulated game, so the taps, the
 * saved data and the drawn state are checked together. The first two tests work on the
 * VibrationButton found on the settings area: one taps it through Screens, the other flips it in
 * code while the surrounding display is hidden and shown. The last test watches the flash value on
 * a button's material. A state flag changes at once, but scales and flashes need frames to pass,
 * so the tests step or settle the game before they read them.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class SettingsPopupTests
{
    [Fact]
    public void ThePopupShowsOnlyTheSwitchThatCanBeUsedAndTheChoiceIsStored()
    {
        using var game = new TestGame();
        var screens = new Screens(game);
        var status = screens.UI.playerStatusPanel;
        var popup = status.vibrationParent!;
        var settings = status.settingsArea!.GetComponent<VibrationButton>()!;
        game.Host.Step();
        screens.Settle();
        Assert.Equal(0f, popup.Transform.LocalScale.X);
        Assert.True(game.Data.isVibration);

        screens.Tap(status.settingsButton!);
        Assert.True(settings.isOpenedSettings);
        Assert.True(popup.Transform.LocalScale.X >= 1f);
        Assert.True(settings.buttonOff!.SceneObject.ActiveSelf);
        Assert.False(settings.buttonOn!.SceneObject.ActiveSelf);
        // The first child of the popup is the switch that is showing.
        Assert.Same(settings.buttonOff.SceneObject, popup.Transform.GetChild(0).SceneObject);

        screens.Tap(settings.buttonOff);
        Assert.False(game.Data.isVibration);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Prefs.GetInt("isVibration", -1));
        Assert.False(settings.buttonOff.SceneObject.ActiveSelf);
        Assert.True(settings.buttonOn.SceneObject.ActiveSelf);

        screens.Tap(status.settingsButton!);
        Assert.False(settings.isOpenedSettings);
        // The flag has already dropped, but the popup needs more frames to shrink to zero.
        screens.Settle();
        Assert.Equal(0f, popup.Transform.LocalScale.X);

        screens.Tap(status.settingsButton!);
        Assert.True(settings.buttonOn.SceneObject.ActiveSelf);
        Assert.False(settings.buttonOff.SceneObject.ActiveSelf);
        screens.Tap(settings.buttonOn);
        Assert.True(game.Data.isVibration);
        Assert.Equal(1, game.Prefs.GetInt("isVibration", -1));
    }

    [Fact]
    public void AnOpenPopupStaysOpenWhileTheHeadsUpDisplayIsHiddenAndShownAgain()
    {
        using var game = new TestGame();
        var status = game.Scene.UIManager.playerStatusPanel;
        var settings = status.settingsArea!.GetComponent<VibrationButton>()!;
        // Opens the popup without a tap, and hides the display one frame later.
        settings.Flip();
        game.Host.Step();
        game.Scene.UIManager.SetPlayerStatsPanel(true, false, true, false, false);
        game.Host.Step();
        game.Scene.UIManager.SetPlayerStatsPanel(true, true, true, false, false);
        game.RunSeconds(0.5);

        Assert.True(settings.isOpenedSettings);
        Assert.Equal(1f, status.vibrationParent!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AnUpgradeButtonFlashesWhiteAsSoonAsItCanBeBought()
    {
        using var game = new TestGame(store: TestGame.Seeded(("money", "50")));
        var button = game.Scene.UIManager.upgradesPanel.amountUpgradeButton!;
        var flash = button.GetComponent<UIColorInvert>()!;
        game.Host.Step();
        game.RunSeconds(5);
        Assert.False(button.IsInteractable);
        Assert.Equal(0f, flash.Material!.GetFloat(UIColorInvert.OverrideWhite));

        game.Data.AddMoney(10_000d);
        // The flash rises and falls again, so the highest value over 32 frames is kept rather than
        // the last one.
        var brightest = 0f;
        for (var i = 0; i < 32; i++)
        {
            game.Host.Step();
            brightest = MathF.Max(brightest, flash.Material.GetFloat(UIColorInvert.OverrideWhite));
        }

        Assert.True(button.IsInteractable);
        Assert.Equal(1f, brightest);
    }
}
