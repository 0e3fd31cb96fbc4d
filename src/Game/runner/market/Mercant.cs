using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A merchant's animation facade: one clip per gesture played by name on the model's controller (the trade clip on the
/// root's), alternative bodies of which one is shown, outfits per market level, and the anchors items are held at.
/// </summary>
public class Mercant : Script
{
    /// <summary>The outfits a merchant may wear at one market level.</summary>
    [Serializable]
    public class MercantGroup
    {
        public List<SceneObject> mercants = new();
    }

    public Animator? animator;
    public Animator? ModelAnimator;
    public AnimationClip? tradeAnimation;
    public AnimationClip? walkAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? exchangeAnimation;
    public AnimationClip? takeAnimation;
    public AnimationClip? takeSelfAnimation;
    public AnimationClip? happyAnimation;
    public AnimationClip? sadAnimation;
    public AnimationClip? sadWalkAnimation;
    public List<SceneObject> models = new();
    public List<MercantGroup> mercantGropus = new();
    public Transform? itemTr;
    public Transform? bigItemTr;
    public Transform? smallItemTr;
    public Transform? recieverTr;
    public Transform? handTr;

    public float ExchangeTime => Length(exchangeAnimation);
    public float TakeTime => Length(takeAnimation);
    public float DropTime => Length(exchangeAnimation) * 0.5f;
    public float TakeOutTime => 0.66f;
    public float TakeInTime => 1.25f;
    public float TakeHideTime => Length(takeAnimation) - 1.5f;
    public float HappyTime => Length(happyAnimation);
    public float SadTime => Length(sadAnimation);

    /// <summary>Shows one outfit of group <paramref name="_levelNum"/>, drawn at random, and hides every other.</summary>
    public void SetMercant(int _levelNum)
    {
        foreach (var group in mercantGropus)
        foreach (var outfit in group.mercants)
            outfit.SetActive(false);
        if (_levelNum < 0 || _levelNum >= mercantGropus.Count || mercantGropus[_levelNum].mercants.Count == 0)
        {
            Log.Error("Mercant " + Name + " has no outfits for level " + _levelNum);
            return;
        }
        var outfits = mercantGropus[_levelNum].mercants;
        outfits[GameHost.Current!.Random.Range(0, outfits.Count)].SetActive(true);
    }

    /// <summary>Shows one body drawn at random and hides the others.</summary>
    public void RandomizeModel()
    {
        if (models.Count == 0) return;
        var shown = GameHost.Current!.Random.Range(0, models.Count);
        for (var i = 0; i < models.Count; i++) models[i].SetActive(i == shown);
    }

    public void ExecuteTradeAnimation()
    {
        if (animator != null && tradeAnimation != null) animator.Play(tradeAnimation.Name);
    }

    public void PlayWalk()
    {
        if (ModelAnimator != null && walkAnimation != null && ModelAnimator.SceneObject.ActiveInHierarchy) ModelAnimator.Play(walkAnimation.Name);
    }

    public void PlaySadWalk() => CrossFade(sadWalkAnimation);

    public void PlayIdle() => Play(idleAnimation);

    public void PlayExchange() => PlayThenIdle(exchangeAnimation);

    public void PlayTake() => PlayThenIdle(takeAnimation);

    public void PlayTakeSelf() => PlayThenIdle(takeSelfAnimation);

    public void PlayHappy() => PlayThenIdle(happyAnimation);

    public void PlaySad() => CrossFade(sadAnimation);

    public void HideItemInSmallHand() => SetActiveTransforms(smallItemTr, false);

    /// <summary>Shows or hides every direct child of <paramref name="tr"/>.</summary>
    public void SetActiveTransforms(Transform? tr, bool value)
    {
        if (tr == null) return;
        for (var i = 0; i < tr.ChildCount; i++) tr.GetChild(i).SceneObject.SetActive(value);
    }

    private void Play(AnimationClip? clip)
    {
        if (ModelAnimator != null && clip != null) ModelAnimator.Play(clip.Name);
    }

    private void PlayThenIdle(AnimationClip? clip)
    {
        if (ModelAnimator == null || clip == null) return;
        ModelAnimator.Play(clip.Name);
        CoroutineActions.ExecuteAction(clip.Length, PlayIdle);
    }

    private void CrossFade(AnimationClip? clip)
    {
        if (ModelAnimator != null && clip != null) ModelAnimator.CrossFadeInFixedTime(clip.Name, 1f, 0);
    }

    private static float Length(AnimationClip? clip) => clip?.Length ?? 0f;
}
