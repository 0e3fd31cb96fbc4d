/*
 * Answers ray and sphere queries from the broad-phase tree. Each query starts with Prepare, which
 * brings the tree up to date and stores the mask and trigger choice that Accept reads, so one
 * query must finish before another starts on the same instance. Raycast leaves the search to the
 * tree, guided by two filter delegates, while RaycastAll and OverlapSphere gather candidates and
 * test each shape themselves. A collider can own many shapes, so those two reduce their results to
 * one per collider.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>
/// Ray casts and overlap tests against the broad-phase tree, filtered by layer mask and by whether triggers count.
/// A ray that starts inside a collider does not hit it.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _owner;
    private readonly DynamicTree.RayCastFilterPre _accept;
    private readonly DynamicTree.RayCastFilterPost _outside;
    /// <summary>
    /// The three lists are scratch space reused between queries. They are emptied again after each
    /// use so they don't keep removed colliders alive.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _found = new();
    private int _mask;
    private bool _triggers;

    public PhysicsQueries(PhysicsWorld owner)
    {
        _owner = owner;
        // Both delegates are made once here, so a ray cast allocates none.
        _accept = Accept;
        _outside = static result => result.Lambda > 0f;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool queryTriggers)
    {
        hit = default;
        var tree = Prepare(layerMask, queryTriggers);
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // distances.
        if (tree == null || !(maxDistance > 0f)) return false;
        if (!tree.RayCast(ray.Origin, ray.Direction, maxDistance, _accept, _outside, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape shape) return false;
        // The owner can't be null, since Accept refuses proxies without one.
        hit = MakeHit(shape, Collider.OwnerOf(shape)!, ray, lambda, normal);
        return true;
    }

    /// <summary>Every collider the ray meets (its nearest point on each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool queryTriggers)
    {
        var tree = Prepare(layerMask, queryTriggers);
        if (tree == null || !(maxDistance > 0f)) return [];
        JVector origin = ray.Origin, direction = ray.Direction;
        _candidates.Clear();
        _hits.Clear();
        tree.Query(_candidates, in origin, in direction);
        foreach (var proxy in _candidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            // The tree query along the ray takes no length, so the distance limit is applied here.
            if (!shape.RayCast(in origin, in direction, out var normal, out var lambda) || !(lambda > 0f) || !(lambda < maxDistance)) continue;
            var collider = Collider.OwnerOf(shape)!;
            var index = IndexOf(collider);
            // Keeps the nearest hit per collider: with triangles of one mesh met at 5, 3 and 4,
            // the 3 replaces the 5 and the 4 is skipped before a hit is built for it.
            if (index >= 0 && _hits[index].Distance <= lambda) continue;
            var hit = MakeHit(shape, collider, ray, lambda, normal);
            if (index >= 0) _hits[index] = hit;
            else _hits.Add(hit);
        }
        _hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var result = _hits.ToArray();
        _hits.Clear();
        _candidates.Clear();
        return result;
    }

    /// <summary>Colliders whose shapes overlap the sphere, each once.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool queryTriggers)
    {
        var tree = Prepare(layerMask, queryTriggers);
        if (tree == null) return [];
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        _found.Clear();
        tree.Query(_candidates, in box);
        // The box also takes in shapes near its corners that the sphere misses, so each candidate
        // gets an exact test. The floor on the radius keeps a zero radius working as a tiny
        // sphere.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        JVector position = center;
        foreach (var proxy in _candidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape { RigidBody: { } body } shape) continue;
            var collider = Collider.OwnerOf(shape)!;
            if (_found.Contains(collider)) continue;
            JQuaternion orientation = body.Orientation;
            JVector bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in position, in bodyPosition)) _found.Add(collider);
        }
        var result = _found.ToArray();
        _found.Clear();
        _candidates.Clear();
        return result;
    }

    private int IndexOf(Collider collider)
    {
        for (var i = 0; i < _hits.Count; i++)
            if (_hits[i].Collider == collider) return i;
        return -1;
    }

    /// <summary>
    /// The triangle index is -1 for shapes that are not mesh triangles.
    /// </summary>
    internal RaycastHit MakeHit(RigidBodyShape shape, Collider collider, Ray ray, float distance, Vector3 normal)
    {
        var point = ray.GetPoint(distance);
        var triangle = shape is MeshTriangleShape t ? t.MeshTriangle : -1;
        return new RaycastHit(point, normal, distance, collider, collider.TextureCoordAt(shape, point), triangle);
    }

    /// <summary>
    /// Returns null when there are no colliders, which callers answer with an empty result.
    /// </summary>
    private DynamicTree? Prepare(int layerMask, bool queryTriggers)
    {
        if (!_owner.HasColliders) return null;
        _owner.Flush();
        _owner.RefreshRestingEntries();
        _mask = layerMask;
        _triggers = queryTriggers;
        return _owner.Jitter.DynamicTree;
    }

    /// <summary>
    /// With mask 12 (binary 1100), layer 2 shifts it to 3, whose low bit is set, so it passes;
    /// layer 1 gives 6 and is refused.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy) =>
        Collider.OwnerOf(proxy) is { } c && ((_mask >> (c.Layer & 31)) & 1) != 0 && (_triggers || !c.IsTrigger);
}
