using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, Vector2 textureCoord, int triangleIndex)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        TextureCoord = textureCoord;
        TriangleIndex = triangleIndex;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>The collider hit; null for an empty hit.</summary>
    public Collider? Collider { get; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;

    /// <summary>The mesh texture coordinate at the hit point; zero unless a mesh collider with texture coordinates was hit.</summary>
    public Vector2 TextureCoord { get; }

    /// <summary>The mesh triangle hit, or -1 for other colliders.</summary>
    public int TriangleIndex { get; }

    public override string ToString() => Collider == null ? "RaycastHit(none)" : $"RaycastHit({Collider} at {Point}, distance {Distance})";
}
