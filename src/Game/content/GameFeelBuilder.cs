using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What makes the run read and sound right, beside the screens: the level number and run progress on the heads-up
/// display, the gate flash and the change popped over the crowd count, the sound and music switches in the settings, and a
/// click sound on every click. Built asleep; <see cref="Parts.Wake"/> wakes it after the screens.
/// </summary>
public static class GameFeelBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.75f);
    private static readonly Color Bar = new(0.35f, 0.85f, 0.45f);
    public static readonly Color SwitchOn = new(0.22f, 0.72f, 0.34f);
    public static readonly Color SwitchOff = new(0.45f, 0.12f, 0.12f, 0.75f);

    /// <summary>The built components, woken in this order.</summary>
    public sealed record Parts(RunHud Hud, GateFeedback Gates, CrowdCountPop Pop, SoundSettings Sound, Button SoundSwitch, Button MusicSwitch)
    {
        public void Wake()
        {
            Sound.SceneObject.SetActive(true);
            Hud.SceneObject.SetActive(true);
            Gates.SceneObject.SetActive(true);
            Pop.SceneObject.SetActive(true);
        }
    }

    public static Parts Build(GameHost host, UIManager ui, AroundLevelsBuilder.Parts aroundLevels)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(aroundLevels);
        var hudRoot = ui.Transform.Find("Panels/PlayerStatusPanel/Content") ?? ui.Transform;

        var hud = Create<RunHud>(host, "RunHud");
        hud.levelText = MainCanvasBuilder.Label("RunLevelText", hudRoot, "LEVEL 1", 54, Vector2.Zero, new Vector2(420f, 80f));
        Anchor(hud.levelText.RectTransform, new Vector2(0f, -215f));
        var bar = MainCanvasBuilder.Element("RunProgressBar", hudRoot, Top, Centre, new Vector2(0f, -285f), new Vector2(620f, 34f));
        MainCanvasBuilder.Paint(bar, Dark, raycast: false);
        var fill = MainCanvasBuilder.Paint(MainCanvasBuilder.Element("RunProgressFill", bar, Centre, Centre, Vector2.Zero, new Vector2(604f, 20f)),
            Bar, raycast: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        hud.progressBar = bar.SceneObject;
        hud.progressFill = fill;

        var popHost = Create<CrowdCountPop>(host, "CrowdCountPop");
        var marker = aroundLevels.TargetPanel.target!;
        var popText = MainCanvasBuilder.Label("CrowdCountPopText", marker, "", 72,
            new Vector2(0f, AroundLevelsBuilder.MarkerHeight + 95f), new Vector2(300f, 100f));
        popHost.popText = popText;

        var gates = Create<GateFeedback>(host, "GateFeedback");
        gates.flashTemplate = FlashTemplate(host.Graphics);
        gates.pop = popHost;

        var sound = Create<SoundSettings>(host, "SoundSettings");
        var column = ui.Transform.Find("Panels/PlayerStatusPanel/Content/SettingsArea/VibrationParent") ?? hudRoot;
        // Two more rows of the settings popup, under its vibration switch.
        var soundSwitch = Switch("SoundSwitch", column, "SOUND", new Vector2(0f, -50f), sound.OnClick_ChangeSoundState);
        var musicSwitch = Switch("MusicSwitch", column, "MUSIC", new Vector2(0f, -180f), sound.OnClick_ChangeMusicState);
        sound.Changed += (soundOn, musicOn) =>
        {
            ShowSwitch(soundSwitch, "SOUND", soundOn);
            ShowSwitch(musicSwitch, "MUSIC", musicOn);
        };

        Pictures(ui.Transform, IconLibrary.Load());
        ui.SceneObject.AddComponent<CanvasFit>().canvas = ui.GetComponent<Canvas>();
        return new Parts(hud, gates, popHost, sound, soundSwitch, musicSwitch);
    }

    /// <summary>The drawings in place of the plain shapes: coin, gear, chest, coin stack and one picture per upgrade.</summary>
    private static void Pictures(Transform canvas, IconLibrary icons)
    {
        Picture(canvas, "MoneyIcon", icons[IconLibrary.Coin]);
        Picture(canvas, "SettingsAnimation", icons[IconLibrary.Gear]);
        Picture(canvas, "GiftImage", icons[IconLibrary.Chest]);
        Picture(canvas, "RewardLevelImage", icons[IconLibrary.CoinStack]);
        Picture(canvas, "MoneyImage", icons[IconLibrary.Coin]);
        UpgradePicture(canvas, "AmountUpgradeButton", icons[IconLibrary.Crowd]);
        UpgradePicture(canvas, "MoveUpgradeButton", icons[IconLibrary.Speed]);
        UpgradePicture(canvas, "EarningsUpgradeButton", icons[IconLibrary.Income]);
    }

    private static void Picture(Transform canvas, string name, Sprite? sprite)
    {
        if (sprite == null || Named(canvas, name)?.GetComponent<Image>() is not { } image) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    private static void UpgradePicture(Transform canvas, string button, Sprite? sprite)
    {
        if (sprite == null || Named(canvas, button) is not { } parent) return;
        var image = MainCanvasBuilder.Paint(MainCanvasBuilder.Element(button + "Icon", parent, Centre, Centre, new Vector2(0f, 112f), new Vector2(96f, 96f)),
            Color.White, raycast: false);
        image.Sprite = sprite;
        // The button's looks show only the children they list.
        if (parent.SceneObject.GetComponent<ButtonOutlook>() is { } outlook)
            foreach (var look in outlook.outlooks) look.gosToActivate.Add(image.SceneObject);
    }

    /// <summary>The first object named <paramref name="name"/> under <paramref name="root"/>, depth first.</summary>
    private static Transform? Named(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (Named(child, name) is { } found) return found;
        }
        return null;
    }

    private static void Anchor(RectTransform rt, Vector2 position)
    {
        rt.AnchorMin = Top;
        rt.AnchorMax = Top;
        rt.AnchoredPosition = position;
    }

    /// <summary>A switch row says its state in words and colour, like the vibration row above it.</summary>
    private static void ShowSwitch(Button row, string name, bool on)
    {
        row.GetComponent<Image>()!.Color = on ? SwitchOn : SwitchOff;
        if (row.Transform.Find("Caption")?.SceneObject.GetComponent<Text>() is { } caption) caption.Content = name + (on ? ": ON" : ": OFF");
    }

    private static Button Switch(string name, Transform column, string caption, Vector2 position, Action onClick)
    {
        var button = MainCanvasBuilder.MakeButton(name, column, position, new Vector2(400f, 110f), SwitchOn);
        MainCanvasBuilder.Label("Caption", button.Transform, caption, 44);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A bright panel the size of one unit, scaled to the passed gate's panel when copied.</summary>
    private static GateFlash FlashTemplate(GraphicsDevice graphics)
    {
        var shape = ContentShapes.Shape(graphics, PrimitiveType.Cube, "GateFlash", null,
            ContentShapes.Solid("Gate flash", GateFlash.GainColor), Vector3.Zero, Vector3.One);
        var flash = shape.AddComponent<GateFlash>();
        flash.panel = shape.GetComponent<MeshRenderer>();
        return flash;
    }

    private static T Create<T>(GameHost host, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, host.Scene);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}
