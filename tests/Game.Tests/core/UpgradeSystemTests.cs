/*
 * Checks the upgrade shop: buying a level, the three looks of its buttons, and the look component
 * by itself. MakeUpgrades replaces the scene's upgrade system with one wired to buttons built
 * here, so a game must be running before it is called. The tests then click or change the money,
 * step a frame and read the look, since the restyling is expected within that frame.
 */
using SkyCrowd.Platform;
using Type = SkyCrowd.Game.UpgradeSystem.UpgradeType;

namespace SkyCrowd.Game.Tests;

public class UpgradeSystemTests
{
    private sealed class UpgradeButton
    {
        public required Button Button;
        public required ButtonOutlook Outlook;
        public required Text Price;
        public required Text Level;
    }

    /// <summary>A button with the three looks of an upgrade: 0 affordable, 1 not affordable, 2 at maximum (no price shown).</summary>
    private static UpgradeButton MakeButton(string name, Transform parent)
    {
        var obj = SceneObject.CreateChild(name, parent, useRectTransform: true);
        // Kept inactive while it is put together, so that the look component starts up with its
        // button, looks and default already in place.
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var price = SceneObject.CreateChild("Price", obj.Transform, true).AddComponent<Text>();
        var level = SceneObject.CreateChild("Level", obj.Transform, true).AddComponent<Text>();
        var outlook = obj.AddComponent<ButtonOutlook>();
        // The position in this array is the look's id, so the order carries meaning; only look 0
        // lets the button be pressed.
        var looks = new[] { (true, Color.Green), (false, Color.Gray), (false, Color.Yellow) };
        for (var i = 0; i < looks.Length; i++)
        {
            var look = new ButtonOutlook.Outlook { isInteractable = looks[i].Item1, color = looks[i].Item2, texts = { price, level } };
            look.gosToActivate.Add(level.SceneObject);
            // Look 2 leaves the price out of its objects to show, which is what hides it at the
            // maximum level.
            if (i < 2) look.gosToActivate.Add(price.SceneObject);
            outlook.outlooks.Add(look);
        }

        // The button starts as not affordable, so an affordable look in a test has to come from
        // the upgrade system.
        outlook.defaultOutlookId = 1;
        obj.SetActive(true);
        return new UpgradeButton { Button = button, Outlook = outlook, Price = price, Level = level };
    }

    private static (UpgradeSystem System, UpgradeButton[] Buttons) MakeUpgrades()
    {
        // These buttons stand alone, so the game scene's own upgrade system makes way for one wired to them.
        SceneObject.DestroyImmediate(SceneObject.FindObjectOfType<UpgradeSystem>()?.SceneObject);
        // The buttons are made in the order Net, Speed, Earning, because the tests pick one with
        // the number of its UpgradeType.
        var panel = new SceneObject("UpgradesPanel", GameHost.Current!.Scene, useRectTransform: true);
        var buttons = new[] { MakeButton("amountUpgradeButton", panel.Transform), MakeButton("moveUpgradeButton", panel.Transform),
            MakeButton("earningsUpgradeButton", panel.Transform) };
        var obj = new SceneObject("UpgradeSystem");
        // Inactive until the three buttons are assigned, so the system does not start without
        // them.
        obj.SetActive(false);
        var system = obj.AddComponent<UpgradeSystem>();
        system.netUpgradeButton = buttons[0].Button;
        system.speedUpgradeButton = buttons[1].Button;
        system.earningUpgradeButton = buttons[2].Button;
        obj.SetActive(true);
        return (system, buttons);
    }

