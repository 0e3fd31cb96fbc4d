/*
 * Checks the floors, walls and rooms that EnvironmentCreator builds from its public fields. Each
 * test makes a GameHost with one creator, sets the fields it needs, calls a Generate method and
 * examines what that leaves in the scene or in planeInstance, wallsInstance or roomInstance. Drawn
 * sizes are read from renderer bounds and collision sizes from box colliders, because the
 * colliders reach further than the planes. Parts under one root share a name and are told apart by
 * their order, so the tests depend on the order of building.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class EnvironmentCreatorTests
{
    private static EnvironmentCreator Creator(GameHost host, Vector3 at = default)
    {
        host.MakeCurrent();
        var creator = new SceneObject("Environment", host.Scene).AddComponent<EnvironmentCreator>();
        creator.spawnPos = at;
        return creator;
    }

    /// <summary>
    /// Counts only root objects, so the parts under a wall or room root do not disturb the count.
    /// </summary>
    private static int Named(GameHost host, string name) => host.Scene.Roots.Count(r => r.Name == name);

    /// <summary>One of the builder's operations with its keep flag.</summary>
    public sealed record Build(string Name, Action<EnvironmentCreator> Run, Action<EnvironmentCreator> Keep)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each name doubles as the name of the root object that the operation creates, which is what
    /// the test counts.
    /// </summary>
    public static TheoryData<Build> Builds => new()
    {
        new Build("Floor", c => c.GenerateFloor(), c => c.isGenerateNewFloor = true),
        new Build("Walls", c => c.GenerateWalls(), c => c.isGenerateNewWalls = true),
        new Build("Room", c => c.GenerateRoom(), c => c.isGenerateNewRoom = true),
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void BuildingAgainReplacesThePreviousResultUnlessToldToKeepIt(Build build)
    {
        using var host = new GameHost();
        var creator = Creator(host);

        build.Run(creator);
        build.Run(creator);
        Assert.Equal(1, Named(host, build.Name));

        // The flag is set after two runs that left one object, so the third run adds a second
        // beside it.
        build.Keep(creator);
        build.Run(creator);
        Assert.Equal(2, Named(host, build.Name));
    }

    [Fact]
    public void TheFloorIsAScaledPlaneOnABoxOneUnitThickAndHalfAUnitWider()
    {
        using var host = new GameHost();
        var creator = Creator(host, new Vector3(1f, 2f, 3f));
        creator.FloorSize = new Vector2(2f, 3f);
        creator.layerID = Layers.Water;
        creator.material = new Material(Shader.Find("Standard")!) { Name = "Stone" };

        creator.GenerateFloor();

        var floor = creator.planeInstance!;
        Assert.Equal("Floor", floor.Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), floor.Transform.Position);
        Assert.Null(floor.GetComponent<MeshCollider>());
        var box = floor.GetComponent<BoxCollider>()!;
        // The box is the 10 unit plane plus 0.5 on each side, in local units; the floor size of
        // (2, 3) stretches it to 22 by 33. Its centre at -0.5 with a thickness of 1 puts the top
        // level with the plane.
        Assert.Equal(new Vector3(11f, 1f, 11f), box.Size);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), box.Center);
        AssertNear(new Vector3(22f, 1f, 33f), box.Bounds.Size);
        Assert.Equal("Water", creator.SelectedLayer);
        Assert.Equal(Layers.Water, floor.Layer);
        Assert.Equal("Stone", floor.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    [Fact]
    public void WallsStandTwiceTheirHeightAroundTheOffsetsWithTheFrontAndBackClosingTheCorners()
    {
        using var host = new GameHost();
        var creator = Creator(host);
        creator.wallOffset = new Vector2(5f, 3f);
        creator.wallHeight = 2f;
        var spot = new SceneObject("Spot", host.Scene);
        spot.Transform.Position = new Vector3(0f, 1f, 0f);
        creator.spawnPosTr = spot.Transform;
        // When both are set, spawnPosTr wins over spawnPos: the root ends at (0, 1, 0), not at x
        // 50.
        creator.spawnPos = new Vector3(50f, 0f, 0f);

        creator.GenerateWalls();

        var root = creator.wallsInstance!;
        Assert.Equal(new Vector3(0f, 1f, 0f), root.Transform.Position);
        var walls = root.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(4, walls.Length);
        Assert.All(walls, w => Assert.Equal("InternalWalls", w.Name));
        var drawn = walls.Select(w => w.GetComponent<MeshRenderer>()!.Bounds).ToArray();
        // The order is +z, +x, -z, -x, with wallOffset.X giving the distance along z and
        // wallOffset.Y the one along x. A wallHeight of 2 gives walls 4 tall, so from the root at
        // y 1 their centres lie at 1 + 2 = 3.
        AssertNear(new Vector3(0f, 3f, 5f), drawn[0].Center);
        AssertNear(new Vector3(3f, 3f, 0f), drawn[1].Center);
        AssertNear(new Vector3(0f, 3f, -5f), drawn[2].Center);
        AssertNear(new Vector3(-3f, 3f, 0f), drawn[3].Center);
        Assert.All(drawn, b => Assert.Equal(4f, b.Size.Y, 3));
        Assert.Equal(6f, drawn[0].Size.X, 3);
        Assert.Equal(10f, drawn[1].Size.Z, 3);
        // The front and back colliders reach a unit past each side wall.
        var front = walls[0].GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(8f, front.Size.X, 3);
        Assert.All(walls, w => Assert.Null(w.GetComponent<MeshCollider>()));
    }

    [Fact]
    public void ARoomAddsAFloorAndACeilingWhoseCollidersOverlapTheWalls()
    {
        using var host = new GameHost();
        var creator = Creator(host);
        creator.wallOffset = new Vector2(5f, 3f);
        creator.wallHeight = 2f;

        creator.GenerateRoom();

        var planes = creator.roomInstance!.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(6, planes.Length);
        Assert.All(planes, p => Assert.Equal("InternalRoom", p.Name));
        var floor = planes[4].GetComponent<MeshRenderer>()!.Bounds;
        var ceiling = planes[5].GetComponent<MeshRenderer>()!.Bounds;
        AssertNear(new Vector3(6f, 0f, 10f), floor.Size);
        // The ceiling lies at twice wallHeight, 2 * 2 = 4. The floor's collider reaches one unit
        // past its 6 by 10 plane on each side, hence 8 by 12.
        AssertNear(new Vector3(0f, 4f, 0f), ceiling.Center);
        AssertNear(new Vector3(8f, 1f, 12f), planes[4].GetComponent<BoxCollider>()!.Bounds.Size);
        // The ceiling faces down into the room.
        Assert.True(planes[5].Transform.Up.Y < -0.99f);
    }

    /// <summary>
    /// Compares by the distance between the two points, so errors on the three axes count together
    /// against one limit of 0.001.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }
}
