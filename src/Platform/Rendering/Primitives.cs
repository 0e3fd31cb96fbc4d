using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>Makes scene objects of the built-in shapes: a mesh, a renderer with the default material, and a matching collider.</summary>
public static class Primitives
{
    /// <summary>A new object named after the shape at the root of the running host's scene.</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type)
    {
        var graphics = GameHost.Current?.Graphics ?? throw new InvalidOperationException("Creating a primitive needs a running host.");
        var obj = new SceneObject(type.ToString());
        var mesh = graphics.GetPrimitiveMesh(type);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = graphics.DefaultMaterial;
        AddCollider(obj, type, mesh);
        return obj;
    }

    /// <summary>The collider of each shape: a box for the cube, a sphere, a capsule (also for the cylinder), the mesh for flat shapes.</summary>
    private static void AddCollider(SceneObject obj, PrimitiveType type, Mesh mesh)
    {
        switch (type)
        {
            case PrimitiveType.Cube: obj.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: obj.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder: obj.AddComponent<CapsuleCollider>(); break;
            default: obj.AddComponent<MeshCollider>().Mesh = mesh; break;
        }
    }

    /// <summary>A primitive at <paramref name="position"/> with uniform scale <paramref name="size"/>.</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type, Vector3 position, float size = 1f)
    {
        var obj = CreatePrimitive(type);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(size);
        return obj;
    }
}
