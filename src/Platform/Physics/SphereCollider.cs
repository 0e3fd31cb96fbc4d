/*
 * Builds a Jitter sphere from a local centre and radius, using the pose it is handed, while bounds
 * and closest-point queries are computed from the transform at each call and never consult that
 * shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCrowd.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; OnGeometryChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; OnGeometryChanged(); }
    }

    private float WorldRadius => MathF.Abs(_radius) * MaxAbs(Transform.LossyScale);

    public override Bounds Bounds => new(Transform.TransformPoint(_center), new Vector3(2f * WorldRadius));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var center = Transform.TransformPoint(_center);
        var offset = position - center;
        var radius = WorldRadius;
        var distance = offset.Length();
        // A point inside comes back unchanged, which also keeps a zero distance out of the
        // division. At radius 0.5, an offset of length 2 is scaled by 0.25 onto the surface.
        return distance <= radius ? position : center + offset * (radius / distance);
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into) =>
        into.Add(Place(pose, ShapeFor(pose), _center, Quaternion.Identity));

    internal override RigidBodyShape? CreatePrimitive(in ShapePose pose, out Vector3 position)
    {
        position = pose.Apply(_center);
        // The rotation must equal identity exactly, otherwise the result is null, though the
        // position is set either way.
        return pose.Rotation == Quaternion.Identity ? ShapeFor(pose) : null;
    }

    /// <summary>
    /// A negative radius counts as positive, and the result is raised to at least MinExtent, a
    /// floor WorldRadius lacks.
    /// </summary>
    private SphereShape ShapeFor(in ShapePose pose) => new(MathF.Max(MathF.Abs(_radius) * MaxAbs(pose.Scale), MinExtent));
}
