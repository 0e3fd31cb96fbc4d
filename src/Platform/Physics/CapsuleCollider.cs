/*
 * Turns a centre, radius, height and direction into a capsule, both for Jitter and for direct
 * geometric queries. Extent does the scaling for both paths: CreateShapes gives it the pose's
 * scale, while WorldSegment gives it the transform's current scale for Bounds and ClosestPoint.
 * Setters end in OnGeometryChanged, which has no effect while the collider has no World.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCrowd.Platform;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> end to end (caps included) along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z), and <see cref="Radius"/> across it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = value; OnGeometryChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Thrown before the store, so a rejected value leaves the old direction and shapes in
            // place.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            OnGeometryChanged();
        }
    }

    private Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>Radius and half the distance between the cap centres, in world units for <paramref name="scale"/>.</summary>
    private (float Radius, float HalfSegment) Extent(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        // The cross-section stays round, so the larger sideways scale wins: scale (2, 1, 3) with
        // direction 1 gives along 1, across 3.
        var (along, across) = _direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var radius = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        // Height includes the caps, so 2 with radius 0.5 leaves 0.5 at unit scale; height 0.8
        // would give -0.1 and clamps to 0, a sphere.
        return (radius, MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius));
    }

    /// <summary>The two cap centres in world space and the world radius.</summary>
    private (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        var (radius, half) = Extent(Transform.LossyScale);
        var center = Transform.TransformPoint(_center);
        // Only rotated, because half already carries the scale.
        var axis = Vector3.Transform(Axis, Transform.Rotation) * half;
        return (center - axis, center + axis, radius);
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment();
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        // A sphere has a equal to b, and dividing by its zero length would give NaN.
        var t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector3.Dot(position - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var onSegment = a + ab * t;
        var offset = position - onSegment;
        var distance = offset.Length();
        // The radius is at least MinExtent, so the division only runs with a distance above zero.
        return distance <= r ? position : onSegment + offset * (r / distance);
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var (radius, half) = Extent(pose.Scale);
        // Jitter's capsule lies along its local y axis.
        var turn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // Jitter takes the length between the cap centres, without the caps.
        into.Add(Place(pose, new CapsuleShape(radius, 2f * half), _center, turn));
    }
}
