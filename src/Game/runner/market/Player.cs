using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The player's character at the trading spot: its clips and the anchors its items are held at.</summary>
public class Player : Script
{
    private static Player? _instance;

    public Animator? animator;
    public Animator? modelAnimator;
    public AnimationClip? idleAnimation;
    public AnimationClip? tradeAnimation;
    public AnimationClip? exchangeAnimation;
    public AnimationClip? takeAnimation;
    public AnimationClip? takeSelfAnimation;
    public SceneObject? model;
    public Transform? itemTr;
    public Transform? smallItemTr;
    public Transform? recieveTr;
    public Transform? handTr;

    /// <summary>The scene's player character, found again when none is stored or it was destroyed.</summary>
    public static Player? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init() => _instance = SceneObject.FindObjectOfType<Player>();

    protected override void Start()
    {
        // Stands in the exchange clip's last pose, hands down, until the first trade.
        if (modelAnimator != null && exchangeAnimation != null) modelAnimator.Play(exchangeAnimation.Name, 0, 1f);
    }

    public void PlayTradeAnimation()
    {
        if (animator != null && tradeAnimation != null) animator.Play(tradeAnimation.Name);
    }

    public void PlayExchangeAnimation()
    {
        if (modelAnimator != null && exchangeAnimation != null) modelAnimator.Play(exchangeAnimation.Name, 0, 0f);
    }

    public void PlayTakeAnimation()
    {
        if (modelAnimator != null && takeAnimation != null) modelAnimator.Play(takeAnimation.Name);
    }

    public void PlayTakeSelfAnimation()
    {
        if (modelAnimator != null && takeSelfAnimation != null) modelAnimator.Play(takeSelfAnimation.Name);
    }

    public void ClearItems()
    {
        ClearTransform(itemTr);
        ClearTransform(smallItemTr);
        ClearTransform(recieveTr);
    }

    /// <summary>Destroys every direct child of <paramref name="tr"/>.</summary>
    public void ClearTransform(Transform? tr)
    {
        if (tr == null) return;
        for (var i = 0; i < tr.ChildCount; i++) SceneObject.Destroy(tr.GetChild(i).SceneObject);
    }

    public void AttachPlayerItem() => ClearItems();

    public void HideItemInSmallHand() => SetActiveTransforms(smallItemTr, false);

    public void ShowItemInSmallHand() => SetActiveTransforms(smallItemTr, true);

    /// <summary>Moves <paramref name="target"/> into the receiving hand, keeping where it is in the world.</summary>
    public void ShowItemInRecieveHand(Transform? target)
    {
        if (target != null && recieveTr != null) target.SetParent(recieveTr, true);
    }

    /// <summary>Shows or hides every direct child of <paramref name="tr"/>.</summary>
    public void SetActiveTransforms(Transform? tr, bool value)
    {
        if (tr == null) return;
        for (var i = 0; i < tr.ChildCount; i++) tr.GetChild(i).SceneObject.SetActive(value);
    }
}
