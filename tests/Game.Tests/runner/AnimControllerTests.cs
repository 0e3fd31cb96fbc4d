/*
 * Checks that a follower's animator shows the follower's state and leans with the steering. The
 * controller writes the animator's bools at each step, so the tests set a state or disturb a bool,
 * step the host and read the animator back. StopThisAnim is tested without a step in between,
 * because a step would write the bools again.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class AnimControllerTests
{
    /// <summary>
    /// The whole set is checked after a step, so a bool left on from an earlier state is noticed
    /// too.
    /// </summary>
    private static readonly string[] Bools = { "Idle", "Run", "Jump", "Crashed", "Finished" };

    [Theory]
    [InlineData(IStates.State.Idle, "Idle")]
    [InlineData(IStates.State.Run, "Run")]
    [InlineData(IStates.State.Jump, "Jump")]
    [InlineData(IStates.State.Fall, "Crashed")]
    [InlineData(IStates.State.Win, "Finished")]
    [InlineData(IStates.State.Fly, "Run")]
    [InlineData(IStates.State.Die, "Run")]
    public void EachPhysicsStepSwitchesOnTheStateBoolAlone(IStates.State state, string expectedOn)
    {
        using var f = new CrowdFixture();
        f.Start(1);
        var follower = f.Formation.followersList[0];
        var animator = follower.GetComponent<Animator>()!;
        var anim = follower.GetComponent<AnimController>()!;

        // Going through Run first means the other states must also switch Run off. Fly and Die
        // have no bool of their own in this set, and Run is on after their step.
        follower.state = IStates.State.Run;
        f.Host.Step();
        follower.state = state;
        f.Host.Step();

        foreach (var name in Bools) Assert.Equal(name == expectedOn, animator.GetBool(name));
        Assert.Equal(expectedOn, anim.currentAnim);
    }

    /// <summary>
    /// Ways for the animator to drift from the state while the state itself stays Jump. The last
    /// one also disturbs a second follower, so a correction made for one must not hide the need for
    /// another.
    /// </summary>
    public static TheoryData<string, Action<Animator>> Overwrites => new()
    {
        { "its state bool switched off", a => a.SetBool("Jump", false) },
        { "another state bool switched on", a => a.SetBool("Run", true) },
        { "the animator disabled and enabled again, back to its defaults", a => { a.Enabled = false; a.Enabled = true; } },
        { "another follower's bool switched on, then its own", a => { Other(a).SetBool("Run", true); a.SetBool("Idle", true); } },
    };

    [Theory]
    [MemberData(nameof(Overwrites))]
    public void WhatAnotherWriterChangesIsPutRightAtTheNextStep(string name, Action<Animator> change)
    {
        using var f = new CrowdFixture();
        f.Start(3);
        foreach (var member in f.Formation.followersList) member.state = IStates.State.Jump;
        // After these frames Jump is nothing new, so the repair has to come from looking at the
        // animator and not from a change of state.
        f.Host.RunFrames(5);
        var animator = f.Formation.followersList[0].GetComponent<Animator>()!;

        change(animator);
        f.Host.Step();

        foreach (var bool_ in Bools) Assert.True((bool_ == "Jump") == animator.GetBool(bool_), $"{name}: {bool_}");
    }

    /// <summary>
    /// Needs at least two followers in the crowd, as First throws when no other animator is found.
    /// </summary>
    private static Animator Other(Animator a) =>
        PositionSpaceSystem.Instance!.followersList.First(m => m.GetComponent<Animator>() != a).GetComponent<Animator>()!;

    [Fact]
    public void StopThisAnimSwitchesOffTheCurrentBoolOnce()
    {
        using var f = new CrowdFixture();
        f.Start(1);
        var follower = f.Formation.followersList[0];
        var animator = follower.GetComponent<Animator>()!;
        var anim = follower.GetComponent<AnimController>()!;
        anim.SwitcherBool("Jump", true);
        // Set directly on the animator, so the controller does not hold it as current;
        // StopThisAnim must leave it on.
        animator.SetBool("Idle", true);

        anim.StopThisAnim();
        // The name is already empty by now, and a second call must do no harm.
        anim.StopThisAnim();

        Assert.False(animator.GetBool("Jump"));
        Assert.True(animator.GetBool("Idle"));
        Assert.Equal("", anim.currentAnim);
    }

    [Fact]
    public void TheCrowdLeansWithTheHerosSmoothedSteering()
    {
        using var game = new TestGame();
        game.Host.Step();
        game.Flow.OnClick_TapToStart();
        game.Host.RunUntil(() => game.Data.gameState == MainData.GameState.PlayingGame, 300);
        var crowd = PositionSpaceSystem.Instance!;
        // Reads the animators afresh at each call, in the order of the followers list.
        float[] Leans()
        {
            var leans = new float[crowd.followersList.Count];
            for (var i = 0; i < leans.Length; i++) leans[i] = crowd.followersList[i].GetComponent<Animator>()!.GetFloat("Direction");
            return leans;
        }

        // Presses at x = 600 and drags to x = 100, which is full steering to the left. The
        // smoothed value needs some frames and must arrive at exactly -1, then return to exactly 0
        // after the release.
        game.Host.Input.FeedPointer(new Vector2(600, 900), true);
        game.Host.Step();
        game.Host.Input.FeedPointerPosition(new Vector2(100, 900));
        game.Host.RunFrames(20);
        Assert.Equal(-1f, crowd.movement!.smoothnesDirection);
        Assert.All(Leans(), lean => Assert.Equal(-1f, lean));

        game.Host.Input.FeedPointer(new Vector2(100, 900), false);
        game.Host.RunFrames(20);
        Assert.All(Leans(), lean => Assert.Equal(0f, lean));
    }
}
