using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A falling rock: its collider carries the tag "Rock", which knocks out a follower it hits; it leaves smoke where it lands.</summary>
public class Rock : Script
{
    public SceneObject? particleSmoke;
    [NonSerialized] public Rigidbody? rb;
    public readonly Vector3 spreading = new(3f, 3f, 3f);

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    [NonSerialized] private bool _landed;

    /// <summary>A rock lent again by the pool falls anew and sounds again where it lands.</summary>
    protected override void OnEnable()
    {
        _landed = false;
        BlobShadows.Current?.Falling(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_landed) GameSound.Play(GameSound.RockImpact);
        _landed = true;
        if (rb == null || particleSmoke == null) return;
        var v = rb.Velocity;
        if (v.X > spreading.X || v.Z > spreading.Z) return;
        var level = LevelManager.Instance?.currentLevel;
        Instantiate(particleSmoke, Transform.Position, Quaternion.Identity, level != null ? level.Transform : null);
    }
}
