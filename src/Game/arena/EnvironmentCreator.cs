/*
 * Lays out arena geometry from the designer's fields through three independent commands.
 * GenerateFloor scales a single plane, while GenerateWalls and GenerateRoom share BuildWalls,
 * which hangs planes under a fresh root. Each result is stored in its instance field, which is how
 * the next run finds what to destroy.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Builds the arena's floor, four walls or a closed room out of plane shapes at a placement point, each replacing the
/// previous one unless its keep flag is set. Planes lose their mesh collider for a box one unit thick below the surface.
/// </summary>
public class EnvironmentCreator : Script
{
    private const float PlaneSide = 10f;

    /// <summary>
    /// When set, the previous floor stays in the scene but planeInstance moves on to the new one,
    /// so later runs no longer remove the older floor.
    /// </summary>
    public bool isGenerateNewFloor;
    public string customFloorName = "Floor";
    /// <summary>
    /// Scale of a plane 10 units a side: (2, 3) gives a floor of 20 by 30 units.
    /// </summary>
    public Vector2 FloorSize = new(1f, 1f);
    public bool isGenerateNewWalls;
    public string customWallsName = "Walls";
    /// <summary>
    /// Half the finished height: a wall is 10 * h / 5 = 2h tall and centred at h, so 1 gives walls
    /// from 0 to 2 above the root.
    /// </summary>
    public float wallHeight = 1f;
    /// <summary>
    /// Half extents, with X measured along the Z axis and Y along the X axis: (5, 3) encloses 10
    /// units in Z and 6 in X. Keep both nonzero, since collider sizes divide by them.
    /// </summary>
    public Vector2 wallOffset = new(1f, 1f);
    public bool isGenerateNewRoom;
    public string customRoomName = "Room";
    public int layerID;
    public Vector3 spawnPos;
    public Transform? spawnPosTr;
    public bool isUseExistingMaterial = true;
    public Material? material;
    public SceneObject? planeInstance;
    public SceneObject? wallsInstance;
    public SceneObject? roomInstance;

    /// <summary>The name of layer <see cref="layerID"/>.</summary>
    public string SelectedLayer => Layers.LayerToName(layerID);

    /// <summary>
    /// A live spawnPosTr wins over spawnPos; once it is destroyed, the fixed point applies again.
    /// </summary>
    private Vector3 PlacementPoint => spawnPosTr is { IsAlive: true } ? spawnPosTr.Position : spawnPos;

    [DevCommand]
    public void GenerateFloor()
    {
        if (!isGenerateNewFloor && planeInstance is { IsAlive: true }) SceneObject.DestroyImmediate(planeInstance);
        var floor = Plane(customFloorName);
        floor.Transform.LocalScale = new Vector3(FloorSize.X, 1f, FloorSize.Y);
        floor.Transform.Position = PlacementPoint;
        Collide(floor, new Vector3(PlaneSide + 1f, 1f, PlaneSide + 1f));
        floor.Layer = layerID;
        planeInstance = floor;
    }

    [DevCommand]
    public void GenerateWalls()
    {
        if (!isGenerateNewWalls && wallsInstance is { IsAlive: true }) SceneObject.DestroyImmediate(wallsInstance);
        wallsInstance = BuildWalls(customWallsName, closed: false);
    }

    [DevCommand]
    public void GenerateRoom()
    {
        if (!isGenerateNewRoom && roomInstance is { IsAlive: true }) SceneObject.DestroyImmediate(roomInstance);
        roomInstance = BuildWalls(customRoomName, closed: true);
    }

    private SceneObject BuildWalls(string rootName, bool closed)
    {
        float h = wallHeight, ox = wallOffset.X, oy = wallOffset.Y;
        var root = new SceneObject(rootName, SceneObject.Scene);
        root.Transform.Position = PlacementPoint;
        root.Layer = layerID;
        var name = "Internal" + rootName;
        // Scaled by oy / 5, this length becomes 2 * oy + 2, so the box runs one unit past each end
        // and fills the corners beside the unit-thick neighbours. For oy = 5 that is 12 units on a
        // wall of 10.
        var endsClosed = new Vector3(PlaneSide, 1f, PlaneSide / oy + PlaneSide);
        var plain = new Vector3(PlaneSide, 1f, PlaneSide);
        Wall(root, name, new Vector3(h / 5f, 1f, oy / 5f), new Vector3(0f, h, ox), new Vector3(180f, 270f, 90f), endsClosed);
        Wall(root, name, new Vector3(ox / 5f, 1f, h / 5f), new Vector3(oy, h, 0f), new Vector3(90f, 0f, 90f), plain);
        Wall(root, name, new Vector3(h / 5f, 1f, oy / 5f), new Vector3(0f, h, -ox), new Vector3(180f, 90f, 90f), endsClosed);
        Wall(root, name, new Vector3(ox / 5f, 1f, h / 5f), new Vector3(-oy, h, 0f), new Vector3(90f, 0f, 270f), plain);
        if (closed)
        {
            var cover = new Vector3(PlaneSide / ox + PlaneSide, 1f, PlaneSide / oy + PlaneSide);
            var scale = new Vector3(ox / 5f, 1f, oy / 5f);
            Wall(root, name, scale, Vector3.Zero, new Vector3(0f, 90f, 0f), cover);
            Wall(root, name, scale, new Vector3(0f, 2f * h, 0f), new Vector3(180f, 90f, 0f), cover);
        }
        return root;
    }

    private void Wall(SceneObject root, string name, Vector3 scale, Vector3 localPosition, Vector3 euler, Vector3 colliderSize)
    {
        var wall = Plane(name);
        wall.Transform.LocalScale = scale;
        // The root is neither rotated nor scaled, so the wall keeps its scale here and the world
        // rotation set below equals its local one.
        wall.Transform.SetParent(root.Transform, true);
        wall.Transform.LocalPosition = localPosition;
        wall.Transform.Rotation = Quat.Euler(euler);
        Collide(wall, colliderSize);
        wall.Layer = layerID;
    }

    private SceneObject Plane(string name)
    {
        var plane = Primitives.CreatePrimitive(PrimitiveType.Plane);
        plane.Name = name;
        if (isUseExistingMaterial && material != null) plane.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return plane;
    }

    private static void Collide(SceneObject plane, Vector3 size)
    {
        SceneObject.DestroyImmediate(plane.GetComponent<MeshCollider>());
        var box = plane.GetComponent<BoxCollider>() ?? plane.AddComponent<BoxCollider>();
        box.Size = size;
        // With a height of 1, this puts the box from -1 to 0 in local Y, its top flush with the
        // drawn surface.
        box.Center = new Vector3(0f, -0.5f, 0f);
    }
}
