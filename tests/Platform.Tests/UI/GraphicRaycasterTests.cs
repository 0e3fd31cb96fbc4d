using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public class GraphicRaycasterTests
{
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 Probe = Centre + new Vector2(20, 0);

    // Background over the whole canvas; Panel 600 x 600 in the middle with two overlapping children, Second drawn last.
    [Theory]
    [InlineData("", "Second")]
    [InlineData("second first sibling", "First")]
    [InlineData("second inactive", "First")]
    [InlineData("second not a target", "First")]
    [InlineData("second image disabled", "First")]
    [InlineData("panel scaled to zero", "Background")]
    [InlineData("panel inactive", "Background")]
    [InlineData("panel shrunk", "Second")]
    [InlineData("panel shrunk and masking", "Background")]
    [InlineData("canvas above", "Overlay")]
    [InlineData("canvas below", "Second")]
    [InlineData("canvas above without a target", "Second")]
    public void TheTopMostTargetTakesTheHit(string change, string expected)
    {
        using var ui = new UiScene();
        ui.Element("Background", null, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var panel = ui.Centred("Panel", null, new Vector2(600, 600));
        ui.Centred("First", panel, new Vector2(200, 200));
        var second = ui.Centred("Second", panel, new Vector2(200, 200), new Vector2(50, 0));

        switch (change)
        {
            case "second first sibling": second.SetAsFirstSibling(); break;
            case "second inactive": second.SceneObject.SetActive(false); break;
            case "second not a target": second.GetComponent<Image>()!.RaycastTarget = false; break;
            case "second image disabled": second.GetComponent<Image>()!.Enabled = false; break;
            case "panel scaled to zero": panel.LocalScale = Vector3.Zero; break;
            case "panel inactive": panel.SceneObject.SetActive(false); break;
            case "panel shrunk": panel.SizeDelta = new Vector2(20, 20); break;
            case "panel shrunk and masking":
                panel.SizeDelta = new Vector2(20, 20);
                panel.SceneObject.AddComponent<Mask>();
                break;
            case "canvas above" or "canvas below" or "canvas above without a target":
                var other = ui.AddCanvas("Other", change == "canvas below" ? -1 : 1);
                var overlay = ui.Centred("Overlay", other.Transform, new Vector2(100, 100));
                overlay.GetComponent<Image>()!.RaycastTarget = change != "canvas above without a target";
                break;
        }
        ui.Host.Step();

        Assert.Equal(expected, ui.TopAt(Probe));
        Assert.Equal("Background", ui.TopAt(new Vector2(5, 5)));
    }

    [Fact]
    public void HitsComeTopMostFirst()
    {
        using var ui = new UiScene();
        ui.Element("Background", null, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var panel = ui.Centred("Panel", null, new Vector2(600, 600));
        ui.Centred("First", panel, new Vector2(200, 200));
        ui.Centred("Second", panel, new Vector2(200, 200), new Vector2(50, 0));
        var hits = new List<RaycastResult>();

        ui.Host.Scene.UI.RaycastAll(Probe, hits);

        Assert.Equal(["Second", "First", "Panel", "Background"], hits.ConvertAll(h => h.SceneObject!.Name));
    }
}
