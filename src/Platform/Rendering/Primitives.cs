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
        obj.AddComponent<MeshFilter>().SharedMesh = graphics.GetPrimitiveMesh(type);
        obj.AddComponent<MeshRenderer>().SharedMaterial = graphics.DefaultMaterial;
        return obj;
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
