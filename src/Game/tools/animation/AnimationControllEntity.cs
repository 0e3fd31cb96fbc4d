using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Plays a pair of clips chosen by index on the clip player of its object: the intro once, then the loop, optionally
/// cross-faded. Each request cancels the previous pair's pending switch, so the newest request always wins.
/// </summary>
public class AnimationControllEntity : Script
{
    /// <summary>Float comparisons of game time may land a hair before the moment a delay was scheduled for.</summary>
    private const float TimeTolerance = 1e-4f;

    public bool isPlayOnAwakeFirstAnimation;
    public List<AnimationClip?> idleClip = new();
    public List<AnimationClip?> loopClip = new();
    public bool isFading;
    public float fadeTime = 0.1f;
    public Animation? animationComponent;
    public float animationTime;
    public int testId;

    [NonSerialized] private Routine? _introRoutine;
    [NonSerialized] private Routine? _fadeRoutine;

    protected override void Awake()
    {
        animationComponent = GetComponent<Animation>();
        if (animationComponent == null) Log.Error("AnimationControllEntity on " + Name + " needs a clip player (Animation) on its object");
        if (isPlayOnAwakeFirstAnimation) RunAnim(0);
    }

    [DevCommand]
    public void RunAnimTest() => RunAnim(testId);

    /// <summary>Stops the pending end-of-intro and end-of-fade callbacks.</summary>
    public void Dispose()
    {
        CoroutineActions.Stop(_introRoutine);
        CoroutineActions.Stop(_fadeRoutine);
        _introRoutine = _fadeRoutine = null;
    }

    public void RunAnim(int id)
    {
        var player = animationComponent;
        if (player is not { IsAlive: true }) return;
        var intro = At(idleClip, id);
        var loop = At(loopClip, id);
        Dispose();
        if (intro != null)
        {
            player.Clip = intro;
            if (player.GetClip(intro.Name) == null) player.AddClip(intro, intro.Name);
        }
        if (loop != null && player.GetClip(loop.Name) == null) player.AddClip(loop, loop.Name);

        var introTime = intro == null ? 0f : intro.Length - (isFading ? fadeTime : 0f);
        animationTime = Time.Now + introTime;
        player.Stop();
        if (intro != null)
        {
            player.Play(intro.Name);
            player.Sample();
        }
        _introRoutine = CoroutineActions.ExecuteAction(introTime, () => IntroEnded(intro, loop, introTime));
        player.WrapMode = WrapMode.Loop;
    }

    private void IntroEnded(AnimationClip? intro, AnimationClip? loop, float introTime)
    {
        var player = animationComponent;
        if (Time.Now + TimeTolerance < animationTime || player is not { IsAlive: true }) return;
        if (intro != null && player[intro.Name] is { } introState)
        {
            introState.Time = introTime;
            player.Sample();
        }
        if (!isFading)
        {
            if (loop != null && !string.IsNullOrEmpty(loop.Name)) player.Play(loop.Name);
            else player.WrapMode = WrapMode.Once;
            return;
        }
        if (loop == null) return;
        player.CrossFade(loop.Name, fadeTime);
        _fadeRoutine = CoroutineActions.ExecuteAction(fadeTime - Time.DeltaTime, () => FadeEnded(intro, loop));
    }

    /// <summary>Holds the intro's last pose, then lets the loop go on from where the cross-fade left it.</summary>
    private void FadeEnded(AnimationClip? intro, AnimationClip loop)
    {
        var player = animationComponent;
        if (player is not { IsAlive: true }) return;
        if (intro != null && player.Play(intro.Name) && player[intro.Name] is { } introState)
        {
            introState.NormalizedTime = 1f;
            player.Sample();
        }
        if (player.Play(loop.Name) && player[loop.Name] is { } loopState) loopState.Time = fadeTime;
    }

    private static AnimationClip? At(List<AnimationClip?> clips, int id) => id >= 0 && id < clips.Count ? clips[id] : null;
}
