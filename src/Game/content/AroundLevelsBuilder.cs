using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What sits around the levels on the main canvas and beside the managers: the network-time manager, the daily-reward
/// chest on the start screen, one location of timed bonus buttons in a column of the heads-up display (shown on the start
/// screen and in a run), the tap boost, and the crowd-count marker over the hero in flight. Built asleep; <see cref="Parts.Wake"/>
/// wakes it after the UI manager.
/// </summary>
public static class AroundLevelsBuilder
{
    /// <summary>Canvas units between the hero's screen point and the centre of the count above it.</summary>
    public const float MarkerHeight = 190f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Pill = new(0.08f, 0.1f, 0.16f, 0.8f);
    private static readonly Color Chest = new(0.62f, 0.36f, 0.16f);
    private static readonly Color ChestBand = new(0.98f, 0.78f, 0.25f);
    private static readonly Color Glow = new(1f, 0.9f, 0.45f, 0f);

    /// <summary>The built components, woken in this order.</summary>
    public sealed record Parts(TimeManager TimeManager, DailyRewardChest DailyChest, BonusController Bonuses, ClickBoost ClickBoost,
        TargetPanelUI TargetPanel, CrowdCountMarker CrowdCount)
    {
        public void Wake()
        {
            TimeManager.SceneObject.SetActive(true);
            DailyChest.Enabled = true;
            Bonuses.SceneObject.SetActive(true);
            ClickBoost.SceneObject.SetActive(true);
            TargetPanel.SceneObject.SetActive(true);
            CrowdCount.SceneObject.SetActive(true);
        }
    }

    public static Parts Build(GameHost host, UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ui.Transform;

        var timeManager = Create<TimeManager>(host, "TimeManager");
        var chest = DailyChest(canvas.Find("Panels/" + nameof(GeneratedUI.TapToStartPanel) + "/" + MainCanvasBuilder.ContentName)!);

        var marker = MainCanvasBuilder.Element("CrowdCountMarker", canvas, Centre, Centre, Vector2.Zero, Vector2.Zero);
        var pill = MainCanvasBuilder.Paint(
            MainCanvasBuilder.Element("CrowdCountPill", marker, Centre, Centre, new Vector2(0f, MarkerHeight), new Vector2(190f, 96f)), Pill, raycast: false);
        var count = MainCanvasBuilder.Label("CrowdCountText", pill.Transform, "", 64);

        var bonuses = Create<BonusController>(host, "BonusController");
        bonuses.houses.Add(BonusColumn(canvas.Find("Panels/" + nameof(GeneratedUI.PlayerStatusPanel) + "/" + MainCanvasBuilder.ContentName)!));
        var clickBoost = Create<ClickBoost>(host, "ClickBoost");
        clickBoost.activateDuration = 1f;

        var targetPanel = Create<TargetPanelUI>(host, "TargetPanelUI");
        targetPanel.target = marker;
        var crowdCount = Create<CrowdCountMarker>(host, "CrowdCountMarker");
        crowdCount.countText = count;
        return new Parts(timeManager, chest, bonuses, clickBoost, targetPanel, crowdCount);
    }

    private const int DiscPixels = 64;

