using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The main canvas "MainCanvas", laid out for a portrait phone screen (1080 x 1920 reference, scaled with the screen), with
/// the UI manager on it and its seven panels under one "Panels" container (the first child, which the hide-the-UI toggle
/// scales). Every panel root carries an animator driven by "IsShow" whose default state "Idle" is the hidden rest pose: the
/// panel's "Content" child scaled to zero. Children carry the exact names the panel bindings look for; a few unnamed extras
/// (captions, dims, the vibration switch) are the scene's own. Panels are drawn in sibling order, later over earlier.
/// </summary>
public static class MainCanvasBuilder
{
    public const string CanvasName = "MainCanvas";
    public const string ContentName = "Content";
    public const string IdleState = "Idle";
    public const string ShowState = "Show";
    public const string HideState = "Hide";
    public const string BlinkState = "Blink";

    /// <summary>Seconds of the show and hide animations.</summary>
    public const float ShowSeconds = 0.25f;
    public const float HideSeconds = 0.2f;

    /// <summary>The developers' scene buttons under the canvas, hidden until a <see cref="DebugDisabler"/> shows them.</summary>
    public const string DevButtonsName = "DevButtons";

    /// <summary>The side-scene menu on the start screen, one button per scene of the catalogue after the runner.</summary>
    public const string SceneMenuName = "SceneMenu";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color White = Color.White;
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelColor = new(0.13f, 0.18f, 0.32f, 0.96f);
    private static readonly Color Go = new(0.22f, 0.72f, 0.34f);
    private static readonly Color Warm = new(0.95f, 0.55f, 0.15f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.75f);
    private static readonly Color Muted = new(0.45f, 0.47f, 0.52f);

    /// <summary>Builds the canvas asleep on <paramref name="host"/>; waking it links the panels and starts the UI manager.</summary>
    public static UIManager Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = new SceneObject(CanvasName, host.Scene, useRectTransform: true);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.ReferenceResolution = Canvas.DefaultReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        var ui = root.AddComponent<UIManager>();

