using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class AnimationCurveTests
{
    private static AnimationCurve Make(string shape)
    {
        switch (shape)
        {
            case "linear": return AnimationCurve.Linear(0f, 0f, 2f, 10f);
            case "ease": return AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            case "tangent": return new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f));
            case "steps": return AnimationCurve.Steps((0f, 0f), (1f, 1f));
            case "single": return new AnimationCurve(new Keyframe(3f, 7f));
            case "empty": return new AnimationCurve();
            case "loop":
                var loop = AnimationCurve.Linear(0f, 0f, 1f, 1f);
                loop.PreWrapMode = WrapMode.Loop;
                loop.PostWrapMode = WrapMode.Loop;
                return loop;
            case "pingpong":
                var pingPong = AnimationCurve.Linear(0f, 0f, 1f, 1f);
                pingPong.PostWrapMode = WrapMode.PingPong;
                return pingPong;
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
    }

    [Theory]
    [InlineData("linear", 1f, 5f)]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 3f, 10f)]
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("tangent", 0.5f, 0.5f)]
    [InlineData("steps", 0.99f, 0f)]
    [InlineData("steps", 1f, 1f)]
    [InlineData("single", -5f, 7f)]
    [InlineData("empty", 1f, 0f)]
    [InlineData("loop", 1.25f, 0.25f)]
    [InlineData("loop", -0.25f, 0.75f)]
    [InlineData("pingpong", 1.25f, 0.75f)]
    [InlineData("pingpong", -0.5f, 0f)]
    public void EvaluatesHermiteSegmentsAndWrapModes(string shape, float time, float expected)
    {
        Assert.Equal(expected, Make(shape).Evaluate(time), 5);
    }

    [Fact]
    public void KeysStayInTimeOrderAndTimesStayUnique()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(2f, 4f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(-1, curve.AddKey(2f, 9f));

        // A key added between two others takes the slope between them.
        Assert.Equal(1, curve.AddKey(1f, 3f));
        Assert.Equal(2f, curve[1].InTangent);
        Assert.Equal(2f, curve[1].OutTangent);

        Assert.Equal(2, curve.MoveKey(0, new Keyframe(5f, 1f)));
        Assert.Equal(new[] { 1f, 2f, 5f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(2f, 0f)));
        Assert.Equal(new[] { 1f, 2f, 5f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.EndTime);
    }

    public sealed class Fader : Component
    {
        public AnimationCurve speed = AnimationCurve.Linear(0f, 1f, 1f, 3f);
    }

    [Fact]
    public void ACopiedComponentGetsItsOwnCurve()
    {
        using var host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };
        var template = SceneObject.CreateTemplate("Effect");
        var fader = template.AddComponent<Fader>();
        fader.speed.PostWrapMode = WrapMode.PingPong;

        var copy = SceneObject.Instantiate(template).GetComponent<Fader>()!;
        copy.speed.AddKey(2f, 10f);

        Assert.NotSame(fader.speed, copy.speed);
        Assert.Equal(2, fader.speed.Length);
        Assert.Equal(WrapMode.PingPong, copy.speed.PostWrapMode);
        Assert.Equal(2f, copy.speed.Evaluate(0.5f), 5);
        Assert.Equal(2f, fader.speed.Evaluate(1.5f), 5);
    }
}
