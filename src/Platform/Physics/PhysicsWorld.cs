using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;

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
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private World? _world;
    private ContactTracker? _contacts;
    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _writeOrder = new();
    // Scratch of the write order's counting pass: where each depth starts, and the bodies put in place.
    private int[] _depthStarts = new int[8];
    private Rigidbody[] _writeSorted = Array.Empty<Rigidbody>();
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

    /// <summary>Pairs of proxies whose grown boxes overlap in the broad phase's tree.</summary>
    internal int PotentialPairCount => _world?.DynamicTree.HashSetInfo.Count ?? 0;

    /// <summary>Grows the body list ahead so <paramref name="more"/> bodies join without growing it.</summary>
    internal void MakeRoom(int more) => _bodies.EnsureCapacity((int)BitOperations.RoundUpToPowerOf2((uint)(_bodies.Count + more)));

    public int ColliderCount => _colliderCount;

    /// <summary>How many colliders have ever registered: a count that only grows.</summary>
    internal int CollidersRegistered => _nextColliderId - 1;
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
    /// Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other with no
    /// contact or callback (or meet again); ray casts are not affected. Pairs already touching part from the next step on.
    /// </summary>
    /// <remarks>
    /// Layers that never meet are kept out of the broad phase's pair set, which finds pairs as bodies move; colliders that
    /// already overlap when their layers are made to meet again (or one moves to a layer that meets the other) are paired
    /// when the broad phase next refreshes either of them, as it does for bodies that move.
    /// </remarks>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual((uint)layer1 < 32u, true, nameof(layer1));
        ArgumentOutOfRangeException.ThrowIfNotEqual((uint)layer2 < 32u, true, nameof(layer2));
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32u && (uint)layer2 < 32u && (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>
    /// Jitter's pair and arbiter keys hash with a seed drawn per process, so the order in which it finds new contacts,
    /// and in its regular mode solves them, differs from one process to the next: bodies resting on each other end a
    /// hair apart and then go separate ways. The deterministic mode solves in an order of its own.
    /// </summary>
    private World CreateWorld()
    {
        var contacts = _contacts = new ContactTracker(_scene, _ignoredLayers);
        var world = new World
        {
            Gravity = _gravity,
            NarrowPhaseFilter = contacts,
            BroadPhaseFilter = contacts,
            SubstepCount = _substeps,
            SolveMode = SolveMode.Deterministic,
        };
        // Layers that never meet are kept out of the tree's pair set too, so a crowd on one layer costs no pairs among itself.
        // The narrow phase walks the whole set again each step and checks the layers of the pairs whose boxes touch, so
        // the walk itself skips the check: a pile of ragdolls holds tens of thousands of pairs.
        var tree = world.DynamicTree;
        var own = tree.Filter;
        tree.Filter = own == null
            ? (a, b) => contacts.WalkingPairs || !contacts.LayersApart(a, b)
            : (a, b) => own(a, b) && (contacts.WalkingPairs || !contacts.LayersApart(a, b));
        world.PreStep += _ => contacts.WalkingPairs = true;
        world.PreSubStep += _ => contacts.WalkingPairs = false;
        return world;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
    }
}
