using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A projectile: it flies straight with a fixed velocity, or first follows a spline path and then flies on straight
/// along its last heading. Each kind decides what its solid contacts do.
/// </summary>
public abstract class Projectile : Script
{
    public Vector3 baseForce;
    public float mass = 1f;
    public bool usePath;
    [NonSerialized] protected float _speed;
    [NonSerialized] protected SceneObject? _hitObject;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] private SplineFollower? _follower;
    [NonSerialized] public Vector3 lastPosPoint;

    /// <summary>The object it hit, for the kinds that react to one.</summary>
    public SceneObject? HitObject => _hitObject;

    protected override void Awake()
    {
        if (mass <= 0f)
        {
            Log.Warning($"Projectile {Name} has mass {mass}; it flies with mass 1");
            mass = 1f;
        }
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.Mass = mass;
    }

    protected override void Start()
    {
        _follower = usePath ? GetComponent<SplineFollower>() : null;
        if (_follower != null && _follower.Path != null)
        {
            _speed = _follower.Speed;
            lastPosPoint = _follower.Path.LastWaypoint;
            StartRoutine(WaitMove());
            return;
        }
        baseForce *= Time.FixedDeltaTime;
        StartRoutine(Move());
    }

    protected abstract override void OnCollisionEnter(Collision collision);

    private IEnumerator Move()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (rb != null) rb.Velocity = baseForce / mass;
        }
    }

    /// <summary>Keeps the path speed until the last waypoint is reached, then flies on along the heading it arrived with.</summary>
    private IEnumerator WaitMove()
    {
        var follower = _follower!;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!SamePoint(Transform.Position, lastPosPoint))
            {
                follower.ChangeSpeed(_speed);
                continue;
            }
            follower.Stop();
            SceneObject.DestroyImmediate(follower);
            _follower = null;
            baseForce = Transform.Forward * _speed;
            StartRoutine(Move());
            yield break;
        }
    }

    /// <summary>Points closer than 1e-5 count as one, as positions written back by the physics step may drift by a rounding.</summary>
    private static bool SamePoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
