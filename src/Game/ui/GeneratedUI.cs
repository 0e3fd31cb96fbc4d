using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The typed binding over the main canvas: one record per panel holding the panel's root, its animation controller and its
/// named children, each filled through the scene object registry by name. A child's scene name is its field name with the
/// first letter upper-cased, and it must have the panel root (by name) among its ancestors. Binding runs once, after the
/// registry's scan; every fill keeps a field that already holds a live object, so binding twice changes nothing.
/// </summary>
public abstract class GeneratedUI : Script
{
    private const string CanvasName = "MainCanvas";

    public static bool isDebug;
    public static Color debugColor;

    public SceneObject? canvas;
    public SideBoostButtonPanel sideBoostButtonPanel = new();
    public TapToStartPanel tapToStartPanel = new();
    public LevelRewardPanel levelRewardPanel = new();
    public LevelLosePanel levelLosePanel = new();
    public PlayerStatusPanel playerStatusPanel = new();
    public ControllBonesPanel controllBonesPanel = new();
    public UpgradesPanel upgradesPanel = new();

    /// <summary>
    /// Every panel record, in the one order they bind and are laid out in; a fresh array each call, so it always holds the
    /// records the fields hold now.
    /// </summary>
    public Panel[] Panels() =>
        [sideBoostButtonPanel, tapToStartPanel, levelRewardPanel, levelLosePanel, playerStatusPanel, controllBonesPanel, upgradesPanel];

    /// <summary>Binds the canvas and then every panel record, in the order of <see cref="Panels"/>; each miss is logged and the rest still binds.</summary>
    public void LinkAll()
    {
        CollectorScript.Instance?.InitProperty(ref canvas, CanvasName);
        if (canvas is not { IsAlive: true }) Log.Info("Cant init canvas");
        foreach (var panel in Panels()) panel.Link();
    }

