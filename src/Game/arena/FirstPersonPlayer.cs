using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The arena's one player: its stats, its named clips played through the model's animation controller, a delayed hit
/// on an enemy, damage and death. Its death is reported to the game flow controller. What drives it (input, a bot) lives
/// elsewhere.
/// </summary>
public class FirstPersonPlayer : Script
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

    private const float DeathCrossFade = 0.25f;

    /// <summary>The player, set when the component is created.</summary>
    public static FirstPersonPlayer? Instance;

    public Animator? animator;
    public SceneObject? model;
    public BoxCollider? bc;
    public Rigidbody? rb;
    public Camera? currentCamera;
    public AnimationClip? deathClip;
    public AnimationClip? walkClip;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public List<AnimationClip> animations = new();
    public PlayerData stat;
    private int animationId = -1;
    private string animationStrId = "";

    /// <summary>Index of the clip last started, -1 when none or not in the list.</summary>
    public int AnimationId => animationId;

    /// <summary>Name of the clip last started.</summary>
    public string AnimationStrId => animationStrId;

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

    // --- animation -----------------------------------------------------------------------------------------------------

    public float PlayAnimation(int id, float cross = 0f)
    {
        if (!stat.isAlive || animator == null || id < 0 || id >= animations.Count) return 0f;
        SetAnimationState(id);
        return GenericPlayAnimation(animations[id], cross);
    }

    public float PlayAnimation(AnimationClip? clip, float cross = 0f)
    {
        if (!stat.isAlive || animator == null || clip == null) return 0f;
        SetAnimationState(clip);
        return GenericPlayAnimation(clip, cross);
    }

    public float PlayAnimationIfNot(int id, float cross = 0f) => id == animationId ? 0f : PlayAnimation(id, cross);

    public float PlayAnimationIfNot(AnimationClip? clip, float cross = 0f) =>
        clip != null && clip.Name == animationStrId ? 0f : PlayAnimation(clip, cross);

    private float GenericPlayAnimation(AnimationClip clip, float cross)
    {
        if (cross <= 0f) animator!.Play(clip.Name, 0, 0f);
        else animator!.CrossFadeInFixedTime(clip.Name, cross, 0, 0f);
        return clip.Length;
    }

    private void SetAnimationState(int clipId)
    {
        animationStrId = animations[clipId].Name;
        animationId = clipId;
    }

    private void SetAnimationState(AnimationClip clip)
    {
        animationStrId = clip.Name;
        animationId = animations.FindIndex(c => c != null && c.Name == clip.Name);
    }

    private void ResetBool() => stat.isAttacking = false;

    // --- attacks -------------------------------------------------------------------------------------------------------

    /// <summary>Schedules <see cref="stat"/>.damage on <paramref name="enemy"/> after the attack delay, checked again when it lands.</summary>
    public void Hit(EnemyBase? enemy)
    {
        if (stat.isAttacking || !stat.isAlive || enemy is not { IsAlive: true } || !enemy.stat.isAlive) return;
        var damage = stat.damage;
        CoroutineActions.ExecuteAction(stat.attackDelay, () =>
        {
            if (IsAlive && stat.isAlive && enemy.IsAlive && enemy.stat.isAlive) enemy.TakeDamage(damage);
        });
    }

    /// <summary>Starts attack clip <paramref name="id"/>; no other attack starts until it has played through.</summary>
    public void SetAttackAnimation(int id)
    {
        if (stat.isAttacking || !stat.isAlive || id < 0 || id >= animations.Count) return;
        stat.isAttacking = true;
        var length = PlayAnimation(id, 0f);
        CoroutineActions.ExecuteAction(length, () =>
        {
            if (!IsAlive || !stat.isAlive) return;
            stat.isAttacking = false;
            PlayAnimationIfNot(idleClip, 0f);
        });
    }

    public void HitWithAnimation(EnemyBase? enemy, int id)
    {
        Hit(enemy);
        SetAttackAnimation(id);
    }

    // --- damage --------------------------------------------------------------------------------------------------------

    public void TakeDamage(float value)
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
