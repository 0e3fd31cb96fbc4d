/*
 * Checks the crowd's cap in two ways. Gates are run by hand against a formation in a bare fixture,
 * each turning the current count into a new one whose difference is handed to the formation. A
 * full game then shows how the label over the hero reports a crowd that has reached its cap.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The crowd never grows past its cap, whatever the start count and the gates ask for.</summary>
public sealed class CrowdCapTests
{
    /// <summary>Gates applied in order to a start crowd, as a follower passing each would apply it.</summary>
    public sealed record Run(string Name, int Start, int Cap, (Multiplier.Operations Operation, int Amount)[] Gates, int Crowd)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the loss case 10 x 10 is cut to 40, minus 5 gives 35, and plus 100 is cut to 40 again, so
    /// a full crowd can shrink and refill. In the wrapping case 20 x int.MaxValue would come out as
    /// -20 in 32-bit arithmetic, which would read as a loss instead of a full crowd.
    /// </summary>
    public static TheoryData<Run> Runs => new()
    {
        new Run("three x100 gates", 10, 10_000, [(Multiplier.Operations.multiplication, 100), (Multiplier.Operations.multiplication, 100), (Multiplier.Operations.multiplication, 100)], 10_000),
        new Run("a plus just past the cap", 30, 40, [(Multiplier.Operations.plus, 11)], 40),
        new Run("a start crowd past the cap", 60, 40, [], 40),
        new Run("a loss at the cap, then a gain back to it", 10, 40, [(Multiplier.Operations.multiplication, 10), (Multiplier.Operations.minus, 5), (Multiplier.Operations.plus, 100)], 40),
        new Run("a gate that would wrap", 20, 40, [(Multiplier.Operations.multiplication, int.MaxValue)], 40),
        new Run("below the cap nothing changes", 5, 40, [(Multiplier.Operations.multiplication, 3), (Multiplier.Operations.plus, 2)], 17),
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AGateThatWouldPassTheCapFillsTheCrowdToIt(Run run)
    {
        using var fixture = new CrowdFixture();
        // The cap is set before the first frame because the start crowd is subject to it too: 60
        // asked for under a cap of 40 gives 40.
        fixture.Formation.maxFollowers = run.Cap;
        fixture.Start(run.Start);
        var gate = new SceneObject("Gate").AddComponent<Multiplier>();

        foreach (var (operation, amount) in run.Gates)
        {
            (gate.operation, gate.howMuch) = (operation, amount);
            // The count is read afresh for each gate, since the one before has changed it. The
            // formation takes a change rather than a total, so a loss is passed as a negative
            // number.
            var count = fixture.Formation.countFollowers;
            fixture.Formation.GetBonusParachutists(fixture.FollowerTemplate, gate.Count(count) - count);
        }

        Assert.Equal(run.Crowd, fixture.Formation.countFollowers);
        // Full means exactly at the cap: the case ending at 17 of 40 must report false.
        Assert.Equal(run.Crowd == run.Cap, fixture.Formation.IsFull);
        fixture.AssertConsistent();
    }

    [Fact]
    public void TheCountOverTheHeroSaysWhenTheCrowdIsFull()
    {
        using var game = new TestGame();
        game.Host.Step();
        var crowd = PositionSpaceSystem.Instance!;
        var label = game.Scene.AroundLevels.CrowdCount.countText!;
        game.Data.gameState = MainData.GameState.PlayingGame;

        // One free place is the nearest a crowd can be to full without the suffix. The label is
        // read after a frame has run with the new cap.
        crowd.maxFollowers = crowd.countFollowers + 1;
        game.Host.Step();
        Assert.Equal(crowd.countFollowers.ToString(), label.Content);

        crowd.maxFollowers = crowd.countFollowers;
        game.Host.Step();
        Assert.Equal(crowd.countFollowers + " MAX", label.Content);
    }
}
