/*
 * Passes shape, position and size straight to the platform's primitive factory and returns the
 * resulting object.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Makes the engine's primitive shapes.</summary>
public static class PrimitiveModule
{
    public static SceneObject Create(PrimitiveType type, Vector3 position, float size) => Primitives.CreatePrimitive(type, position, size);
}