    /// <summary>Puts every panel root back at the canvas centre, where the game shows it.</summary>
    public void PositionGameReady()
    {
        foreach (var panel in Panels()) panel.current!.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Lays the panel roots side by side, one screen width apart, so each can be edited on its own.</summary>
    public void PositionEditorOnly()
    {
        var pixelWidth = Camera.Main?.PixelWidth ?? Screen.Width;
        var canvasScale = canvas!.Transform.LossyScale.X;
        var panels = Panels();
        for (var i = 0; i < panels.Length; i++)
            panels[i].current!.Transform.LocalPosition = new Vector3((i + 1) * pixelWidth / canvasScale, 0f, 0f);
    }

    public void ShowAllUI()
    {
        foreach (var panel in Panels()) panel.current!.Transform.GetChild(0).LocalScale = Vector3.One;
    }

    /// <summary>Shrinks the first child of every panel root in x and y; z stays 1.</summary>
    public void HideAllUI()
    {
        foreach (var panel in Panels()) panel.current!.Transform.GetChild(0).LocalScale = new Vector3(0f, 0f, 1f);
    }

    /// <summary>
    /// What every panel record has: the root named like the record's type, its animation controller, the binding of the
    /// children, and showing and hiding. A panel with a controller is driven by its bool "IsShow" (hidden rest state "Idle");
    /// one without is shown and hidden by the scale of its root's first child. The root itself is never deactivated.
    /// </summary>
    [Serializable]
    public abstract class Panel
    {
        private const string IdleState = "Idle";

        public SceneObject? current;
        public Animator? currentAnimator;

        /// <summary>The panel's name in the scene: the record's type name.</summary>
        public string PanelName => GetType().Name;

        /// <summary>The image scaled together with the first child when the panel has no controller; none for most panels.</summary>
        protected virtual Image? ScaledBackground => null;

        public void Link()
        {
            var collector = CollectorScript.Instance;
            var name = PanelName;
            collector?.InitProperty(ref current, name);
            if (current is not { IsAlive: true }) Log.Info("Cant init current panel");
            collector?.InitProperty(ref currentAnimator, name);
            if (currentAnimator is not { IsAlive: true }) Log.Info(name + ": No panel animator found");
            LinkChildren(collector);
        }

        /// <summary>Binds the children in declaration order through <see cref="Child"/> and <see cref="Child{T}"/>.</summary>
        protected abstract void LinkChildren(CollectorScript? collector);

        protected void Child(CollectorScript? collector, ref SceneObject? field, string fieldName)
        {
            collector?.InitPropertyWhereAnyParentIs(ref field, SceneName(fieldName), PanelName);
            if (field is not { IsAlive: true }) Log.Info("Cant init " + fieldName);
        }

        protected void Child<T>(CollectorScript? collector, ref T? field, string fieldName) where T : Component
        {
            collector?.InitPropertyWhereAnyParentIs(ref field, SceneName(fieldName), PanelName);
            if (field is not { IsAlive: true }) Log.Info("Cant init " + fieldName);
        }

        private static string SceneName(string fieldName) => char.ToUpperInvariant(fieldName[0]) + fieldName[1..];

        /// <summary>
        /// Shows or hides the panel. With a controller, hiding with <paramref name="isInstant"/> jumps to the hidden rest
        /// state instead of playing the hide animation; <paramref name="isInstant"/> does nothing when showing.
        /// </summary>
        public void SetPanelActive(bool value, bool isInstant)
        {
            if (currentAnimator != null)
            {
                if (value)
                {
                    GenericUI.Show(currentAnimator);
                }
                else
                {
                    GenericUI.Hide(currentAnimator);
                    if (isInstant) currentAnimator.Play(IdleState);
                }

                return;
            }

            var scale = value ? Vector3.One : Vector3.Zero;
            current!.Transform.GetChild(0).LocalScale = scale;
            var background = ScaledBackground;
            if (background != null) background.Transform.LocalScale = scale;
        }
    }

    /// <summary>The side column of boost, gift, roulette, location and daily buttons.</summary>
    [Serializable]
    public class SideBoostButtonPanel : Panel
    {
        public SceneObject? giftOpenButtonPanel;
        public SceneObject? giftRouletteOpenButtons;
        public SceneObject? openLocation;
        public SceneObject? dailyOpenOverAnimator;
        public Image? generalUpArrow;
        public Image? timerPanelImage;
        public Image? giftTimerImage;
        public Image? giftImage;
        public Image? raysImage;
        public Image? rouletteImage;
        public Image? roulettePanelBGImage;
        public Image? rouletteTimerImage;
        public Button? generalUpButton;
        public Button? giftOpenButton;
        public Button? rouletteOpenButton;
        public Button? openLocationButton;
        public Button? dailyOpenButton;
        public Text? giftCounterMainUIText;
        public Text? rouletteNextFreeSpinText;

        protected override void LinkChildren(CollectorScript? collector)
        {
            Child(collector, ref giftOpenButtonPanel, nameof(giftOpenButtonPanel));
            Child(collector, ref giftRouletteOpenButtons, nameof(giftRouletteOpenButtons));
            Child(collector, ref openLocation, nameof(openLocation));
            Child(collector, ref dailyOpenOverAnimator, nameof(dailyOpenOverAnimator));
            Child(collector, ref generalUpArrow, nameof(generalUpArrow));
            Child(collector, ref timerPanelImage, nameof(timerPanelImage));
            Child(collector, ref giftTimerImage, nameof(giftTimerImage));
            Child(collector, ref giftImage, nameof(giftImage));
            Child(collector, ref raysImage, nameof(raysImage));
            Child(collector, ref rouletteImage, nameof(rouletteImage));
            Child(collector, ref roulettePanelBGImage, nameof(roulettePanelBGImage));
            Child(collector, ref rouletteTimerImage, nameof(rouletteTimerImage));
            Child(collector, ref generalUpButton, nameof(generalUpButton));
            Child(collector, ref giftOpenButton, nameof(giftOpenButton));
            Child(collector, ref rouletteOpenButton, nameof(rouletteOpenButton));
            Child(collector, ref openLocationButton, nameof(openLocationButton));
            Child(collector, ref dailyOpenButton, nameof(dailyOpenButton));
            Child(collector, ref giftCounterMainUIText, nameof(giftCounterMainUIText));
            Child(collector, ref rouletteNextFreeSpinText, nameof(rouletteNextFreeSpinText));
        }
    }

    /// <summary>The start screen.</summary>
    [Serializable]
    public class TapToStartPanel : Panel
    {
        public Image? background;
        public Button? tapToPlayButton;
        public Text? tapToPlayText;

        protected override Image? ScaledBackground => background;

        protected override void LinkChildren(CollectorScript? collector)
        {
            Child(collector, ref background, nameof(background));
            Child(collector, ref tapToPlayButton, nameof(tapToPlayButton));
            Child(collector, ref tapToPlayText, nameof(tapToPlayText));
        }
    }

    /// <summary>The level-complete reward screen: the tripled reward at once, the plain one after a delay.</summary>
    [Serializable]
    public class LevelRewardPanel : Panel
    {
        public Image? background;
        public Image? panel;
        public Image? rewardLevelImage;
        public Image? moneyImage;
        public Button? levelRewardX3Button;
        public Button? levelRewardButton;
        public Text? levelRewardTitleText_2;
        public Text? levelRewardTitleText;
        public Text? levelRewardMoneyText;
        public Text? levelRewardText;

        protected override Image? ScaledBackground => background;

        protected override void LinkChildren(CollectorScript? collector)
        {
            Child(collector, ref background, nameof(background));
            Child(collector, ref panel, nameof(panel));
            Child(collector, ref rewardLevelImage, nameof(rewardLevelImage));
            Child(collector, ref moneyImage, nameof(moneyImage));
            Child(collector, ref levelRewardX3Button, nameof(levelRewardX3Button));
            Child(collector, ref levelRewardButton, nameof(levelRewardButton));
            Child(collector, ref levelRewardTitleText_2, nameof(levelRewardTitleText_2));
            Child(collector, ref levelRewardTitleText, nameof(levelRewardTitleText));
            Child(collector, ref levelRewardMoneyText, nameof(levelRewardMoneyText));
            Child(collector, ref levelRewardText, nameof(levelRewardText));
        }
    }

    /// <summary>The level-lost screen.</summary>
    [Serializable]
    public class LevelLosePanel : Panel
    {
        public Button? levelLoseRespawnButton;
        public Button? levelLoseRestartButton;
        public Text? levelLoseTitleText;
        public Text? levelLoseMoneyText;
        public Text? levelLoseRespawnText;
        public Text? levelLoseRestartText;

        protected override void LinkChildren(CollectorScript? collector)
        {
            Child(collector, ref levelLoseRespawnButton, nameof(levelLoseRespawnButton));
            Child(collector, ref levelLoseRestartButton, nameof(levelLoseRestartButton));
            Child(collector, ref levelLoseTitleText, nameof(levelLoseTitleText));
            Child(collector, ref levelLoseMoneyText, nameof(levelLoseMoneyText));
            Child(collector, ref levelLoseRespawnText, nameof(levelLoseRespawnText));
            Child(collector, ref levelLoseRestartText, nameof(levelLoseRestartText));
        }
    }

    /// <summary>The heads-up display: money, settings, vibration, health and progress.</summary>
    [Serializable]
    public class PlayerStatusPanel : Panel
    {
        public SceneObject? moneyArea;
        public SceneObject? settingsArea;
        public SceneObject? vibrationParent;
        public SceneObject? healthArea;
        public SceneObject? progressArea;
        public SceneObject? progressCircle;
        public Image? playerDamageImage;
        public Image? moneyIcon;
        public Image? healthIcon;
        public Image? progressBg;
        public Image? progressFill;
        public Image? progressOutline;
        public Image? progressCircleOutline;
        public Image? progressCircleGoal;
        public Button? settingsAnimation;
        public Button? settingsButton;
        public Text? moneyText;
        public Text? healthText;

        protected override void LinkChildren(CollectorScript? collector)
        {
            Child(collector, ref moneyArea, nameof(moneyArea));
            Child(collector, ref settingsArea, nameof(settingsArea));
            Child(collector, ref vibrationParent, nameof(vibrationParent));
            Child(collector, ref healthArea, nameof(healthArea));
            Child(collector, ref progressArea, nameof(progressArea));
            Child(collector, ref progressCircle, nameof(progressCircle));
            Child(collector, ref playerDamageImage, nameof(playerDamageImage));
            Child(collector, ref moneyIcon, nameof(moneyIcon));
            Child(collector, ref healthIcon, nameof(healthIcon));
            Child(collector, ref progressBg, nameof(progressBg));
            Child(collector, ref progressFill, nameof(progressFill));
            Child(collector, ref progressOutline, nameof(progressOutline));
            Child(collector, ref progressCircleOutline, nameof(progressCircleOutline));
            Child(collector, ref progressCircleGoal, nameof(progressCircleGoal));
            Child(collector, ref settingsAnimation, nameof(settingsAnimation));
            Child(collector, ref settingsButton, nameof(settingsButton));
            Child(collector, ref moneyText, nameof(moneyText));
            Child(collector, ref healthText, nameof(healthText));
        }
    }

    /// <summary>A panel bound only by its root and controller.</summary>
    [Serializable]
    public class ControllBonesPanel : Panel
    {
        protected override void LinkChildren(CollectorScript? collector)
        {
        }
    }

    /// <summary>The three upgrade buttons with their prices, levels and names.</summary>
    [Serializable]
    public class UpgradesPanel : Panel
    {
        public SceneObject? horizontal;
        public Image? amountUpgradePricePanel;
        public Image? moveUpgradePricePanel;
        public Image? earningsUpgradePricePanel;
        public Button? amountUpgradeButton;
        public Button? moveUpgradeButton;
        public Button? earningsUpgradeButton;
        public Text? amountUpgradeCostText;
        public Text? amountUpgradeLevelText;
        public Text? amountUpgradeNameText;
        public Text? moveUpgradeCostText;
        public Text? moveUpgradeLevelText;
        public Text? moveUpgradeNameText;
        public Text? earningsUpgradeCostText;
        public Text? earningsUpgradeLevelText;
        public Text? earningsUpgradeNameText;

        protected override void LinkChildren(CollectorScript? collector)
        {
            Child(collector, ref horizontal, nameof(horizontal));
            Child(collector, ref amountUpgradePricePanel, nameof(amountUpgradePricePanel));
            Child(collector, ref moveUpgradePricePanel, nameof(moveUpgradePricePanel));
            Child(collector, ref earningsUpgradePricePanel, nameof(earningsUpgradePricePanel));
            Child(collector, ref amountUpgradeButton, nameof(amountUpgradeButton));
            Child(collector, ref moveUpgradeButton, nameof(moveUpgradeButton));
            Child(collector, ref earningsUpgradeButton, nameof(earningsUpgradeButton));
            Child(collector, ref amountUpgradeCostText, nameof(amountUpgradeCostText));
            Child(collector, ref amountUpgradeLevelText, nameof(amountUpgradeLevelText));
            Child(collector, ref amountUpgradeNameText, nameof(amountUpgradeNameText));
            Child(collector, ref moveUpgradeCostText, nameof(moveUpgradeCostText));
            Child(collector, ref moveUpgradeLevelText, nameof(moveUpgradeLevelText));
            Child(collector, ref moveUpgradeNameText, nameof(moveUpgradeNameText));
            Child(collector, ref earningsUpgradeCostText, nameof(earningsUpgradeCostText));
            Child(collector, ref earningsUpgradeLevelText, nameof(earningsUpgradeLevelText));
            Child(collector, ref earningsUpgradeNameText, nameof(earningsUpgradeNameText));
        }
    }
}
