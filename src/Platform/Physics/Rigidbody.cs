using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace SkyCrowd.Platform;

/// <summary>
/// Makes its object and the colliders beneath it (down to the next body) one physics body. A dynamic body is moved by
/// the simulation and writes its pose to the transform after each step; a kinematic one follows its transform (or
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>), pushes dynamic bodies and is never pushed itself.
/// Forces are applied at the next physics step. Its centre of mass is the mass-weighted centre of its convex shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] private RigidBody? _body;
    // Jitter's handle to the body's data, held here so the per-step sync reaches the data without a hop through the body.
    [NonSerialized] private JHandle<RigidBodyData> _data;

    internal RigidBody? Body
    {
        get => _body;
        set
        {
            _body = value;
            _data = value?.Handle ?? JHandle<RigidBodyData>.Zero;
        }
    }

    /// <summary>The Jitter body's data; only while the body is in the world.</summary>
    internal ref RigidBodyData BodyData => ref _data.Data;
    /// <summary>The object's transform, held here so the per-step loops skip a hop through the scene object.</summary>
    [NonSerialized] internal Transform BodyTransform = null!;
    [NonSerialized] internal readonly List<Collider> Colliders = new();
    /// <summary>The only collider of <see cref="Colliders"/>, or null for none or several: one hop from a bare shape to its owner.</summary>
    [NonSerialized] internal Collider? Lone;
    /// <summary>The layer of <see cref="Lone"/>'s object, a hop nearer for the pair filters.</summary>
    [NonSerialized] internal int LoneLayer;
    [NonSerialized] internal int Slot = -1;
    [NonSerialized] internal int Depth;
    [NonSerialized] internal int SeenVersion = -1;
    [NonSerialized] internal Vector3 BuiltScale;
    [NonSerialized] internal bool Dirty;
    [NonSerialized] internal bool Driven;
    [NonSerialized] internal bool Turning;
    [NonSerialized] internal Quaternion LastTargetRotation;
    [NonSerialized] internal bool WasActive;
    [NonSerialized] internal bool OutOfBounds;
    /// <summary>The connected joints this body is one end of, so removing it finds them without a scan of all joints.</summary>
    [NonSerialized] internal List<CharacterJoint>? Joints;
    internal int JointCount => Joints?.Count ?? 0;
    [NonSerialized] internal float DampingStep;
    [NonSerialized] internal Vector3 CenterOffset;
    [NonSerialized] internal bool HasMoveTarget;
    /// <summary>The body is in the world's write-back order: it is dynamic, or it had a move target when the order was made.</summary>
    [NonSerialized] internal bool InWriteOrder;
    [NonSerialized] internal Vector3 MoveTargetPosition;
    [NonSerialized] internal Quaternion MoveTargetRotation = Quaternion.Identity;
    [NonSerialized] internal bool HasPendingForces;
    [NonSerialized] internal Vector3 PendingForce;
    [NonSerialized] internal Vector3 PendingImpulse;
    [NonSerialized] internal Vector3 PendingTorque;
    [NonSerialized] internal Vector3 PendingAngularImpulse;
    [NonSerialized] internal Vector3 PendingAngularAcceleration;
    [NonSerialized] internal Vector3 PendingAngularVelocityChange;
    /// <summary>The kinematic volume this body moves in (see <see cref="KinematicVolume"/>), found from the parent it had then.</summary>
    [NonSerialized] internal KinematicVolume? Volume;
    [NonSerialized] internal Transform? VolumeParent;
    [NonSerialized] internal int VolumeEpoch = -1;
    /// <summary>The body's broad-phase entries are left resting while its volume is quiet.</summary>
    [NonSerialized] internal bool Quiet;
    /// <summary>Resting, the body is asleep in Jitter and the sync integrates it; to others it is as awake as before.</summary>
    [NonSerialized] internal bool Dozing;
    /// <summary>Dozing with no turn, the orientation is one Jitter's substeps leave as it is, to the bit.</summary>
    [NonSerialized] internal bool OrientationHeld;
    /// <summary>Built under a volume past the step's share of new entries, its shapes wait outside Jitter's body and tree.</summary>
    [NonSerialized] internal bool ShapesOutside;
    /// <summary>Its entries rest in the broad phase, waiting for their turn to join it, since it left a resting volume.</summary>
    [NonSerialized] internal bool LateEntry;
    /// <summary>The step in which the body joined the world or, dynamic, left its volume.</summary>
    [NonSerialized] internal int ArrivedStep;
    /// <summary>How far its shapes reach from the body's origin, turned any way.</summary>
    [NonSerialized] internal float Reach;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;

    /// <summary>Total mass; values below 1e-7 are raised to it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
            MarkDirty();
        }
    }

    /// <summary>Linear drag per second: each step velocity is divided by 1 + drag × step length.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); DampingStep = 0f; }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); DampingStep = 0f; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.OnMotionChanged(this);
        }
    }

    /// <summary>World axes a dynamic body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            World?.OnMotionChanged(this);
        }
    }

    /// <summary>Linear velocity in world space; for a kinematic body, the velocity at which it follows its transform.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body == null) return;
            World?.Rouse(this);
            Body.Velocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body == null) return;
            World?.Rouse(this);
            Body.AngularVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>World position of the body's object; setting it moves the transform (a teleport for a dynamic body).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass => Transform.InverseTransformPoint(WorldCenterOfMass);

    public Vector3 WorldCenterOfMass =>
        Body != null ? Body.Position : Transform.Position + Vector3.Transform(CenterOffset, Transform.Rotation);

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way; a dynamic
    /// body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || World == null)
        {
            Transform.Position = position;
            return;
        }
        if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
        if (!InWriteOrder) World.OnMoveTarget();
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; a dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || World == null)
        {
            Transform.Rotation = rotation;
            return;
        }
        if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
        if (!InWriteOrder) World.OnMoveTarget();
        HasMoveTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingImpulse += force * _mass; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        HasPendingForces = true;
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A torque in world axes; Acceleration and VelocityChange ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        HasPendingForces = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>
    /// A force applied at a world point: it pushes the body as <see cref="AddForce"/> does and turns it about its centre
    /// of mass. Acceleration and VelocityChange scale it by the mass first.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var instant = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        var scaled = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force;
        var torque = Vector3.Cross(position - WorldCenterOfMass, scaled);
        AddForce(scaled, instant ? ForceMode.Impulse : ForceMode.Force);
        AddTorque(torque, instant ? ForceMode.Impulse : ForceMode.Force);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: it pushes from there (lowered by <paramref name="upwardsModifier"/>,
    /// which lifts what it hits) at the body's point nearest the blast, with a strength falling linearly from
    /// <paramref name="explosionForce"/> at the centre to zero at <paramref name="explosionRadius"/>; a radius of zero
    /// applies the full force at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var point = NearestPointTo(explosionPosition);
        var distance = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        var strength = explosionRadius > 0f ? explosionForce * (1f - distance / explosionRadius) : explosionForce;
        var away = point - (explosionPosition - Vec3.Up * upwardsModifier);
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vec3.Up;
        AddForceAtPosition(direction * strength, point, mode);
    }

    /// <summary>The velocity of the body at a world point, its turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Puts the body to sleep at once, with the dynamic bodies it touches (its island): the next step already leaves it
    /// where it is, its contacts untested. Contacts or forces wake it again.
    /// </summary>
    public void Sleep() => World?.PutToSleep(this);

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp()
    {
        OutOfBounds = false;
        World?.Rouse(this);
        Body?.SetActivationState(true);
    }

    /// <summary>True while the simulation skips the body because it has come to rest (or fell below the world).</summary>
    public bool IsSleeping() => Body != null && !Body.IsActive && !Dozing;

    protected internal override void OnEnable() => SceneObject.Scene?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Allowed motion of the Jitter body: kinematic bodies must follow their transform on every axis.</summary>
    internal MotionAxes AllowedMotion()
    {
        if (_isKinematic || _constraints == RigidbodyConstraints.None) return MotionAxes.All;
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Hands the forces gathered since the last step to the Jitter body as velocity changes.</summary>
    internal void ApplyPendingForces(float dt)
    {
        HasPendingForces = false;
        var body = Body!;
        JVector linear = PendingForce * dt + PendingImpulse;
        if (linear.LengthSquared() > 0f) body.ApplyImpulse(in linear);
        JVector angularImpulse = PendingTorque * dt + PendingAngularImpulse;
        Vector3 turn = JVector.Transform(in angularImpulse, in body.Data.InverseInertiaWorld);
        turn += PendingAngularAcceleration * dt + PendingAngularVelocityChange;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) turn.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) turn.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) turn.Z = 0f;
        if (turn != Vector3.Zero)
        {
            body.AngularVelocity = (Vector3)body.AngularVelocity + turn;
            body.SetActivationState(true);
        }
        PendingForce = PendingImpulse = PendingTorque = PendingAngularImpulse = Vector3.Zero;
        PendingAngularAcceleration = PendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>Velocities held while the body is outside a world, handed to it when it joins.</summary>
    internal (Vector3 Linear, Vector3 Angular) HeldVelocity => (_velocity, _angularVelocity);

    internal void Remember(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal void MarkDirty() => World?.OnBodyChanged(this);

    private Vector3 NearestPointTo(Vector3 position)
    {
        var best = WorldCenterOfMass;
        var bestDistance = float.PositiveInfinity;
        foreach (var c in Colliders)
        {
            var p = c.ClosestPoint(position);
            var d = Vector3.DistanceSquared(p, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
