using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// One point of a contact as one side sees it: <see cref="Normal"/> points from the other collider towards this one,
/// and <see cref="Separation"/> is negative while the shapes overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
