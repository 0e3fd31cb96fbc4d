/*
 * Fires birds from a ShootableObject and checks their flight, their timing and what a hit does to
 * them. Shooter builds a template, places a copy and returns its component; a test activates it,
 * steps the scene and finds the birds by type. Straight shots get their speed from force and mass,
 * while path shots first travel on a SplineFollower and are released afterwards. The scene runs at
 * 1/64 s a frame, a step that binary floating point holds exactly, so frame counts can be worked
 * out from seconds.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class ShooterTests : IDisposable
{
    private readonly RunnerScene _game = new(1.0 / 64);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The copy stands at height 5 and is turned by yaw degrees about the vertical, so 0 faces +z,
    /// 90 faces +x and 180 faces -z.
    /// </summary>
    private static ShootableObject Shooter(float yaw, float power, float mass, bool repeating, float cooldown = 2f)
    {
        var template = ObstacleTemplates.Shooter(ObstacleTemplates.Bird(mass).SceneObject, power, repeating, cooldown);
        return SceneObject.Instantiate(template.SceneObject, new Vector3(0f, 5f, 0f), Quat.Euler(0f, yaw, 0f)).GetComponent<ShootableObject>()!;
    }

    private static Bird[] Birds() => SceneObject.FindObjectsOfType<Bird>();

    // The force is scaled by the physics step once, then divided by the mass: 100 × 0.02 ÷ 2 = 1 unit per second.
    [Theory]
    [InlineData(0f, 100f, 2f, 0f, 0f, 1f)]
    [InlineData(90f, 100f, 2f, 1f, 0f, 0f)]
    [InlineData(180f, 500f, 1f, 0f, 0f, -10f)]
    public void AStraightShotFliesAlongTheShootersForwardAtForceTimesStepOverMass(float yaw, float power, float mass, float vx, float vy, float vz)
    {
        IActivator shooter = Shooter(yaw, power, mass, repeating: false);

        shooter.Activate();
        _game.Host.RunFrames(32);

        var bird = Assert.Single(Birds());
        var v = bird.rb!.Velocity;
        // Half a second has passed and the expected vertical speed is still 0, so the shot must
        // not pick up any fall. In the third case 500 × 0.02 ÷ 1 gives 10, pointing along -z.
        Assert.True(Vector3.Distance(new Vector3(vx, vy, vz), v) < 1e-3f, $"velocity {v}");
        Assert.Equal(mass, bird.rb.Mass);
        Assert.Same(((ShootableObject)shooter).Transform, bird.Transform.Parent);
    }

    [Fact]
    public void ARepeatingShooterFiresAtActivationAndThenEachTimeMoreThanTheCooldownHasPassed()
    {
        var shooter = Shooter(0f, 100f, 1f, repeating: true);
        var shots = new List<int>();

        shooter.Activate();
        for (var frame = 0; frame <= 300; frame++)
        {
            // Counting before the step records the shot fired inside Activate as frame 0.
            if (Birds().Length > shots.Count) shots.Add(frame);
            _game.Host.Step();
        }

        // 2 s are 128 frames of 1/64 s; a shot comes on the 129th frame that adds its time (the frame of the activation
        // already had its turn, so the count starts one frame later).
        Assert.Equal([0, 130, 259], shots);

        // Birds are children of their shooter, so destroying it has to take the ones in flight
        // along as well as end the firing. At 129 frames between shots, the 300 frames that follow
        // would have shown at least two more.
        SceneObject.Destroy(shooter.SceneObject);
        _game.Host.RunFrames(300);
        Assert.Empty(Birds());
    }

    [Fact]
    public void APathShotFollowsThePathThenFliesOnAlongItsLastHeadingAtPathSpeedOverMass()
    {
        var template = ObstacleTemplates.Shooter(ObstacleTemplates.Bird(2f).SceneObject, 100f, false, 2f);
        template.WPS = true;
        template.speedOnPath = 8f;
        template.loopType = SplineLoopType.None;
        var shooter = SceneObject.Instantiate(template.SceneObject).GetComponent<ShootableObject>()!;
        // Two legs of 4 units make 8 units, which at speed 8 take 1 s or 64 frames. Frame 32 is
        // therefore the corner, and frame 72 lies past the end.
        var path = ObstacleTemplates.Path([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f)]);
        // The path object stands at height 10 and its points move with it, so the corner is
        // expected at (0, 10, 4) although the shooter was placed elsewhere.
        shooter.PathManager = SceneObject.Instantiate(path.SceneObject, new Vector3(0f, 10f, 0f), Quaternion.Identity).GetComponent<SplinePath>();

        shooter.Activate();
        _game.Host.RunFrames(32);
        var bird = Assert.Single(Birds());
        Assert.NotNull(bird.GetComponent<SplineFollower>());
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, 4f), bird.Transform.Position) < 1e-3f);

        _game.Host.RunFrames(40);
        Assert.Null(bird.GetComponent<SplineFollower>());
        // The last leg heads along +x, and path speed 8 over mass 2 gives 4.
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), bird.rb!.Velocity) < 1e-3f, $"velocity {bird.rb.Velocity}");
        Assert.True(bird.Transform.Position.X > 4f);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Wall", false)]
    public void ABirdThatHitsSomethingTaggedPlayerIsGone(string tag, bool gone)
    {
        var target = new SceneObject("Target") { Tag = tag };
        target.Transform.Position = new Vector3(0f, 5f, 6f);
        target.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var shooter = Shooter(0f, 1000f, 1f, repeating: false);

        shooter.Activate();
        // The reference is taken before the hit, because a destroyed bird could no longer be found
        // by type.
        var bird = Assert.Single(Birds());
        // The speed is 1000 × 0.02 ÷ 1 = 20, and the near face is 5.5 units away, so the bird
        // arrives after about 18 of the 64 frames.
        _game.Host.RunFrames(64);

        Assert.Equal(gone, !bird.IsAlive);
        Assert.Same(gone ? target : null, bird.HitObject);
    }
}
