using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>
/// Finds which colliders touch, follows each pair from enter to exit and delivers the callbacks after the step.
/// Pairs with a dynamic body come from Jitter's narrow phase through the narrow-phase filter, where trigger contacts
/// are recorded and then dropped so nothing bounces off a trigger. Jitter never tests pairs without a dynamic body,
/// so pairs of a kinematic body with a static or kinematic one are found after the step from the broad-phase tree.
/// A pair not seen in a step ends, unless both sides are asleep or static: then nothing tested it because nothing
/// moved, and it still holds.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly Scene _scene;
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _ended = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Component> _targets = new();
    private readonly Dictionary<(ulong, ulong), int> _joined = new();
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _scanPair;
    private readonly uint[] _ignoredLayers;
    private int _step;
    private bool _dispatching;
    // What the rows' queries found in this step's kinematic scan, each row's entries one run of it.
    private RowHit[] _rowHits = new RowHit[256];
    private int _rowHitCount;

    /// <param name="scene">The scene whose colliders meet.</param>
    /// <param name="ignoredLayers">Per layer, the mask of layers it never meets; the world owns it and may change it at any time.</param>
    public ContactTracker(Scene scene, uint[] ignoredLayers)
    {
        _scene = scene;
        _ignoredLayers = ignoredLayers;
        _scanPair = ScanPair;
    }

    public int PairCount => _pairs.Count;

    /// <summary>Whether the tree's pair set is being walked, by the narrow phase or the kinematic scan, rather than added to.</summary>
    public bool WalkingPairs { get; set; }

    public void BeginStep() => _step++;

    // --- bodies held by a joint never collide ---------------------------------------------------------------------

    public void Join(RigidBody a, RigidBody b)
    {
        var key = KeyOf(a, b);
        _joined[key] = _joined.GetValueOrDefault(key) + 1;
    }

    public void Unjoin(RigidBody a, RigidBody b)
    {
        var key = KeyOf(a, b);
        if (!_joined.TryGetValue(key, out var count)) return;
        if (count <= 1) _joined.Remove(key);
        else _joined[key] = count - 1;
    }

    private static (ulong, ulong) KeyOf(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private bool Joined(RigidBody? a, RigidBody? b) =>
        _joined.Count > 0 && a != null && b != null && _joined.ContainsKey(KeyOf(a, b));

    /// <summary>Whether the broad phase may pair two proxies: not when their layers never meet, nor when a joint holds their bodies.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !LayersApart(proxyA, proxyB)
        && (_joined.Count == 0 || proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !Joined(a.RigidBody, b.RigidBody));

    public bool LayersApart(IDynamicTreeProxy x, IDynamicTreeProxy y) => LayersApart(Collider.LayerOf(x), Collider.LayerOf(y));

    private bool LayersApart(Collider a, Collider b) => LayersApart(a.Layer, b.Layer);

    /// <summary>Layers outside 0–31 (none, for an entry of no collider) meet everything.</summary>
    private bool LayersApart(int la, int lb) => (uint)la < 32u && (uint)lb < 32u && (_ignoredLayers[la] & (1u << lb)) != 0;

    // --- finding contacts ------------------------------------------------------------------------------------------

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = Collider.OwnerOf(shapeA);
        var b = Collider.OwnerOf(shapeB);
        if (a == null || b == null) return true;
        if (LayersApart(a, b)) return false;
        var trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && (shapeA is TriangleShape || shapeB is TriangleShape)
            && !_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        Record(a, b, trigger, pointA, pointB, normal, penetration);
        return !trigger;
    }

    /// <summary>
    /// Tests the overlapping pairs that Jitter leaves alone: kinematic against static or kinematic. The tree's pair set is
    /// walked whole while it is small; a pile of ragdolls fills it with tens of thousands of pairs without a kinematic
    /// side, and then the tree is asked once per shape of each awake kinematic body instead.
    /// </summary>
    public void ScanKinematicPairs(DynamicTree tree, List<Rigidbody> bodies, int kinematicCount)
    {
        if (tree.HashSetInfo.Count <= PairsPerKinematicQuery * kinematicCount)
        {
            WalkingPairs = true;
            try
            {
                tree.EnumerateOverlaps(_scanPair, false);
            }
            finally
            {
                WalkingPairs = false;
            }
            return;
        }
        _rowHitCount = 0;
        var sink = new KinematicHits(this);
        for (var i = 0; i < bodies.Count; i++)
        {
            // A body resting in its volume has nothing near that it could meet; a dynamic one is Jitter's to pair.
            var rb = bodies[i];
            if (rb.Quiet || !rb.IsKinematic) continue;
            var body = rb.Body;
            if (body == null || !AwakeKinematic(body)) continue;
            var shapes = body.Shapes;
            var row = rb.Volume;
            for (var k = 0; k < shapes.Count; k++)
            {
                var self = shapes[k];
                if (row != null && InRowQuery(row, tree, self.WorldBoundingBox))
                {
                    ScanRowHits(row, self);
                    continue;
                }
                sink.Self = self;
                tree.Query(ref sink, self.WorldBoundingBox);
            }
        }
    }

    /// <summary>
    /// Whether the tree's entries around a shape's box are among those found by its row's one query this step, made now if
    /// not yet. A query per shape costs a walk down the tree for the one or two things each finds; a row's members lie side
    /// by side, and one walk over their boxes together finds what each of theirs would, in the order it would.
    /// </summary>
    private bool InRowQuery(KinematicVolume row, DynamicTree tree, in JBoundingBox box)
    {
        if (row.ScanStep != _step) QueryRow(row, tree);
        ref readonly var all = ref row.ScanBox;
        return all.Min.X <= box.Min.X && all.Min.Y <= box.Min.Y && all.Min.Z <= box.Min.Z
            && box.Max.X <= all.Max.X && box.Max.Y <= all.Max.Y && box.Max.Z <= all.Max.Z;
    }

    /// <summary>Finds the entries over the boxes of a row's awake members together, with each entry's box as the tree's leaf test reads it.</summary>
    private void QueryRow(KinematicVolume row, DynamicTree tree)
    {
        row.ScanStep = _step;
        row.ScanStart = _rowHitCount;
        var any = false;
        var all = new JBoundingBox(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));
        var members = row.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var rb = members[i];
            if (rb.Quiet || !rb.IsKinematic || rb.Body is not { } body || !AwakeKinematic(body)) continue;
            var shapes = body.Shapes;
            for (var k = 0; k < shapes.Count; k++)
            {
                var box = shapes[k].WorldBoundingBox;
                all = any ? new JBoundingBox(JVector.Min(all.Min, box.Min), JVector.Max(all.Max, box.Max)) : box;
                any = true;
            }
        }
        row.ScanBox = all;
        if (any)
        {
            var sink = new RowHits(this);
            tree.Query(ref sink, in all);
        }
        row.ScanCount = _rowHitCount - row.ScanStart;
    }

    /// <summary>A shape's hits among its row's: the entries whose boxes meet its own, as the tree's leaf test takes them, in the tree's order.</summary>
    private void ScanRowHits(KinematicVolume row, RigidBodyShape self)
    {
        var box = self.WorldBoundingBox;
        var end = row.ScanStart + row.ScanCount;
        for (var h = row.ScanStart; h < end; h++)
        {
            ref readonly var hit = ref _rowHits[h];
            if (!JBoundingBox.Disjoint(hit.Box, box)) ScanHit(self, hit.Proxy);
        }
    }

    private void AddRowHit(IDynamicTreeProxy proxy)
    {
        if (_rowHitCount == _rowHits.Length) Array.Resize(ref _rowHits, _rowHits.Length * 2);
        _rowHits[_rowHitCount++] = new RowHit(proxy, proxy.WorldBoundingBox);
    }

    private readonly record struct RowHit(IDynamicTreeProxy Proxy, JBoundingBox Box);

    private readonly struct RowHits(ContactTracker tracker) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => tracker.AddRowHit(item);
    }

    /// <summary>Walking the pair set costs per pair, a tree query per kinematic shape costs several pairs' worth.</summary>
    private const int PairsPerKinematicQuery = 8;

    private static bool AwakeKinematic(RigidBody body) => body.MotionType == MotionType.Kinematic && body.IsActive;

    /// <summary>A kinematic shape's hit, as the pair set would hold it: lower tree node first, and two awake kinematic shapes once.</summary>
    private void ScanHit(RigidBodyShape self, IDynamicTreeProxy hit)
    {
        if (hit is not RigidBodyShape other || other.RigidBody == null || other.RigidBody == self.RigidBody) return;
        if (other.RigidBody.MotionType == MotionType.Dynamic) return;
        if (AwakeKinematic(other.RigidBody) && other.ShapeId < self.ShapeId) return;
        if (((IDynamicTreeProxy)self).NodePtr < hit.NodePtr) ScanPair(self, other);
        else ScanPair(other, self);
    }

    private struct KinematicHits(ContactTracker tracker) : ISink<IDynamicTreeProxy>
    {
        public RigidBodyShape Self = null!;

        public readonly void Add(in IDynamicTreeProxy item) => tracker.ScanHit(Self, item);
    }

    private void ScanPair(IDynamicTreeProxy x, IDynamicTreeProxy y)
    {
        if (x is not RigidBodyShape sa || y is not RigidBodyShape sb) return;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == null || bb == null) return;
        var ma = ba.MotionType;
        var mb = bb.MotionType;
        if (ma == MotionType.Dynamic || mb == MotionType.Dynamic || (ma == MotionType.Static && mb == MotionType.Static)) return;
        if (!ba.IsActive && !bb.IsActive) return;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        // The tree pairs proxies by boxes grown for motion, so neighbours in a moving crowd pair up without touching:
        // shapes whose own boxes are apart cannot touch, and the exact tests are skipped for them.
        sa.CalculateBoundingBox(in oa, in pa, out var boxA);
        sb.CalculateBoundingBox(in ob, in pb, out var boxB);
        if (Apart(in boxA, in boxB)) return;
        var a = Collider.OwnerOf(sa);
        var b = Collider.OwnerOf(sb);
        if (a == null || b == null || Joined(ba, bb) || LayersApart(a, b)) return;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb)) Record(a, b, true, default, default, default, 0f);
            return;
        }
        if (NarrowPhase.MprEpa(in sa, in sb, in oa, in ob, in pa, in pb, out var pointA, out var pointB, out var normal, out var depth))
            Record(a, b, false, pointA, pointB, normal, depth);
    }

    private static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z;

    private void Record(Collider a, Collider b, bool trigger, Vector3 pointA, Vector3 pointB, Vector3 normal, float depth)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (pointA, pointB) = (pointB, pointA);
            normal = -normal;
        }
        var key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.Reset(a, b, key, trigger);
            _pairs.Add(key, pair);
            a.Pairs.Add(pair);
            b.Pairs.Add(pair);
        }
        if (pair.SeenStep != _step)
        {
            pair.SeenStep = _step;
            pair.HasContact = false;
        }
        if (pair.Trigger || (pair.HasContact && depth <= pair.Depth)) return;
        pair.HasContact = true;
        pair.Depth = depth;
        pair.Point = (pointA + pointB) * 0.5f;
        pair.Normal = normal;
        pair.RelativeVelocity = VelocityAt(b, pair.Point) - VelocityAt(a, pair.Point);
    }

    private static Vector3 VelocityAt(Collider c, Vector3 point)
    {
        var body = c.Body?.Body;
        if (body == null) return Vector3.Zero;
        Vector3 linear = body.Velocity, angular = body.AngularVelocity, center = body.Position;
        return linear + Vector3.Cross(angular, point - center);
    }

    // --- following pairs -------------------------------------------------------------------------------------------

    /// <summary>
    /// Queues enter callbacks for new pairs and exit callbacks for pairs that ended this step, in the order of the pairs'
    /// collider ids: the order the pairs were found in follows the broad phase's tree, which differs from one process to
    /// the next, and callbacks act on each other (a finish that stops the landings started in the same step).
    /// </summary>
    public void Resolve()
    {
        foreach (var pair in _pairs.Values)
        {
            if (pair.SeenStep == _step)
            {
                if (pair.Entered) continue;
                pair.Entered = true;
                Queue(pair, enter: true);
            }
            else if (!AtRest(pair.A) || !AtRest(pair.B))
            {
                _ended.Add(pair);
            }
        }
        foreach (var pair in _ended) End(pair);
        _ended.Clear();
        _events.Sort(EventOrder.Instance);
    }

    private static bool AtRest(Collider c)
    {
        var body = c.Body?.Body ?? c.StaticBody;
        return body == null || !body.IsActive;
    }

    /// <summary>Ends every pair of a collider that leaves the world or changes kind; the other sides get their exits.</summary>
    public void EndPairsOf(Collider c)
    {
        for (var i = c.Pairs.Count - 1; i >= 0; i--) End(c.Pairs[i]);
    }

    private void End(ContactPair pair)
    {
        _pairs.Remove(pair.Key);
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
        if (pair.Entered) Queue(pair, enter: false);
        pair.A = pair.B = null!;
        _pool.Push(pair);
    }

    private void Queue(ContactPair pair, bool enter)
    {
        var kind = pair.Trigger
            ? enter ? ContactEvent.Kind.TriggerEnter : ContactEvent.Kind.TriggerExit
            : enter ? ContactEvent.Kind.CollisionEnter : ContactEvent.Kind.CollisionExit;
        _events.Add(new ContactEvent(kind, pair.A, pair.B, pair.A.Body, pair.B.Body, enter && pair.HasContact,
            pair.Point, pair.Normal, pair.Depth, pair.RelativeVelocity));
    }

    // --- delivering callbacks --------------------------------------------------------------------------------------

    /// <summary>
    /// Delivers the queued callbacks, each to both sides; callbacks raised while delivering (a collider disabled in a
    /// callback) are delivered in the same pass.
    /// </summary>
    public void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(in e, toA: true);
                Deliver(in e, toA: false);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(in ContactEvent e, bool toA)
    {
        var self = toA ? e.A : e.B;
        var other = toA ? e.B : e.A;
        var selfBody = toA ? e.BodyA : e.BodyB;
        CollectTargets(self, selfBody);
        if (_targets.Count == 0) return;

        Collision? collision = null;
        if (e.What is ContactEvent.Kind.CollisionEnter or ContactEvent.Kind.CollisionExit)
        {
            // Most colliding objects carry no script that listens (a ragdoll's parts, a pile of fallen bodies): they get
            // no collision made for them.
            if (!AnyListens(e.What == ContactEvent.Kind.CollisionEnter))
            {
                _targets.Clear();
                return;
            }
            ContactPoint[]? contacts = e.HasContact
                ? [new ContactPoint(e.Point, toA ? -e.Normal : e.Normal, self, other, -e.Depth)]
                : null;
            collision = new Collision(other, toA ? e.BodyB : e.BodyA, toA ? e.RelativeVelocity : -e.RelativeVelocity, contacts);
        }

        var life = _scene.Lifecycle;
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (!target.IsAlive || !target.State.Awoken) continue;
            try
            {
                switch (e.What)
                {
                    case ContactEvent.Kind.TriggerEnter: target.OnTriggerEnter(other); break;
                    case ContactEvent.Kind.TriggerExit: target.OnTriggerExit(other); break;
                    case ContactEvent.Kind.CollisionEnter: target.OnCollisionEnter(collision!); break;
                    default: target.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) when (life.Report(target, ex))
            {
            }
        }
        _targets.Clear();
    }

    /// <summary>Every component on the collider's object and, if it is another one, on its body's object; active objects only.</summary>
    private void CollectTargets(Collider self, Rigidbody? body)
    {
        _targets.Clear();
        var obj = self.SceneObject;
        if (obj.IsAlive && obj.ActiveInHierarchy) AddComponents(obj);
        if (body == null) return;
        var bodyObject = body.SceneObject;
        if (bodyObject != obj && bodyObject.IsAlive && bodyObject.ActiveInHierarchy) AddComponents(bodyObject);
    }

    /// <summary>Whether a target that would be called overrides the collision enter (or exit) hook.</summary>
    private bool AnyListens(bool enter)
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (target.IsAlive && target.State.Awoken && (enter ? target.Hooks.CollisionEnter : target.Hooks.CollisionExit)) return true;
        }
        return false;
    }

    private void AddComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) _targets.Add(components[i]);
    }

    private sealed class EventOrder : IComparer<ContactEvent>
    {
        public static readonly EventOrder Instance = new();

        public int Compare(ContactEvent x, ContactEvent y)
        {
            var c = x.A.Id.CompareTo(y.A.Id);
            if (c == 0) c = x.B.Id.CompareTo(y.B.Id);
            return c != 0 ? c : x.What.CompareTo(y.What);
        }
    }
}
