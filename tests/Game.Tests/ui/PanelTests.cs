/*
 * Covers the panel records from binding to display, along with the text helpers and a stand-alone
 * pop-up. Binding goes by name through the CollectorScript snapshot, so tests that alter the
 * canvas must have it scanned again before a record links. Linking fills only empty fields, which
 * is why the failure cases use fresh records. Showing and hiding runs through the panel's animator
 * if it has one and through scale otherwise, so checks allow time for the animation where the
 * change is not instant.
 */
using System.Numerics;
using System.Reflection;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The panel records over the main canvas: binding by name, showing and hiding, and the one-line helpers.</summary>
public sealed class PanelTests
{
    /// <summary>
    /// The order counts: the test that lays the panels side by side expects their positions to rise
    /// in exactly this sequence.
    /// </summary>
    private static IEnumerable<GeneratedUI.Panel> Records(UIManager ui) =>
    [
        ui.sideBoostButtonPanel, ui.tapToStartPanel, ui.levelRewardPanel, ui.levelLosePanel, ui.playerStatusPanel,
        ui.controllBonesPanel, ui.upgradesPanel,
    ];

    [Fact]
    public void EveryPanelAndChildBindsFromTheCanvasAndEveryControlLiesOnThePortraitScreen()
    {
        using var game = new TestGame();
        game.Host.Step();
        var ui = game.Scene.UIManager;

        // The first step has already linked the records, so any failed binding would be in the log
        // by now.
        Assert.False(game.Log.Contains("Cant init"));
        Assert.False(game.Log.Contains("No panel animator found"));
        Assert.Equal(MainCanvasBuilder.CanvasName, ui.canvas!.Name);
        var screen = new Rect(0, 0, 1080, 1920);
        // Content of a hidden panel is scaled to zero, so everything is shown before its place on
        // the screen is measured.
        ui.ShowAllUI();
        foreach (var record in Records(ui))
        {
            Assert.Equal(record.PanelName, record.current!.Name);
            Assert.Same(record.current, record.currentAnimator!.SceneObject);
            // DeclaredOnly leaves out the fields inherited from Panel, such as current and
            // currentAnimator, which do not follow the naming rule checked below and are tested
            // above.
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(record);
                // A field holds either a scene object or a component; both are brought down to the
                // object so that one set of checks fits all.
                var obj = value as SceneObject ?? (value as Component)?.SceneObject;
                Assert.True(obj != null, record.PanelName + "." + field.Name + " is bound");
                // The field name with its first letter raised is the object's name: moneyText
                // binds to MoneyText.
                Assert.Equal(char.ToUpperInvariant(field.Name[0]) + field.Name[1..], obj.Name);
                Assert.True(obj.Transform.IsChildOf(record.current.Transform));
                var rect = ((RectTransform)obj.Transform).ScreenRect;
                Assert.True(rect.XMin >= screen.XMin && rect.YMin >= screen.YMin && rect.XMax <= screen.XMax && rect.YMax <= screen.YMax,
                    record.PanelName + "." + field.Name + " lies on the screen: " + rect);
            }
        }
    }

    /// <summary>
    /// A change to the built canvas that breaks one binding, then the fresh record that links again, the field left empty,
    /// a field that comes after it, and the line logged.
    /// </summary>
    public sealed record BrokenBinding(string Change, Func<UIManager, MemoryLogSink, BrokenBinding.Relink> Break, string Message)
    {
        /// <summary>
        /// Missing and After are functions because the record is still empty when the break
        /// returns; they are read only after Link.
        /// </summary>
        public sealed record Relink(GeneratedUI.Panel Record, Func<GeneratedUI.Panel, object?> Missing, Func<GeneratedUI.Panel, object?> After);

        public override string ToString() => Change;
    }

    /// <summary>
    /// Each entry damages the canvas and returns a new record. The records already in the UI
    /// manager would keep their references and so hide the damage.
    /// </summary>
    public static TheoryData<BrokenBinding> BrokenBindings => new()
    {
        new("button under another panel", (ui, log) =>
        {
            // The button keeps its name and still exists, but under the wrong panel, so a match by
            // name alone must not be enough.
            ui.tapToStartPanel.tapToPlayButton!.Transform.SetParent(ui.levelLosePanel.current!.Transform, false);
            return new(new GeneratedUI.TapToStartPanel(), r => ((GeneratedUI.TapToStartPanel)r).tapToPlayButton,
                r => ((GeneratedUI.TapToStartPanel)r).background);
        }, "Cant init tapToPlayButton"),
        new("renamed child", (ui, log) =>
        {
            ui.levelRewardPanel.levelRewardTitleText_2!.SceneObject.Name = "Title";
            return new(new GeneratedUI.LevelRewardPanel(), r => ((GeneratedUI.LevelRewardPanel)r).levelRewardTitleText_2,
                r => ((GeneratedUI.LevelRewardPanel)r).levelRewardText);
        }, "Cant init levelRewardTitleText_2"),
        new("child without its component", (ui, log) =>
        {
            var moneyText = ui.playerStatusPanel.moneyText!;
            SceneObject.DestroyImmediate(moneyText.SceneObject.GetComponent<MoneyCounter>());
            // The object stays with its name and place; only the text component is gone, and a
            // field of that type must then remain empty.
            SceneObject.DestroyImmediate(moneyText);
            return new(new GeneratedUI.PlayerStatusPanel(), r => ((GeneratedUI.PlayerStatusPanel)r).moneyText,
                r => ((GeneratedUI.PlayerStatusPanel)r).healthText);
        }, "Cant init moneyText"),
        new("root without a controller", (ui, log) =>
        {
            // Only the animator is removed, so the panel's controls must still bind.
            SceneObject.DestroyImmediate(ui.upgradesPanel.currentAnimator);
            return new(new GeneratedUI.UpgradesPanel(), r => r.currentAnimator, r => ((GeneratedUI.UpgradesPanel)r).earningsUpgradeNameText);
        }, "UpgradesPanel: No panel animator found"),
        new("root renamed", (ui, log) =>
        {
            ui.levelLosePanel.current!.Name = "LosePanel";
            // Its children cannot find their panel either, and each says so.
            return new(new GeneratedUI.LevelLosePanel(), r => r.current,
                _ => log.Contains("Cant init levelLoseRestartButton") ? "logged" : null);
        }, "Cant init current panel"),
    };

    // A binding that cannot be made is logged by field name, and the fields after it still bind.
    [Theory]
    [MemberData(nameof(BrokenBindings))]
    public void ABindingThatFailsIsLoggedAndLeavesOnlyItsFieldEmpty(BrokenBinding broken)
    {
        // The order below is fixed: break the canvas, scan it, clear the log, link. Without the
        // new scan a renamed object would still be found under its former name, and without the
        // clearing an older line could pass for the expected one.
        using var game = new TestGame();
        game.Host.Step();
        var (record, missing, after) = broken.Break(game.Scene.UIManager, game.Log);
        var message = broken.Message;

        CollectorScript.Instance!.Reinitialize();
        game.Log.Clear();
        record.Link();

        Assert.Null(missing(record));
        // Shows that the failure did not stop the linking: a field that comes later is still
        // filled.
        Assert.NotNull(after(record));
        Assert.True(game.Log.Contains(message), string.Join("\n", game.Log.Entries));
    }

    [Fact]
    public void LinkingAgainKeepsEveryReferenceAndOneSetByHand()
    {
        using var game = new TestGame();
        game.Host.Step();
        var ui = game.Scene.UIManager;
        var before = ui.levelRewardPanel.levelRewardMoneyText;
        var byHand = ui.levelRewardPanel.levelRewardText!;
        // A different text from the one its name calls for, so a link that overwrote filled fields
        // would be noticed.
        ui.levelRewardPanel.levelRewardTitleText = byHand;
        game.Log.Clear();

        ui.LinkAll();

        Assert.Same(before, ui.levelRewardPanel.levelRewardMoneyText);
        Assert.Same(byHand, ui.levelRewardPanel.levelRewardTitleText);
        // Filled fields are passed over in silence, so linking a second time adds nothing to the
        // log.
        Assert.Empty(game.Log.Entries);
    }

    /// <summary>One panel record of the UI manager.</summary>
    public sealed record PanelOf(string Name, Func<UIManager, GeneratedUI.Panel> Pick)
    {
        public override string ToString() => Name;
    }

    private static readonly PanelOf TapToStart = new("TapToStartPanel", ui => ui.tapToStartPanel);
    private static readonly PanelOf LevelReward = new("LevelRewardPanel", ui => ui.levelRewardPanel);
    private static readonly PanelOf LevelLose = new("LevelLosePanel", ui => ui.levelLosePanel);

    /// <summary>
    /// The columns are panel, with controller, value to set, instant, expected animator state and
    /// expected scale. The state is empty where there is no controller, as it is not checked then.
    /// In the first row a shown panel is hidden gradually: after one frame the state is "Hide", and
    /// the scale of 0 is checked only half a second later.
    /// </summary>
    public static TheoryData<PanelOf, bool, bool, bool, string, float> ShowsAndHides => new()
    {
        { TapToStart, true, false, false, "Hide", 0f },
        { TapToStart, true, false, true, "Idle", 0f },
        { LevelLose, true, true, true, "Show", 1f },
        { TapToStart, false, false, false, "", 0f },
        { TapToStart, false, true, true, "", 1f },
        { LevelReward, false, false, true, "", 0f },
        { LevelLose, false, false, false, "", 0f },
    };

    // From a shown panel: a controller shows and hides by "IsShow" (an instant hide jumps to "Idle"); without one the first
    // child of the root, and the background of the two panels that have one, are scaled.
    [Theory]
    [MemberData(nameof(ShowsAndHides))]
    public void APanelShowsAndHidesThroughItsControllerOrByScale(PanelOf panelOf, bool withController, bool value, bool isInstant,
        string state, float scale)
    {
        using var game = new TestGame();
        game.Host.Step();
        var ui = game.Scene.UIManager;
        var panel = panelOf.Pick(ui);
        var content = panel.current!.Transform.GetChild(0);
        // Null for a panel without a background, and the background checks are then left out.
        var background = panel switch
        {
            GeneratedUI.TapToStartPanel p => p.background!.Transform,
            GeneratedUI.LevelRewardPanel p => p.background!.Transform,
            _ => null,
        };
        panel.SetPanelActive(true, false);
        // Lets the opening animation finish, so that every row starts from a fully shown panel.
        game.RunSeconds(0.5);
        if (!withController)
        {
            SceneObject.DestroyImmediate(panel.currentAnimator);
            // The field is cleared as well as the component destroyed, which sends the calls below
            // down the path that scales.
            panel.currentAnimator = null;
            // Hidden and shown once more without the controller, so the starting scale comes from
            // the path under test and not from the animation.
            panel.SetPanelActive(false, false);
            if (background != null) Assert.Equal(Vector3.Zero, background.LocalScale);
            panel.SetPanelActive(true, false);
        }

        panel.SetPanelActive(value, isInstant);
        game.Host.Step();

        if (withController)
        {
            Assert.Equal(value, panel.currentAnimator!.GetBool("IsShow"));
            Assert.Equal(state, panel.currentAnimator.GetCurrentAnimatorStateInfo(0).Name);
            // After a single frame the scale is final only for an instant change or a show; a
            // gradual hide is still shrinking and is checked after the wait.
            if (isInstant || value) Assert.Equal(scale, content.LocalScale.X);
            game.RunSeconds(0.5);
        }

        Assert.Equal(scale, content.LocalScale.X);
        Assert.Equal(scale, content.LocalScale.Y);
        // Hiding works by animation or scale, so the root object itself must stay active.
        Assert.True(panel.current.ActiveSelf);
        if (background != null && !withController) Assert.Equal(new Vector3(scale, scale, scale), background.LocalScale);
    }

    [Fact]
    public void TheWholeCanvasToolsLayThePanelsSideBySideAndBackAndScaleEveryPanelsContent()
    {
        using var game = new TestGame();
        game.Host.Step();
        var ui = game.Scene.UIManager;
        var records = new List<GeneratedUI.Panel>(Records(ui));

        ui.PositionEditorOnly();
        // Panel n stands at n * 1080, one portrait screen width apart, starting one width to the
        // right.
        Assert.Equal([1080f, 2160f, 3240f, 4320f, 5400f, 6480f, 7560f], records.ConvertAll(r => r.current!.Transform.LocalPosition.X));
        ui.PositionGameReady();
        Assert.All(records, r => Assert.Equal(Vector3.Zero, r.current!.Transform.LocalPosition));
        ui.HideAllUI();
        // Only width and height go to zero; the depth scale stays at 1.
        Assert.All(records, r => Assert.Equal(new Vector3(0f, 0f, 1f), r.current!.Transform.GetChild(0).LocalScale));
        ui.ShowAllUI();
        Assert.All(records, r => Assert.Equal(Vector3.One, r.current!.Transform.GetChild(0).LocalScale));
    }

    [Fact]
    public void ShowToggleFlipsTheShownFlagEachCall()
    {
        using var game = new TestGame();
        game.Host.Step();
        var animator = game.Scene.UIManager.levelLosePanel.currentAnimator!;
        // Sets the flag to true first, so the sequence of flips is known: false, true, false.
        GenericUI.Show(animator);

        var seen = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            GenericUI.ShowToggle(animator);
            seen.Add(animator.GetBool("IsShow"));
        }

        Assert.Equal([false, true, false], seen);
    }

    /// <summary>
    /// Amounts of a thousand and more are shortened with two decimals, 1500 to 1.50k and 1234567 to
    /// 1.23M, and smaller ones are rounded to whole numbers. The letter is chosen before rounding,
    /// so 999.6 becomes 1,000 and not 1.00k. Input that is not a number leaves the text as it was.
    /// </summary>
    [Theory]
    [InlineData("512.25", "", "$", "512$")]
    [InlineData("1234567", "", " coins", "1.23M coins")]
    [InlineData("1500", "+", "!", "+1.50k!")]
    [InlineData("999.6", "x", "", "x1,000")]
    [InlineData("lots", "", "$", "before")]
    public void FormattedTextsShowTheNumberAsMoneyBetweenThePrefixAndTheSuffix(string value, string prefix, string suffix, string shown)
    {
        using var game = new TestGame();
        var text = new SceneObject("Label", game.Host.Scene, useRectTransform: true).AddComponent<Text>();
        text.Content = "before";

        // An empty prefix selects the overload without one, so the rows exercise both.
        if (prefix.Length == 0) GenericUI.ChangeTextFormat(text, value, suffix);
        else GenericUI.ChangeTextFormat(text, value, prefix, suffix);

        Assert.Equal(shown, text.Content);
        // The untouched "before" marks the row with bad input, and only that row may log the
        // warning.
        Assert.Equal(shown == "before", game.Log.Contains(LogLevel.Warning, "\"lots\" is not a number"));
    }

    [Fact]
    public void APopUpOpensClosesOnItsButtonAndStaysOpenForTheDoubleReward()
    {
        using var game = new TestGame();
        var controller = new AnimatorController("PopUp");
        controller.AddParameter("IsOpen", AnimatorControllerParameterType.Bool);
        controller.AddState("Closed");
        var obj = new SceneObject("PopUp", game.Host.Scene, useRectTransform: true);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        var close = SceneObject.CreateChild("Close", obj.Transform, true).AddComponent<Button>();
        var popUp = obj.AddComponent<PanelBase>();
        popUp.closePanelButton = close;
        popUp.panelAnimator = animator;
        // The pop-up must replace this listener when it starts. If it stayed, the first Invoke
        // below would throw.
        close.OnClick.AddListener(() => throw new InvalidOperationException("replaced at start"));
        game.Host.Step();
        // Taken after the start, so only the calls below count towards the four pulses.
        var pulses = game.Pulses;

        popUp.OpenPanel("gift");
        popUp.GetDoubleReward();
        Assert.True(popUp.panelIsOpen && animator.GetBool("IsOpen"));
        close.OnClick.Invoke();
        // Closing a pop-up that is already closed must leave it closed and not toggle it open.
        close.OnClick.Invoke();
        Assert.False(popUp.panelIsOpen || animator.GetBool("IsOpen"));
        popUp.OpenPanel("gift");
        popUp.GetReward();

        Assert.False(popUp.panelIsOpen);
        Assert.Equal(4, game.Pulses - pulses);
    }
}
