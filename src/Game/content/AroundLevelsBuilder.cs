using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What sits around the levels on the main canvas and beside the managers: the crowd-count marker over the hero in flight.
/// Built asleep; <see cref="Parts.Wake"/> wakes it after the UI manager.
/// </summary>
public static class AroundLevelsBuilder
{
    /// <summary>Canvas units between the hero's screen point and the centre of the count above it.</summary>
    public const float MarkerHeight = 190f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Pill = new(0.08f, 0.1f, 0.16f, 0.8f);

    /// <summary>The built components, woken in this order.</summary>
    public sealed record Parts(TargetPanelUI TargetPanel, CrowdCountMarker CrowdCount)
    {
        public void Wake()
        {
            TargetPanel.SceneObject.SetActive(true);
            CrowdCount.SceneObject.SetActive(true);
        }
    }

    public static Parts Build(GameHost host, UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ui.Transform;

        var marker = MainCanvasBuilder.Element("CrowdCountMarker", canvas, Centre, Centre, Vector2.Zero, Vector2.Zero);
        var pill = MainCanvasBuilder.Paint(
            MainCanvasBuilder.Element("CrowdCountPill", marker, Centre, Centre, new Vector2(0f, MarkerHeight), new Vector2(190f, 96f)), Pill, raycast: false);
        var count = MainCanvasBuilder.Label("CrowdCountText", pill.Transform, "", 64);

        var targetPanel = Create<TargetPanelUI>(host, "TargetPanelUI");
        targetPanel.target = marker;
        var crowdCount = Create<CrowdCountMarker>(host, "CrowdCountMarker");
        crowdCount.countText = count;
        return new Parts(targetPanel, crowdCount);
    }

    private static T Create<T>(GameHost host, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, host.Scene);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}
