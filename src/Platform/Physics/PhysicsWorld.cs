using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>
/// The scene's physics on a Jitter2 world: bodies, colliders, joints, contacts and queries.
/// <para>
/// Each fixed step: colliders whose transforms moved follow them; structural changes (new, removed or reshaped
/// colliders and bodies) are applied; kinematic bodies are given the velocity that carries them to their transform
/// by the end of the step (a jump longer than <see cref="KinematicTeleportDistance"/> teleports instead); gathered
/// forces are applied; Jitter steps single-threaded; dynamic bodies write their pose back, parents before children;
/// a body below <see cref="KillHeight"/> is put to sleep; then contacts are resolved and their callbacks delivered.
/// </para>
/// Queries see colliders where the last step, or their creation, placed them.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private World? _world;
    private ContactTracker? _contacts;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _writeOrder = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _offsetColliders = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    // A removed joint leaves a hole (null), closed by the next connecting pass: removing thousands costs one packing.
    private readonly List<CharacterJoint> _joints = new();
    private int _jointHoles;
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = DefaultSubstepCount;
    private int _nextColliderId = 1;
    private int _colliderCount;
    private int _kinematicCount;
    private bool _orderDirty;
    private bool _jointsDirty;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        Queries = new PhysicsQueries(this);
    }

    public Scene Scene => _scene;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value;
        }
    }

    /// <summary>Four solver passes per step keep a falling ragdoll's joints closed when it lands.</summary>
    public const int DefaultSubstepCount = 4;

    /// <summary>Solver passes per fixed step (at least 1).</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = Math.Max(1, value);
            if (_world != null) _world.SubstepCount = _substeps;
        }
    }

    /// <summary>A dynamic body whose centre falls below this height is put to sleep and stops costing time.</summary>
    public float KillHeight { get; set; } = -100f;

    /// <summary>A kinematic body whose transform jumped farther than this in one step is teleported, not swept.</summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliderCount;
    public int ContactPairCount => _contacts?.PairCount ?? 0;

    internal PhysicsQueries Queries { get; }
    internal bool HasColliders => _colliderCount > 0 && _world != null;
    internal World Jitter => _world ??= CreateWorld();

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool queryTriggers = true) =>
        Queries.Raycast(ray, out hit, maxDistance, layerMask, queryTriggers);

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool queryTriggers = true) =>
        Queries.RaycastAll(ray, maxDistance, layerMask, queryTriggers);

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, bool queryTriggers = true) =>
        Queries.OverlapSphere(position, radius, layerMask, queryTriggers);

    /// <summary>
    /// Jitter's pair and arbiter keys hash with a seed drawn per process, so the order in which it finds new contacts,
    /// and in its regular mode solves them, differs from one process to the next: bodies resting on each other end a
    /// hair apart and then go separate ways. The deterministic mode solves in an order of its own.
    /// </summary>
    private World CreateWorld()
    {
        _contacts = new ContactTracker(_scene);
        return new World
        {
            Gravity = _gravity,
            NarrowPhaseFilter = _contacts,
            BroadPhaseFilter = _contacts,
            SubstepCount = _substeps,
            SolveMode = SolveMode.Deterministic,
        };
    }

    // --- the step -----------------------------------------------------------------------------------------------------

    /// <summary>Advances the world one fixed step and raises the contact callbacks it produced.</summary>
    internal void Step(float dt)
    {
        if (_world == null || _disposed || dt <= 0f) return;
        FollowMovedColliders();
        Flush();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) SyncKinematic(rb, dt);
            else SyncDynamic(rb, dt);
        }

        var contacts = _contacts!;
        contacts.BeginStep();
        _world.Step(dt, false);
        WriteBack();
        if (_kinematicCount > 0) contacts.ScanKinematicPairs(_world.DynamicTree);
        contacts.Resolve();
        contacts.Dispatch();
    }

    /// <summary>Static colliders follow their transforms; colliders that moved under another body, or within their own, are re-homed or reshaped.</summary>
    private void FollowMovedColliders()
    {
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i];
            var t = c.Transform;
            var version = t.Version;
            if (version == c.SeenVersion || c.Dirty) continue;
            var owner = FindBody(c);
            if (owner != null)
            {
                Detach(c);
                Attach(c, owner);
                continue;
            }
            if (t.LossyScale != c.BuiltPose.Scale)
            {
                QueueCollider(c);
                continue;
            }
            var body = c.StaticBody!;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            c.SeenVersion = version;
        }

        for (var i = _offsetColliders.Count - 1; i >= 0; i--)
        {
            var c = _offsetColliders[i];
            var t = c.Transform;
            var version = t.Version;
            if (version == c.SeenVersion) continue;
            c.SeenVersion = version;
            var rb = c.Body!;
            if (FindBody(c) != rb)
            {
                Detach(c);
                Attach(c, FindBody(c));
                continue;
            }
            var pose = PoseIn(rb.Transform, t);
            if (!Near(pose, c.BuiltPose)) QueueBody(rb);
        }
    }

    private static bool Near(in ShapePose a, in ShapePose b) =>
        Vector3.DistanceSquared(a.Position, b.Position) < 1e-10f
        && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-7f
        && Vector3.DistanceSquared(a.Scale, b.Scale) < 1e-10f;

    private void SyncDynamic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.BodyTransform;
        var version = t.Version;
        if (version != rb.SeenVersion)
        {
            if (t.LossyScale != rb.BuiltScale)
            {
                Rebuild(rb);
            }
            else
            {
                var rotation = t.Rotation;
                body.Position = t.Position + Vector3.Transform(rb.CenterOffset, rotation);
                body.Orientation = rotation;
            }
            rb.SeenVersion = t.Version;
            rb.OutOfBounds = false;
            _orderDirty = true;
        }
        if (rb.DampingStep != dt)
        {
            body.Damping = (Damping(rb.Drag, dt), Damping(rb.AngularDrag, dt));
            rb.DampingStep = dt;
        }
        if (rb.HasPendingForces) rb.ApplyPendingForces(dt);
    }

    /// <summary>Jitter's per-step damping factor for a drag that divides velocity by 1 + drag × dt.</summary>
    private static float Damping(float drag, float dt) => drag <= 0f ? 0f : 1f - 1f / (1f + drag * dt);

    private void SyncKinematic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.BodyTransform;
        Vector3 targetPosition;
        Quaternion targetRotation;
        if (rb.HasMoveTarget)
        {
            targetRotation = rb.MoveTargetRotation;
            targetPosition = rb.MoveTargetPosition + Vector3.Transform(rb.CenterOffset, targetRotation);
        }
        else
        {
            var version = t.GetWorldPose(out targetPosition, out targetRotation, out var scale);
            if (version == rb.SeenVersion)
            {
                if (!rb.Driven) return;
                Stop(rb);
                return;
            }
            rb.SeenVersion = version;
            if (scale != rb.BuiltScale)
            {
                Rebuild(rb);
                Stop(rb);
                return;
            }
            if (rb.CenterOffset != Vector3.Zero) targetPosition += Vector3.Transform(rb.CenterOffset, targetRotation);
        }

        ref var data = ref body.Data;
        Vector3 current = data.Position;
        var delta = targetPosition - current;
        var jump = KinematicTeleportDistance;
        if (delta.LengthSquared() > jump * jump)
        {
            body.Position = targetPosition;
            body.Orientation = targetRotation;
            Stop(rb);
            return;
        }
        // An awake body takes its velocity straight into its data; a sleeping one is woken by the setter.
        if (data.IsActive) data.Velocity = delta / dt;
        else body.Velocity = delta / dt;
        // Most kinematic bodies only slide: the turn is worked out only when the target rotation changed.
        if (targetRotation != rb.LastTargetRotation)
        {
            rb.LastTargetRotation = targetRotation;
            body.AngularVelocity = AngularStep(body.Orientation, targetRotation, dt);
            rb.Turning = true;
        }
        else if (rb.Turning)
        {
            body.AngularVelocity = JVector.Zero;
            rb.Turning = false;
        }
        rb.Driven = true;
    }

    private static void Stop(Rigidbody rb)
    {
        rb.Body!.Velocity = JVector.Zero;
        rb.Body.AngularVelocity = JVector.Zero;
        rb.Driven = false;
        rb.Turning = false;
    }

    /// <summary>The world-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        var s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    /// <summary>Dynamic bodies (and kinematic ones moved by MovePosition) write their pose back, parents first.</summary>
    private void WriteBack()
    {
        if (_orderDirty) SortWriteOrder();
        var killHeight = KillHeight;
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var rb = _writeOrder[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (!rb.HasMoveTarget) continue;
                rb.HasMoveTarget = false;
            }
            else
            {
                var active = body.IsActive;
                if (!active && !rb.WasActive) continue;
                rb.WasActive = active;
            }
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (!rb.IsKinematic && position.Y < killHeight && !rb.OutOfBounds)
            {
                rb.OutOfBounds = true;
                rb.WasActive = false;
                _world!.ForceSleepIsland(body.Island);
            }
            rb.BodyTransform.SetPositionAndRotation(position - Vector3.Transform(rb.CenterOffset, rotation), rotation);
            rb.SeenVersion = rb.BodyTransform.Version;
        }
    }

    private void SortWriteOrder()
    {
        _orderDirty = false;
        _writeOrder.Clear();
        _writeOrder.AddRange(_bodies);
        foreach (var rb in _writeOrder) rb.Depth = DepthOf(rb.Transform);
        _writeOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Slot.CompareTo(b.Slot));
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (; t.HasParent; t = t.Parent) depth++;
        return depth;
    }

    // --- structural changes -------------------------------------------------------------------------------------------

    /// <summary>Builds the shapes, bodies and joints changed since the last step.</summary>
    internal void Flush()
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
            if (rb.World == this) Rebuild(rb);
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
    /// convex shapes, then its mass and inertia; it is placed where its transform stands.
    /// </summary>
    private void Rebuild(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var shapes = _shapeBuffer;
        shapes.Clear();
        var hasMesh = false;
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

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        if (hasMesh) SetBoxInertia(body, shapes, rb.Mass);
        else body.SetMassInertia(rb.Mass);
        shapes.Clear();

        rb.CenterOffset = center;
        rb.BuiltScale = t.LossyScale;
        var rotation = t.Rotation;
        body.Position = t.Position + Vector3.Transform(center, rotation);
        body.Orientation = rotation;
        rb.SeenVersion = t.Version;
        if (rb.JointCount > 0) DisconnectJointsOf(rb);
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

    // --- colliders ----------------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed || c.World != null) return;
        _ = Jitter;
        c.World = this;
        c.Id = _nextColliderId++;
        c.Dirty = false;
        c.SeenVersion = -1;
        _colliderCount++;
        Attach(c, FindBody(c));
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (_disposed)
        {
            c.World = null;
            return;
        }
        _contacts!.EndPairsOf(c);
        Detach(c);
        c.World = null;
        _colliderCount--;
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (c.Body != null) QueueBody(c.Body);
        else QueueCollider(c);
    }

    /// <summary>A collider that turns into or out of a trigger ends its contacts; they begin again as the other kind.</summary>
    internal void OnTriggerChanged(Collider c) => _contacts?.EndPairsOf(c);

    /// <summary>The nearest enabled body of this world up the hierarchy, the collider's own object included.</summary>
    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; ; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.World == this) return rb;
            if (!t.HasParent) return null;
        }
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        c.Body = rb;
        if (rb != null)
        {
            rb.Colliders.Add(c);
            if (c.Transform != rb.Transform)
            {
                c.StaticSlot = _offsetColliders.Count;
                _offsetColliders.Add(c);
            }
            QueueBody(rb);
            return;
        }
        c.StaticSlot = _statics.Count;
        _statics.Add(c);
        QueueCollider(c);
    }

    private void Detach(Collider c)
    {
        var rb = c.Body;
        if (rb != null)
        {
            rb.Colliders.Remove(c);
            if (c.StaticSlot >= 0) RemoveAt(_offsetColliders, c);
            QueueBody(rb);
            c.Body = null;
        }
        else
        {
            RemoveAt(_statics, c);
            if (c.StaticBody != null)
            {
                _world!.Remove(c.StaticBody);
                c.StaticBody = null;
            }
        }
        c.Shapes.Clear();
    }

    private static void RemoveAt(List<Collider> list, Collider c)
    {
        var slot = c.StaticSlot;
        if (slot < 0 || slot >= list.Count || list[slot] != c) return;
        var last = list[^1];
        list[slot] = last;
        last.StaticSlot = slot;
        list.RemoveAt(list.Count - 1);
        c.StaticSlot = -1;
    }

    // --- bodies -------------------------------------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.World != null) return;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.BodyTransform = rb.Transform;
        rb.World = this;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        rb.SeenVersion = -1;
        rb.BuiltScale = rb.Transform.LossyScale;
        rb.CenterOffset = Vector3.Zero;
        rb.Driven = false;
        rb.WasActive = true;
        rb.DampingStep = 0f;
        ApplyMotion(rb);
        body.AffectedByGravity = rb.UseGravity;
        var rotation = rb.Transform.Rotation;
        body.Position = rb.Transform.Position;
        body.Orientation = rotation;
        if (!rb.IsKinematic)
        {
            var (linear, angular) = rb.HeldVelocity;
            body.Velocity = linear;
            body.AngularVelocity = angular;
        }
        _orderDirty = true;
        _jointsDirty = true;
        QueueBody(rb);
        ClaimColliders(rb.SceneObject, rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (_disposed)
        {
            rb.World = null;
            rb.Body = null;
            return;
        }
        if (rb.JointCount > 0) DisconnectJointsOf(rb);
        rb.World = null;
        var moving = rb.Colliders.ToArray();
        foreach (var c in moving)
        {
            Detach(c);
            Attach(c, FindBody(c));
        }
        var body = rb.Body!;
        rb.Remember(body.Velocity, body.AngularVelocity);
        _world!.Remove(body);
        rb.Body = null;
        if (rb.IsKinematic) _kinematicCount--;
        var slot = rb.Slot;
        var last = _bodies[^1];
        _bodies[slot] = last;
        last.Slot = slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.Slot = -1;
        _orderDirty = true;
    }

    /// <summary>Registered colliders under a new body that now belong to it move over (the subtrees of nested bodies keep theirs).</summary>
    private void ClaimColliders(SceneObject obj, Rigidbody rb)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody other && other != rb && other.World == this) return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.World == this && c.Body != rb)
            {
                Detach(c);
                Attach(c, rb);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) ClaimColliders(children[i].SceneObject, rb);
    }

    internal void OnBodyChanged(Rigidbody rb) => QueueBody(rb);

    internal void OnMotionChanged(Rigidbody rb)
    {
        if (rb.Body == null) return;
        var wasKinematic = rb.Body.MotionType == MotionType.Kinematic;
        if (wasKinematic) _kinematicCount--;
        ApplyMotion(rb);
        if (rb.IsKinematic && !wasKinematic) Stop(rb);
        rb.Driven = false;
        rb.WasActive = true;
        _orderDirty = true;
    }

    private void ApplyMotion(Rigidbody rb)
    {
        var body = rb.Body!;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = rb.AllowedMotion();
        if (rb.IsKinematic) _kinematicCount++;
        body.SetActivationState(true);
    }

    // --- joints -------------------------------------------------------------------------------------------------------

    internal void Register(CharacterJoint joint)
    {
        if (_disposed || joint.World != null) return;
        _ = Jitter;
        joint.World = this;
        joint.Slot = _joints.Count;
        _joints.Add(joint);
        _jointsDirty = true;
    }

    internal void Unregister(CharacterJoint joint)
    {
        if (joint.World != this) return;
        Disconnect(joint);
        var slot = joint.Slot;
        if (slot >= 0 && slot < _joints.Count && _joints[slot] == joint)
        {
            _joints[slot] = null!;
            _jointHoles++;
        }
        joint.Slot = -1;
        joint.World = null;
    }

    internal void OnJointChanged(CharacterJoint joint)
    {
        Disconnect(joint);
        _jointsDirty = true;
    }

    private void ConnectJoints()
    {
        _jointsDirty = false;
        if (_jointHoles > 0) PackJoints();
        foreach (var joint in _joints)
            if (joint.Socket == null) Connect(joint);
    }

    private void PackJoints()
    {
        var write = 0;
        for (var read = 0; read < _joints.Count; read++)
        {
            var joint = _joints[read];
            if (joint == null) continue;
            joint.Slot = write;
            _joints[write++] = joint;
        }
        _joints.RemoveRange(write, _joints.Count - write);
        _jointHoles = 0;
    }

    /// <summary>Makes the Jitter constraints of a joint once its own body and the connected one are in the world.</summary>
    private void Connect(CharacterJoint joint)
    {
        Rigidbody? own = null;
        foreach (var c in joint.SceneObject.Components)
            if (c is Rigidbody rb && rb.World == this) { own = rb; break; }
        var other = joint.ConnectedBody;
        if (own == null || own == other || (other != null && other.World != this)) return;

        var world = Jitter;
        var b1 = own.Body!;
        var b2 = other?.Body ?? world.NullBody;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor);
        var axisLocal = joint.Axis.LengthSquared() > 1e-12f ? joint.Axis : Vector3.UnitX;
        JVector axis = Vector3.Normalize(t.TransformDirection(Vector3.Normalize(axisLocal)));
        JVector anchorPoint = anchor;

        joint.Socket = world.CreateConstraint<BallSocket>(b1, b2);
        joint.Socket.Initialize(anchorPoint);
        joint.Cone = world.CreateConstraint<ConeLimit>(b1, b2);
        joint.Cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(joint.SwingLimit, 1f, 179f)));
        if (joint.UseTwistLimit)
        {
            joint.Twist = world.CreateConstraint<TwistAngle>(b1, b2);
            joint.Twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(joint.LowTwistLimit, -179f, 179f),
                Math.Clamp(joint.HighTwistLimit, -179f, 179f)));
        }
        joint.OwnBody = own;
        joint.JoinedBody = other;
        (own.Joints ??= new List<CharacterJoint>(4)).Add(joint);
        if (other != null)
        {
            (other.Joints ??= new List<CharacterJoint>(4)).Add(joint);
            _contacts!.Join(b1, b2);
        }
        joint.SetConnectedAnchor(anchor);
    }

    private void Disconnect(CharacterJoint joint)
    {
        if (joint.Socket == null) return;
        var world = _world!;
        Remove(world, joint.Socket);
        if (joint.Cone != null) Remove(world, joint.Cone);
        if (joint.Twist != null) Remove(world, joint.Twist);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        var own = joint.OwnBody!;
        own.Joints!.Remove(joint);
        if (joint.JoinedBody is { } other)
        {
            other.Joints!.Remove(joint);
            if (own.Body != null && other.Body != null) _contacts!.Unjoin(own.Body, other.Body);
        }
        joint.OwnBody = null;
        joint.JoinedBody = null;
        _jointsDirty = true;
    }

    private static void Remove(World world, Constraint constraint)
    {
        if (constraint.IsValid) world.Remove(constraint);
    }

    private void DisconnectJointsOf(Rigidbody rb)
    {
        var joints = rb.Joints!;
        while (joints.Count > 0) Disconnect(joints[0]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
    }
}
