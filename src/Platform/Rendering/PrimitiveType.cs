namespace SkyCrowd.Platform;

/// <summary>The built-in shapes <see cref="Primitives.CreatePrimitive(PrimitiveType)"/> makes.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}
