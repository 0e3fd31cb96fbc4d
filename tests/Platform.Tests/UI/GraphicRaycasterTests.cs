/*
 * Checks which UI element a screen point hits when several overlap. The theory builds one fixed
 * scene, applies a single Change to it, runs a frame and compares the name of the top-most target
 * with the one the Change expects. The last test asks for the whole list of hits and checks its
 * order.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public class GraphicRaycasterTests
{
    private static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// Lies at x 560, inside First (440 to 640), Second (490 to 690) and the panel (240 to 840),
    /// but outside the panel once it is shrunk to 20 units (530 to 550).
    /// </summary>
    private static readonly Vector2 Probe = Centre + new Vector2(20, 0);

    /// <summary>A change to the scene below (with its panel and the Second child), and the name of the top-most target then.</summary>
    public sealed record Change(string Name, Action<UiScene, RectTransform, RectTransform> Apply, string Expected)
    {
        /// <summary>
        /// Gives each theory case a readable name; the unchanged scene has an empty one and shows
        /// as "nothing".
        /// </summary>
        public override string ToString() => Name.Length == 0 ? "nothing" : Name;
    }

    /// <summary>
    /// Returns a change that adds a canvas with a 100 x 100 overlay, x 490 to 590, which covers
    /// Probe. The order decides whether it lies above or below the main canvas, and target whether
    /// it can be hit.
    /// </summary>
    private static Action<UiScene, RectTransform, RectTransform> OtherCanvas(int order, bool target) => (ui, _, _) =>
    {
        var other = ui.AddCanvas("Other", order);
        var overlay = ui.Centred("Overlay", other.Transform, new Vector2(100, 100));
        overlay.GetComponent<Image>()!.RaycastTarget = target;
    };

    /// <summary>
    /// Shrinking the panel alone leaves Second hit, because children may reach outside their
    /// parent. Adding a Mask cuts them to the panel's rectangle, so the same point falls through to
    /// Background.
    /// </summary>
    public static TheoryData<Change> Changes => new()
    {
        new("", (_, _, _) => { }, "Second"),
        new("second first sibling", (_, _, second) => second.SetAsFirstSibling(), "First"),
        new("second inactive", (_, _, second) => second.SceneObject.SetActive(false), "First"),
        new("second not a target", (_, _, second) => second.GetComponent<Image>()!.RaycastTarget = false, "First"),
        new("second image disabled", (_, _, second) => second.GetComponent<Image>()!.Enabled = false, "First"),
        new("panel scaled to zero", (_, panel, _) => panel.LocalScale = Vector3.Zero, "Background"),
        new("panel inactive", (_, panel, _) => panel.SceneObject.SetActive(false), "Background"),
        new("panel shrunk", (_, panel, _) => panel.SizeDelta = new Vector2(20, 20), "Second"),
        new("panel shrunk and masking", (_, panel, _) =>
        {
            panel.SizeDelta = new Vector2(20, 20);
            panel.SceneObject.AddComponent<Mask>();
        }, "Background"),
        new("canvas above", OtherCanvas(1, true), "Overlay"),
        new("canvas below", OtherCanvas(-1, true), "Second"),
        new("canvas above without a target", OtherCanvas(1, false), "Second"),
    };

    // Background over the whole canvas; Panel 600 x 600 in the middle with two overlapping children, Second drawn last.
    [Theory]
    [MemberData(nameof(Changes))]
    public void TheTopMostTargetTakesTheHit(Change change)
    {
        using var ui = new UiScene();
        ui.Element("Background", null, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var panel = ui.Centred("Panel", null, new Vector2(600, 600));
        ui.Centred("First", panel, new Vector2(200, 200));
        var second = ui.Centred("Second", panel, new Vector2(200, 200), new Vector2(50, 0));
        var expected = change.Expected;

        change.Apply(ui, panel, second);
        ui.Host.Step();

        Assert.Equal(expected, ui.TopAt(Probe));
        // The corner lies outside the panel and the overlay, so no change may affect what is hit
        // there.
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

        // This is the reverse of drawing order: later siblings before earlier ones, and children
        // before their parent.
        Assert.Equal(["Second", "First", "Panel", "Background"], hits.ConvertAll(h => h.SceneObject!.Name));
    }
}
