using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>Where a collider's transform sits in the frame of the physics body its shapes are added to, and its scale.</summary>
internal readonly record struct ShapePose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static ShapePose Scaled(Vector3 scale) => new(Vector3.Zero, Quaternion.Identity, scale);

    /// <summary>A point of the collider's unscaled local space in the body frame.</summary>
    public Vector3 Apply(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
