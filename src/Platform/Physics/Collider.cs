using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>
/// A shape on a scene object that takes part in contacts and ray casts. It belongs to the nearest enabled
/// <see cref="Rigidbody"/> up its hierarchy, its own object included; without one it is static. The object's lossy
/// scale applies to the shape. Disabling or destroying a collider that touches others raises their exit callbacks.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal Rigidbody? Body;
    [NonSerialized] internal RigidBody? StaticBody;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = new();
    [NonSerialized] internal readonly List<ContactPair> Pairs = new();
    [NonSerialized] internal int Id;
    [NonSerialized] internal int SeenVersion = -1;
    [NonSerialized] internal ShapePose BuiltPose;
    [NonSerialized] internal int StaticSlot = -1;
    [NonSerialized] internal bool Dirty;

    /// <summary>
    /// The object's layer, kept here by the object: the broad and narrow phases compare the layers of thousands of pairs a
    /// step, and a hop to each object is a cache miss apiece.
    /// </summary>
    [NonSerialized] internal int Layer;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and never pushes or gets pushed.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => World != null ? Body : SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape as its transform stands now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Casts a ray against this collider alone, where the last physics step placed it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (World == null) return false;
        World.Flush();
        if (Body is { ShapesOutside: true } body) World.BringInResting(body);
        JVector origin = ray.Origin, direction = ray.Direction;
        var best = maxDistance;
        RigidBodyShape? bestShape = null;
        var bestNormal = JVector.Zero;
        foreach (var shape in Shapes)
        {
            if (shape.RayCast(in origin, in direction, out var normal, out var lambda) && lambda > 0f && lambda < best)
            {
                best = lambda;
                bestShape = shape;
                bestNormal = normal;
            }
        }
        if (bestShape == null) return false;
        hit = World.Queries.MakeHit(bestShape, this, ray, best, bestNormal);
        return true;
    }

    protected internal override void OnEnable() => SceneObject.Scene?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Adds the Jitter shapes for this collider, placed by <paramref name="pose"/> in the body frame.</summary>
    internal abstract void CreateShapes(in ShapePose pose, List<RigidBodyShape> into);

    /// <summary>
    /// The bare convex shape of a collider whose one shape sits unturned in the body frame given by
    /// <paramref name="pose"/>, and where its centre sits in that frame; null when its shapes must be placed.
    /// </summary>
    internal virtual RigidBodyShape? CreatePrimitive(in ShapePose pose, out Vector3 position)
    {
        position = default;
        return null;
    }

    /// <summary>Texture coordinate at a world point on a shape of this collider; only mesh colliders have one.</summary>
    internal virtual Vector2 TextureCoordAt(RigidBodyShape shape, Vector3 worldPoint) => Vector2.Zero;

    /// <summary>Size, centre or mesh changed: the shapes are rebuilt before the next step or query.</summary>
    protected void OnGeometryChanged() => World?.OnGeometryChanged(this);

    /// <summary>The collider a tree proxy or shape was made for; a bare primitive is the only shape of its body's only collider.</summary>
    /// <remarks>
    /// The sealed kinds are tested first, a bare primitive's body before a static one's: each is one comparison, where
    /// telling a collider (of several kinds) takes a walk up the tag's class chain, for thousands of pairs a step.
    /// </remarks>
    internal static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        RigidBodyShape { RigidBody.Tag: Rigidbody { Lone: { } c } } => c,
        RigidBodyShape { RigidBody.Tag: Collider c } => c,
        _ => null,
    };

    /// <summary>The layer of the collider a tree proxy or shape was made for, as <see cref="OwnerOf"/> finds it; -1 for none.</summary>
    internal static int LayerOf(object? proxy) => proxy switch
    {
        ColliderShape c => c.Owner.Layer,
        MeshTriangleShape m => m.Owner.Layer,
        RigidBodyShape { RigidBody.Tag: Rigidbody { Lone: not null } rb } => rb.LoneLayer,
        RigidBodyShape { RigidBody.Tag: Collider c } => c.Layer,
        _ => -1,
    };

    /// <summary>A convex Jitter shape placed at <paramref name="localCenter"/> (unscaled collider space) and turned by <paramref name="turn"/>.</summary>
    private protected ColliderShape Place(in ShapePose pose, RigidBodyShape shape, Vector3 localCenter, Quaternion turn)
    {
        var rotation = pose.Rotation * turn;
        return new ColliderShape(this, shape, pose.Apply(localCenter), JMatrix.CreateFromQuaternion(rotation));
    }

    /// <summary>World box of the eight corners of a local box, through the transform's full matrix.</summary>
    private protected Bounds WorldBoxOf(Vector3 localCenter, Vector3 localSize)
    {
        var m = Transform.LocalToWorldMatrix;
        var half = localSize * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = localCenter + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal const float MinExtent = 1e-4f;
}
