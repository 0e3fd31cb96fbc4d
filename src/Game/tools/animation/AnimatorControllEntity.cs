/*
 * RunAnim looks up both clips for an index, starts the intro and stores a callback that remembers
 * the loop. Update then polls layer 0 of the animator and, once the intro is about to end, runs
 * that callback, which starts the loop. The listening flag links the two: it is set only while an
 * intro is pending. An index with a loop but no intro skips the wait and plays the loop at once.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Plays a pair of controller states chosen by index, named like the intro and loop clips: the intro state, then, when
/// it ends, the loop state.
/// </summary>
public class AnimatorControllEntity : Script
{
    public Animator? customAnimator;
    public List<AnimationClip?> idleAnimations = new();
    public List<AnimationClip?> loopAnimations = new();
    public int currentAnimationId;
    public bool isListenForAnimationChange;
    public Action? onIdleAnimationEnd;
    public Animator? animator;

    protected override void Awake() => animator = Resolve();

    private Animator? Resolve()
    {
        var found = customAnimator is { IsAlive: true } ? customAnimator : GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        if (found == null) Log.Info(string.Format("Animator for {0} didn't found", SceneObject));
        return found;
    }

    public void RunAnim(int id)
    {
        // An id past the end of one list is still valid if the other list reaches it: with one
        // intro and three loops, id 2 plays only its loop.
        if (id < 0 || (id >= idleAnimations.Count && id >= loopAnimations.Count)) return;
        var intro = At(idleAnimations, id);
        var loop = At(loopAnimations, id);
        if (intro == null)
        {
            if (loop == null) return;
            isListenForAnimationChange = false;
            animator?.Play(loop.Name);
            Log.Info("No idle, but have loop animation to play " + loop.Name);
            return;
        }
        animator?.Play(intro.Name);
        Log.Info("Play idle " + intro.Name);
        isListenForAnimationChange = true;
        onIdleAnimationEnd = () => IntroEnded(loop);
    }

    public void RunCustomAnim(AnimationClip clip)
    {
        animator = Resolve();
        Log.Info(string.Format("Tap play on {0}, animation : {1}", SceneObject, clip.Name));
        animator?.Play(clip.Name);
    }

    protected override void Update()
    {
        if (!isListenForAnimationChange || animator is not { IsAlive: true }) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        // Guards the division below against a state that has no length.
        if (state.Length <= 0f) return;
        // Adding the frame time makes this true in the frame that would otherwise run past the
        // end. For a 2 s state at 0.99 with a 0.03 s frame, (0.03 + 1.98) / 2 = 1.005, so the loop
        // starts now.
        if ((Time.DeltaTime + state.Length * state.NormalizedTime) / state.Length < 1f) return;
        // Cleared before the callback, so it runs once per intro and a callback that calls RunAnim
        // can set the flag again.
        isListenForAnimationChange = false;
        onIdleAnimationEnd?.Invoke();
    }

    private void IntroEnded(AnimationClip? loop)
    {
        if (loop != null)
        {
            animator?.Play(loop.Name);
            Log.Info("On animation idle end, loop " + loop.Name);
        }
        else Log.Info("On animation idle end, no loop to run");
    }

    /// <summary>
    /// Checks the upper bound only; RunAnim has already turned negative ids away.
    /// </summary>
    private static AnimationClip? At(List<AnimationClip?> clips, int id) => id < clips.Count ? clips[id] : null;
}
