using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class PositionSpaceSystemTests
{
    // Ops: "x1.2" knocks out series 1 place 2; "+n" / "-n" changes the crowd by n with the follower template.
    // Layout: the places of each series in key order, '#' occupied and '.' empty.
    [Theory]
    [InlineData(1, "", "0:#", "")]
    [InlineData(5, "", "0:# 1:### 2:#....", "")]
    [InlineData(4, "x1.1 +1", "0:# 1:### 2:.....", "")]
    [InlineData(4, "x1.0 x1.1 x1.2", "0:#", "1")]
    [InlineData(4, "x1.0 x1.1 x1.2 +1", "0:# 1:#..", "")]
    [InlineData(9, "x1.0 x1.1 x1.2 +2", "0:# 1:##. 2:#####", "")]
    [InlineData(9, "x1.0 x1.1 x1.2 x2.4 +4", "0:# 1:### 2:##### 3:.......", "")]
    [InlineData(9, "-100 +4", "0:# 1:### 2:#....", "")]
    [InlineData(9, "-100 +1", "0:# 1:#..", "2")]
    [InlineData(6, "-3", "0:# 1:##.", "2")]
    [InlineData(9, "-5", "0:# 1:###", "2")]
    [InlineData(9, "x2.4 x2.0 -2", "0:# 1:### 2:.#...", "")]
    [InlineData(6, "-100", "0:#", "1 2")]
    [InlineData(4, "x0.0 -100", "", "0 1")]
    [InlineData(5, "+0", "0:# 1:### 2:#....", "")]
    [InlineData(3, "x7.0 x1.9 x1.1 x1.1", "0:# 1:#..", "")]
    public void FormationFollowsTheWedgeRules(int startCount, string ops, string layout, string keysRemoved)
    {
        using var f = new CrowdFixture();
        f.Start(startCount);
        f.AssertConsistent();
        var everyone = new List<Follower>(f.Formation.followersList);

        foreach (var op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op[0] == 'x')
            {
                var parts = op[1..].Split('.');
                f.Formation.RemoveValueDictionary(int.Parse(parts[0]), int.Parse(parts[1]));
            }
            else
            {
                f.Formation.GetBonusParachutists(f.FollowerTemplate, int.Parse(op));
            }
            foreach (var follower in f.Formation.followersList)
                if (!everyone.Contains(follower)) everyone.Add(follower);
            f.AssertConsistent();
        }

        Assert.Equal(layout, f.Layout());
        Assert.Equal(keysRemoved, string.Join(' ', f.Formation.keysRemoved));
        foreach (var follower in everyone)
            Assert.Equal(f.Formation.followersList.Contains(follower) ? IStates.State.Idle : IStates.State.Fall, follower.state);
    }

    [Fact]
    public void StartCrowdOfFiveStandsInAnArrowheadBehindTheHero()
    {
        using var f = new CrowdFixture();
        f.Hero.Transform.Position = new Vector3(10f, 2f, 30f);
        f.Start(5);

        var world = f.Formation.followersList.Select(x => x.Transform.Position - f.Hero.Transform.Position).ToArray();
        Assert.Equal(new[] { Vector3.Zero, new(-4, 0, -4), new(0, 0, -4), new(4, 0, -4), new Vector3(-8, 0, -8) }, world);
        Assert.Equal(5, f.Formation.countFollowers);
        Assert.Equal(2, f.Formation.lastSeries);
        Assert.Equal(PositionSpaceSystem.Mode.Increase, f.Formation.mode);
    }

    [Fact]
    public void FollowersKeepCreationOrderAndTheListStaysExactAcrossBatchRemovals()
    {
        using var f = new CrowdFixture();
        f.Start(16);
        f.Formation.RemoveValueDictionary(2, 2);
        f.Formation.RemoveValueDictionary(1, 0);
        f.Formation.GetBonusParachutists(f.FollowerTemplate, 2);
        var before = new List<Follower>(f.Formation.followersList);

        f.Formation.GetBonusParachutists(f.FollowerTemplate, -6);

        f.AssertConsistent();
        Assert.Equal(PositionSpaceSystem.Mode.Decrease, f.Formation.mode);
        Assert.Equal(before.Where(x => f.Formation.IsInPlace(x)), f.Formation.followersList);
        for (var i = 0; i < f.Formation.followersList.Count; i++) Assert.Equal(i, f.Formation.followersList[i].listIndex);
    }

    [Fact]
    public void AnEmptiedSeriesKeepsTheCameraOnTheFlightAndOnlyTheLostCrowdTurnsItToTheLastBody()
    {
        using var f = new CrowdFixture();
        var rig = new SceneObject("Main Camera").AddComponent<CameraMover>();
        var flight = new SceneObject("CameraFly").Transform;
        f.Start(5);
        rig.SetAndMoveToTarget(flight, true, 3f, 3f);

        f.Formation.RemoveValueDictionary(2, 0);
        f.Formation.GetBonusParachutists(f.FollowerTemplate, -3);
        Assert.Equal("0:#", f.Layout());
        Assert.Null(rig.LookAtTarget);
        Assert.Same(flight, rig.target);

        var last = f.At(0, 0);
        f.Formation.RemoveValueDictionary(0, 0);
        Assert.Same(last.bone, rig.LookAtTarget);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { -1, 0 })]
    [InlineData(3, new[] { -1, 0, 1 })]
    [InlineData(4, new[] { -2, -1, 0, 1 })]
    [InlineData(7, new[] { -3, -2, -1, 0, 1, 2, 3 })]
    public void WedgeSlotsAreCentred(int length, int[] slots)
    {
        Assert.Equal(slots, PositionSpaceSystem.DisplacedWedge(length));
    }
}