    /// <summary>A white disc filling a square sprite, see-through around it.</summary>
    private static Sprite Disc()
    {
        var texture = new Texture2D(DiscPixels, DiscPixels);
        var r = DiscPixels / 2f;
        for (var y = 0; y < DiscPixels; y++)
        for (var x = 0; x < DiscPixels; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, d <= r ? 1f : 0f));
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, DiscPixels, DiscPixels), new Vector2(0.5f, 0.5f));
    }

    /// <summary>The bonus location: a column at the right edge under the money, a speed boost and a money gift.</summary>
    private static BonusController.LocationBonuses BonusColumn(Transform hud)
    {
        var column = MainCanvasBuilder.Element("BonusLocation", hud, new Vector2(1f, 0.5f), Centre, new Vector2(-115f, 380f), new Vector2(190f, 420f));
        var pop = PopController();
        var house = new BonusController.LocationBonuses { mainGO = column.SceneObject };
        house.bonuses.Add(BonusButton(column, pop, BonusController.BonusType.Boost, "x2", "SPEED", BoostColor, 110f, 90f, "bonus_boost"));
        house.bonuses.Add(BonusButton(column, pop, BonusController.BonusType.Money, "$", "GIFT", Gold, -110f, 0f, "bonus_money"));
        return house;
    }

    private static readonly Color BoostColor = new(0.3f, 0.65f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Ring = new(1f, 1f, 1f, 0.9f);
    private static readonly Color Badge = new(0.85f, 0.2f, 0.25f);

    /// <summary>
    /// One bonus button: it pops in and out on its "isOpen" animator; a ring around it empties as the offer runs out; an
    /// "AD" badge tells that it asks for an advertisement, and a tap says that this build shows none. Its countdown panel,
    /// left of it, pops in while the bonus is in effect.
    /// </summary>
    private static BonusController.Bonus BonusButton(Transform column, AnimatorController pop, BonusController.BonusType type, string icon,
        string title, Color color, float y, float activeSeconds, string saveKey)
    {
        var root = MainCanvasBuilder.Element("Bonus" + type, column, Centre, Centre, new Vector2(0f, y), new Vector2(170f, 170f));
        var showAnimator = root.SceneObject.AddComponent<Animator>();
        showAnimator.Controller = pop;
        var content = Popped(root);
        var ring = MainCanvasBuilder.Paint(MainCanvasBuilder.Stretch("BonusRing", content), Ring, raycast: false);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 1f;
        var button = MainCanvasBuilder.MakeButton("BonusButton", content, Vector2.Zero, new Vector2(140f, 140f), color);
        MainCanvasBuilder.Label("BonusIcon", button.Transform, icon, 64, new Vector2(0f, 18f), new Vector2(140f, 80f));
        MainCanvasBuilder.Label("BonusTitle", button.Transform, title, 28, new Vector2(0f, -40f), new Vector2(140f, 40f));
        var badge = MainCanvasBuilder.Paint(MainCanvasBuilder.Element("AdBadge", content, new Vector2(1f, 1f), Centre, new Vector2(-18f, -18f), new Vector2(64f, 40f)), Badge, raycast: false);
        MainCanvasBuilder.Label("AdBadgeText", badge.Transform, "AD", 28);
        var note = MainCanvasBuilder.Paint(MainCanvasBuilder.Element("AdNote", root, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(330f, 90f)), Pill, raycast: false);
        MainCanvasBuilder.Label("AdNoteText", note.Transform, AdOfferNote.NoteText, 26);
        var teller = button.SceneObject.AddComponent<AdOfferNote>();
        teller.button = button;
        teller.note = note.SceneObject;

        var time = MainCanvasBuilder.Element("BonusTime" + type, column, Centre, new Vector2(1f, 0.5f), new Vector2(-95f, y), new Vector2(150f, 70f));
        var timeAnimator = time.SceneObject.AddComponent<Animator>();
        timeAnimator.Controller = pop;
        var timeContent = Popped(time);
        MainCanvasBuilder.Paint(MainCanvasBuilder.Stretch("BonusTimeBg", timeContent), Pill, raycast: false);
        var timeText = MainCanvasBuilder.Label("BonusTimeText", timeContent, "", 40);

        return new BonusController.Bonus
        {
            bonusType = type,
            defaultActiveTime = activeSeconds,
            showAnimator = showAnimator,
            timeAnimator = timeAnimator,
            timeText = timeText,
            button = button,
            circleSlider = ring,
            saveString = saveKey + "_",
            spaceCorePlacement = saveKey,
        };
    }

    private const string PopName = "Pop";

    /// <summary>The child an "isOpen" animator scales: it starts closed.</summary>
    private static RectTransform Popped(RectTransform root)
    {
        var content = MainCanvasBuilder.Stretch(PopName, root);
        content.LocalScale = new Vector3(0f, 0f, 1f);
        return content;
    }

    /// <summary>"Closed" holds the child at scale zero; "isOpen" pops it up to "Open" and back.</summary>
    private static AnimatorController PopController()
    {
        var controller = new AnimatorController("BonusPop");
        controller.AddParameter("isOpen", AnimatorControllerParameterType.Bool);
        var closed = controller.AddState(PopClip("Closed", (0f, 0f)));
        var opening = controller.AddState(PopClip("Open", (0f, 0f), (0.15f, 1.15f), (0.25f, 1f)));
        var closing = controller.AddState(PopClip("Close", (0f, 1f), (0.15f, 0f)));
        controller.DefaultState = closed;
        Instant(closed.AddTransition(opening)).AddCondition(AnimatorConditionMode.If, 0f, "isOpen");
        Instant(opening.AddTransition(closing)).AddCondition(AnimatorConditionMode.IfNot, 0f, "isOpen");
        Instant(closing.AddTransition(opening)).AddCondition(AnimatorConditionMode.If, 0f, "isOpen");
        var rest = Instant(closing.AddTransition(closed));
        rest.HasExitTime = true;
        rest.ExitTime = 1f;
        return controller;
    }

    private static AnimationClip PopClip(string name, params (float Time, float Scale)[] keys)
    {
        var clip = new AnimationClip(name);
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Scale);
        clip.SetCurve(PopName, AnimationProperty.ScaleX, new AnimationCurve(frames));
        clip.SetCurve(PopName, AnimationProperty.ScaleY, new AnimationCurve(frames));
        return clip;
    }

    private static AnimatorStateTransition Instant(AnimatorStateTransition transition)
    {
        transition.Duration = 0f;
        return transition;
    }

    /// <summary>The chest at the upper left of the start screen: a glow behind it, a band across it and its state below.</summary>
    private static DailyRewardChest DailyChest(Transform startScreen)
    {
        var left = new Vector2(0f, 0.5f);
        var at = new Vector2(160f, 430f);
        // The glow is a gold disc with a hole cut out of its middle by an inverse mask of itself: a halo ring around the chest.
        var halo = MainCanvasBuilder.Element("DailyChestHalo", startScreen, left, Centre, at, new Vector2(400f, 400f));
        var glow = MainCanvasBuilder.Paint(MainCanvasBuilder.Stretch("DailyChestGlow", halo), Glow, raycast: false);
        glow.Sprite = Disc();
        // The mask's own image only shapes the stencil: it takes no taps.
        MainCanvasBuilder.Paint(halo, Color.White, raycast: false);
        halo.SceneObject.AddComponent<InverseMask>().targetImage = glow;
        var button = MainCanvasBuilder.MakeButton("DailyChestButton", startScreen, at, new Vector2(200f, 170f), Chest, left);
        MainCanvasBuilder.Paint(MainCanvasBuilder.Element("DailyChestBand", button.Transform, Centre, Centre, new Vector2(0f, 20f), new Vector2(200f, 26f)), ChestBand, raycast: false);
        MainCanvasBuilder.Paint(MainCanvasBuilder.Element("DailyChestLock", button.Transform, Centre, Centre, new Vector2(0f, 10f), new Vector2(40f, 50f)), ChestBand, raycast: false);
        MainCanvasBuilder.Label("DailyChestTitle", button.Transform, "DAILY", 40, new Vector2(0f, -50f), new Vector2(200f, 60f));
        var state = MainCanvasBuilder.Paint(MainCanvasBuilder.Element("DailyChestState", startScreen, left, Centre, at + new Vector2(0f, -135f), new Vector2(300f, 70f)), Pill, raycast: false);
        var label = MainCanvasBuilder.Label("DailyChestText", state.Transform, "", 36);

        var chest = button.SceneObject.AddComponent<DailyRewardChest>();
        chest.Enabled = false;
        chest.button = button;
        chest.label = label;
        chest.glow = glow;
        return chest;
    }

    private static T Create<T>(GameHost host, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, host.Scene);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}
