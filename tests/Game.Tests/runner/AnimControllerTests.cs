using System.Numerics;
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
    public void EachPhysicsStepSwitchesOnTheStateBoolAlone(IStates.State state, string expectedOn)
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
    public void StopThisAnimSwitchesOffTheCurrentBoolOnce()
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

    [Fact]
    public void TheCrowdLeansWithTheHerosSmoothedSteering()
    {
        using var game = new TestGame();
        game.Host.Step();
        game.Flow.OnClick_TapToStart();
        game.Host.RunUntil(() => game.Data.gameState == MainData.GameState.PlayingGame, 300);
        var crowd = PositionSpaceSystem.Instance!;
        float[] Leans()
        {
            var leans = new float[crowd.followersList.Count];
            for (var i = 0; i < leans.Length; i++) leans[i] = crowd.followersList[i].GetComponent<Animator>()!.GetFloat("Direction");
            return leans;
        }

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
