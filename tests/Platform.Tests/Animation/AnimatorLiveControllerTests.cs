using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// An animator whose transitions found nothing to fire keeps watching: a change to its controller made while it runs
/// fires a transition that now holds, as it would have if it had been there from the start.
/// </summary>
public class AnimatorLiveControllerTests : IDisposable
{
    private const float Frame = 1f / 16f;
    private readonly GameHost _host = new(new FixedClock(Frame)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Action<AnimatorController>> Changes => new()
    {
        { "a new transition from the current state", c => c.FindState("Idle")!.AddTransition(c.FindState("Run")!).AddCondition(AnimatorConditionMode.If, 0f, "Go").Duration = 0f },
        { "a new transition from any state", c => c.AddAnyStateTransition(c.FindState("Run")!).AddCondition(AnimatorConditionMode.If, 0f, "Go").Duration = 0f },
        { "a condition on a transition that had none", c => c.FindState("Idle")!.Transitions[0].AddCondition(AnimatorConditionMode.If, 0f, "Go") },
        { "an exit time switched on", c => c.FindState("Idle")!.Transitions[1].HasExitTime = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeToTheControllerWhileItRunsFiresATransitionThatNowHolds(string name, Action<AnimatorController> change)
    {
        var controller = Controller();
        var animator = new SceneObject("Rig").AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetBool("Go", true);
        _host.RunFrames(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), $"{name}: left Idle before the change");

        change(controller);
        _host.RunFrames(12);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"), $"{name}: still in Idle");
    }

    /// <summary>
    /// Idle, with "Go" already true and nothing to fire yet: two transitions to Run with no condition and no exit time,
    /// which never fire until a condition or an exit time is given (the second's exit time is half way).
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Live");
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var idle = c.AddState(new AnimationClip("Idle") { IsLooping = true });
        var run = c.AddState(new AnimationClip("Run") { IsLooping = true });
        idle.AddTransition(run).Duration = 0f;
        var timed = idle.AddTransition(run);
        timed.Duration = 0f;
        timed.ExitTime = 0.5f;
        return c;
    }
}
