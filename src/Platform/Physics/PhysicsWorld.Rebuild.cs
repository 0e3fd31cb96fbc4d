using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Builds the shapes, bodies and joints changed since the last step.</summary>
    internal void Flush() => Flush(stepping: false);

    /// <summary>Builds what changed; in a step, bodies built under a volume past the step's share keep their shapes outside.</summary>
    private void Flush(bool stepping)
    {
        if (_world == null) return;
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (!c.Dirty) continue;
            c.Dirty = false;
            if (c.World != this) continue;
            if (c.Body != null) QueueBody(c.Body);
            else RebuildStatic(c);
        }
        _dirtyColliders.Clear();
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (!rb.Dirty) continue;
            rb.Dirty = false;
            if (rb.World == this) Rebuild(rb, stepping);
        }
        _dirtyBodies.Clear();
        if (_jointsDirty) ConnectJoints();
    }

    private void QueueCollider(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    private void QueueBody(Rigidbody rb)
    {
        if (rb.Dirty) return;
        rb.Dirty = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>The pose of <paramref name="t"/> in the frame of <paramref name="bodyTransform"/> (rotation and position only) and its lossy scale.</summary>
    private static ShapePose PoseIn(Transform bodyTransform, Transform t)
    {
        if (t == bodyTransform) return ShapePose.Scaled(t.LossyScale);
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        return new ShapePose(Vector3.Transform(t.Position - bodyTransform.Position, inverse),
            Quaternion.Normalize(inverse * t.Rotation), t.LossyScale);
    }

    /// <summary>
    /// Rebuilds a body's shapes from its colliders, shifted so that the body's origin is the centre of mass of its
    /// convex shapes, then its mass and inertia; it is placed where its transform stands. In a step's flush, a body that
    /// <see cref="KeepsShapesOutside"/> gets its shapes and its mass only as they enter the broad phase.
    /// </summary>
    private void Rebuild(Rigidbody rb, bool stepping = false)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var shapes = _shapeBuffer;
        shapes.Clear();
        var hasMesh = false;
        Vector3 center;
        if (rb.Colliders.Count != 1 || !BuildPrimitive(rb.Colliders[0], t, shapes, out center))
            center = BuildPlaced(rb, shapes, out hasMesh);

        // A new body has no shapes yet, and clearing none still costs Jitter a set and a walk of its contacts.
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        // Placed before its shapes go in, so each enters the tree once where it stands rather than being moved there.
        rb.CenterOffset = center;
        rb.BuiltScale = t.LossyScale;
        var rotation = t.Rotation;
        var position = t.Position + Vector3.Transform(center, rotation);
        var outside = stepping && !hasMesh && shapes.Count > 0 && KeepsShapesOutside(rb);
        rb.ShapesOutside = outside;
        if (outside && body.IsActive && body.Shapes.Count == 0)
        {
            // An awake body with no shapes in Jitter has nothing for the setters to bring along: thousands at once are
            // placed straight in their data.
            ref var data = ref rb.BodyData;
            data.Position = position;
            data.Orientation = rotation;
        }
        else
        {
            body.Position = position;
            body.Orientation = rotation;
        }
        if (!outside)
        {
            if (shapes.Count == 1) body.AddShape(shapes[0], MassInertiaUpdateMode.Preserve);
            else if (shapes.Count > 1) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            if (hasMesh) SetBoxInertia(body, shapes, rb.Mass);
            else body.SetMassInertia(rb.Mass);
        }
        shapes.Clear();
        rb.SeenVersion = t.Version;
        // New shapes enter the broad phase awake; a body in a volume rests them again once the volume is quiet. Shapes
        // kept outside rest from the start.
        rb.Quiet = outside;
        rb.LateEntry = false;
        Rouse(rb);
        if (rb.Volume != null)
        {
            rb.Reach = ReachOf(rb);
            rb.Volume.Settled = false;
        }
        if (rb.JointCount > 0) DisconnectJointsOf(rb);
    }

    /// <summary>
    /// The shapes of all the body's colliders placed in its frame and shifted so that the centre of mass of the convex
    /// ones is the body's origin; returns that centre in the body frame.
    /// </summary>
    private static Vector3 BuildPlaced(Rigidbody rb, List<RigidBodyShape> shapes, out bool hasMesh)
    {
        var t = rb.Transform;
        hasMesh = false;
        foreach (var c in rb.Colliders)
        {
            var pose = PoseIn(t, c.Transform);
            c.BuiltPose = pose;
            c.SeenVersion = c.Transform.Version;
            c.Shapes.Clear();
            c.CreateShapes(pose, c.Shapes);
            shapes.AddRange(c.Shapes);
            hasMesh |= c is MeshCollider;
        }

        var center = Vector3.Zero;
        if (!hasMesh && shapes.Count > 0)
        {
            var total = 0f;
            foreach (var s in shapes)
            {
                s.CalculateMassInertia(out _, out var com, out var mass);
                center += (Vector3)com * mass;
                total += mass;
            }
            if (total > 0f) center /= total;
            if (center != Vector3.Zero)
            {
                JVector shift = center;
                foreach (var s in shapes) ((ColliderShape)s).Translation -= shift;
            }
        }
        if (rb.Colliders.Count == 1) Unwrap(rb.Colliders[0].Shapes, shapes);
        return center;
    }

    /// <summary>
    /// The lone collider's bare primitive, when it sits unturned in the body frame: what <see cref="BuildPlaced"/> would
    /// leave after unwrapping, without making the placed shape first. The centre comes from the same sums, so the body
    /// stands bit for bit where it would.
    /// </summary>
    private static bool BuildPrimitive(Collider c, Transform bodyTransform, List<RigidBodyShape> shapes, out Vector3 center)
    {
        center = Vector3.Zero;
        var pose = PoseIn(bodyTransform, c.Transform);
        var primitive = c.CreatePrimitive(pose, out var position);
        if (primitive == null) return false;
        primitive.CalculateMassInertia(out _, out _, out var mass);
        center += position * mass;
        if (mass > 0f) center /= mass;
        var rest = position - center;
        RigidBodyShape shape = rest.LengthSquared() > 1e-12f
            ? new ColliderShape(c, primitive, rest, JMatrix.Identity)
            : primitive;
        c.BuiltPose = pose;
        c.SeenVersion = c.Transform.Version;
        c.Shapes.Clear();
        c.Shapes.Add(shape);
        shapes.Add(shape);
        return true;
    }

    /// <summary>
    /// A body's only shape that sits at its origin unturned goes to Jitter as the bare primitive, which it handles
    /// faster than a placed one; <see cref="Collider.OwnerOf"/> finds its collider through the body.
    /// </summary>
    private static void Unwrap(List<RigidBodyShape> colliderShapes, List<RigidBodyShape>? bodyShapes)
    {
        if (colliderShapes.Count != 1 || colliderShapes[0] is not ColliderShape placed) return;
        if (((Vector3)placed.Translation).LengthSquared() > 1e-12f || !placed.Transformation.Equals(JMatrix.Identity)) return;
        colliderShapes[0] = placed.OriginalShape;
        if (bodyShapes != null) bodyShapes[0] = placed.OriginalShape;
    }

    /// <summary>Triangles have no volume: a body with a mesh gets the inertia of the box around its shapes.</summary>
    private static void SetBoxInertia(RigidBody body, List<RigidBodyShape> shapes, float mass)
    {
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(in identity, in origin, out var box);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        var size = shapes.Count > 0 ? Vector3.Max(max - min, new Vector3(0.01f)) : Vector3.One;
        var k = mass / 12f;
        var inertia = new JSymmetricMatrix(k * (size.Y * size.Y + size.Z * size.Z), 0f, 0f,
            k * (size.X * size.X + size.Z * size.Z), 0f, k * (size.X * size.X + size.Y * size.Y));
        body.SetMassInertia(in inertia, mass);
    }

    private void RebuildStatic(Collider c)
    {
        var t = c.Transform;
        var body = c.StaticBody;
        if (body == null)
        {
            body = Jitter.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            c.StaticBody = body;
        }
        else
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        c.BuiltPose = ShapePose.Scaled(t.LossyScale);
        c.Shapes.Clear();
        c.CreateShapes(c.BuiltPose, c.Shapes);
        Unwrap(c.Shapes, null);
        if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        c.SeenVersion = t.Version;
    }
}
