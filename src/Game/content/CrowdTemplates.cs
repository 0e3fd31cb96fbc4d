using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The crowd's other templates: the holder of one series and the gate.</summary>
public static class CrowdTemplates
{
    public const float GateHeight = 7f;
    public const float GateThickness = 1.5f;

    /// <summary>
    /// The holder of one series; its followers move as one volume for the physics, so a series in open sky costs the
    /// broad phase nothing per follower.
    /// </summary>
    public static PullObjects Series()
    {
        var series = SceneObject.CreateTemplate("Followers");
        series.AddComponent<KinematicVolume>();
        return series.AddComponent<PullObjects>();
    }

    /// <summary>
    /// A gate <paramref name="width"/> wide standing on its origin: a tinted panel (green for a gain, red for a loss) with a
    /// trigger box as tall as the panel, and the <see cref="Multiplier"/> that adds copies of <paramref name="follower"/>.
    /// </summary>
    public static Multiplier Gate(GraphicsDevice graphics, Multiplier.Operations operation, int howMuch, Follower? follower,
        float width, Transform? parent = null)
    {
        var name = "Gate " + Label(operation, howMuch);
        var gate = ContentShapes.Empty(name, parent);
        var center = new Vector3(0f, GateHeight / 2f, 0f);
        ContentShapes.Box(gate, center, new Vector3(width, GateHeight, GateThickness), isTrigger: true);

        var gain = operation is Multiplier.Operations.plus or Multiplier.Operations.multiplication;
        var tint = gain
            ? ContentShapes.Solid("Gate gain", new Color(0.2f, 0.75f, 0.35f, 0.55f))
            : ContentShapes.Solid("Gate loss", new Color(0.9f, 0.25f, 0.2f, 0.55f));
        var panel = ContentShapes.Shape(graphics, PrimitiveType.Cube, "Panel", gate.Transform, tint, center, new Vector3(width, GateHeight, 0.1f));

        // The sign in the world, just before the panel on the side the crowd comes from, readable from far off.
        var sign = SceneObject.CreateChild("Label", gate.Transform);
        sign.Transform.LocalPosition = center + new Vector3(0f, 0f, -0.1f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = Sign(operation, howMuch);
        text.CharacterSize = GateHeight * 0.4f;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.05f, 0.1f, 0.2f, 0.9f);

        var fade = gate.AddComponent<GateFade>();
        fade.panel = panel.GetComponent<MeshRenderer>();
        fade.label = text;
        var keeper = gate.AddComponent<GateLabelOnScreen>();
        keeper.label = text;
        keeper.halfWidth = width / 2f;

        var multiplier = gate.AddComponent<Multiplier>();
        multiplier.operation = operation;
        multiplier.howMuch = howMuch;
        multiplier.instantiateObject = follower;
        return multiplier;
    }

    /// <summary>What a gate shows to the player, with the proper signs: "+10", "-5", "×2", "÷3".</summary>
    public static string Sign(Multiplier.Operations operation, int howMuch) => operation switch
    {
        Multiplier.Operations.plus => "+" + howMuch,
        Multiplier.Operations.minus => "-" + howMuch,
        Multiplier.Operations.multiplication => "\u00d7" + howMuch,
        Multiplier.Operations.divinity => "\u00f7" + howMuch,
        _ => "?" + howMuch,
    };

    /// <summary>What a gate shows: "+10", "-5", "x2", "/3".</summary>
    public static string Label(Multiplier.Operations operation, int howMuch) => operation switch
    {
        Multiplier.Operations.plus => "+" + howMuch,
        Multiplier.Operations.minus => "-" + howMuch,
        Multiplier.Operations.multiplication => "x" + howMuch,
        Multiplier.Operations.divinity => "/" + howMuch,
        _ => "?" + howMuch,
    };
}
