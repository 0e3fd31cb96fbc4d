using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The arena's one player: its stats, its named clips played through the model's animation controller, a delayed hit
/// on an enemy, damage and death. Its death is reported to the game flow controller. What drives it (input, a bot) lives
/// elsewhere.
/// </summary>
public class FirstPersonPlayer : ArenaFighter
{
    /// <summary>The player's live stats.</summary>
    [Serializable]
    public struct PlayerData
    {
        public float damage;
        public float attackDelay;
        public float maxHp;
        public float currentHp;
        public float runSpeed;
        public float walkSpeed;
        public bool isAlive;
        public bool isAttacking;
    }

    /// <summary>The player, set when the component is created.</summary>
    public static FirstPersonPlayer? Instance;

    public Camera? currentCamera;
    public PlayerData stat;

    protected override bool IsStatAlive => stat.isAlive;

    protected override bool IsStatAttacking
    {
        get => stat.isAttacking;
        set => stat.isAttacking = value;
    }

    protected override void Awake()
    {
        Instance = this;
        if (currentCamera == null) return;
        var main = Camera.Main;
        if (main == null || main == currentCamera)
        {
            Log.Warning("FirstPersonPlayer: no main camera to take the place of " + currentCamera.Name + "; it stays in use.");
            return;
        }
        // The builder's camera only marks the spot: the scene's main camera moves there and sees for the player.
        var spot = currentCamera.Transform.HasParent ? currentCamera.Transform.Parent : null;
        currentCamera.Enabled = false;
        main.Transform.SetParent(spot, false);
        main.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        currentCamera = main;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void ResetBool() => stat.isAttacking = false;

    // --- attacks -------------------------------------------------------------------------------------------------------

    /// <summary>Schedules <see cref="stat"/>.damage on <paramref name="enemy"/> after the attack delay, checked again when it lands.</summary>
    public void Hit(EnemyBase? enemy) => HitAfter(enemy, stat.damage, stat.attackDelay);

    public void HitWithAnimation(EnemyBase? enemy, int id)
    {
        Hit(enemy);
        SetAttackAnimation(id);
    }

    // --- damage --------------------------------------------------------------------------------------------------------

    public override void TakeDamage(float value)
    {
        if (!stat.isAlive) return;
        stat.currentHp -= value;
        if (stat.currentHp > 0f) return;
        PlayAnimation(deathClip, DeathCrossFade);
        stat.isAlive = false;
        ResetBool();
        var flow = GameManager.Instance;
        if (flow == null) Log.Error("FirstPersonPlayer: the player died but the scene has no GameManager to tell.");
        else flow.OnEvent_PlayerDied();
    }
}
