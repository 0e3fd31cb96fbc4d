using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What the arena's player and its enemies share: the model and its parts, the named clips played through the model's
/// animation controller, an attack clip that holds off the next attack until it has played through, and a hit that
/// lands after a delay. Each kind keeps its own stats and says through <see cref="IsStatAlive"/> and
/// <see cref="IsStatAttacking"/> where its life and attack flags live.
/// </summary>
public abstract class ArenaFighter : Script
{
    protected const float DeathCrossFade = 0.25f;

    public Animator? animator;
    public SceneObject? model;
    public BoxCollider? bc;
    public Rigidbody? rb;
    public AnimationClip? deathClip;
    public AnimationClip? walkClip;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public List<AnimationClip> animations = new();
    private int animationId = -1;
    private string animationStrId = "";

    /// <summary>Index of the clip last started, -1 when none or not in the list.</summary>
    public int AnimationId => animationId;

    /// <summary>Name of the clip last started.</summary>
    public string AnimationStrId => animationStrId;

    /// <summary>The stats' alive flag.</summary>
    protected abstract bool IsStatAlive { get; }

    /// <summary>The stats' attacking flag.</summary>
    protected abstract bool IsStatAttacking { get; set; }

    public abstract void TakeDamage(float value);

    // --- animation -----------------------------------------------------------------------------------------------------

    public float PlayAnimation(int id, float cross = 0f)
    {
        if (!IsStatAlive || animator == null || id < 0 || id >= animations.Count) return 0f;
        SetAnimationState(id);
        return GenericPlayAnimation(animations[id], cross);
    }

    public float PlayAnimation(AnimationClip? clip, float cross = 0f)
    {
        if (!IsStatAlive || animator == null || clip == null) return 0f;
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

    // --- attacks -------------------------------------------------------------------------------------------------------

    /// <summary>Schedules <paramref name="damage"/> on <paramref name="target"/> after <paramref name="delay"/>, checked again when it lands.</summary>
    protected void HitAfter(ArenaFighter? target, float damage, float delay)
    {
        if (IsStatAttacking || !IsStatAlive || target is not { IsAlive: true } || !target.IsStatAlive) return;
        CoroutineActions.ExecuteAction(delay, () =>
        {
            if (IsAlive && IsStatAlive && target.IsAlive && target.IsStatAlive) target.TakeDamage(damage);
        });
    }

    /// <summary>Starts attack clip <paramref name="id"/>; no other attack starts until it has played through.</summary>
    public void SetAttackAnimation(int id)
    {
        if (IsStatAttacking || !IsStatAlive || id < 0 || id >= animations.Count) return;
        IsStatAttacking = true;
        var length = PlayAnimation(id, 0f);
        CoroutineActions.ExecuteAction(length, () =>
        {
            if (!IsAlive || !IsStatAlive) return;
            IsStatAttacking = false;
            PlayAnimationIfNot(idleClip, 0f);
        });
    }
}
