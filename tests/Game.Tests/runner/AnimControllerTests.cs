using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class AnimControllerTests
{
    private static readonly string[] Bools = { "Idle", "Run", "Jump", "Crashed", "Finished" };

    [Theory]
    [InlineData(IStates.State.Idle, "Idle")]
    [InlineData(IStates.State.Run, "Run")]
    [InlineData(IStates.State.Jump, "Jump")]
    [InlineData(IStates.State.Fall, "Crashed")]
    [InlineData(IStates.State.Win, "Finished")]
    [InlineData(IStates.State.Fly, "Run")]
    [InlineData(IStates.State.Die, "Run")]
    public void Each_physics_step_switches_on_the_state_bool_alone(IStates.State state, string expectedOn)
    {
        using var f = new CrowdFixture();
        f.Start(1);
        var follower = f.Formation.followersList[0];
        var animator = follower.GetComponent<Animator>()!;
        var anim = follower.GetComponent<AnimController>()!;

        follower.state = IStates.State.Run;
        f.Host.Step();
        follower.state = state;
        f.Host.Step();

        foreach (var name in Bools) Assert.Equal(name == expectedOn, animator.GetBool(name));
        Assert.Equal(expectedOn, anim.currentAnim);
    }

    [Fact]
    public void StopThisAnim_switches_off_the_current_bool_once()
    {
        using var f = new CrowdFixture();
        f.Start(1);
        var follower = f.Formation.followersList[0];
        var animator = follower.GetComponent<Animator>()!;
        var anim = follower.GetComponent<AnimController>()!;
        anim.SwitcherBool("Jump", true);
        animator.SetBool("Idle", true);

        anim.StopThisAnim();
        anim.StopThisAnim();

        Assert.False(animator.GetBool("Jump"));
        Assert.True(animator.GetBool("Idle"));
        Assert.Equal("", anim.currentAnim);
    }
}
