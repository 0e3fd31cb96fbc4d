/*
 * Checks that GateLabelOnScreen slides a gate's number sideways to keep it in view, but not off
 * the gate, and back to the middle once it fits. The constructor sets up a host with a main
 * camera, and Gate adds a gate with its label and keeper. Each test then runs a frame so that the
 * label is placed, and reads its local X or, in pixels, its Edges.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class GateLabelOnScreenTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };
    private readonly Camera _camera;

    public GateLabelOnScreenTests()
    {
        _host.MakeCurrent();
        var eye = new SceneObject("Camera", _host.Scene) { Tag = Camera.MainCameraTag };
        _camera = eye.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    private GateLabelOnScreen Gate(float x, float z, float width = 6f)
    {
        var gate = new SceneObject("Gate", _host.Scene);
        gate.Transform.Position = new Vector3(x, 0f, z);
        var label = SceneObject.CreateChild("Label", gate.Transform).AddComponent<TextMesh>();
        label.Text = "+10";
        label.CharacterSize = 1.2f;
        label.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.1f);
        var keeper = gate.AddComponent<GateLabelOnScreen>();
        keeper.label = label;
        keeper.halfWidth = width / 2f;
        return keeper;
    }

    private (float Left, float Right) Edges(GateLabelOnScreen gate)
    {
        var label = gate.label!;
        // Each character counts as 0.7 of the character size: "+10" at size 1.2 gives 3 * 1.2 *
        // 0.7 / 2 = 1.26 to either side.
        var half = label.Text.Length * label.CharacterSize * 0.7f / 2f;
        var at = label.Transform.Position;
        return (_camera.WorldToScreenPoint(at - gate.Transform.Right * half).X, _camera.WorldToScreenPoint(at + gate.Transform.Right * half).X);
    }

    public static TheoryData<string, float, float> Gates => new()
    {
        { "near, past the right edge", 2.8f, 8f },
        { "near, past the left edge", -2.8f, 8f },
        { "far, in the middle", 0.5f, 60f },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void AGateNumberStaysInsideTheScreenAndOnItsGate(string name, float x, float z)
    {
        var gate = Gate(x, z);
        _host.Step();

        var (left, right) = Edges(gate);

        var width = _host.Screen.Width;
        Assert.True(left >= width * 0.02f - 0.5f && right <= width * 0.98f + 0.5f, $"{name}: {left:0} to {right:0} of {width}");
        // The gate reaches 3 to either side and the number 1.26, so a shift beyond 1.74 would hang
        // over the gate's edge.
        Assert.InRange(MathF.Abs(gate.label!.Transform.LocalPosition.X), 0f, 3f - 1.26f + 1e-4f);
        if (z > 20f) Assert.Equal(0f, gate.label.Transform.LocalPosition.X);
    }

    [Fact]
    public void TheNumberGoesBackToTheMiddleOnceItFitsAndNeverLeavesANarrowGate()
    {
        var gate = Gate(2.8f, 8f);
        _host.Step();
        Assert.NotEqual(0f, gate.label!.Transform.LocalPosition.X);
        gate.Transform.Position = new Vector3(0f, 0f, 8f);
        _host.Step();
        Assert.Equal(0f, gate.label.Transform.LocalPosition.X);

        // Half of this gate is 1, less than the number's 1.26, so there is no room to shift and
        // the label stays centred even this far to the side.
        var narrow = Gate(6f, 8f, width: 2f);
        _host.Step();
        Assert.Equal(0f, narrow.label!.Transform.LocalPosition.X);
    }
}