        var panels = Stretch("Panels", root.Transform);
        var controller = PanelController();
        TapToStart(panels, controller, host.Catalogue);
        Upgrades(panels, controller);
        PlayerStatus(panels, controller);
        SideBoost(panels, controller);
        PanelRoot(nameof(GeneratedUI.ControllBonesPanel), panels, controller);
        LevelReward(panels, controller);
        LevelLose(panels, controller);
        DevButtons(root.Transform);
        return ui;
    }

    /// <summary>Two small buttons in the top corner that load scene 0 or 1 through the debug tool.</summary>
    private static void DevButtons(Transform canvas)
    {
        var strip = Element(DevButtonsName, canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -230f), new Vector2(420f, 90f));
        strip.SceneObject.SetActive(false);
        var adapter = strip.SceneObject.AddComponent<DebugToolAdapter>();
        var scene0 = MakeButton("Scene0Button", strip, new Vector2(100f, 0f), new Vector2(190f, 80f), Dark, new Vector2(0f, 0.5f));
        Label("Scene0Text", scene0.Transform, "SCENE 0", 34);
        scene0.OnClick.AddListener(adapter.LoadScene0);
        var scene1 = MakeButton("Scene1Button", strip, new Vector2(310f, 0f), new Vector2(190f, 80f), Dark, new Vector2(0f, 0.5f));
        Label("Scene1Text", scene1.Transform, "SCENE 1", 34);
        scene1.OnClick.AddListener(adapter.LoadScene1);
    }

    // --- panels ---------------------------------------------------------------------------------------------------------

    private static void TapToStart(Transform panels, AnimatorController controller, SceneCatalogue catalogue)
    {
        var content = PanelRoot(nameof(GeneratedUI.TapToStartPanel), panels, controller);
        Paint(Stretch("Background", content), new Color(0f, 0f, 0f, 0.2f), raycast: false);
        var button = MakeButton("TapToPlayButton", content, new Vector2(0f, -20f), new Vector2(720f, 180f), Go);
        Label("TapToPlayText", button.Transform, "TAP TO PLAY", 72);
        SceneMenu(content, catalogue);
    }

    /// <summary>A row of buttons below the start button, one per side scene, shown once the catalogue holds a second scene.</summary>
    private static void SceneMenu(Transform content, SceneCatalogue catalogue)
    {
        var sides = new List<SceneEntry>();
        foreach (var entry in catalogue.Entries)
            if (entry.BuildIndex != RunnerSceneBuilder.BuildIndex) sides.Add(entry);
        if (sides.Count == 0) return;
        const float width = 240f;
        const float gap = 16f;
        var row = Element(SceneMenuName, content, Centre, Centre, new Vector2(0f, -250f), new Vector2(sides.Count * (width + gap), 100f));
        for (var i = 0; i < sides.Count; i++)
        {
            var entry = sides[i];
            var x = (i - (sides.Count - 1) / 2f) * (width + gap);
            var button = MakeButton(entry.Name + "SceneButton", row, new Vector2(x, 0f), new Vector2(width, 100f), Warm);
            Label(entry.Name + "SceneText", button.Transform, entry.Name.ToUpperInvariant(), 40);
            var index = entry.BuildIndex;
            button.OnClick.AddListener(() => SceneManager.LoadScene(index));
        }
    }

    private static void Upgrades(Transform panels, AnimatorController controller)
    {
        var content = PanelRoot(nameof(GeneratedUI.UpgradesPanel), panels, controller);
        var horizontal = Element("Horizontal", content, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1020f, 340f));
        UpgradeButton(horizontal, "Amount", "CROWD", -340f);
        UpgradeButton(horizontal, "Move", "SPEED", 0f);
        UpgradeButton(horizontal, "Earnings", "INCOME", 340f);
    }

    /// <summary>An upgrade button with its three looks: 0 affordable, 1 not affordable, 2 at maximum (no price shown).</summary>
    private static void UpgradeButton(Transform parent, string prefix, string title, float x)
    {
        var button = MakeButton(prefix + "UpgradeButton", parent, new Vector2(x, 0f), new Vector2(310f, 330f), Muted);
        var name = Label(prefix + "UpgradeNameText", button.Transform, title, 46, new Vector2(0f, 30f), new Vector2(290f, 64f));
        var level = Label(prefix + "UpgradeLevelText", button.Transform, "LEVEL 1", 34, new Vector2(0f, -26f), new Vector2(290f, 50f));
        var pricePanel = Paint(Element(prefix + "UpgradePricePanel", button.Transform, Centre, Centre, new Vector2(0f, -105f), new Vector2(270f, 90f)), Dark);
        pricePanel.RaycastTarget = false;
        var cost = Label(prefix + "UpgradeCostText", pricePanel.Transform, "100", 48);

        var outlook = button.SceneObject.AddComponent<ButtonOutlook>();
        var looks = new[] { (true, Go), (false, Muted), (false, Gold) };
        for (var i = 0; i < looks.Length; i++)
        {
            var look = new ButtonOutlook.Outlook { isInteractable = looks[i].Item1, color = looks[i].Item2 };
            look.texts.Add(cost);
            look.texts.Add(level);
            look.gosToActivate.Add(name.SceneObject);
            look.gosToActivate.Add(level.SceneObject);
            if (i < 2)
            {
                look.gosToActivate.Add(pricePanel.SceneObject);
                look.gosToActivate.Add(cost.SceneObject);
            }

            outlook.outlooks.Add(look);
        }

        outlook.defaultOutlookId = 1;

        // Flashes white while it can be bought, at once when it becomes affordable; each button under its own flash id.
        var flash = button.SceneObject.AddComponent<UIColorInvert>();
        flash.randomDelay = new Vector2(2.5f, 4f);
        flash.blinkSpeed = 5f;
        flash.routineId = UpgradeFlashIdBase + (int)MathF.Round(x);
        button.SceneObject.AddComponent<FlashWhileInteractable>().flash = flash;
    }

    private const int UpgradeFlashIdBase = 10_000;

    private static void PlayerStatus(Transform panels, AnimatorController controller)
    {
        var content = PanelRoot(nameof(GeneratedUI.PlayerStatusPanel), panels, controller);

        var damage = Paint(Stretch("PlayerDamageImage", content), new Color(1f, 0f, 0f, 0f), raycast: false);
        damage.SceneObject.AddComponent<Animator>().Controller = DamageController();

        var settings = Element("SettingsArea", content, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(130f, 130f));
        var settingsButton = Paint(Stretch("SettingsButton", settings), Dark).SceneObject.AddComponent<Button>();
        var gear = Paint(Element("SettingsAnimation", settingsButton.Transform, Centre, Centre, Vector2.Zero, new Vector2(84f, 84f)), Muted, raycast: false);
        gear.SceneObject.AddComponent<Button>();
        SettingsPopup(settings, settingsButton);

        var money = Element("MoneyArea", content, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(400f, 120f));
        Paint(money, Dark, raycast: false);
        Paint(Element("MoneyIcon", money, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(15f, 0f), new Vector2(90f, 90f)), Gold, raycast: false);
        var moneyText = Label("MoneyText", money, "0", 60, new Vector2(50f, 0f), new Vector2(-140f, 0f), stretch: true);
        moneyText.Alignment = TextAnchor.MiddleRight;
        moneyText.SceneObject.AddComponent<MoneyCounter>().valueText = moneyText;

        var progress = Element("ProgressArea", content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 60f));
        Paint(Stretch("ProgressBg", progress), Dark, raycast: false);
        var fill = Paint(Stretch("ProgressFill", progress), Go, raycast: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Paint(Stretch("ProgressOutline", progress), new Color(1f, 1f, 1f, 0.15f), raycast: false);
        var circle = Element("ProgressCircle", progress, new Vector2(1f, 0.5f), Centre, Vector2.Zero, new Vector2(90f, 90f));
        Paint(Stretch("ProgressCircleOutline", circle), White, raycast: false);
        Paint(Element("ProgressCircleGoal", circle, Centre, Centre, Vector2.Zero, new Vector2(70f, 70f)), Gold, raycast: false);

        var health = Element("HealthArea", content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(300f, 90f));
        // Nothing in this game has health yet: the area is kept, empty and clear, for a scene component that shows some.
        Paint(Element("HealthIcon", health, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(70f, 70f)),
            Color.Clear, raycast: false);
        Label("HealthText", health, "", 48, new Vector2(40f, 0f), new Vector2(-100f, 0f), stretch: true);
    }

    /// <summary>
    /// The settings popup under the settings button: "VibrationParent" holds the vibration switch as two buttons, of which
    /// the one showing is the action the player can take, and room below it for two more rows of switches (at -50 and -180
    /// from its centre). It pops open on "Show" and shrinks away on "Hide".
    /// </summary>
    private static void SettingsPopup(RectTransform settings, Button settingsButton)
    {
        var popup = Element("VibrationParent", settings, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, -20f), new Vector2(460f, 520f));
        Paint(popup, PanelColor);
        popup.LocalScale = new Vector3(0f, 0f, 1f);
        var off = MakeButton("VibrationOffButton", popup, new Vector2(0f, 80f), new Vector2(400f, 110f), Go);
        Label("Caption", off.Transform, "VIBRATION: ON", 44);
        var on = MakeButton("VibrationOnButton", popup, new Vector2(0f, 80f), new Vector2(400f, 110f), Muted);
        Label("Caption", on.Transform, "VIBRATION: OFF", 44);
        Label("SettingsTitle", popup, "SETTINGS", 52, new Vector2(0f, 200f), new Vector2(400f, 80f));
        var animator = popup.SceneObject.AddComponent<Animator>();
        animator.Controller = PopupController();
        // The heads-up display hides its areas between screens; the popup stays as the switch's flag says it is.
        animator.KeepStateOnDisable = true;

        var vibration = settings.SceneObject.AddComponent<VibrationButton>();
        vibration.button = settingsButton;
        vibration.buttonOn = on;
        vibration.buttonOff = off;
        vibration.animator = animator;
    }

    /// <summary>
    /// The popup's own scale: "Idle" hidden, "Show" open at once with a small bump (so its switch takes a tap from the
    /// first frame), "Hide" shrinking back to "Idle".
    /// </summary>
    private static AnimatorController PopupController()
    {
        var controller = new AnimatorController("SettingsPopup");
        var idle = controller.AddState(SelfScaleClip(IdleState, (0f, 0f)));
        controller.AddState(SelfScaleClip(ShowState, (0f, 1f), (0.08f, 1.06f), (0.16f, 1f)));
        var hide = controller.AddState(SelfScaleClip(HideState, (0f, 1f), (HideSeconds, 0f)));
        controller.DefaultState = idle;
        var rest = Instant(hide.AddTransition(idle));
        rest.HasExitTime = true;
        rest.ExitTime = 1f;
        return controller;
    }

    private static AnimationClip SelfScaleClip(string name, params (float Time, float Scale)[] keys)
    {
        var clip = new AnimationClip(name);
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Scale);
        clip.SetCurve("", AnimationProperty.ScaleX, new AnimationCurve(frames));
        clip.SetCurve("", AnimationProperty.ScaleY, new AnimationCurve(frames));
        return clip;
    }

    private static void SideBoost(Transform panels, AnimatorController controller)
    {
        var content = PanelRoot(nameof(GeneratedUI.SideBoostButtonPanel), panels, controller);
        var left = new Vector2(0f, 0.5f);
        var size = new Vector2(140f, 140f);

        var up = MakeButton("GeneralUpButton", content, new Vector2(90f, 300f), size, Go, left);
        Paint(Element("GeneralUpArrow", up.Transform, Centre, Centre, Vector2.Zero, new Vector2(70f, 90f)), White, raycast: false);

        var gift = Element("GiftOpenButtonPanel", content, left, Centre, new Vector2(90f, 130f), size);
        var giftButton = MakeButton("GiftOpenButton", gift, Vector2.Zero, size, Warm);
        Paint(Stretch("RaysImage", giftButton.Transform), new Color(1f, 1f, 1f, 0.2f), raycast: false);
        Paint(Element("GiftImage", giftButton.Transform, Centre, Centre, Vector2.Zero, new Vector2(90f, 90f)), Gold, raycast: false);
        Paint(Element("GiftTimerImage", giftButton.Transform, new Vector2(0.5f, 0f), Centre, Vector2.Zero, new Vector2(120f, 36f)), Dark, raycast: false);
        var giftTimer = Paint(Element("TimerPanelImage", giftButton.Transform, new Vector2(0.5f, 1f), Centre, Vector2.Zero, new Vector2(60f, 40f)), Dark, raycast: false);
        Label("GiftCounterMainUIText", giftTimer.Transform, "", 30);

        var roulette = Element("GiftRouletteOpenButtons", content, left, Centre, new Vector2(90f, -40f), size);
        var rouletteButton = MakeButton("RouletteOpenButton", roulette, Vector2.Zero, size, Warm);
        Paint(Element("RouletteImage", rouletteButton.Transform, Centre, Centre, Vector2.Zero, new Vector2(90f, 90f)), Gold, raycast: false);
        var rouletteBg = Paint(Element("RoulettePanelBGImage", rouletteButton.Transform, new Vector2(0.5f, 0f), Centre, Vector2.Zero, new Vector2(130f, 36f)),
            Dark, raycast: false);
        Paint(Element("RouletteTimerImage", rouletteBg.Transform, new Vector2(0f, 0.5f), Centre, Vector2.Zero, new Vector2(30f, 30f)), White, raycast: false);
        Label("RouletteNextFreeSpinText", rouletteBg.Transform, "", 26);

        var location = Element("OpenLocation", content, left, Centre, new Vector2(90f, -210f), size);
        MakeButton("OpenLocationButton", location, Vector2.Zero, size, Muted);
        var daily = Element("DailyOpenOverAnimator", content, left, Centre, new Vector2(90f, -380f), size);
        MakeButton("DailyOpenButton", daily, Vector2.Zero, size, Muted);
    }

    private static void LevelReward(Transform panels, AnimatorController controller)
    {
        var content = PanelRoot(nameof(GeneratedUI.LevelRewardPanel), panels, controller);
        Paint(Stretch("Background", content), Dim);
        var panel = Paint(Element("Panel", content, Centre, Centre, Vector2.Zero, new Vector2(900f, 1150f)), PanelColor).Transform;

        Label("LevelRewardTitleText_2", panel, "LEVEL", 90, new Vector2(-90f, 450f), new Vector2(400f, 120f)).Alignment = TextAnchor.MiddleRight;
        Label("LevelRewardTitleText", panel, "1", 90, new Vector2(235f, 450f), new Vector2(200f, 120f)).Alignment = TextAnchor.MiddleLeft;
        Label("LevelRewardText", panel, "COMPLETED!", 70, new Vector2(0f, 330f), new Vector2(800f, 100f));
        Paint(Element("RewardLevelImage", panel, Centre, Centre, new Vector2(0f, 120f), new Vector2(300f, 300f)), Gold, raycast: false);
        Paint(Element("MoneyImage", panel, Centre, Centre, new Vector2(-150f, -110f), new Vector2(90f, 90f)), Gold, raycast: false);
        Label("LevelRewardMoneyText", panel, "", 80, new Vector2(85f, -110f), new Vector2(340f, 110f)).Alignment = TextAnchor.MiddleLeft;

        var triple = MakeButton("LevelRewardX3Button", panel, new Vector2(0f, -290f), new Vector2(640f, 170f), Go);
        Label("Caption", triple.Transform, "CLAIM x3", 64);
        var plain = MakeButton("LevelRewardButton", panel, new Vector2(0f, -460f), new Vector2(420f, 110f), new Color(1f, 1f, 1f, 0.12f));
        Label("Caption", plain.Transform, "No, thanks", 48);
    }

    private static void LevelLose(Transform panels, AnimatorController controller)
    {
        var content = PanelRoot(nameof(GeneratedUI.LevelLosePanel), panels, controller);
        Paint(Stretch("Dim", content), Dim);
        Label("LevelLoseTitleText", content, "LEVEL FAILED", 100, new Vector2(0f, 350f), new Vector2(1000f, 150f));
        var loseMoney = Label("LevelLoseMoneyText", content, "", 60, new Vector2(0f, 200f), new Vector2(800f, 100f));
        var glide = loseMoney.SceneObject.AddComponent<SetValueWithAnim>();
        glide.valueName = MainData.MoneyKey;
        glide.valueText = loseMoney;
        glide.animSpeed = 3f;

        // Offered by the scene only once a respawn exists; bound, but hidden.
        var respawn = MakeButton("LevelLoseRespawnButton", content, new Vector2(0f, -150f), new Vector2(600f, 160f), Go);
        Label("LevelLoseRespawnText", respawn.Transform, "RESPAWN", 64);
        respawn.SceneObject.SetActive(false);

        var restart = MakeButton("LevelLoseRestartButton", content, new Vector2(0f, -350f), new Vector2(600f, 170f), Warm);
        Label("LevelLoseRestartText", restart.Transform, "RESTART", 64);
    }

    // --- animation --------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The controller every panel shares: "Idle" holds the content at scale zero; "IsShow" true pops it up ("Show"), false
    /// shrinks it ("Hide") and comes to rest in "Idle".
    /// </summary>
    private static AnimatorController PanelController()
    {
        var controller = new AnimatorController("Panel");
        controller.AddParameter("IsShow", AnimatorControllerParameterType.Bool);
        var idle = controller.AddState(ScaleClip(IdleState, (0f, 0f)));
        var show = controller.AddState(ScaleClip(ShowState, (0f, 0f), (ShowSeconds * 0.6f, 1.08f), (ShowSeconds, 1f)));
        var hide = controller.AddState(ScaleClip(HideState, (0f, 1f), (HideSeconds, 0f)));
        controller.DefaultState = idle;
        Instant(idle.AddTransition(show)).AddCondition(AnimatorConditionMode.If, 0f, "IsShow");
        Instant(show.AddTransition(hide)).AddCondition(AnimatorConditionMode.IfNot, 0f, "IsShow");
        Instant(hide.AddTransition(show)).AddCondition(AnimatorConditionMode.If, 0f, "IsShow");
        var rest = Instant(hide.AddTransition(idle));
        rest.HasExitTime = true;
        rest.ExitTime = 1f;
        return controller;
    }

    private static AnimationClip ScaleClip(string name, params (float Time, float Scale)[] keys)
    {
        var clip = new AnimationClip(name);
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Scale);
        clip.SetCurve(ContentName, AnimationProperty.ScaleX, new AnimationCurve(frames));
        clip.SetCurve(ContentName, AnimationProperty.ScaleY, new AnimationCurve(frames));
        return clip;
    }

    /// <summary>The damage flash: "Idle" clear, "Blink" a short red flash that returns to "Idle".</summary>
    private static AnimatorController DamageController()
    {
        var controller = new AnimatorController("DamageBlink");
        var idleClip = new AnimationClip(IdleState);
        idleClip.SetCurve("", typeof(Image), "Color.a", new AnimationCurve(new Keyframe(0f, 0f)));
        var blinkClip = new AnimationClip(BlinkState);
        blinkClip.SetCurve("", typeof(Image), "Color.a", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 0.45f), new Keyframe(0.35f, 0f)));
        var idle = controller.AddState(idleClip);
        var blink = controller.AddState(blinkClip);
        controller.DefaultState = idle;
        var back = Instant(blink.AddTransition(idle));
        back.HasExitTime = true;
        back.ExitTime = 1f;
        return controller;
    }

    private static AnimatorStateTransition Instant(AnimatorStateTransition transition)
    {
        transition.Duration = 0f;
        return transition;
    }

    // --- layout helpers ---------------------------------------------------------------------------------------------------

    /// <summary>A panel root over the whole screen with its animator, and its "Content" child, which starts hidden.</summary>
    private static Transform PanelRoot(string name, Transform panels, AnimatorController controller)
    {
        var root = Stretch(name, panels);
        root.SceneObject.AddComponent<Animator>().Controller = controller;
        var content = Stretch(ContentName, root);
        content.LocalScale = new Vector3(0f, 0f, 1f);
        return content;
    }

    internal static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)SceneObject.CreateChild(name, parent, useRectTransform: true).Transform;
        rt.StretchToParent();
        return rt;
    }

    internal static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)SceneObject.CreateChild(name, parent, useRectTransform: true).Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    internal static Image Paint(RectTransform rt, Color color, bool raycast = true)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    internal static Button MakeButton(string name, Transform parent, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var rt = Element(name, parent, anchor ?? Centre, Centre, position, size);
        Paint(rt, color);
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>A label filling its parent, that lets pointer hits through to what lies below.</summary>
    internal static Text Label(string name, Transform parent, string content, int fontSize) =>
        Label(name, parent, content, fontSize, Vector2.Zero, Vector2.Zero, stretch: true);

    /// <summary>
    /// A centred label of a size, or with <paramref name="stretch"/> one that fills its parent grown by
    /// <paramref name="size"/>; it lets pointer hits through.
    /// </summary>
    internal static Text Label(string name, Transform parent, string content, int fontSize, Vector2 position, Vector2 size, bool stretch = false)
    {
        var rt = stretch ? Stretch(name, parent) : Element(name, parent, Centre, Centre, position, size);
        if (stretch)
        {
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
        }

        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
