/*
 * Checks how the crowd fills and empties its wedge, how the camera reacts to losses, and how
 * follower copies are made ahead for the gates to come. CrowdFixture supplies the host, hero,
 * level and formation; Start places the first crowd, after which tests knock out single places
 * with RemoveValueDictionary or change the number with GetBonusParachutists. The reserve tests put
 * gates far ahead and step the host, since the reserve is filled during frames. Expected numbers
 * follow from the crowd size, the gates' operations, the cap and the copies already made.
 */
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
        // Series n has 2n + 1 places. Growth fills the holes nearest the front first, and
        // shrinking takes from the back series and its right end. With 9 followers (1 + 3 + 5),
        // -100 leaves only the front one; +4 then fills the three places of series 1 and the first
        // of series 2, giving "0:# 1:### 2:#....". A reopened series also leaves keysRemoved.
        using var f = new CrowdFixture();
        f.Start(startCount);
        f.AssertConsistent();
        // Remembers all followers ever seen, because those who drop out leave followersList but
        // must still be checked for the Fall state at the end.
        var everyone = new List<Follower>(f.Formation.followersList);

        foreach (var op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op[0] == 'x')
            {
                // Places that don't exist or are already empty may be named too: "x7.0", "x1.9"
                // and the second "x1.1" must change nothing.
                var parts = op[1..].Split('.');
                f.Formation.RemoveValueDictionary(int.Parse(parts[0]), int.Parse(parts[1]));
            }
            else
            {
                f.Formation.GetBonusParachutists(f.FollowerTemplate, int.Parse(op));
            }
            foreach (var follower in f.Formation.followersList)
                if (!everyone.Contains(follower)) everyone.Add(follower);
            // Checked after every operation, so a broken state is caught at the step that caused
            // it even if a later one would hide it.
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
        // Rows lie 4 units apart behind the hero, and so do neighbours in a row. Series s, place p
        // stands at X = 4(p - s), Z = -4s from the hero, so the fifth follower, at series 2 place
        // 0, is at (-8, 0, -8).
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
        // Opens two holes and fills them again, so that list order, which follows creation, no
        // longer matches the order of places. Only then does the batch removal show that the
        // survivors keep their order.
        f.Formation.RemoveValueDictionary(2, 2);
        f.Formation.RemoveValueDictionary(1, 0);
        f.Formation.GetBonusParachutists(f.FollowerTemplate, 2);
        var before = new List<Follower>(f.Formation.followersList);

        f.Formation.GetBonusParachutists(f.FollowerTemplate, -6);

        f.AssertConsistent();
        Assert.Equal(PositionSpaceSystem.Mode.Decrease, f.Formation.mode);
        Assert.Equal(before.Where(x => f.Formation.IsInPlace(x)), f.Formation.followersList);
        // Each follower stores its own position in the list, so a removal has to renumber those
        // behind it.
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

        // Empties series 2 and then series 1, while the front follower stays. Losing whole rows
        // must not take the camera off its flight target.
        f.Formation.RemoveValueDictionary(2, 0);
        f.Formation.GetBonusParachutists(f.FollowerTemplate, -3);
        Assert.Equal("0:#", f.Layout());
        Assert.Null(rig.LookAtTarget);
        Assert.Same(flight, rig.target);

        // Fetched first, because the place is empty once the follower is knocked out.
        var last = f.At(0, 0);
        f.Formation.RemoveValueDictionary(0, 0);
        Assert.Same(last.bone, rig.LookAtTarget);
    }

    [Fact]
    public void TheFormationMakesAheadTheCopiesItsGatesMayAddAndAGateTakesThemUnseenUntilThen()
    {
        using var f = new CrowdFixture(model: true);
        f.Start(10);
        var bodies = f.Host.Scene.Physics.BodyCount;
        // Sets the gate 5,000 units ahead, where the crowd can't reach it during the test, so the
        // reserve always counts it as still to come.
        Multiplier Gate(Multiplier.Operations operation, int howMuch, Follower? template)
        {
            var gate = CrowdTemplates.Gate(f.Host.Graphics, operation, howMuch, template, 10f, f.Level.Transform);
            gate.Transform.Position = new Vector3(0f, 0f, 5_000f);
            return gate;
        }
        var triple = Gate(Multiplier.Operations.multiplication, 3, f.FollowerTemplate);
        Gate(Multiplier.Operations.plus, 5, f.FollowerTemplate);
        Gate(Multiplier.Operations.plus, 50, FollowerModel.Build(f.Host.Graphics, "Other follower"));
        var gateBodies = f.Host.Scene.Physics.BodyCount - bodies;
        f.Host.RunFrames(1);

        var reserve = f.Formation.Reserve!;
        // All three gates stand in one row, of which the crowd can pass one: tripling 10 needs 20
        // copies, plus 5 needs 5, and plus 50 uses another template and needs none. The largest
        // need is reserved, not the sum.
        Assert.Equal(20, reserve.Count);
        // The search includes inactive objects, yet finds only the 10 real followers; the body
        // count below likewise shows that waiting copies have no physics body.
        Assert.Equal(10, f.Host.Scene.FindObjectsOfType<Follower>(true).Length);
        Assert.Equal(bodies + gateBodies, f.Host.Scene.Physics.BodyCount);

        // Calls the formation directly, so the tripling gate itself stays unused and counts again
        // when the reserve refills. The 20 new followers come from the reserve and get their
        // bodies now.
        f.Formation.GetBonusParachutists(triple.instantiateObject, triple.Count(10) - 10);
        Assert.Equal(0, reserve.Count);
        Assert.Equal(30, f.Formation.countFollowers);
        Assert.Equal(30, f.Host.Scene.FindObjectsOfType<Follower>().Length);
        Assert.All(f.Formation.followersList, x => Assert.NotNull(x.rb));
        Assert.Equal(bodies + gateBodies + 20, f.Host.Scene.Physics.BodyCount);
        f.AssertConsistent();

        // After a gate's frame and the next the reserve refills a few copies a frame, for what the gates still ahead
        // would add now.
        f.Formation.reservePerFrame = 16;
        f.Host.RunFrames(2);
        Assert.Equal(0, reserve.Count);
        f.Host.RunFrames(2);
        Assert.Equal(32, reserve.Count);
        f.Formation.maxFollowers = 40;
        f.Host.RunFrames(1);
        // With a cap of 40 and 30 followers there is room for only 10 more, so nothing is added;
        // copies already made are kept.
        Assert.Equal(32, reserve.Count);
        // Asks for 60 more, but the cap lets in 10, which leaves 32 - 10 = 22 in the reserve.
        f.Formation.GetBonusParachutists(triple.instantiateObject, triple.Count(30) - 30);
        Assert.Equal(40, f.Formation.countFollowers);
        Assert.Equal(22, reserve.Count);
    }

    /// <summary>
    /// A gate passed in a physics step, as a follower's contact passes it, that adds more than the reserve foresaw: the
    /// reserve refills for the gate still ahead, but neither in the gate's frame
    /// and the next, nor in the frame of the first step after the gate, which builds the new followers' bodies. Frames of
    /// 1/64 s against steps of 1/50 s put that step in the next frame or, now and then, the one after.
    /// </summary>
    [Fact]
    public void TheReserveRefillsOnlyAfterTheFirstPhysicsStepAfterTheGate()
    {
        // Each offset starts at another phase between frames and physics steps; the set collects
        // which frame after the gate held the first step.
        var firstSteps = new HashSet<int>();
        for (var offset = 0; offset < 6; offset++)
        {
            using var f = new CrowdFixture(model: true);
            f.Start(10);
            var ahead = CrowdTemplates.Gate(f.Host.Graphics, Multiplier.Operations.multiplication, 3, f.FollowerTemplate, 10f, f.Level.Transform);
            ahead.Transform.Position = new Vector3(0f, 0f, 6_000f);
            f.Host.RunFrames(1 + offset);
            f.Formation.reservePerFrame = 16;
            var reserve = f.Formation.Reserve!;
            f.Formation.StartRoutine(AddAfterStep(f.Formation));
            // The reserve holds 20 copies for the tripling gate, but 50 followers are added, so it
            // is used up and the rest must be made on the spot.
            f.Host.RunUntil(() => f.Formation.countFollowers == 60, 10);
            var made = reserve.Count;
            var firstStep = -1;
            var refill = -1;
            for (var frame = 1; frame <= 6 && refill < 0; frame++)
            {
                // Fixed time moves only when a physics step has run, so comparing it before and
                // after tells whether this frame held one.
                var steps = f.Host.Time.FixedTimeAsDouble;
                f.Host.Step();
                if (firstStep < 0 && f.Host.Time.FixedTimeAsDouble != steps) firstStep = frame;
                if (reserve.Count > made) refill = frame;
            }

            // The refill waits for frame 2 at the earliest and for the frame after the first step:
            // a step in frame 1 gives 2, one in frame 2 gives 3.
            Assert.Equal(Math.Max(2, firstStep + 1), refill);
            firstSteps.Add(firstStep);
        }
        // Both timings have to turn up, or the test would have covered only one side of the rule.
        Assert.Equal([1, 2], firstSteps.Order());
    }

    /// <summary>
    /// Resumes after a physics step, so the followers are added at the point in the frame where a
    /// contact would add them.
    /// </summary>
    private static System.Collections.IEnumerator AddAfterStep(PositionSpaceSystem formation)
    {
        yield return new WaitForFixedUpdate();
        formation.GetBonusParachutists(formation.startFollower, 50);
    }

    /// <summary>
    /// The last number is the copies expected for a crowd of 10. Rows are taken by Z, not in list
    /// order, and each starts from the largest crowd the row before can leave. First case: the row
    /// at 100 triples to 30 (20 copies), halving leaves 15, and times 4 adds 45, so 65. With a cap
    /// of 40, times 10 adds 30 and nothing fits after it. The other template's plus 50 gives 60
    /// without copies, and doubling that needs 60.
    /// </summary>
    public static TheoryData<string, int, (float Z, Multiplier.Operations Operation, int HowMuch, bool Other, bool Used)[], int> GateRowCases => new()
    {
        { "rows chain, each through its largest crowd", 10_000,
            new[] { (300f, Multiplier.Operations.multiplication, 4, false, false), (100f, Multiplier.Operations.multiplication, 3, false, false),
                (100f, Multiplier.Operations.plus, 5, false, false), (200f, Multiplier.Operations.divinity, 2, false, false) }, 20 + 45 },
        { "a losing row shrinks what follows", 10_000,
            new[] { (100f, Multiplier.Operations.minus, 4, false, false), (200f, Multiplier.Operations.multiplication, 2, false, false) }, 6 },
        { "the cap bounds every row", 40,
            new[] { (100f, Multiplier.Operations.multiplication, 10, false, false), (200f, Multiplier.Operations.multiplication, 2, false, false) }, 30 },
        { "a row with a used gate is passed", 10_000,
            new[] { (100f, Multiplier.Operations.multiplication, 3, false, true), (100f, Multiplier.Operations.multiplication, 5, false, false),
                (200f, Multiplier.Operations.plus, 2, false, false) }, 2 },
        { "another template's gate grows the crowd but takes no copies", 10_000,
            new[] { (100f, Multiplier.Operations.plus, 50, true, false), (200f, Multiplier.Operations.multiplication, 2, false, false) }, 60 },
    };

    [Theory]
    [MemberData(nameof(GateRowCases))]
    public void TheReserveMadeAtLoadCoversTheGateRowsAheadOneAfterAnother(string name, int maxFollowers,
        (float Z, Multiplier.Operations Operation, int HowMuch, bool Other, bool Used)[] gates, int reserved)
    {
        using var f = new CrowdFixture(model: true);
        f.Formation.maxFollowers = maxFollowers;
        f.Start(10);
        var other = FollowerModel.Build(f.Host.Graphics, "Other follower");
        foreach (var g in gates)
        {
            var gate = CrowdTemplates.Gate(f.Host.Graphics, g.Operation, g.HowMuch, g.Other ? other : f.FollowerTemplate, 10f, f.Level.Transform);
            gate.Transform.Position = new Vector3(0f, 0f, g.Z);
            // Destroying one gate of a row marks the whole row as passed, so the times 5 gate
            // beside it must not count either.
            if (g.Used) gate.DestroySelf();
        }
        f.Host.RunFrames(1);
        Assert.True(reserved == f.Formation.Reserve!.Count, $"{name}: {f.Formation.Reserve.Count} copies made ahead, {reserved} expected");
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { -1, 0 })]
    [InlineData(3, new[] { -1, 0, 1 })]
    [InlineData(4, new[] { -2, -1, 0, 1 })]
    [InlineData(7, new[] { -3, -2, -1, 0, 1, 2, 3 })]
    public void WedgeSlotsAreCentred(int length, int[] slots)
    {
        // Slots run upwards from -(length / 2) in whole numbers, so an even row has its extra slot
        // on the negative side: length 4 starts at -2 and ends at 1.
        Assert.Equal(slots, PositionSpaceSystem.DisplacedWedge(length));
    }
}
