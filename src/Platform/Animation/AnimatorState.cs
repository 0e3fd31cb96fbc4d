namespace SkyCrowd.Platform;

/// <summary>A state of an <see cref="AnimatorController"/>: the clip it plays, at what speed, whether it loops, and where it may go next.</summary>
public sealed class AnimatorState
{
    /// <summary>The layer every state lives on; full path names are this, a dot and the state's name.</summary>
    public const string LayerName = "Base Layer";

    private readonly AnimatorController _controller;
    private readonly List<AnimatorStateTransition> _transitions = new();
    private bool? _loop;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        _controller = controller;
        Name = name;
        Clip = clip;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(LayerName + "." + name);
    }

    public string Name { get; }

    internal AnimatorController Controller => _controller;
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Whether the state loops; the clip's own setting unless set here.</summary>
    public bool Loop
    {
        get => _loop ?? Clip?.IsLooping ?? false;
        set => _loop = value;
    }

    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Seconds of clip time one pass of the state covers; a state without a clip, or with an empty one, counts one second.</summary>
    internal float TimingLength
    {
        get
        {
            var length = Clip?.Length ?? 0f;
            return length > 0f ? length : 1f;
        }
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(_controller, destination);
        _transitions.Add(t);
        _controller.Revise();
        return t;
    }

    /// <summary>Whether a transition of its own waits for an exit time, so that time alone may fire it.</summary>
    internal bool HasTimedTransition
    {
        get
        {
            foreach (var t in _transitions)
                if (t.HasExitTime) return true;
            return false;
        }
    }

    public override string ToString() => Name;
}
