/*
 * Builds one level from JSON and checks the resulting objects: positions, sizes, tags, camera
 * links and the pairing of gates. The constructor parses the text, builds a template, instantiates
 * it and steps the host once, so each test starts from a live level in _level. Along the track, z
 * is 0 at the launch edge, with the start platform behind it and the landing and finish beyond the
 * track's end.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class LevelTemplateTests : IDisposable
{
    /// <summary>
    /// The expected coordinates below are worked out from these numbers, so a change here means
    /// recalculating them.
    /// </summary>
    private const string Json = """
        {
          "track": { "length": 100, "width": 20 },
          "start": { "depth": 10, "width": 6, "count": 2 },
          "gates": [ { "z": 30, "x": 2, "left": { "operation": "minus", "amount": 3 }, "right": { "operation": "multiplication", "amount": 4 } } ],
          "walls": [ { "z": 60, "x": -5, "width": 4, "height": 5 } ],
          "landing": { "depth": 10 },
          "finish": { "depth": 8, "drop": 2 }
        }
        """;

    /// <summary>
    /// Script errors are rethrown so that an exception in a level's script fails the test instead
    /// of ending up in the log.
    /// </summary>
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };
    private readonly SceneObject _level;

    public LevelTemplateTests()
    {
        var builder = new LevelTemplateBuilder(_host.Graphics, SceneTemplates.Build(_host.Graphics));
        _level = SceneObject.Instantiate(builder.Build("test", LevelFileLoader.Parse(Json)));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A missing child comes back as null despite the mark, and the test then fails where it is
    /// first used.
    /// </summary>
    private Transform Child(string name) => _level.Transform.Find(name)!;

    private static Bounds BoundsOf(Transform t) => t.SceneObject.GetComponent<Collider>()!.Bounds;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheLevelLaysOutTheFileFromTheLaunchEdgeAtFlightHeight()
    {
        var platform = BoundsOf(Child("StartPlace"));
        // Width 6 spans x from -3 to 3, and depth 10 runs back from the launch edge to z -10. The
        // top lies at y 0.
        Near(new Vector3(-3f, -2f, -10f), platform.Min);
        Near(new Vector3(3f, 0f, 0f), platform.Max);
        // The hero stands half a unit in from the platform's back edge at -10.
        Near(new Vector3(0f, 0f, -9.5f), Child("Hero").Position);

        var gates = Child("Gates").SceneObject.GetComponentsInChildren<Multiplier>();
        Assert.Equal(2, gates.Length);
        Assert.Equal((Multiplier.Operations.minus, 3, "Gate -3"), (gates[0].operation, gates[0].howMuch, gates[0].SceneObject.Name));
        Assert.Equal((Multiplier.Operations.multiplication, 4, "Gate x4"), (gates[1].operation, gates[1].howMuch, gates[1].SceneObject.Name));
        // The pair is centred on x 2 and its gates lie five units to each side: 2 - 5 = -3 and 2 +
        // 5 = 7.
        Near(new Vector3(-3f, 1.5f, 30f), BoundsOf(gates[0].Transform).Center);
        Near(new Vector3(7f, 1.5f, 30f), BoundsOf(gates[1].Transform).Center);
        Assert.True(gates[0].SceneObject.GetComponent<Collider>()!.IsTrigger);

        var wall = Child("Wall");
        Assert.True(wall.SceneObject.CompareTag("Wall"));
        // Centre -5 with width 4 gives x from -7 to -3. Height 5 rises from y -2 to 3, and the
        // wall is one unit thick around z 60.
        Near(new Vector3(-7f, -2f, 59.5f), BoundsOf(wall).Min);
        Near(new Vector3(-3f, 3f, 60.5f), BoundsOf(wall).Max);

        var landing = Child("Landing");
        Assert.True(landing.SceneObject.CompareTag("Landing"));
        Assert.Equal((100f, 110f), (BoundsOf(landing).Min.Z, BoundsOf(landing).Max.Z));
        var finish = Child("Finish");
        Assert.True(finish.SceneObject.CompareTag("Finish"));
        // The landing ends at 110 and the finish is 8 deep, so its centre is 110 + 4 = 114; the
        // drop of 2 puts it at y -2.
        Near(new Vector3(0f, -2f, 114f), finish.Position);
        Assert.Equal(20f, BoundsOf(finish).Size.X);
    }

    [Fact]
    public void TheCameraFollowAnchorComesBeforeTheHeroAndCarriesTheFlightAndFinishViews()
    {
        var anchor = Child("CameraFollow");
        var hero = Child("Hero");
        // Sibling order matters because the anchor has to start, and set its offset, before the
        // start crowd adds its share to it.
        Assert.True(anchor.SiblingIndex < hero.SiblingIndex);
        var crowd = hero.SceneObject.GetComponent<PositionSpaceSystem>()!;
        Assert.Same(anchor.SceneObject.GetComponent<FollowerForCamera>(), crowd.followerForCamera);
        Assert.Same(hero, crowd.followerForCamera!.target);
        Assert.Same(anchor, crowd.cameraFly!.Parent);
        Assert.Same(anchor, crowd.cameraFace!.Parent);
        Assert.Same(_level.GetComponent<Level>()!.cameraPos, Child("CameraPos"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void ACrowdMemberThroughOneGateOfAPairUsesUpTheOther(int passed, int other)
    {
        var gates = Child("Gates").SceneObject.GetComponentsInChildren<Multiplier>();
        var follower = SceneObject.Instantiate(SceneObject.FindObjectOfType<PositionSpaceSystem>()!.startFollower!);
        // The follower first spends a step three units short of the gate, so that the next move is
        // an entry into the trigger.
        follower.Transform.Position = gates[passed].Transform.Position + new Vector3(0f, 0f, -3f);
        _host.Step();
        // Shows that the other gate was still unused, so its later state is due to the passage.
        Assert.False(gates[other].IsUsedUp);

        follower.Transform.Position = gates[passed].Transform.Position;
        _host.Step();

        Assert.True(gates[other].IsUsedUp);
    }
}
