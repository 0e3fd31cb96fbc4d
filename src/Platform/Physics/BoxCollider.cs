/*
 * Describes a box in local space and derives its world bounds, closest point and physics shapes
 * from the same centre and size. Changing either one stores it first and then calls
 * OnGeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCrowd.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; OnGeometryChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; OnGeometryChanged(); }
    }

    public override Bounds Bounds => WorldBoxOf(_center, _size);

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var rotation = Transform.Rotation;
        var center = Transform.TransformPoint(_center);
        // Abs keeps the half extents non-negative under mirrored scale, so the clamp's lower limit
        // stays below its upper one.
        var half = Vector3.Abs(_size * Transform.LossyScale) * 0.5f;
        var local = Vector3.Transform(position - center, Quaternion.Conjugate(rotation));
        // Clamping happens in the box's own axes: with half extents of 1, (3, 0.5, 0) becomes (1,
        // 0.5, 0). A point inside comes back as itself, apart from rounding.
        return center + Vector3.Transform(Vector3.Clamp(local, -half, half), rotation);
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into) =>
        into.Add(Place(pose, ShapeFor(pose), _center, Quaternion.Identity));

    internal override RigidBodyShape? CreatePrimitive(in ShapePose pose, out Vector3 position)
    {
        position = pose.Apply(_center);
        // Only an exactly unrotated pose yields a shape here; otherwise the result is null, though
        // position is still set.
        return pose.Rotation == Quaternion.Identity ? ShapeFor(pose) : null;
    }

    /// <summary>
    /// Raises each side to at least MinExtent, so a flat or zero-sized box still has thickness.
    /// </summary>
    private BoxShape ShapeFor(in ShapePose pose) => new(Vector3.Max(Vector3.Abs(_size * pose.Scale), new Vector3(MinExtent)));
}
