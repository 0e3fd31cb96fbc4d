using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Builds visible primitive shapes for templates and scene content; without a parent the shape is a template root.</summary>
public static class ContentShapes
{
    /// <summary>An object named <paramref name="name"/> drawn as <paramref name="type"/>, placed and scaled in its parent's space.</summary>
    public static SceneObject Shape(GraphicsDevice graphics, PrimitiveType type, string name, Transform? parent, Material material,
        Vector3 localPosition, Vector3 localScale)
    {
        var obj = Empty(name, parent);
        obj.AddComponent<MeshFilter>().SharedMesh = graphics.GetPrimitiveMesh(type);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = localScale;
        return obj;
    }

    /// <summary>An empty object under <paramref name="parent"/>, or a template root without one.</summary>
    public static SceneObject Empty(string name, Transform? parent) =>
        parent == null ? SceneObject.CreateTemplate(name) : SceneObject.CreateChild(name, parent);

    /// <summary>An empty object placed in its parent's space, or a template root without a parent.</summary>
    public static SceneObject Empty(string name, Transform? parent, Vector3 localPosition)
    {
        var obj = Empty(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>A box collider of <paramref name="size"/> around <paramref name="center"/> on <paramref name="obj"/>.</summary>
    public static BoxCollider Box(SceneObject obj, Vector3 center, Vector3 size, bool isTrigger)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = isTrigger;
        return box;
    }

    /// <summary>A lit material of one colour.</summary>
    public static Material Solid(string name, Color colour)
    {
        var shader = Shader.Find("Standard") ?? throw new InvalidOperationException("The standard shader is missing.");
        return new Material(shader) { Name = name, Color = colour };
    }
}
