using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>The running host's physics world, for game code that reaches physics through static calls.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast": what a ray cast hits unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = ~0;

    private static PhysicsWorld World =>
        GameHost.Current?.Scene.Physics ?? throw new InvalidOperationException("Physics needs a running game host.");

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest collider on <paramref name="layerMask"/> the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool queryTriggers = true) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool queryTriggers = true) =>
        World.Raycast(ray, out _, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool queryTriggers = true) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool queryTriggers = true) =>
        World.RaycastAll(ray, maxDistance, layerMask, queryTriggers);

    /// <summary>Colliders on the two layers pass through each other (see <see cref="PhysicsWorld.IgnoreLayerCollision"/>).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Every collider on <paramref name="layerMask"/> overlapping the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool queryTriggers = true) =>
        World.OverlapSphere(position, radius, layerMask, queryTriggers);
}
