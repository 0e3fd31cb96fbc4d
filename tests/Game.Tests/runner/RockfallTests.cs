/*
 * Checks rock-dropping areas and the rocks they create, inside a RunnerScene that is stepped by
 * hand. xUnit builds a new instance of the class for each test case, so no rocks or timers carry
 * over, and Dispose tears the scene down. The area tests go through Area, trigger a drop, advance
 * frames and count clones by name. The smoke test needs no area: it places one rock above a floor
 * and sets its speed itself.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class RockfallTests : IDisposable
{
    private static readonly Vector3 AreaCenter = new(0f, 20f, 50f);
    private static readonly Vector3 AreaSize = new(6f, 2f, 4f);
    private readonly RunnerScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns the component of the placed copy, not of the template, so activations act on the
    /// object that stands at AreaCenter.
    /// </summary>
    private Rockfall Area(Rockfall.ModeSpawn spawn, Rockfall.ModeTriggering triggering, float countPerSecond)
    {
        var rock = ObstacleTemplates.Rock(ObstacleTemplates.Smoke());
        var template = ObstacleTemplates.Rockfall(AreaSize, spawn, triggering, countPerSecond, [rock]);
        return SceneObject.Instantiate(template.SceneObject, AreaCenter, Quaternion.Identity).GetComponent<Rockfall>()!;
    }

    /// <summary>
    /// In Momentum mode a count of 2.5 gives 3 rocks, so the fraction is not cut off. In the other
    /// two modes the same activation drops nothing.
    /// </summary>
    [Theory]
    [InlineData(Rockfall.ModeTriggering.Momentum, 5f, 5)]
    [InlineData(Rockfall.ModeTriggering.Momentum, 2.5f, 3)]
    [InlineData(Rockfall.ModeTriggering.Momentum, 0f, 0)]
    [InlineData(Rockfall.ModeTriggering.Trigger, 5f, 0)]
    [InlineData(Rockfall.ModeTriggering.Delay, 5f, 0)]
    public void AOnceAreaDropsOneBurstPerActivationOnlyInMomentumMode(Rockfall.ModeTriggering triggering, float count, int perBurst)
    {
        IActivator area = Area(Rockfall.ModeSpawn.Once, triggering, count);

        area.Activate();
        // Taken between the two activations, so the array holds the first burst alone, while the
        // later clone count covers both.
        var rocks = SceneObject.FindObjectsOfType<Rock>();
        area.Activate();

        Assert.Equal(perBurst, rocks.Length);
        Assert.Equal(2 * perBurst, _game.CountClones("Rock"));
        var bounds = new Bounds(AreaCenter, AreaSize);
        Assert.All(rocks, r => Assert.True(bounds.Contains(r.Transform.Position), $"{r.Transform.Position} outside the area"));
        Assert.All(rocks, r => Assert.Equal(Quaternion.Identity, r.Transform.Rotation));
    }

    [Fact]
    public void RocksAreRemovedFiveSecondsAfterTheyFall()
    {
        Area(Rockfall.ModeSpawn.Once, Rockfall.ModeTriggering.Momentum, 2f).CreateOnce();

        // 249 frames of 0.02 s are 4.98 s, just short of the limit; two more make 5.02 s.
        _game.Host.RunFrames(249);
        Assert.Equal(2, _game.CountClones("Rock"));
        _game.Host.RunFrames(2);
        Assert.Equal(0, _game.CountClones("Rock"));
    }

    // Frames of 0.02 s: one physics step each. The timer counts steps run since the activation, so with 1/5 s the first
    // rock falls on the 12th step (0.22 s have passed, more than 0.2) and then every 11th.
    [Theory]
    [InlineData(1, "12 23 34 45 56")]
    [InlineData(2, "6 12 17 23 28 34 39 45 50 56")]
    public void AStreamDropsARockEachTimeTheTimerPassesTheIntervalAndStreamsShareTheTimer(int activations, string expectedSteps)
    {
        var area = Area(Rockfall.ModeSpawn.Stream, Rockfall.ModeTriggering.Trigger, 5f);
        // Two activations advance one timer twice a step. Its 12th, 23rd and 34th advances then
        // fall in steps 6, 12 and 17, half the single-stream numbers rounded up.
        for (var i = 0; i < activations; i++) area.Activate();

        var steps = new List<int>();
        for (var step = 1; step <= 56; step++)
        {
            // The 56 steps last 1.12 s, well below a rock's 5 s life, so the count only grows and
            // its increase is the number of rocks just dropped.
            var before = _game.CountClones("Rock");
            _game.Host.Step();
            for (var i = before; i < _game.CountClones("Rock"); i++) steps.Add(step);
        }

        Assert.Equal(expectedSteps, string.Join(" ", steps));
    }

    // A rock lands on the ground while sliding sideways: only one not moving along +x or +z faster than 3 leaves smoke.
    [Theory]
    [InlineData(5f, 0f, false)]
    [InlineData(-5f, 0f, true)]
    [InlineData(0f, 5f, false)]
    [InlineData(0f, -5f, true)]
    [InlineData(0f, 0f, true)]
    public void ALandingRockLeavesSmokeUnlessItIsMovingOnAlongPlusXOrPlusZ(float vx, float vz, bool smokes)
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var rock = SceneObject.Instantiate(ObstacleTemplates.Rock(ObstacleTemplates.Smoke()), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        _game.Host.Step();
        rock.GetComponent<Rigidbody>()!.Velocity = new Vector3(vx, -2f, vz);

        // At 2 units per second downward, 0.6 s covers 1.2 units, enough to land from a height of
        // 1.
        _game.Host.RunFrames(30);

        Assert.Equal(smokes, _game.CountClones("Smoke") > 0);
    }
}
