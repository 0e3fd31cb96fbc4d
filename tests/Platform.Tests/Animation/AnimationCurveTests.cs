/*
 * Checks AnimationCurve by itself: evaluation inside and outside the keyed range, the upkeep of
 * the key list, and copying along with a component. The evaluation theory pairs each named Shape
 * with times and expected values from one table. Only the copy test needs a GameHost, so it
 * creates and disposes its own.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class AnimationCurveTests
{
    /// <summary>A curve to evaluate, made fresh for each case.</summary>
    public sealed record Shape(string Name, Func<AnimationCurve> Make)
    {
        /// <summary>
        /// Gives the test runner a readable name for each theory case.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Shape Linear = new("linear", () => AnimationCurve.Linear(0f, 0f, 2f, 10f));
    /// <summary>
    /// With flat tangents the curve is 3t² - 2t³, so at 0.25 it gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    private static readonly Shape Ease = new("ease", () => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
    /// <summary>
    /// Both values are 0, so only the first key's outgoing tangent of 4 lifts the curve: at 0.5 its
    /// Hermite weight is 0.125, giving 0.5.
    /// </summary>
    private static readonly Shape Tangent = new("tangent", () => new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f)));
    private static readonly Shape Steps = new("steps", () => AnimationCurve.Steps((0f, 0f), (1f, 1f)));
    private static readonly Shape Single = new("single", () => new AnimationCurve(new Keyframe(3f, 7f)));
    private static readonly Shape Empty = new("empty", () => new AnimationCurve());
    private static readonly Shape Loop = new("loop", () =>
    {
        var loop = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        loop.PreWrapMode = WrapMode.Loop;
        loop.PostWrapMode = WrapMode.Loop;
        return loop;
    });
    /// <summary>
    /// Only the end wraps. Time 1.25 folds back to 0.75, while -0.5 is held at the first key and
    /// gives 0.
    /// </summary>
    private static readonly Shape PingPong = new("pingpong", () =>
    {
        var pingPong = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        pingPong.PostWrapMode = WrapMode.PingPong;
        return pingPong;
    });

    public static TheoryData<Shape, float, float> Evaluations => new()
    {
        { Linear, 1f, 5f },
        { Linear, -1f, 0f },
        { Linear, 3f, 10f },
        { Ease, 0.5f, 0.5f },
        { Ease, 0.25f, 0.15625f },
        { Tangent, 0.5f, 0.5f },
        { Steps, 0.99f, 0f },
        { Steps, 1f, 1f },
        { Single, -5f, 7f },
        { Empty, 1f, 0f },
        { Loop, 1.25f, 0.25f },
        { Loop, -0.25f, 0.75f },
        { PingPong, 1.25f, 0.75f },
        { PingPong, -0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Evaluations))]
    public void EvaluatesHermiteSegmentsAndWrapModes(Shape shape, float time, float expected)
    {
        Assert.Equal(expected, shape.Make().Evaluate(time), 5);
    }

    [Fact]
    public void KeysStayInTimeOrderAndTimesStayUnique()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(2f, 4f));
        // The earlier key goes in front and takes index 0, pushing the key at 2 to index 1.
        Assert.Equal(0, curve.AddKey(0f, 0f));
        // A time already in use is refused with -1 and the old value 4 stays; the slope checked
        // below, (4 - 0) / (2 - 0) = 2, depends on it.
        Assert.Equal(-1, curve.AddKey(2f, 9f));

        // A key added between two others takes the slope between them.
        Assert.Equal(1, curve.AddKey(1f, 3f));
        Assert.Equal(2f, curve[1].InTangent);
        Assert.Equal(2f, curve[1].OutTangent);

        // The index returned is the key's place after sorting: moved from time 0 to 5, it goes
        // from first to last.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(5f, 1f)));
        Assert.Equal(new[] { 1f, 2f, 5f }, curve.Keys.Select(k => k.Time));
        // Moving onto a taken time fails as a whole, and the key stays at time 1 instead of being
        // lost.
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
        // Changes the copy only; a shared curve would give the template a third key as well.
        copy.speed.AddKey(2f, 10f);

        Assert.NotSame(fader.speed, copy.speed);
        Assert.Equal(2, fader.speed.Length);
        Assert.Equal(WrapMode.PingPong, copy.speed.PostWrapMode);
        Assert.Equal(2f, copy.speed.Evaluate(0.5f), 5);
        // Time 1.5 folds back to 0.5 on the template's two keys, giving 2.
        Assert.Equal(2f, fader.speed.Evaluate(1.5f), 5);
    }
}
