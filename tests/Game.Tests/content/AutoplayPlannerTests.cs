using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// The bot's route planner flown in a bare kinematic model of the hero (forward at a constant speed, sideways at full
/// speed toward the planned target), so its choices are checked where they matter: at the gates and the walls.
/// </summary>
public sealed class AutoplayPlannerTests
{
    private const float Forward = 12f;
    private const float Step = 1f / 64f;

    public static TheoryData<string, int, string, int, string, int, bool> GateChoices => new()
    {
        // crowd, left gate, right gate, whether the left one should be taken
        { "small crowd takes the plus", 3, "plus", 10, "multiplication", 2, true },
        { "large crowd takes the product", 20, "plus", 10, "multiplication", 2, false },
        { "a smaller loss beats a larger one", 30, "minus", 25, "divinity", 2, false },
        { "a division that keeps more wins", 30, "divinity", 3, "minus", 25, true },
        { "nothing beats a loss", 8, "minus", 5, "plus", 0, false },
    };

    [Theory]
    [MemberData(nameof(GateChoices))]
    public void TheHeroFliesIntoTheGateThatLeavesTheLargerCrowd(string why, int crowd, string left, int leftAmount,
        string right, int rightAmount, bool takesLeft)
    {
        var planner = Planner();
        GatePair(planner, 40f, left, leftAmount, right, rightAmount);
        Wedge(planner, crowd);

        var x = Fly(planner, crowd, 0f, 0f, 40f);

        Assert.True(takesLeft ? x < -0.6f : x > 0.6f, $"{why}: hero at x {x}");
    }

    [Theory]
    [InlineData(1, 0f, 8f)]
    [InlineData(9, 0f, 8f)]
    [InlineData(9, -7f, 10f)]
    [InlineData(16, 6f, 10f)]
    public void ASmallCrowdFliesPastAWallWithoutTouchingIt(int crowd, float wallX, float wallWidth)
    {
        var planner = Planner();
        Wall(planner, 40f, wallX, wallWidth);
        Wedge(planner, crowd);

        var series = (int)Math.Ceiling(Math.Sqrt(crowd));
        for (var k = 0; k < series; k++)
        {
            // Row k passes the wall k spacings after the hero; no place of it may overlap the wall then.
            var x = Fly(planner, crowd, 0f, 0f, 40f + k);
            Assert.True(NearestPlaceGap(x, k, wallX, wallWidth) > AutoplayPlanner.FollowerHalfSize, $"row {k} at hero x {x} overlaps the wall");
        }
    }

    [Fact]
    public void ItDodgesAWallInFrontOfTheBetterGateAndStillReachesThatGate()
    {
        var planner = Planner();
        Wall(planner, 20f, -7f, 10f);
        GatePair(planner, 45f, "plus", 50, "plus", 1);
        Wedge(planner, 1);

        var atWall = Fly(planner, 1, -6f, 0f, 20f);
        var atGate = Fly(planner, 1, atWall, 20f, 45f);

        Assert.True(atWall > -2f + AutoplayPlanner.FollowerHalfSize, $"hero at x {atWall} at the wall");
        Assert.True(atGate < -0.6f, $"hero at x {atGate} at the gates");
    }

    [Fact]
    public void TheWallPlayerHeadsForTheMiddleOfTheNearestWallNotYetPassed()
    {
        var planner = Planner();
        Wall(planner, 30f, 5f, 6f);
        Wall(planner, 60f, -8f, 4f);

        Assert.Equal(5f, planner.NearestWall(0f, 10f, 1));
        Assert.Equal(5f, planner.NearestWall(0f, 31.5f, 9));
        Assert.Equal(-8f, planner.NearestWall(0f, 40f, 9));
        Assert.Equal(2f, planner.NearestWall(2f, 70f, 9));
    }

    private static AutoplayPlanner Planner() => new() { laneMin = -12f, laneMax = 12f };

    /// <summary>The gap between the wall and the nearest place of row k of a wedge on a hero at x.</summary>
    private static float NearestPlaceGap(float x, int k, float wallX, float wallWidth)
    {
        var gap = float.PositiveInfinity;
        for (var slot = -k; slot <= k; slot++)
            gap = Math.Min(gap, Math.Abs(x + slot - wallX) - wallWidth / 2f);
        return gap;
    }

    /// <summary>Flies the hero from (x, z) to <paramref name="toZ"/>, planning every frame; returns its x there.</summary>
    private static float Fly(AutoplayPlanner planner, int crowd, float x, float z, float toZ)
    {
        while (z < toZ)
        {
            var target = planner.Plan(x, z, Forward, MovementHero.SideSpeed, crowd);
            var slide = MovementHero.SideSpeed * Step;
            if (target > x + 0.12f) x += slide;
            else if (target < x - 0.12f) x -= slide;
            z += Forward * Step;
        }
        return x;
    }

    private static void Wedge(AutoplayPlanner planner, int crowd)
    {
        var series = (int)Math.Ceiling(Math.Sqrt(crowd));
        planner.BeginCrowd(series);
        for (int k = 0, left = crowd; k < series; k++)
            for (var place = 0; place < 2 * k + 1 && left > 0; place++, left--)
                planner.AddFollower(k, place);
        planner.EndCrowd();
    }

    private static void Wall(AutoplayPlanner planner, float z, float x, float width) =>
        planner.hazards.Add(new AutoplayPlanner.Hazard
        {
            MinX = x - width / 2f, MaxX = x + width / 2f, MinZ = z - 0.5f, MaxZ = z + 0.5f, Weight = 1f, IsWall = true,
        });

    private static void GatePair(AutoplayPlanner planner, float z, string left, int leftAmount,
        string right, int rightAmount)
    {
        var l = Gate(left, leftAmount);
        var r = Gate(right, rightAmount);
        planner.gates.Add(new AutoplayPlanner.GatePair
        {
            Z = z - 0.75f - AutoplayPlanner.FollowerHalfSize,
            LeftMin = -12f, LeftMax = 0f, RightMin = 0f, RightMax = 12f,
            Left = l, Right = r,
        });
    }

    private static Multiplier Gate(string operation, int amount)
    {
        var gate = SceneObject.CreateTemplate("Gate").AddComponent<Multiplier>();
        gate.operation = Enum.Parse<Multiplier.Operations>(operation);
        gate.howMuch = amount;
        return gate;
    }
}
