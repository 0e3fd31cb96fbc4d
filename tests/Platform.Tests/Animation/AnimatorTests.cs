/*
 * Plays a small three-state controller on a rig and checks what the animator reports and what it
 * writes to the rig. Controller builds the states, parameters and transitions, Rig builds the
 * objects that the clip paths name, and Spawn joins the two in the current host's scene. A test
 * then sets parameters or calls Play or a cross-fade, steps time with Frames, and reads the state
 * info and the arm. Expected values are worked out from the number of frames run; the frame in
 * which a transition without duration fires adds no time to the new state.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class AnimatorTests : IDisposable
{
    // 1/16 s frames keep every sum of frame times exact.
    private const float Frame = 1f / 16f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a host and a
    /// scene of its own.
    /// </summary>
    private readonly GameHost _host = new(new FixedClock(Frame)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A rig whose "Body/Arm" is placed by the clip of each state: Idle holds x = 0, Run moves x from 0 to 2 over 2 s and
    /// turns the arm 90° about y, Jump holds x = 5 for half a second and shows "Body/Trail", which is hidden at rest.
    /// </summary>
    private static AnimatorController Controller()
    {
        var idle = new AnimationClip("Idle") { IsLooping = true };
        // The x stays at 0, but the curve's end time still matters: it gives the clip the 1 s that
        // the tests read back as Length.
        idle.SetCurve("Body/Arm", AnimationProperty.PositionX, AnimationCurve.Constant(0f, 1f, 0f));
        var run = new AnimationClip("Run") { IsLooping = true };
        run.SetCurve("Body/Arm", AnimationProperty.PositionX, AnimationCurve.Linear(0f, 0f, 2f, 2f));
        // The arm is turned by the full 90° from the clip's first moment, so the 45° seen during a
        // cross-fade comes from the blend and not from the curve.
        run.SetCurve("Body/Arm", AnimationProperty.EulerY, AnimationCurve.Constant(0f, 2f, 90f));
        var jump = new AnimationClip("Jump");
        jump.SetCurve("Body/Arm", AnimationProperty.PositionX, AnimationCurve.Constant(0f, 0.5f, 5f));
        jump.SetCurve("Body/Trail", AnimationProperty.Active, AnimationCurve.Constant(0f, 0.5f, 1f));

        var c = new AnimatorController("Rig");
        c.AddParameter("Run", AnimatorControllerParameterType.Bool);
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Direction", AnimatorControllerParameterType.Float).DefaultFloat = 0.5f;
        // A test reads Lives back as 3 without setting it, which shows that the default is in use.
        c.AddParameter("Lives", AnimatorControllerParameterType.Int).DefaultInt = 3;
        // An animator starts in Idle, the state added first: the tests find it there after one
        // frame without calling Play.
        var idleState = c.AddState(idle);
        var runState = c.AddState(run);
        var jumpState = c.AddState(jump);
        // A duration of 0 completes the switch in the frame it fires, so the new pose shows
        // unblended. The condition goes on holding while Run itself plays.
        c.AddAnyStateTransition(runState).AddCondition(AnimatorConditionMode.If, 0f, "Run").Duration = 0f;
        runState.AddTransition(idleState).AddCondition(AnimatorConditionMode.IfNot, 0f, "Run").Duration = 0f;
        idleState.AddTransition(jumpState).AddCondition(AnimatorConditionMode.If, 0f, "Jump").Duration = 0f;
        // The way back to Idle has no condition, so it needs the exit time: a transition with
        // neither does not fire.
        var land = jumpState.AddTransition(idleState);
        land.HasExitTime = true;
        land.Duration = 0f;
        return c;
    }

    /// <summary>
    /// The names must match the clip paths, which start below the object that carries the animator.
    /// Trail starts inactive, so that both Jump showing it and its return to rest can be seen.
    /// </summary>
    private static SceneObject Rig(SceneObject root)
    {
        var body = SceneObject.CreateChild("Body", root.Transform);
        SceneObject.CreateChild("Arm", body.Transform);
        SceneObject.CreateChild("Trail", body.Transform).SetActive(false);
        return root;
    }

    /// <summary>
    /// The rig is complete before the controller is assigned. The arm is handed back because most
    /// poses are checked on it.
    /// </summary>
    private (Animator Animator, Transform Arm) Spawn(AnimatorController controller)
    {
        var root = Rig(new SceneObject("Follower"));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, root.Transform.Find("Body/Arm")!);
    }

    private void Frames(int count) => _host.RunFrames(count);

    [Fact]
    public void ABoolSwitchesTheStateWhichReportsLengthAndNormalisedTime()
    {
        var (animator, arm) = Spawn(Controller());
        Frames(1);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // A state answers to its bare name and also to its name with the layer in front.
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.Equal(1f, info.Length);

        animator.SetBool("Run", true);
        Frames(1);
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(2f, info.Length);
        Assert.True(info.Loop);

        // The switching frame left Run at time 0, so these eight give 8/16 = 0.5 s, a quarter of
        // its 2 s. "Run" is still true, and the any-state transition must not enter Run again, or
        // the time would start over.
        Frames(8);
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.25f, info.NormalizedTime);
        Assert.Equal(0.5f, arm.LocalPosition.X, 5);
        Assert.Equal(90f, arm.LocalEulerAngles.Y, 3);

        // Past one pass the whole part counts the loops while the pose starts over.
        Frames(32);
        // Run has now played for 40 frames, or 2.5 s, and 2.5 / 2 = 1.25. The pose is taken 0.5 s
        // into the second pass.
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0.5f, arm.LocalPosition.X, 5);

        animator.SetBool("Run", false);
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, arm.LocalPosition.X);
        // Idle does not turn the arm, so it is back at its rest rotation.
        Assert.Equal(0f, arm.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void ParametersSetByIdMatchTheirNamesAndEveryChangeMovesTheVersion()
    {
        var (animator, _) = Spawn(Controller());
        Frames(1);
        var version = animator.ParameterVersion;

        animator.SetBool(Animator.StringToHash("Run"), true);
        Assert.True(animator.GetBool("Run"));
        Assert.True(animator.GetBool(Animator.StringToHash("Run")));
        // Arguments are evaluated from left to right, so the old version is compared with the new
        // one, which is then stored for the next check.
        Assert.NotEqual(version, version = animator.ParameterVersion);

        animator.SetFloat(Animator.StringToHash("Direction"), -1f);
        Assert.Equal(-1f, animator.GetFloat("Direction"));
        Assert.NotEqual(version, version = animator.ParameterVersion);

        // A transition that consumes a trigger changes the parameters too.
        animator.SetBool("Run", false);
        // "Run" went true and false again with no frame in between, so the animator is still in
        // Idle, where the transition to Jump begins.
        Frames(1);
        version = animator.ParameterVersion;
        animator.SetTrigger("Jump");
        Assert.NotEqual(version, version = animator.ParameterVersion);
        Frames(1);
        Assert.False(animator.GetBool("Jump"));
        Assert.NotEqual(version, animator.ParameterVersion);

        // Unknown ids warn and change nothing, like unknown names.
        version = animator.ParameterVersion;
        animator.SetBool(Animator.StringToHash("Missing"), true);
        Assert.Equal(version, animator.ParameterVersion);
        Assert.True(_host.LogCapture.Contains("does not exist"));
    }

    [Fact]
    public void APoseHeldAtOneClipTimeIsPutBackEveryFrame()
    {
        var (animator, arm) = Spawn(Controller());
        animator.Play("Jump");
        Frames(2);
        animator.Speed = 0f;
        Frames(1);
        Assert.Equal(5f, arm.LocalPosition.X);
        // At speed 0 the clip time stands still and the sample is the same 5 as before. The
        // animator must write it again all the same, or the 9 would stay.
        arm.LocalPosition = new Vector3(9f, 0f, 0f);
        Frames(1);
        Assert.Equal(5f, arm.LocalPosition.X);
    }

    [Fact]
    public void StateSpeedAndAnimatorSpeedScaleTimeAndLength()
    {
        var controller = Controller();
        controller.FindState("Run")!.Speed = 2f;
        var (animator, arm) = Spawn(controller);
        animator.Speed = 0.5f;
        animator.SetBool("Run", true);
        Frames(9);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Length takes in the state's speed but not the animator's: 2 s / 2 = 1 s. SpeedMultiplier
        // is the animator's 0.5, not the product of the two.
        Assert.Equal(1f, info.Length);
        Assert.Equal(0.5f, info.SpeedMultiplier);
        // Eight frames of 1/16 s at speed 2 × 0.5 after the switch.
        Assert.Equal(0.25f, info.NormalizedTime);
        Assert.Equal(0.5f, arm.LocalPosition.X, 5);
    }

    [Fact]
    public void ATriggerFiresItsTransitionOnce()
    {
        var (animator, arm) = Spawn(Controller());
        Frames(1);
        animator.SetTrigger("Jump");
        // GetBool reads triggers too: true once set, and false after a transition has consumed it.
        Assert.True(animator.GetBool("Jump"));

        var jumps = 0;
        var previous = "Idle";
        // Forty frames are 2.5 s, well past Jump's 0.5 s. A trigger that stayed set would start a
        // second jump from Idle and be counted.
        for (var i = 0; i < 40; i++)
        {
            Frames(1);
            var now = animator.GetCurrentAnimatorStateInfo(0).IsName("Jump") ? "Jump" : "Idle";
            if (now == "Jump" && previous != "Jump")
            {
                jumps++;
                Assert.Equal(5f, arm.LocalPosition.X);
                Assert.False(animator.GetBool("Jump"));
            }
            previous = now;
        }

        Assert.Equal(1, jumps);
        Assert.Equal("Idle", previous);
        Assert.Equal(0f, arm.LocalPosition.X);
        // Idle has no curve for the trail, so leaving Jump must put back the hidden state it has
        // at rest.
        Assert.False(animator.Transform.Find("Body/Trail")!.SceneObject.ActiveSelf);

        // A trigger reset before the animator steps does nothing.
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void ACrossFadeBlendsThePosesOverItsTime()
    {
        var (animator, arm) = Spawn(Controller());
        Frames(1);
        // The fade takes 0.5 s, or eight frames. It begins with the call itself, since the next
        // two checks pass before a frame has run.
        animator.CrossFadeInFixedTime("Jump", 0.5f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Jump"));

        var trail = animator.Transform.Find("Body/Trail")!.SceneObject;
        Frames(3);
        Assert.False(trail.ActiveSelf);
        // Half way through, positions are half way and the active flag has switched.
        Frames(1);
        Assert.Equal(2.5f, arm.LocalPosition.X, 5);
        Assert.True(trail.ActiveSelf);
        // The state being left stays the current one until the fade is complete; until then the
        // target is reported as the next state.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        Frames(4);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.Equal(5f, arm.LocalPosition.X);
    }

    [Fact]
    public void ACrossFadeSlerpsRotationsAndCanStartFromTheMiddleOfAnother()
    {
        var (animator, arm) = Spawn(Controller());
        Frames(1);
        // The last argument starts Run 1 s in. Four frames later it is at 1.25 s, where x = 1.25,
        // and the fade is half done: x = 1.25 × 0.5 = 0.625, and the turn is 90° × 0.5 = 45°.
        animator.CrossFadeInFixedTime("Run", 0.5f, 0, 1f);
        Frames(4);
        Assert.Equal(45f, arm.LocalEulerAngles.Y, 3);
        Assert.Equal(0.625f, arm.LocalPosition.X, 5);

        // Interrupting blends from the pose of that moment: x = 0.625 + (5 - 0.625) × 0.5.
        animator.CrossFadeInFixedTime("Jump", 0.25f);
        // This fade takes 0.25 s, or four frames, so two frames bring it half way and the next two
        // complete it.
        Frames(2);
        Assert.Equal(2.8125f, arm.LocalPosition.X, 4);
        Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.Equal(5f, arm.LocalPosition.X);
    }

    /// <summary>
    /// The time counts passes of Run's 2 s, and x equals the seconds into the pass. So 0.25 gives
    /// 0.5, while 1.5 wraps to half a pass and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(1.5f, 1f)]
    public void PlayAtANormalisedTimeShowsThatPose(float normalizedTime, float expectedX)
    {
        const string state = "Run";
        var (animator, arm) = Spawn(Controller());
        Frames(1);
        // Keeps Run's own way back to Idle closed.
        animator.SetBool("Run", true);
        animator.Play(state, 0, normalizedTime);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));

        // The first frame after Play shows the requested time itself, without adding the frame's
        // own 1/16 s.
        Frames(1);
        Assert.Equal(expectedX, arm.LocalPosition.X, 5);
        Assert.Equal(normalizedTime, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // Time moves on from there; playing the same state without a time lets it go on.
        animator.Play(state);
        Frames(1);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // One frame adds 0.0625 / 2 = 0.03125 of a pass to the requested time. Had the second Play
        // restarted the state, that starting time would be lost.
        Assert.Equal(normalizedTime + Frame / info.Length, info.NormalizedTime, 5);
    }

    [Fact]
    public void UnknownNamesWarnAndChangeNothing()
    {
        var (animator, _) = Spawn(Controller());
        Frames(1);

        animator.SetBool("Nope", true);
        animator.SetFloat("Direction", 0.75f);
        // The name exists but belongs to a Bool, which gets a warning different from the one for
        // an unknown name.
        animator.SetFloat("Run", 1f);
        animator.Play("Fly");
        animator.CrossFade("Fly", 0.5f);

        Assert.True(_host.LogCapture.Contains(LogLevel.Warning, "Parameter 'Nope' does not exist."));
        Assert.True(_host.LogCapture.Contains(LogLevel.Warning, "Parameter 'Run' is a Bool, not a Float."));
        Assert.True(_host.LogCapture.Contains(LogLevel.Warning, "State 'Fly' does not exist."));
        Assert.False(animator.GetBool("Nope"));
        Assert.Equal(0.75f, animator.GetFloat("Direction"));
        Assert.Equal(3, animator.GetInteger("Lives"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The parameters are listed in the order in which they were added to the controller.
        Assert.Equal(
            new[] { ("Run", AnimatorControllerParameterType.Bool), ("Jump", AnimatorControllerParameterType.Trigger),
                ("Direction", AnimatorControllerParameterType.Float), ("Lives", AnimatorControllerParameterType.Int) },
            animator.Parameters.Select(p => (p.Name, p.Type)));

        // Without a controller, setting a parameter and running a frame must still go through,
        // with no state or parameters to report.
        var bare = new SceneObject("Bare").AddComponent<Animator>();
        bare.SetBool("Idle", true);
        Frames(1);
        Assert.Equal("", bare.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Empty(bare.Parameters);
    }

    [Fact]
    public void ACopyOfAnAnimatedObjectAnimatesOnItsOwn()
    {
        var template = Rig(SceneObject.CreateTemplate("Follower"));
        template.AddComponent<Animator>().Controller = Controller();

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var a = first.GetComponent<Animator>()!;
        var b = second.GetComponent<Animator>()!;
        // The copies share the controller, but parameters and current state belong to each
        // animator: setting "Run" on one leaves the other in Idle.
        Assert.Same(a.Controller, b.Controller);
        // The count takes in the two copies and leaves out the template, although it carries an
        // animator too.
        Assert.Equal(2, _host.Scene.Animation.Count);

        a.SetBool("Run", true);
        Frames(9);
        Assert.Equal(0.5f, first.Transform.Find("Body/Arm")!.LocalPosition.X, 5);
        Assert.Equal(0f, second.Transform.Find("Body/Arm")!.LocalPosition.X);
        Assert.False(b.GetBool("Run"));
        Assert.Equal(0f, template.Transform.Find("Body/Arm")!.LocalPosition.X);

        SceneObject.Destroy(first);
        Frames(1);
        Assert.Equal(1, _host.Scene.Animation.Count);
    }

    [Fact]
    public void ADisabledAnimatorLeavesThePoseAndRestartsWhenEnabledAgain()
    {
        var (animator, arm) = Spawn(Controller());
        animator.SetBool("Run", true);
        Frames(9);
        Assert.Equal(0.5f, arm.LocalPosition.X, 5);

        animator.Enabled = false;
        // An unchanged version says more than an equal position: it also rules out that the arm
        // was moved and moved back.
        var version = arm.Version;
        Frames(8);
        Assert.Equal(0.5f, arm.LocalPosition.X, 5);
        Assert.Equal(version, arm.Version);
        Assert.Equal(0, _host.Scene.Animation.Count);

        animator.Enabled = true;
        Frames(1);
        // Enabling starts over in Idle with default parameters. "Run" is false again, so the
        // any-state transition has nothing to fire on.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(animator.GetBool("Run"));
        Assert.Equal(0f, arm.LocalPosition.X);
    }
}
