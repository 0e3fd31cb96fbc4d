/*
 * Checks how BannerManager lifts the bottom edge of its panels while a banner is up and lowers it
 * again. The single test wires a manager to a canvas with two stretched panels, calls Activate and
 * Deactivate by hand, and compares the panels' offsets and the order of the raised events.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class AdBannerTests
{
    [Fact]
    public void PanelsAreLiftedByTheBannerInCanvasUnitsOnceUntilTheBannerGoes()
    {
        using var game = new TestGame();
        game.Host.Screen.Dpi = 320f;
        game.Host.Screen.SafeArea = new Rect(0f, 0f, 1080f, 1900f);
        var canvasObject = new SceneObject("MainCanvas", game.Host.Scene, useRectTransform: true);
        canvasObject.AddComponent<Canvas>().ScaleFactor = 2f;
        var panels = new List<RectTransform>();
        for (var i = 0; i < 2; i++)
        {
            var panel = (RectTransform)SceneObject.CreateChild("Panel " + i, canvasObject.Transform, true).Transform;
            panel.StretchToParent();
            // The panels start at X offsets 0 and 7, so the later comparisons show that only Y
            // moves.
            panel.OffsetMin = new Vector2(7f * i, 0f);
            panels.Add(panel);
        }

        var obj = new SceneObject("BannerManager");
        // The object stays inactive until canvas and panels are assigned, so the component is not
        // running without them.
        obj.SetActive(false);
        var banner = obj.AddComponent<BannerManager>();
        banner.mainCanvas = (RectTransform)canvasObject.Transform;
        banner.panelsToMove.AddRange(panels);
        obj.SetActive(true);
        var raised = "";
        banner.OnActivateEvent.AddListener(() => raised += "A");
        banner.OnDeactivateEvent.AddListener(() => raised += "D");

        banner.Activate(50f);
        Assert.Equal(new[] { new Vector2(0f, 50f), new Vector2(7f, 50f) }, new[] { panels[0].OffsetMin, panels[1].OffsetMin });
        // A second Activate while lifted is ignored: the offset stays 50 instead of becoming 80 or
        // 130.
        banner.Activate(80f);
        Assert.Equal(50f, panels[0].OffsetMin.Y);
        banner.Deactivate();
        banner.Deactivate();
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(7f, 0f) }, new[] { panels[0].OffsetMin, panels[1].OffsetMin });
        banner.Activate(80f);

        Assert.Equal(80f, panels[1].OffsetMin.Y);
        // The repeated Activate and the repeated Deactivate raise no event, which leaves one
        // letter per real change.
        Assert.Equal("ADA", raised);
        Assert.True(game.Log.Contains(LogLevel.Info, "<color=#0000FF>BannerManager: Event OnActivateEvent is called</color>"));
    }
}
