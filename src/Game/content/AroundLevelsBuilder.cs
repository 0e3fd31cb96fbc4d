using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What sits around the levels on the main canvas and beside the managers: the network-time manager, the daily-reward
/// chest on the start screen and the crowd-count marker over the hero in flight. Built asleep; <see cref="Parts.Wake"/>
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
    public sealed record Parts(TimeManager TimeManager, DailyRewardChest DailyChest, TargetPanelUI TargetPanel, CrowdCountMarker CrowdCount)
    {
        public void Wake()
        {
            TimeManager.SceneObject.SetActive(true);
            DailyChest.Enabled = true;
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

        var targetPanel = Create<TargetPanelUI>(host, "TargetPanelUI");
        targetPanel.target = marker;
        var crowdCount = Create<CrowdCountMarker>(host, "CrowdCountMarker");
        crowdCount.countText = count;
        return new Parts(timeManager, chest, targetPanel, crowdCount);
    }

    /// <summary>The chest at the upper left of the start screen: a glow behind it, a band across it and its state below.</summary>
    private static DailyRewardChest DailyChest(Transform startScreen)
    {
        var left = new Vector2(0f, 0.5f);
        var at = new Vector2(160f, 430f);
        var glow = MainCanvasBuilder.Paint(MainCanvasBuilder.Element("DailyChestGlow", startScreen, left, Centre, at, new Vector2(270f, 270f)), Glow, raycast: false);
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
