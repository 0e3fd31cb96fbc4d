/*
 * Checks that animators on copies of one template drive the right children, even if a copy was
 * altered after it was made or waited in a CopyReserve. Both tests build a rig with a body and an
 * arm, give it the shared Controller, and step the host in frames of 1/16 s. The first compares
 * altered copies with expected positions; the second compares a reserved copy with a fresh one
 * after each of several commands.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// Copies of one animated template bind by the first copy's channels; a copy whose shape differs must still bind as a
/// full match of every curve would.
/// </summary>
public class AnimatorBindingTests : IDisposable
{
    private const float Frame = 1f / 16f;
    private readonly GameHost _host = new(new FixedClock(Frame)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The two numbers are the expected x of the arm and of the spare child. A null arm value means
    /// the arm is missing or still at 0; a null spare value means no check.
    /// </summary>
    public static TheoryData<string, Action<Transform>, float?, float?> Shapes => new()
    {
        { "same shape", _ => { }, 1f, null },
        { "the missing child exists", root => SceneObject.CreateChild("Spare", root.Find("Body")!), 1f, 1f },
        { "the arm is renamed", root => root.Find("Body/Arm")!.SceneObject.Name = "Wing", null, null },
        { "two arms", root => SceneObject.CreateChild("Arm", root.Find("Body")!), 1f, null },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ACopyOfAnotherShapeBindsAsAFullMatchWould(string shape, Action<Transform> change, float? armX, float? spareX)
    {
        var template = SceneObject.CreateTemplate("Rig");
        var body = SceneObject.CreateChild("Body", template.Transform);
        SceneObject.CreateChild("Arm", body.Transform);
        template.AddComponent<Animator>().Controller = Controller();

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        // Alters only the second copy, after it is made but before any frame runs, so the first
        // still has the template's shape.
        change(second.Transform);
        foreach (var rig in new[] { first, second }) rig.GetComponent<Animator>()!.SetBool("Run", true);
        // The first frame shows Run at time 0, so seventeen frames reach 16/16 s and x = 1.
        _host.RunFrames(17);

        Assert.Equal(1f, first.Transform.Find("Body/Arm")!.LocalPosition.X, 1e-4f);
        Assert.Equal(45f, Quat.ToEuler(first.Transform.Find("Body/Arm")!.LocalRotation).Z, 0.01f);
        var arm = second.Transform.Find("Body/Arm");
        Assert.True(armX == null ? arm == null || arm.LocalPosition.X == 0f : arm != null && MathF.Abs(arm.LocalPosition.X - armX.Value) < 1e-4f,
            $"{shape}: arm at {arm?.LocalPosition}");
        var spare = second.Transform.Find("Body/Spare");
        if (spareX != null) Assert.Equal(spareX.Value, spare!.LocalPosition.X, 1e-4f);
        // When two children share the name, only the one that Find returns may move; the other
        // must stay at zero.
        foreach (var extra in second.Transform.Find("Body")!.Children)
            if (extra.SceneObject.Name == "Arm" && extra != arm) Assert.Equal(Vector3.Zero, extra.LocalPosition);
    }

    [Fact]
    public void ACopyBoundWhileItWaitedInAReserveAnimatesAsAFreshCopy()
    {
        var template = SceneObject.CreateTemplate("Rig");
        var body = SceneObject.CreateChild("Body", template.Transform);
        // Rest positions other than zero reveal a binding that loses them: the curves drive x
        // only, so y must survive.
        SceneObject.CreateChild("Arm", body.Transform).Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        SceneObject.CreateChild("Spare", body.Transform).Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        template.AddComponent<Animator>().Controller = Controller();
        var reserve = new CopyReserve(template);
        reserve.Fill(1);
        // Frames pass while the copy is still in the reserve, before the fresh one exists.
        _host.RunFrames(3);

        var fresh = SceneObject.Instantiate(template);
        var taken = reserve.Take(null);
        // Puts position and rotation of both children into text, so a single comparison covers the
        // whole pose.
        string Pose(SceneObject rig) => string.Join(" ", new[] { "Body/Arm", "Body/Spare" }.Select(path =>
        {
            var t = rig.Transform.Find(path)!;
            return $"{t.LocalPosition} {t.LocalRotation}";
        }));
        // Clearing Run does not leave the Run state, as the controller has no transition out of
        // it; the final Play is what returns to Idle.
        foreach (var step in new Action<Animator>[] { a => a.SetBool("Run", true), a => a.SetBool("Run", false), a => a.Play("Idle", 0, 0.5f) })
        {
            foreach (var rig in new[] { fresh, taken }) step(rig.GetComponent<Animator>()!);
            _host.RunFrames(9);
            Assert.Equal(Pose(fresh), Pose(taken));
        }
        // Idle has no curve for the spare child, so leaving Run must put its x back to the rest
        // value.
        Assert.Equal(new Vector3(0f, 5f, 0f), taken.Transform.Find("Body/Spare")!.LocalPosition);
    }

    /// <summary>"Run" moves "Body/Arm" and "Body/Spare" along x from 0 to 2 over 2 s and turns the arm by quaternion curves.</summary>
    private static AnimatorController Controller()
    {
        var idle = new AnimationClip("Idle") { IsLooping = true };
        idle.SetCurve("Body/Arm", AnimationProperty.PositionX, AnimationCurve.Constant(0f, 1f, 0f));
        var run = new AnimationClip("Run") { IsLooping = true };
        run.SetCurve("Body/Arm", AnimationProperty.PositionX, AnimationCurve.Linear(0f, 0f, 2f, 2f));
        run.SetCurve("Body/Spare", AnimationProperty.PositionX, AnimationCurve.Linear(0f, 0f, 2f, 2f));
        // A quaternion stores half the angle: the sine and cosine of π/8 give a turn of π/4, the
        // 45 degrees checked above.
        var half = MathF.PI / 8f;
        run.SetCurve("Body/Arm", AnimationProperty.RotationZ, AnimationCurve.Constant(0f, 2f, MathF.Sin(half)));
        run.SetCurve("Body/Arm", AnimationProperty.RotationW, AnimationCurve.Constant(0f, 2f, MathF.Cos(half)));

        var c = new AnimatorController("Rig");
        c.AddParameter("Run", AnimatorControllerParameterType.Bool);
        c.AddState(idle);
        var runState = c.AddState(run);
        // With zero duration the pose switches without a blend. Run stays true while its state
        // plays, and x still climbs to 1, so the transition must not restart the state it leads
        // to.
        c.AddAnyStateTransition(runState).AddCondition(AnimatorConditionMode.If, 0f, "Run").Duration = 0f;
        return c;
    }
}