    // Prices are single precision widened to double: level 9 costs 1900.0001220703125.
    [Theory]
    [InlineData(Type.Net, "netUpgradeLevel", 100d, 0, 10, 1, 0d, 1, "220", "LEVEL 2", 1, 1)]
    [InlineData(Type.Speed, "speedUpgradeLevel", 50d, 0, 10, 1, 50d, 0, "100", "LEVEL 1", 1, 0)]
    [InlineData(Type.Earning, "earningUpgradeLevel", 1000d, 1, 3, 2, 780d, 2, "220", "MAX 3", 2, 1)]
    [InlineData(Type.Net, "netUpgradeLevel", 5000d, 9, 11, 1, 3099.9998779296875d, 10, "1.90k", "MAX 11", 2, 1)]
    [InlineData(Type.Speed, "speedUpgradeLevel", 5000d, 2, 3, 1, 5000d, 2, "", "MAX 3", 2, 0)]
    [InlineData(Type.Earning, "earningUpgradeLevel", 900d, 5, 10, 1, 0d, 6, "1.12k", "LEVEL 7", 1, 1)]
    public void PurchasesTakeThePriceStoreTheLevelAndRestyleTheButton(Type type, string key, double money, int level,
        int max, int clicks, double moneyAfter, int levelAfter, string price, string levelText, int look, int pulses)
    {
        // The stored level counts from 0 and the shown one from 1, so a maximum of 3 is reached at
        // stored level 2. In the Earning row with two clicks, the first takes 220 from 1000 and
        // leaves 780 at level 2; the second changes nothing. The price text then still reads
        // "220", as it is not rewritten at the maximum, and stays empty for a button that starts
        // there.
        using var game = new TestGame(s =>
        {
            s.MainData.maxNetUpgradeLevel = max;
            s.MainData.maxSpeedUpgradeLevel = max;
            s.MainData.maxEarningUpgradeLevel = max;
        }, TestGame.Seeded(("money", money.ToString(System.Globalization.CultureInfo.InvariantCulture)), (key, level)));
        var (system, buttons) = MakeUpgrades();
        system.ShowPanel();
        game.Host.Step();
        var button = buttons[(int)type];

        // Clicks go straight to the button's listeners, as a click would that its look did not stop.
        for (var i = 0; i < clicks; i++) button.Button.OnClick.Invoke();
        // Gives the panel a frame to restyle the button after the clicks, which all fall between
        // two steps.
        game.Host.Step();

        Assert.Equal(moneyAfter, game.Data.money);
        Assert.Equal(levelAfter, game.Prefs.GetInt(key));
        Assert.Equal((price, levelText, look), (button.Price.Content, button.Level.Content, button.Outlook.CurrentOutlookId));
        Assert.Equal(look == 0, button.Button.Interactable);
        Assert.Equal(look < 2, button.Price.SceneObject.ActiveSelf);
        // One pulse comes with each purchase, and a click that buys nothing gives none.
        Assert.Equal(pulses, game.Pulses);
    }

    [Fact]
    public void AButtonTurnsAffordableWithinAFrameOfTheMoneyArrivingAndOnlyWhileThePanelIsOpen()
    {
        // The first net level costs 100, and having exactly the price is enough. Taking 150 leaves
        // less than that, and 50 more brings the balance back to at least 100.
        using var game = new TestGame();
        var (system, buttons) = MakeUpgrades();
        system.ShowPanel();
        game.Host.Step();
        Assert.Equal(0, buttons[0].Outlook.CurrentOutlookId);
        game.Data.AddMoney(-150);
        game.Host.Step();
        Assert.Equal(1, buttons[0].Outlook.CurrentOutlookId);

        game.Data.AddMoney(50);
        game.Host.Step();
        Assert.Equal(0, buttons[0].Outlook.CurrentOutlookId);

        system.HidePanel();
        // The money falls below the price again, but with the panel hidden the button must keep
        // its old look.
        game.Data.AddMoney(-50);
        game.Host.Step();
        Assert.Equal(0, buttons[0].Outlook.CurrentOutlookId);
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void ALookIdOutOfRangeIsClamped(int id, int applied)
    {
        using var game = new TestGame();
        var (_, buttons) = MakeUpgrades();
        var outlook = buttons[0].Outlook;
        // Starts from a look other than the expected one, so the assertion cannot pass merely
        // because nothing changed.
        outlook.SetOutlook(id == 1 ? 0 : 1, true);

        outlook.SetOutlook(id, false);

        Assert.Equal(applied, outlook.CurrentOutlookId);
    }

    [Fact]
    public void LooksWithoutAButtonOrWithoutLooksAreReported()
    {
        using var game = new TestGame();
        // This one has no looks at all and reports that when a look is asked for; the other has a
        // look but no Button, and is activated only once the look is in place.
        var empty = new SceneObject("Empty").AddComponent<ButtonOutlook>();
        var bare = new SceneObject("Bare");
        bare.SetActive(false);
        var outlook = bare.AddComponent<ButtonOutlook>();
        outlook.outlooks.Add(new ButtonOutlook.Outlook());
        bare.SetActive(true);

        empty.SetOutlook(0, true);

        Assert.True(game.Log.Contains(LogLevel.Error, "Outlooks not initialized"));
        Assert.True(game.Log.Contains(LogLevel.Error, "Button not attached for ButtonOutlook Bare"));
    }
}
