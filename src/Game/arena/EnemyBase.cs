using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// One enemy of the arena: its stats, its named clips, a delayed hit on the player, damage and death, and the moves
/// toward the player that whatever drives it calls once a frame. Its body never keeps momentum from one frame to the next.
/// </summary>
public class EnemyBase : ArenaFighter
{
    /// <summary>An enemy's live stats.</summary>
    [Serializable]
    public struct EnemyData
    {
        public float damage;
        public float attackDelay;
        public float maxHp;
        public float currentHp;
        public float runSpeed;
        public float walkSpeed;
        public bool isCanMove;
        public bool isAlive;
        public bool isAttacking;
    }

    /// <summary>Every enemy, dead ones included, in the order they were created.</summary>
    public static readonly List<EnemyBase> enemies = new();

    public EnemyData stat;

    protected override bool IsStatAlive => stat.isAlive;

    protected override bool IsStatAttacking
    {
        get => stat.isAttacking;
        set => stat.isAttacking = value;
    }

    protected override void Awake() => enemies.Add(this);

    // A destroyed enemy leaves the list, so a rebuilt room or a reloaded scene starts with only its own.
    protected override void OnDestroy() => enemies.Remove(this);

    protected override void Update()
    {
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    private void ResetBool()
    {
        stat.isAttacking = false;
        stat.isCanMove = false;
    }

    // --- attacks -------------------------------------------------------------------------------------------------------

    /// <summary>Schedules <see cref="stat"/>.damage on the player after the attack delay, checked again when it lands.</summary>
    public void Hit(FirstPersonPlayer? fps) => HitAfter(fps, stat.damage, stat.attackDelay);

    public void HitWithAnimation(FirstPersonPlayer? fps, int id)
    {
        Hit(fps);
        SetAttackAnimation(id);
    }

    // --- damage --------------------------------------------------------------------------------------------------------

    public override void TakeDamage(float value)
    {
        if (!stat.isAlive) return;
        stat.currentHp -= value;
        if (stat.currentHp > 0f) return;
        PlayAnimation(deathClip, DeathCrossFade);
        if (bc != null) bc.Enabled = false;
        ResetBool();
        stat.isAlive = false;
    }

    // --- moving toward the player ---------------------------------------------------------------------------------------

    public void LookAtPlayer()
    {
        var player = LivePlayer();
        if (player == null) return;
        var direction = GetDirection(player.Transform);
        if (direction == Vector3.Zero) return;
        Transform.Rotation = Quat.LookRotation(direction, Vec3.Up);
    }

    public void TransformToPlayer(bool isRun)
    {
        var player = LivePlayer();
        if (player != null) TransformTo(player.Transform, isRun);
    }

    public void ForceToPlayer(bool isRun)
    {
        var player = LivePlayer();
        if (player != null) ForceTo(player.Transform, isRun);
    }

    private FirstPersonPlayer? LivePlayer()
    {
        if (!stat.isAlive || !stat.isCanMove) return null;
        var player = FirstPersonPlayer.Instance;
        return player is { IsAlive: true } && player.stat.isAlive ? player : null;
    }

    private void TransformTo(Transform target, bool isRun) => TransformAt(GetSpeed(isRun), GetDirection(target), isRun);

    private void TransformAt(float speed, Vector3 direction, bool isRun)
    {
        // The body is placed through its transform, not sent with a move: a kinematic body follows its transform at the
        // next step, so frames that fall between two steps still add up.
        Transform.Position += direction * speed * Time.DeltaTime;
        if (direction != Vector3.Zero) Transform.Rotation = Quat.LookRotation(direction, Vec3.Up);
        PlayAnimationIfNot(isRun ? runClip : walkClip, 0f);
    }

    private void ForceTo(Transform target, bool isRun) => ForceAt(GetSpeed(isRun), GetDirection(target), isRun);

    private void ForceAt(float speed, Vector3 direction, bool isRun)
    {
        rb?.AddRelativeForce(direction * speed * Time.DeltaTime, ForceMode.Acceleration);
        PlayAnimationIfNot(isRun ? runClip : walkClip, 0f);
    }

    private float GetSpeed(bool isRun) => isRun ? stat.runSpeed : stat.walkSpeed;

    /// <summary>The level direction from this enemy to <paramref name="player"/>; zero when they stand on the same spot.</summary>
    private Vector3 GetDirection(Transform player)
    {
        var difference = player.Position - Transform.Position;
        difference.Y = 0f;
        return difference.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(difference);
    }
}
